/*
 * Checks the pet draw step by step on the static save behind Data: choosing a kind, paying,
 * rolling a value for each kind, and granting the result. ScriptedRandom replaces the random
 * source, supplies the rolls in order and records the range asked for in each call, so a test can
 * check the number and order of rolls as well as the outcome. Kinds and values travel as parallel
 * lists from RollDrawValues to GrantDraw.
 */
using Haul.Engine;
using Haul.Tests.Support;
using Random = Haul.Engine.Random;

namespace Haul.Tests.Draw;

using SaveData = Haul.SaveData;

/// <summary>The pet draw's pity counters, payment, values and grants.</summary>
public sealed class DrawRuleTests : StaticStateTest
{
    static SaveData Data => SaveData.Ins;

    /// <summary>SP counter, SSR counter, the scripted rolls, the kind drawn and both counters after.</summary>
    public static TheoryData<string, int, int, int[], int, int, int> PityCases => new()
    {
        { "base SP chance 60: hit", 72, 0, [59], 2, 0, 0 },
        { "base SP chance 60: miss, material", 72, 0, [60, 9999], 0, 73, 1 },
        { "73 without SP: 660", 73, 3, [659], 2, 0, 0 },
        { "73 without SP: 660, miss", 73, 3, [660, 9999], 0, 74, 4 },
        { "88 without SP: 9660", 88, 0, [9659], 2, 0, 0 },
        { "88 without SP: 9660, miss", 88, 0, [9660, 9999], 0, 89, 1 },
        { "89 without SP: certain", 89, 5, [9999], 2, 0, 0 },
        { "base SSR chance 510: hit", 10, 7, [60, 509], 1, 11, 0 },
        { "base SSR chance 510: miss", 10, 7, [60, 510], 0, 11, 8 },
        { "8 materials: SSR 5610", 10, 8, [60, 5609], 1, 11, 0 },
        { "8 materials: SSR 5610, miss", 10, 8, [60, 5610], 0, 11, 9 },
        { "9 materials: SSR certain", 40, 9, [60, 9999], 1, 41, 0 },
        { "SP beats certain SSR", 40, 9, [59], 2, 0, 0 },
    };

    /// <summary>
    /// The SP roll comes first and hits when it is below the chance out of 10000; only a miss leads
    /// to the SSR roll. An SP resets both counters, an SSR resets its own while the SP counter goes
    /// up, and a material raises both. The SP cases fit 60 plus 600 for each step past 72: at 88
    /// that is 60 + 16 × 600 = 9660, and at 89 it passes 10000.
    /// </summary>
    [Theory]
    [MemberData(nameof(PityCases))]
    public void A_pull_takes_its_chances_from_the_pity_counters(string what, int sp, int ssr, int[] rolls, int kind, int spAfter, int ssrAfter)
    {
        Data.SpThreshold = sp;
        Data.SsrThreshold = ssr;
        var random = new ScriptedRandom(rolls);
        Random.Source = random;

        Assert.True(kind == Data.DrawCardBuild(), what);

        Assert.True((spAfter, ssrAfter) == (Data.SpThreshold, Data.SsrThreshold), what);
        Assert.All(random.Calls, c => Assert.Equal((0, 10000), c));
        // An exact count proves that an SP hit asks for no SSR roll.
        Assert.Equal(rolls.Length, random.Calls.Count);
    }

    [Fact]
    public void SSR_pulls_leave_the_SP_counter_running_to_the_90th_pull()
    {
        // Every SP roll misses; every third SSR roll hits. 89 pulls of two rolls, then the SP roll of the 90th.
        var rolls = Enumerable.Range(0, 89).SelectMany(i => new[] { 9999, i % 3 == 2 ? 0 : 9999 }).Append(9999);
        var random = new ScriptedRandom(rolls.ToArray());
        Random.Source = random;
        // ToList makes the 90 pulls once; a lazy sequence would pull again for each check below.
        var kinds = Enumerable.Range(0, 90).Select(_ => Data.DrawCardBuild()).ToList();

        // The index counts from 0, so 89 is the 90th pull. Even at a counter of 88 a roll of 9999
        // misses 9660.
        Assert.Equal(89, kinds.FindIndex(k => k == SaveData.DrawSp));
        Assert.True(kinds.Count(k => k == SaveData.DrawSsr) > 20);
        Assert.Equal((0, 0), (Data.SpThreshold, Data.SsrThreshold));
        // 89 × 2 + 1: the certain SP still uses up a roll.
        Assert.Equal(179, random.Calls.Count);
    }

