/*
 * Checks how the 300-pull challenge scores, pays out and loads. The scoring tests build lists of
 * kinds with Ten and hand them straight to Handle on a Challenge of their own. Other tests work on
 * the static save behind Data, where DrawCardBuild10 passes its pulls to the running
 * Challenge300Pull, StartChallenge creates that object and ClaimChallenge removes it. The load
 * test has to write its JSON to the user file before it calls Init, because the repair happens
 * during loading.
 */
using Haul.Tests.Support;
using Newtonsoft.Json;
using Random = Haul.Engine.Random;

namespace Haul.Tests.Draw;

using SaveData = Haul.SaveData;
using Challenge = Haul.SaveData.RaffleChallengeData;

/// <summary>How ten-pulls score for the 300-pull challenge, which tier a claim pays, and the repair of edited counters.</summary>
public sealed class ChallengeRuleTests : StaticStateTest
{
    static SaveData Data => SaveData.Ins;

    /// <summary>A ten-pull with <paramref name="ssr"/> SSR and <paramref name="sp"/> SP kinds, materials for the rest.</summary>
    static List<int> Ten(int ssr, int sp) =>
        Enumerable.Repeat(1, ssr).Concat(Enumerable.Repeat(2, sp)).Concat(Enumerable.Repeat(0, 10 - ssr - sp)).ToList();

    /// <summary>
    /// Each SSR scores 1. One, two, three, and four or more SP score 2, 10, 25 and 50, and a
    /// ten-pull with SP directly after another with SP adds 5. The last case therefore ends on 3 +
    /// 10 + 5 = 18.
    /// </summary>
    public static TheoryData<string, (int Ssr, int Sp)[], int, bool, int[]> ScoreCases => new()
    {
        // the last ten-pull's score and continuity; then Ssr, Sp1, Sp2, Sp3, Sp4, SpContinuous of the record
        { "2 SSR and 1 SP after a ten-pull with SP", [(0, 1), (2, 1)], 9, true, [2, 2, 0, 0, 0, 1] },
        { "a ten-pull without SP breaks the chain", [(0, 2), (1, 0), (0, 3)], 25, false, [1, 0, 1, 1, 0, 0] },
        { "4 SP: 50 and its SSRs", [(2, 4)], 52, false, [2, 0, 0, 0, 1, 0] },
        { "6 SP count as 4 and more", [(1, 0), (0, 6)], 50, false, [1, 0, 0, 0, 1, 0] },
        { "no SSR or SP", [(0, 0)], 0, false, [0, 0, 0, 0, 0, 0] },
        { "three in a row with SP", [(0, 1), (0, 1), (3, 2)], 18, true, [3, 2, 1, 0, 0, 2] },
    };

    [Theory]
    [MemberData(nameof(ScoreCases))]
    public void A_counted_ten_pull_scores_its_SSRs_its_SPs_and_a_chain_of_SP(string what, (int Ssr, int Sp)[] pulls, int score, bool continuous, int[] tallies)
    {
        var c = new Challenge();
        SaveData.ChallengeResult? last = null;
        int sum = 0;
        foreach (var (ssr, sp) in pulls)
        {
            last = c.Handle(Ten(ssr, sp));
            sum += last!.AddScore;
        }

        Assert.True((score, continuous) == (last!.AddScore, last.IsContinuousSp), what);
        Assert.True(tallies.SequenceEqual([c.Ssr, c.Sp1, c.Sp2, c.Sp3, c.Sp4, c.SpContinuous]), what);
        Assert.True(pulls.Length * 10 == c.PullTimes, what);
        // Ties the scores handed out one by one to the stored tallies. In the first case the
        // ten-pulls score 2 and 9; the tallies give 2 for the SSRs, 4 for two single SPs and 5 for
        // the chain, also 11.
        Assert.True(sum == c.GetTotalScore(), what);
    }

    [Fact]
    public void Ten_pulls_past_300_and_lists_that_are_not_ten_pulls_count_nothing()
    {
        var c = new Challenge();
        for (int i = 0; i < 30; i++) Assert.NotNull(c.Handle(Ten(1, 1)));
        // Taken once thirty ten-pulls have filled the 300, so any counter moved by the refused
        // 31st would show as a difference.
        string before = JsonConvert.SerializeObject(c);

        Assert.Null(c.Handle(Ten(2, 4)));
        Assert.Null(new Challenge().Handle([1, 2, 2]));

        Assert.Equal(before, JsonConvert.SerializeObject(c));
        Assert.Equal(300, c.PullTimes);
    }

