/*
 * Plays complete runs through simulated pointer input, from the home scene to the result screens.
 * StartFromHome taps the gate and picks a map, WalkTo steers with the joystick, and clicks and
 * drags do the rest; state is written directly only to shorten a wait or set up a case. The
 * constructor opens the joystick and the home panel, which StartFromHome relies on. Ad answers
 * come from a scripted handler and reach the game through the ticker set up in RunTest, one frame
 * after they are given.
 */
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Run;

/// <summary>
/// Whole runs on the real game scene and templates, played through the mouse: the home screen, the map choice, the
/// joystick, the open button, the bag screen, an extraction point and the result screens; and the ad container's
/// prompt with a scripted ad handler.
/// </summary>
public sealed class WholeRunTests : RunTest
{
    readonly ScriptedAdHandler _ads = new();

    public WholeRunTests()
    {
        // Replaces the shared handler, so an ad stays unanswered until the test calls Reward or
        // NoReward.
        AdHandler.Ins = _ads;
        JoystickUI.Ins.Open();
        OpenLoaded<BaseUI>();
        Data.Coin = 1_000_000;
    }

    /// <summary>From home through the map choice into the map, the iris open again.</summary>
    void StartFromHome(int grade)
    {
        // A tap on the map gate in the home scene.
        var gate = View.GetScene(GameView.Home)!.GetComponentsInChildren<BoxObject>(true).First(b => b.type == 0);
        // Viewport coordinates run from 0 to 1 and are scaled to the 1080 by 1920 screen: a gate
        // at the middle is clicked at (540, 960).
        var at = Camera.main!.WorldToViewportPoint(gate.transform.position);
        Ui.Click(new Vector2(at.x * 1080, at.y * 1920));
        Assert.True(Host.RunUntil(() => SelectMapUI.Ins.IsActive));
        var map = SelectMapUI.Ins;
        // The list's children are in grade order, so the grade serves as the child index.
        Ui.Click(Node(map, "List").transform.GetChild(grade).sceneObject);
        Ui.Click(Node(map, "Bottom/@BtnOk"));
        Host.Advance(3.2);
        Assert.Equal(GameView.MapRun, View.SceneId);
        Assert.True(GameUI.Ins.IsActive);
        Assert.False(EnterMapUI.Ins.Active);
    }

    BoxObject NearestStanding(Func<BoxObject, bool> which)
    {
        // The nearest match keeps the walk short. Squared distance is enough for ordering, and
        // First throws when nothing matches.
        var at = Player.transform.position;
        return Standing.Where(which).OrderBy(b => (b.transform.position - at).sqrMagnitude).First();
    }

    [Fact]
    public void A_run_played_from_home_to_an_extraction_keeps_the_haul_lists_it_and_home_saves_it()
    {
        StartFromHome(1);
        var box = NearestStanding(b => !b.IsAdBox && b.type != 3);
        // Arrival means contact, not reaching the centre, since the open button depends on the
        // selected container.
        WalkTo(box.transform.position, () => BoxObject.Select == box);
        Host.Step();
        Ui.Click(Node(GameUI.Ins, "@BtnOpen"));
        Assert.True(Host.RunUntil(() => BagUI.Ins.IsActive));
        Assert.Same(box, BagUI.Ins.Select);
        Assert.True(box.isOpen);
        Assert.NotEmpty(box.items);

        // The search uncovers the hidden loot one item at a time; then each is dragged into the bag.
        var bag = BagUI.Ins;
        Assert.True(Host.RunUntil(() => TheGame.box.items.All(i => !i.hide), 60 * 60));
        // Iterates over a copy, because each drag takes an item out of the list.
        foreach (var item in TheGame.box.items.ToList())
        {
            var free = BagItem.Create(item.id, 0, 0, item.rot);
            Assert.True(TheGame.bag.TryFindEmptyPos(free), "room in the bag");
            Ui.Drag(At(bag.GridBox, item), At(bag.GridBag, free));
            Ui.Frames();
            Assert.Same(TheGame.bag, item.Grid);
        }
        Assert.Empty(TheGame.box.items);
        // Copied now, to compare with the report and the save after the run is over.
        var haul = TheGame.bag.items.ToList();
        Assert.NotEmpty(haul);
        Ui.Click(Node(BagUI.Ins, "@BtnBack"));
        Assert.False(BagUI.Ins.Active);
        Assert.True(GameUI.Ins.IsActive);

        var point = Scene.teleportObjects.Where(p => p.sceneObject.activeSelf)
            .OrderBy(p => (p.transform.position - Player.transform.position).sqrMagnitude).First();
        WalkTo(point.transform.position, () => point.Entered);
        float taken = TheGame.runTime;
        // Standing in the point for a little over five seconds completes the extraction; runEnd 1
        // is the successful exit.
        Host.Advance(5.2);
        Assert.Equal(1, TheGame.runEnd);
        Host.Advance(1.6);
        Assert.Equal(GameView.Home, View.SceneId);
        var report = ReportUI.Ins;
        Assert.True(Host.RunUntil(() => report.IsActive));
        // Prices are compared instead of items, because items of equal price may be listed in
        // either order.
        Assert.Equal(haul.OrderByDescending(i => i.price).Select(i => i.price), report.Items.Select(i => i.price));
        Assert.Equal(ReportUI.TimeText(TheGame.runTime), Node<Label>(report, "@Time").text);
        Assert.InRange(TheGame.runTime, taken, taken + 5.5f);
        Assert.Matches(@"^挑战用时：\d+:\d\d$", Node<Label>(report, "@Time").text);

        Host.Advance(2.5); // the entry animation
        Ui.Click(Node(report, "@GroupFinish/@BtnBack"));
        Assert.False(report.Active);
        Assert.True(BaseUI.Ins.IsActive);
        var saved = Haul.SaveData.Load();
        // Both sides are sorted by id, so the check covers which items were saved and not their
        // order.
        Assert.Equal(haul.Select(i => i.id).Order(), saved.Item![0].Select(i => i.id).Order());
    }

