/*
 * Drives the achievement list screen and the banner panel as a player would, by clicking nodes and
 * letting frames pass, then reads labels, active flags and sounds. List tests put states into Data
 * before the screen opens, because the order, the counter and the badge are worked out from them.
 * Rows come from a virtual list, so Row scrolls to an index and steps a frame before it hands one
 * out. Banner tests work on the shared AchvPopupUI instance and move time forward to fixed points
 * in its drop, stay and fade.
 */
using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Tests.Achievements;

/// <summary>The achievement list screen and the banner, driven by node path.</summary>
public sealed class AchievementScreenTests : AchievementTest
{
    /// <summary>
    /// Throws with the path when a node is missing, so a renamed node in a layout shows up by name.
    /// </summary>
    SceneObject Node(UIPanel panel, string path) =>
        panel.Go!.transform.Find(path)?.sceneObject ?? throw new InvalidOperationException($"no node {path}");

    string Text(UIPanel panel, string path) => Node(panel, path).GetComponent<Label>()!.text;

    static string Text(SceneObject row, string path) => row.transform.Find(path)!.sceneObject.GetComponent<Label>()!.text;

    static bool Shown(SceneObject row, string path) => row.transform.Find(path)!.sceneObject.activeSelf;

    static VirtualList List(AchievementUI ui) => ui.Go!.transform.Find("@List")!.sceneObject.GetComponent<VirtualList>()!;

    /// <summary>
    /// The index is a place in the display order, not a row ID. Scrolling and one frame are needed
    /// because a row far down the list has no object until it comes into view; Single then fails if
    /// the index is still not shown.
    /// </summary>
    SceneObject Row(AchievementUI ui, int index)
    {
        var list = List(ui);
        list.ScrollToIndex(index);
        Host.Step();
        return list.visibleRows.Single(r => r.Index == index).Row;
    }

    [Fact]
    public void The_list_shows_claimable_then_unreached_then_claimed_rows_with_their_progress_and_counts_only_listed_ids()
    {
        Manager();
        // Rows 3 and 8 are claimable and row 1 is claimed. 99 and 98 belong to no row and are
        // there to be ignored.
        foreach (var (id, state) in new[] { (3, 1), (1, 2), (8, 1), (99, 1), (98, 2) }) Data.AchievementStates[id] = state;
        Data.Statistics[AchvKey.EvacCount] = 7;

        var ui = OpenLoaded<AchievementUI>();
        Host.Step();

        // Claimable first, then unreached, then claimed, with the list's own order kept inside
        // each group.
        Assert.Equal([3, 8, 2, 4, 5, 6, 7, 9, 10, 1], ui.DisplayList.Select(r => r.ID));
        Assert.Equal("3/10", Text(ui, "Summary/@Counter")); // states of ids no row has are not counted
        // Claimable and claimed rows both count as reached: 3, 8 and 1 make three of ten.
        Assert.Equal(0.3f, Node(ui, "Summary/@Progress").GetComponent<Slider>()!.value, 4);
        Assert.True(Node(ui, "Summary/@Reward30/Locked").activeSelf);
        Assert.True(Node(ui, "@BtnGetAll").activeSelf);
        Assert.True(CoinUI.Ins.Active);

        var claimable = Row(ui, 0);
        Assert.Equal(("五次", "撤离5次", "300"), (Text(claimable, "@Title"), Text(claimable, "@Desc"), Text(claimable, "Reward/@Price")));
        Assert.True(Shown(claimable, "@Sta/@BtnGet"));
        Assert.False(Shown(claimable, "@Sta/Todo") || Shown(claimable, "@Sta/Done"));
        // Index 2 is row 2 with target 3. The counter stands at 7, yet the label stops at the
        // target.
        Assert.Equal("(3/3)", Text(Row(ui, 2), "@Sta/Todo/@Info")); // the counter held at the target
        Assert.Equal("未达成", Text(Row(ui, 3), "@Sta/Todo/@Info"));  // no counter for ranks
        // Index 8 is row 10, an EvacValue row, which shows the plain text as ranks do.
        Assert.Equal("未达成", Text(Row(ui, 8), "@Sta/Todo/@Info"));
        var claimed = Row(ui, 9);
        Assert.True(Shown(claimed, "@Sta/Done") && !Shown(claimed, "@Sta/@BtnGet") && !Shown(claimed, "@Sta/Todo"));
    }

    [Fact]
    public void Claiming_a_row_pays_it_with_a_click_sound_moves_it_to_the_claimed_and_claim_all_pays_the_rest()
    {
        Manager();
        Data.AchievementStates[3] = AchievementMgr.Claimable;
        Data.AchievementStates[8] = AchievementMgr.Claimable;
        Data.AchievementStates[99] = AchievementMgr.Claimable;
        Data.Coin = 1_000;
        var ui = OpenLoaded<AchievementUI>();
        Host.Step();

        Ui.Click(Row(ui, 0).transform.Find("@Sta/@BtnGet")!.sceneObject);

        // Row 3 pays 300. Claiming all later adds the 50 of row 8, the only listed row still
        // claimable, which gives 1350.
        Assert.Equal(1_300L, Data.Coin);
        Assert.Equal([SeAudio.UIClick], Audio.Shots);
        // Row 3 has moved from the front to the end, and row 8 now leads as the last claimable
        // one.
        Assert.Equal([8, 1, 2, 4, 5, 6, 7, 9, 10, 3], ui.DisplayList.Select(r => r.ID));
        Assert.Equal("2/10", Text(ui, "Summary/@Counter")); // claiming changes no count
        Assert.True(Node(ui, "@BtnGetAll").activeSelf);

        Ui.Click("GameScene/Canvas/UIMgr/Panel/AchievementUI/@BtnGetAll");
        Assert.Equal(1_350L, Data.Coin);
        Assert.Equal(AchievementMgr.Claimed, State(8));
        Assert.Equal(AchievementMgr.Claimable, State(99)); // not a row: never paid, never counted
        Assert.False(Node(ui, "@BtnGetAll").activeSelf);
        Assert.Equal(AchievementMgr.Claimed, Haul.SaveData.Load().AchievementStates[8]);

        Ui.Click("GameScene/Canvas/UIMgr/Panel/AchievementUI/@BtnBack");
        Assert.False(ui.Active);
        Assert.False(CoinUI.Ins.Active);
        // One click each for the row's button, claim all and back.
        Assert.Equal(3, Audio.Shots.Count(s => s == SeAudio.UIClick));
    }

