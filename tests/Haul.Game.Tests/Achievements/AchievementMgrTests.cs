/*
 * Drives an achievement manager through reports, counters and claims, and checks the row states,
 * coins, sounds, banners and save file that result. A row goes from unreached (0) to Claimable (1)
 * when a report meets its target, and to Claimed (2) when its reward is paid. Most tests use the
 * default rows that Manager() loads; others pass their own JSON. States and counters live in Data,
 * while the saved record is read back from disk to prove that a write happened. Banners play out
 * over time, so a test must step the host to see them.
 */
using Haul.Tests.Support;

namespace Haul.Tests.Achievements;

/// <summary>Reports, reaching rows, banners, claims and saves of the achievement manager.</summary>
public sealed class AchievementMgrTests : AchievementTest
{
    /// <summary>
    /// Both '&lt;' and '&gt;' include equality: rank 3 reaches the target 3, and a count of 3
    /// reaches the target 3. An unknown comparison such as '!' reaches nothing.
    /// </summary>
    [Theory]
    [InlineData(AchvKey.Ranking, 3L, '<', new[] { 5, 6, 7 })]   // a best rank of 3 reaches targets 3, 5 and 10, not 1
    [InlineData(AchvKey.Ranking, 0L, '<', new[] { 4, 5, 6, 7 })]
    [InlineData(AchvKey.Ranking, 11L, '<', new int[0])]
    [InlineData(AchvKey.EvacCount, 3L, '>', new[] { 1, 2 })]    // exactly the target reaches
    [InlineData(AchvKey.EvacCount, 0L, '>', new int[0])]
    [InlineData(AchvKey.EvacCount, 3L, '=', new[] { 2 })]
    [InlineData(AchvKey.EvacCount, 4L, '=', new int[0])]       // "=" needs a row of exactly that value
    [InlineData(AchvKey.FirstEvent, 5L, '=', new[] { 8 })]
    [InlineData(AchvKey.EvacValue, 5_000_000_000L, '>', new[] { 10 })] // compared as 64-bit
    [InlineData(AchvKey.EvacValue, 5_000_000_000L, '=', new int[0])]
    [InlineData(AchvKey.KeyCount, 9L, '>', new int[0])]        // no rows of that key
    [InlineData(AchvKey.EvacCount, 9L, '!', new int[0])]
    public void A_report_reaches_the_rows_its_comparison_meets_and_saves_only_when_one_was_reached(
        string key, long value, char comparison, int[] reached)
    {
        var mgr = Manager();

        mgr.Check(key, value, comparison);

        Assert.Equal(reached, Data.AchievementStates.Where(s => s.Value == AchievementMgr.Claimable).Select(s => s.Key).Order());
        // No record exists before the report, so the file's presence alone shows whether the
        // report saved.
        Assert.Equal(reached.Length > 0, File.Exists(RecordPath));
    }

    [Fact]
    public void Three_targets_met_at_once_complete_together_last_row_first_with_three_banners_and_one_save()
    {
        var mgr = Manager();
        // Two values tell the writes apart. 111 is saved first and 222 only set in memory, so one
        // save by the report leaves 222 in the record and 111 in the backup. A second save would
        // push 222 into the backup too.
        Data.PlayCount = 111;
        Assert.True(Data.Save());
        Data.PlayCount = 222; // changed since, not saved

        mgr.AddStatistic(AchvKey.EvacCount, 5);

        Assert.Equal([1, 1, 1], new[] { State(1), State(2), State(3) });
        Assert.Equal(5, Data.Statistics[AchvKey.EvacCount]);
        var saved = Haul.SaveData.Load();
        Assert.Equal((222, 1), (saved.PlayCount, saved.AchievementStates[1]));
        // One write since the marker: the backup is still the record as it was before the report.
        var backup = FileStorage.AesLoad<Haul.SaveData>(RecordPath + ".bak")!;
        Assert.Equal((111, 0), (backup.PlayCount, backup.AchievementStates.Count));

        // Eight seconds is enough for three banners of about two and a half seconds each.
        var titles = BannerTitles(8);
        Assert.Equal(["五次", "三次", "一次"], titles);
        Assert.Equal([SeAudio.GetAchv, SeAudio.GetAchv, SeAudio.GetAchv], Audio.Shots);
        Assert.Contains(Host.Logs.Lines, l => l.Message == "[AchievementManager] 成就解锁: 五次");
    }

    [Fact]
    public void Statistics_count_up_and_reach_rows_as_the_total_grows_and_reached_rows_are_never_tested_again()
    {
        var mgr = Manager();
        mgr.AddStatistic(AchvKey.EvacCount, 1);
        // Targets are 1, 3 and 5. The total 1 reaches the first row, 2 reaches nothing new, and 3
        // reaches the second, which leaves one row tracked.
        Assert.Equal((1, 0), (State(1), State(2)));
        mgr.AddStatistic(AchvKey.EvacCount, 1);
        mgr.AddStatistic(AchvKey.EvacCount, 1);
        Assert.Equal((1, 1, 0), (State(1), State(2), State(3)));
        Assert.Equal(3, Data.Statistics[AchvKey.EvacCount]);
        Assert.Equal(1, mgr.TrackedCount(AchvKey.EvacCount));

        mgr.ClaimReward(1);
        // Would match row 1 by value, but that row left the tracked set when it was reached, so
        // its claimed state is not set back to claimable.
        mgr.Check(AchvKey.EvacCount, 1, '=');
        mgr.Check(AchvKey.EvacCount, 0, '>');
        Assert.Equal((2, 1), (State(1), State(2))); // a claimed row stays claimed; a drop changes nothing
        // A banner has either played its sound or still waits in the queue, so the sum counts
        // banners however many have started. Two rows reached means two banners.
        Assert.Equal(2, Audio.Shots.Count(s => s == SeAudio.GetAchv) + AchvPopupUI.Ins.QueuedCount);
    }

