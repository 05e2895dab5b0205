/*
 * Checks the saves that SaveFixtures.Write generates by writing one into the data directory of a
 * headless host and reading it back. Some tests read only the files, through SaveData.Load or
 * RankingData.Load; others start the game on them and compare its live state in SaveData.Ins with
 * what was written. The host has to exist before Write, which needs its data directory, and a test
 * that compares with the file must load it before the game starts, since the game may change its
 * state.
 */
using Haul.Desktop.Dev;
using Haul.Engine;
using Haul.Engine.Testing;

namespace Haul.Desktop.Tests.Headless;

/// <summary>The generated saves the desktop build can start from.</summary>
public sealed class SaveFixtureTests
{
    /// <summary>
    /// Reduces items to value tuples, so that separately loaded BagItem objects compare equal when
    /// id, position and rotation match, in the same order.
    /// </summary>
    static IEnumerable<(int, int, int, bool)> Places(IEnumerable<BagItem> items) => items.Select(i => (i.id, i.x, i.y, i.rot));

    [Fact]
    public void The_rich_save_loads_back_through_the_game_state_with_every_item_in_place()
    {
        using var host = new HeadlessHost();
        SaveFixtures.Write("rich", host.DataDir);
        var written = SaveData.Load(); // the file as written, before any repair

        var game = new SceneObject("Game").AddComponent<global::Haul.Game>();

        Assert.DoesNotContain(host.Logs.Lines, l => l.Level >= LogLevel.Warning);
        var data = SaveData.Ins;
        Assert.Equal(written.Item!.Count, game.allGrids.Count);
        for (int p = 0; p < game.allGrids.Count; p++) Assert.Equal(Places(written.Item[p]), Places(game.allGrids[p].items));
        Assert.Equal(Places(written.PetBagItems), Places(game.petBag.items));
        // Starts at 1 because the check for completely filled pages leaves out the first page.
        for (int p = 1; p < game.allGrids.Count; p++) Assert.DoesNotContain(null, game.allGrids[p].map);

        // showSelect may hold empty slots; the rest must be these ids in this order, all lying in
        // the grid with index 1.
        var shown = game.showSelect.Where(i => i != null).ToList();
        Assert.Equal([35, 36, 37, 38, 39, 40, 42, 45], shown.Select(i => i!.id));
        Assert.All(shown, i => Assert.Same(game.allGrids[1], i!.Grid));
        var appraised = game.allGrids.SelectMany(g => g.items).Where(i => i.entryCheck).ToList();
        Assert.True(appraised.Count >= 8);
        // The price stored in the save must equal the one calculated afresh from the item.
        Assert.All(appraised, i => Assert.Equal(ItemEntrySystem.Ins.CalculatePrice(i), i.price));

        Assert.True(data.Coin > 0 && data.Diamond > 0 && data.Bonds > 0 && data.CardBonds > 0);
        var listed = data.Shelves!.Where(s => s?.Item is { price: > 0 }).ToList();
        // There must be one priced listing for each rate stage from 0 to 4, in shelf order.
        Assert.Equal([0, 1, 2, 3, 4], listed.Select(s => s!.RateStage));
        Assert.Contains(listed, s => s!.EndTick - s.StartTick is > 0 and < 10 * TimeSpan.TicksPerSecond);
        // Subset takes the superset second: both mail lists must hold at least these two types,
        // and may hold others.
        foreach (var mail in new[] { data.Email, data.OnEmail })
            Assert.Subset(mail.Select(m => m.type).ToHashSet(), new HashSet<EmailData.Type> { EmailData.Type.RankReward, EmailData.Type.GoodsSold });
        Assert.NotEmpty(data.Props);
        Assert.True(data.Pets.ContainsKey(data.EquippedPetId));
        // SSR and SP pets from level 1 to 30, all within their caps, with materials for both upgrades.
        Assert.Contains(data.Pets.Values, p => p.id < 256 && p.level == 1);
        Assert.Contains(data.Pets.Values, p => p.id >= 256 && p.level == 30);
        Assert.All(data.Pets.Values, p => Assert.InRange(p.level, 1, PetSystem.GetPetInfo(p.id)!.maxLevel));
        Assert.True(data.PropCountOf(Haul.SaveData.LevelUpPropKey) > 0 && data.PropCountOf(Haul.SaveData.SkillUpPropKey) > 0);

        Assert.True(data.PendingProfit > 0 && data.AccumulatedTicks > TimeSpan.TicksPerHour && data.ProfitGetTick < data.FastGetTick + TimeSpan.TicksPerDay);

        game.UpdateShowValue();
        Assert.True(game.showValue > 0 && game.bagCell == 3 && game.adCard != 0);
    }

    [Fact]
    public void The_rich_save_has_every_achievement_its_exhibition_reaches_so_starting_from_it_unlocks_nothing()
    {
        using var host = new HeadlessHost();
        SaveFixtures.Write("rich", host.DataDir);
        // Taken before the start, so that an achievement unlocked by the first steps shows up as a
        // difference.
        var states = SaveData.Load().AchievementStates;

        GameStart.Start();
        host.Step(5); // the game's first steps report the exhibition totals

        Assert.True(AchievementMgr.Ins!.data.Count >= 40);
        Assert.Equal(states, SaveData.Ins.AchievementStates);
        Assert.DoesNotContain(host.Logs.Lines, l => l.Message.StartsWith("[AchievementManager]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fresh_save_is_no_save_and_an_unknown_name_is_refused()
    {
        using var host = new HeadlessHost();
        SaveFixtures.Write("fresh", host.DataDir);
        Assert.False(File.Exists(new SaveData().FileDataName()));
        Assert.Throws<ArgumentException>(() => SaveFixtures.Write("nope", host.DataDir));
        Assert.Equal(["fresh", "rich", "ranked"], SaveFixtures.Names);
    }

    [Fact]
    public void The_ranked_save_is_the_rich_one_with_a_leaderboard_life_whose_settlement_is_due()
    {
        using var host = new HeadlessHost();
        SaveFixtures.Write("ranked", host.DataDir);

        var ranking = RankingData.Load();
        // StartTick is compared with local time and SettleTick with UTC; the start must lie three
        // days back, give or take 0.1 day.
        Assert.InRange(DateTime.Now - new DateTime(ranking.StartTick), TimeSpan.FromDays(2.9), TimeSpan.FromDays(3.1));
        Assert.True(ranking.SettleTick > 0 && ranking.SettleTick < DateTime.UtcNow.Ticks);
        Assert.Contains(SaveData.Load().Item!.SelectMany(p => p), i => i.entryCheck && BagItemData.RareToIndex.ContainsKey(i.id));
    }
}