    /// <summary>
    /// The values sit on both sides of the limit: 29 leaves the badge locked, 30 and 31 light it.
    /// </summary>
    [Theory]
    [InlineData(29, 0)]
    [InlineData(30, 1)]
    [InlineData(31, 1)]
    public void Thirty_reached_achievements_light_the_badge(int reached, int badge)
    {
        var rows = Enumerable.Range(1, 31).Select(i => $$"""{"ID": {{i}}, "Name": "成就{{i}}", "Key": "首次事件", "Value": {{i}}, "Reward": 1}""");
        Manager("[" + string.Join(",", rows) + "]");
        // Mixes claimed and claimable rows to show that both count towards the badge.
        for (int id = 1; id <= reached; id++) Data.AchievementStates[id] = id % 2 == 0 ? AchievementMgr.Claimed : AchievementMgr.Claimable;
        var ui = OpenLoaded<AchievementUI>();

        Assert.Equal($"{reached}/31", Text(ui, "Summary/@Counter"));
        Assert.Equal(badge == 1, Node(ui, "Summary/@Reward30/Lit").activeSelf);
        Assert.Equal(badge == 0, Node(ui, "Summary/@Reward30/Locked").activeSelf);
    }

    [Fact]
    public void Banners_drop_in_stay_and_fade_one_after_another_and_the_panel_closes_after_the_last()
    {
        var banner = AchvPopupUI.Ins;
        banner.ShowAchievement("甲", "第一条");
        banner.ShowAchievement("乙", "第二条");
        var rect = banner.Transform!;
        var group = Node(banner, "@Group").GetComponent<CanvasGroup>()!;
        // Taken before any time passes, so it is the raised position the banner drops from.
        var start = rect.anchoredPosition;
        Assert.Equal(("甲", "第一条"), (Text(banner, "@Group/@Title"), Text(banner, "@Group/@Desc")));
        // Two banners are asked for but one sound is heard: the sound belongs to a banner's start,
        // and the second is still queued.
        Assert.Equal([SeAudio.GetAchv], Audio.Shots);

        Host.Advance(1.0);
        Assert.Equal(AchvPopupUI.DropHeight, start.y - rect.anchoredPosition.y, 2);
        Assert.Equal(-150f, rect.anchoredPosition.y, 2); // its place in the template
        Assert.Equal(1f, group.alpha);
        Host.Advance(1.3); // 2.3 s: fading
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        Assert.Equal("甲", Text(banner, "@Group/@Title"));

        Host.Advance(0.3); // 2.6 s: the second one, without a gap
        Assert.Equal("乙", Text(banner, "@Group/@Title"));
        Assert.Equal([SeAudio.GetAchv, SeAudio.GetAchv], Audio.Shots);
        Assert.True(banner.Active);

        // 5.1 s in all, past the end of the second banner, so the panel must have closed by
        // itself.
        Host.Advance(2.5);
        Assert.False(banner.Active);
        Assert.False(banner.IsPlaying);
    }

    [Fact]
    public void Closing_the_banner_drops_the_queued_ones_and_a_later_banner_shows_at_once()
    {
        var banner = AchvPopupUI.Ins;
        banner.ShowAchievement("甲", "");
        banner.ShowAchievement("乙", "");
        banner.ShowAchievement("丙", "");
        Host.Advance(1);
        banner.Close();
        Assert.Equal((0, false), (banner.QueuedCount, banner.IsPlaying));

        // Longer than the two dropped banners would have needed, so a leftover timer or queue
        // entry would add a second sound.
        Host.Advance(6);
        Assert.Single(Audio.Shots);

        // Shows that closing halfway left no playing state behind that would make a new banner
        // wait.
        banner.ShowAchievement("丁", "");
        Assert.True(banner.IsPlaying);
        Assert.Equal("丁", Text(banner, "@Group/@Title"));
    }

    [Fact]
    public void The_banner_lets_presses_through_to_the_screen_below()
    {
        AchvPopupUI.Ins.ShowAchievement("甲", "");
        // Lets the drop finish, so the press lands on a banner standing in full view.
        Host.Advance(1);
        var hit = EventSystem.RaycastTop(Ui.CenterOf(AchvPopupUI.Ins.Go!));
        // Hitting nothing is fine as well; what must not happen is that the panel or a child of it
        // takes the press.
        Assert.True(hit == null || !hit.transform.IsChildOf(AchvPopupUI.Ins.Go!.transform));
    }
}