    [Fact]
    public void A_ten_pull_scores_only_while_a_challenge_exists()
    {
        Random.Source = new ScriptedRandom(Enumerable.Repeat(0, 40).ToArray()); // every pull an SP
        // The leftover 7 must be gone afterwards: the list is emptied before the ten kinds go in.
        var kinds = new List<int> { 7 };

        Assert.Null(Data.DrawCardBuild10(kinds));
        Assert.Equal(Enumerable.Repeat(2, 10), kinds);

        Data.Challenge300Pull = new Challenge();
        var result = Data.DrawCardBuild10(kinds);
        // Ten SP fall under "4 and more", worth 50. No 5 for a chain comes on top, because the
        // earlier ten-pull of SP had no challenge to record it.
        Assert.Equal((0, 10, 50), (result!.Ssr, result.Sp, result.AddScore));
        Assert.Equal(10, Data.Challenge300Pull.PullTimes);
    }

    /// <summary>
    /// Bonds start at 100, so 20 points pay 6, and 40 points pay 328 with six CardFsS. At 38 points
    /// a card comes without bonds, which shows that lower tiers are not added up.
    /// </summary>
    public static TheoryData<int, int, long, int[]> ClaimCases => new()
    {
        // total score → tier paid (−1 none), bonds after, counts of CardF, CardFsS, CardOsS, CardO
        { 19, -1, 100, [0, 0, 0, 0] },
        { 20, 0, 106, [0, 0, 0, 0] },
        { 38, 3, 100, [1, 0, 0, 0] },
        { 40, 4, 428, [0, 6, 0, 0] },
        { 74, 10, 30_100, [0, 0, 4, 0] },
        { 75, 11, 100, [0, 0, 0, 1] },
        { 400, 11, 100, [0, 0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(ClaimCases))]
    public void A_claim_pays_only_the_highest_tier_reached_and_ends_the_challenge(int score, int tier, long bonds, int[] cards)
    {
        var tiers = Challenge300UI.RewardData.Tiers();
        Data.Bonds = 100;
        // An SSR is worth one point, so Ssr alone sets the total score.
        Data.Challenge300Pull = new Challenge { PullTimes = 300, Ssr = score };

        var paid = Data.ClaimChallenge(tiers);

        Assert.Equal(tier, paid == null ? -1 : tiers.IndexOf(paid));
        Assert.Equal(bonds, Data.Bonds);
        Assert.Equal(cards, new[] { Count(PropType.CardF), Count(PropType.CardFsS), Count(PropType.CardOsS), Count(PropType.CardO) });
        // Holds for 19 points too: a full challenge ends even when no tier is reached.
        Assert.Null(Data.Challenge300Pull);
        Assert.Null(Serialize.FromJson<SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!.Challenge300Pull);
    }

    [Fact]
    public void A_claim_before_300_pulls_pays_nothing_and_a_start_while_one_runs_changes_nothing()
    {
        var tiers = Challenge300UI.RewardData.Tiers();
        Assert.True(Data.StartChallenge());
        var running = Data.Challenge300Pull!;
        running.PullTimes = 290;
        // 80 points would reach the top tier, so only the ten missing pulls hold the reward back.
        running.Ssr = 80;

        Assert.False(Data.StartChallenge());
        Assert.Same(running, Data.Challenge300Pull);

        Assert.Null(Data.ClaimChallenge(tiers));
        Assert.Equal(0L, Data.Bonds);
        Assert.Empty(Data.Props);
        // An early claim still gives up the running challenge.
        Assert.Null(Data.Challenge300Pull);
    }

    /// <summary>
    /// Pulls are brought into 0 to 300 and negative tallies are raised to 0, so 420 becomes 300 and
    /// -3 becomes 0. Values already in range stay as they are.
    /// </summary>
    [Theory]
    [InlineData("""{"PullTimes":420,"Ssr":-3,"Sp1":2,"Sp4":-1,"SpContinuous":-9}""", 300, 0, 2, 0, 0)]
    [InlineData("""{"PullTimes":-10,"Ssr":5}""", 0, 5, 0, 0, 0)]
    [InlineData("""{"PullTimes":150,"Ssr":4,"Sp1":1,"Sp4":1,"SpContinuous":1}""", 150, 4, 1, 1, 1)]
    public void Loading_brings_edited_challenge_counters_back_into_range(string challenge, int pulls, int ssr, int sp1, int sp4, int continuous)
    {
        Assert.True(FileStorage.AesSave(Path.Combine(DataDir, "user"), $$"""{"Challenge300Pull":{{challenge}}}"""));
        Data.Init();

        var c = Data.Challenge300Pull!;
        Assert.Equal((pulls, ssr, sp1, sp4, continuous), (c.PullTimes, c.Ssr, c.Sp1, c.Sp4, c.SpContinuous));
    }

    /// <summary>
    /// The key holds the type above its low eight bits, which are 0 here; the cast binds before the
    /// shift.
    /// </summary>
    static int Count(PropType type) => Data.PropCountOf((int)type << 8);
}