    [Theory]
    [InlineData(9, 2700, 10, 2700, true, 9, 0)] // nine tickets do not pay part of a ten-pull
    [InlineData(10, 2700, 10, 2700, true, 0, 2700)]
    [InlineData(9, 2699, 10, 2700, false, 9, 2699)]
    [InlineData(1, 0, 1, 300, true, 0, 0)]
    [InlineData(0, 300, 1, 300, true, 0, 0)]
    [InlineData(0, 299, 1, 300, false, 0, 299)]
    public void A_draw_is_paid_with_tickets_that_cover_it_or_else_with_diamonds(long tickets, long diamonds, int count, int cost, bool paid, long ticketsAfter, long diamondsAfter)
    {
        Data.CardBonds = tickets;
        Data.Diamond = diamonds;

        // Tickets are tried first and must cover the whole count, otherwise diamonds must cover
        // the whole cost. A refused draw leaves both balances untouched.
        Assert.Equal(paid, Data.PayDraw(count, cost));
        Assert.Equal((ticketsAfter, diamondsAfter), (Data.CardBonds, Data.Diamond));
    }

    [Fact]
    public void Values_are_rolled_per_kind_in_order()
    {
        var random = new ScriptedRandom(11, 5, 1, 0);
        Random.Source = random;
        // The 99 checks that old values are cleared out before new ones are added.
        var values = new List<int> { 99 };

        SaveData.RollDrawValues([1, 2, 0, 0], values);

        Assert.Equal([11, 5, 1, 0], values);
        // Upper bounds are exclusive: SSR values run from 0 to 11, SP values from 0 to 5 and
        // materials are 0 or 1.
        Assert.Equal([(0, 12), (0, 6), (0, 2), (0, 2)], random.Calls);
    }

    [Fact]
    public void A_grant_adds_pets_medals_and_materials_and_saves_and_a_second_grant_repeats_each_once()
    {
        Data.Pets[257] = new PetData { id = 257, level = 4 };
        // Read in pairs: SSR 3 has id 3, SP 1 has id 256 + 1 = 257, and materials 0 and 1 give one
        // of each upgrade item. SSR 3 appears twice on purpose, as the second copy meets a pet
        // already owned.
        List<int> types = [1, 2, 0, 0, 1], values = [3, 1, 0, 1, 3];

        Data.GrantDraw(types, values);

        Assert.Equal((1, 0), (Data.Pets[3].level, Data.Pets[3].skill));
        Assert.Equal(1, Data.PropCountOf(3)); // drawn twice: the pet, then a medal
        Assert.Equal((1, 1, 1), (Data.PropCountOf(257), Data.PropCountOf(SaveData.LevelUpPropKey), Data.PropCountOf(SaveData.SkillUpPropKey)));
        var saved = Serialize.FromJson<SaveData>(FileStorage.AesLoad(Data.FileDataName())!)!;
        Assert.Equal(1, saved.Props[3]);

        Data.GrantDraw(types, values);

        // Pet 3 is owned by now, so both copies turn into medals: 1 + 2 = 3. The others gain one
        // each.
        Assert.Equal((3, 2, 2, 2), (Data.PropCountOf(3), Data.PropCountOf(257), Data.PropCountOf(SaveData.LevelUpPropKey), Data.PropCountOf(SaveData.SkillUpPropKey)));
        Assert.Equal(4, Data.Pets[257].level);
    }
}