    [Fact]
    public void A_run_lost_to_the_countdown_empties_the_bag_and_the_safe_box_and_saves()
    {
        // With no pet equipped, the safe box used here is the two by two one set by hand below.
        Data.EquippedPetId = -1;
        StartFromHome(0);
        TheGame.petBag.activeWidth = TheGame.petBag.activeHeight = 2;
        TheGame.petBag.ResetMap();
        TheGame.bag.TryAdd(BagItem.Create(BagItemData.Data.First(d => d.id > 0).id), false);
        TheGame.petBag.TryAdd(BagItem.Create(BagItemData.Data.First(d => d.id > 0 && d.width == 1 && d.height == 1).id), false);
        WalkTo(Player.transform.position + new Vector3(0, 2, 0), () => TheGame.runScale > 0); // the clock runs once the player walks
        // Leaves one second, so the 2.5 seconds below cover both the end of the countdown and the
        // exit to the report.
        TheGame.runTime = TheGame.findTimeMax - 1;

        Host.Advance(2.5);
        Assert.True(ReportFailUI.Ins.IsActive);
        Assert.Empty(TheGame.bag.items);
        Assert.Empty(TheGame.petBag.items);
        // Read before the back button is clicked, so the loss must be saved without returning home
        // first.
        var saved = Haul.SaveData.Load();
        Assert.Empty(saved.Item![0]);
        Assert.Empty(saved.PetBagItems);
        Ui.Click(Node(ReportFailUI.Ins, "@BtnBack"));
        Assert.True(BaseUI.Ins.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_container_opens_on_the_frame_after_a_reward_and_stays_closed_without_one(bool rewarded)
    {
        StartFromHome(0);
        var ad = NearestStanding(b => b.IsAdBox);
        // Placed three units below and then walked in, so contact comes from real movement without
        // a long path.
        Player.SetPosition(ad.transform.position + new Vector3(0, -3, 0));
        WalkTo(ad.transform.position, () => BoxObject.Select == ad);
        Host.Step();
        Assert.True(Node(GameUI.Ins, "@BtnOpen/@OpenAd").activeSelf);
        Ui.Click(Node(GameUI.Ins, "@BtnOpen"));
        Assert.True(Host.RunUntil(() => AdBoxTipUI.Ins.IsActive));
        // The run clock stands still while the prompt is open, so watching an ad costs no run
        // time.
        Assert.Equal(0, TheGame.runScale);
        Ui.Click(Node(AdBoxTipUI.Ins, "Dialog/@BtnOk"));
        Assert.Single(_ads.Shows);

        if (rewarded) _ads.Reward();
        else _ads.NoReward();
        // The answer alone changes nothing; the ticker delivers it during the next step, and only
        // then may the container open.
        Assert.False(ad.isOpen);
        Host.Step();
        Assert.Equal(rewarded, ad.isOpen);
        Assert.Equal(rewarded, BagUI.Ins.Active);
        Assert.Equal(!rewarded, AdBoxTipUI.Ins.Active);
        // Without a reward the prompt stays up and no bag opens, so nothing is left to check.
        if (!rewarded) return;
        Assert.True(Host.RunUntil(() => BagUI.Ins.IsActive));
        Assert.Same(ad, BagUI.Ins.Select);
        Assert.Equal(ad.items.Count, TheGame.box.items.Count);
    }
}