    [Fact]
    public void Only_unreached_rows_are_tracked_and_a_later_row_with_the_same_id_replaces_the_earlier()
    {
        // States are set before the manager is built, because it decides then which rows to track.
        Data.AchievementStates[2] = AchievementMgr.Claimable;
        Data.AchievementStates[3] = AchievementMgr.Claimed;
        var mgr = Manager("""
            [
              {"ID": 1, "Name": "旧", "Key": "撤离次数", "Value": 1, "Reward": 1},
              {"ID": 2, "Name": "二", "Key": "撤离次数", "Value": 2, "Reward": 2},
              {"ID": 3, "Name": "三", "Key": "撤离次数", "Value": 3, "Reward": 3},
              null,
              {"id": 1, "name": "新", "key": "首次事件", "value": 4, "reward": 9}
            ]
            """);

        // The null entry is dropped, but both rows with ID 1 stay in the data; only lookup and
        // tracking prefer the later one. The lower-case property names are read as well.
        Assert.Equal(4, mgr.data.Count);
        Assert.Equal(("新", 9), (mgr.Find(1)!.Name, mgr.Find(1)!.Reward));
        // No EvacCount row is left to track: 2 and 3 are reached already, and the first row 1 gave
        // way to the FirstEvent row.
        Assert.Equal((0, 1), (mgr.TrackedCount(AchvKey.EvacCount), mgr.TrackedCount(AchvKey.FirstEvent)));
        mgr.Check(AchvKey.FirstEvent, 4, '=');
        Assert.Equal(1, State(1));
    }

    /// <summary>
    /// Three ways to fail: text that is not JSON, an object where an array is expected, and no list
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("这不是列表")]
    [InlineData("{\"ID\": 1, \"Key\": \"撤离次数\", \"Value\": 1}")]
    [InlineData(null)]
    public void A_missing_or_broken_list_gives_no_rows_and_an_error_line(string? json)
    {
        var mgr = TestAchievements.Create(json);

        Assert.Empty(mgr.data);
        // Reports must still be harmless with no rows, since the game goes on making them.
        mgr.Check(AchvKey.EvacCount, 100, '>');
        mgr.AddStatistic(AchvKey.EvacCount, 1);
        Assert.Empty(Data.AchievementStates);
        Assert.Contains(Host.Logs.Lines, l => l.Level >= Haul.Engine.LogLevel.Error);
    }

    [Fact]
    public void A_claim_pays_a_claimable_row_once_with_flying_coins_and_a_save()
    {
        var mgr = Manager();
        OpenLoaded<CoinUI>();
        mgr.Check(AchvKey.EvacCount, 3, '>');
        Data.Coin = 1000;

        mgr.ClaimReward(2);
        // Row 2 pays 200, on top of the 1000 set after the report.
        Assert.Equal((1200L, AchievementMgr.Claimed), (Data.Coin, State(2)));
        Assert.True(CoinUI.Ins.InFlight > 0);
        var saved = Haul.SaveData.Load();
        Assert.Equal((1200L, AchievementMgr.Claimed), (saved.Coin, saved.AchievementStates[2]));

        mgr.ClaimReward(2); // claimed already
        mgr.ClaimReward(3); // not reached
        mgr.ClaimReward(77); // no such row
        Assert.Equal(1200L, Data.Coin);
        Assert.Equal(0, State(3));
    }

    [Fact]
    public void Claiming_all_with_nothing_claimable_pays_nothing_and_writes_nothing()
    {
        Manager();
        Data.AchievementStates[1] = AchievementMgr.Claimed;
        Data.Coin = 50;
        var ui = OpenLoaded<AchievementUI>();
        ui.Go!.transform.Find("@BtnGetAll")!.sceneObject.SetActive(true); // pressed anyway
        Ui.Click(ui.Go.transform.Find("@BtnGetAll")!.sceneObject);

        Assert.Equal(50L, Data.Coin);
        // Nothing in this test saves beforehand, so a record on disk could come only from the
        // button press.
        Assert.False(File.Exists(RecordPath));
    }

    /// <summary>The banner titles shown over the next <paramref name="seconds"/>, each once, in order.</summary>
    List<string> BannerTitles(double seconds)
    {
        var titles = new List<string>();
        var panel = AchvPopupUI.Ins;
        for (double t = 0; t < seconds; t += Host.FrameSeconds)
        {
            // Reads before stepping, so a banner already up at the call is caught on the first
            // pass.
            if (panel.IsPlaying)
            {
                var title = panel.Go!.transform.Find("@Group/@Title")!.sceneObject.GetComponent<Haul.Engine.UI.Label>()!.text;
                // A title is added when it differs from the last one, since a banner is seen on
                // many frames. Two banners in a row with the same title would count as one.
                if (titles.Count == 0 || titles[^1] != title) titles.Add(title);
            }
            Host.Step();
        }
        return titles;
    }
}
