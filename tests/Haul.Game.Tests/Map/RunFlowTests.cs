/*
 * Plays whole runs on the real game scene and checks what the player would see and keep. The
 * constructor loads the shipped item catalogue and lets the scene settle. StartRun then goes
 * through the map choice into the map, where a test places the player, sets the run clock and
 * advances game time. Panels, scene view, player and save data are reached through static
 * instances, so a step changes state that later steps read. Most waits add a small margin to a
 * timed effect, so changing a wipe or countdown length moves the assertions that follow it.
 */
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Map;

/// <summary>
/// A run on the real game scene: the map choice, the iris into the map and the per-run set-up, extraction points,
/// and the run's end by extraction or by the countdown, decided once.
/// </summary>
public sealed class RunFlowTests : PanelTest
{
    readonly RecordingAudio _audio;

    public RunFlowTests()
    {
        _audio = RecordingAudio.Install(); // after the host reset the statics
        // AnyItem and the exhibit test create items by catalogue id, so the real catalogue has to
        // be in place before either is used.
        new ItemSystem().Setup(AssetPackage.Default.Load<string>(ItemSystem.CatalogueAsset).Asset!);
        Host.Step(2); // the scene switcher has shown home
    }

    static Game TheGame => Game.Ins!;
    static GameView View => GameView.Ins!;
    static PlayerController Player => PlayerController.Ins!;
    static Haul.SaveData Data => Haul.SaveData.Ins;

    SceneView Map => View.GetScene(GameView.MapRun)!.GetComponent<SceneView>()!;

    SelectMapUI.ListItem[] Entries(SelectMapUI ui) => ui.Go!.GetComponentsInChildren<SelectMapUI.ListItem>();

    /// <summary>
    /// Takes the first matching catalogue entry, so repeated calls give separate items of the same
    /// id. First throws if nothing matches, which would show up as a broken fixture.
    /// </summary>
    static BagItem AnyItem() => BagItem.Create(BagItemData.Data.First(d => d.id > 0 && d.quality < 6).id);

    /// <summary>Starts a run of <paramref name="grade"/> from the map choice and waits until the iris has opened on the map.</summary>
    SelectMapUI StartRun(int grade)
    {
        // The coins must already cover the grade's fee, since the start button is disabled
        // otherwise; grade 0 is free. Callers add loot only after this returns, because loot
        // already in the bag raises a question first and is lost on starting.
        var ui = OpenLoaded<SelectMapUI>();
        Entries(ui)[grade].toggle.isOn = true;
        Ui.Click(Ui.Get(ui.Go!, "Bottom/@BtnOk"));
        // The scene changes behind the closed iris about one second after the click, so 1.05 s
        // lands just past the swap. The opening wipe is still to come at this point.
        Host.Advance(1.05);
        Assert.Equal(GameView.MapRun, View.SceneId);
        return ui;
    }

    /// <summary>The open extraction points of the run.</summary>
    List<TeleportObject> OpenPoints() => Map.teleportObjects.Where(p => p.sceneObject.activeSelf).ToList();

    [Fact]
    public void The_map_choice_shows_each_grade_and_enables_start_only_when_the_coins_cover_the_fee()
    {
        // 450000 lies between the discounted fee of grade 1 (400000) and its full fee (500000), so
        // the same purse fails without the bonus and passes with it.
        Data.Coin = 450000;
        var ui = OpenLoaded<SelectMapUI>();
        var entries = Entries(ui);
        // The times are the grade minutes as mm:ss, so 5.5 minutes reads 05:30.
        Assert.Equal(["时间：06:00", "时间：05:30", "时间：05:00"], entries.Select(e => e.time.text));
        Assert.Equal(["撤离点：5", "撤离点：3", "撤离点：1"], entries.Select(e => e.end.text));
        Assert.Equal(MapData.Prices.Select(p => Game.PriceFormat(p)), entries.Select(e => e.price.text));
        var ok = Ui.Get(ui.Go!, "Bottom/@BtnOk").GetComponent<Button>()!;
        var fee = Ui.Get(ui.Go!, "Bottom/@PriceText").GetComponent<Label>()!;
        Assert.True(ok.interactable);
        Assert.Equal("0", fee.text);

        entries[1].toggle.isOn = true;
        Assert.Equal(1, MapData.Select);
        Assert.False(ok.interactable);
        Assert.Equal("<color=#C00>" + Game.PriceFormat(500000) + "</color>", fee.text);
        Assert.Equal(0.9f, entries[0].transform.localScale.x);

        Data.AdExtras = true; // 400000 now
        // Grade 1 is selected again after the bonus flag changes, so that the label and button are
        // worked out anew: 500000 less 20% is 400000, which the coins now cover.
        ui.Select(1);
        Assert.True(ok.interactable);
        Assert.Equal(Game.PriceFormat(400000) + "<color=#51B540> (-20%)</color>", fee.text);
        ui.Select(0);
        Assert.Equal("0", fee.text); // a free map shows no discount

        ui.Close();
        OpenLoaded<SelectMapUI>();
        Assert.Equal(0, ui.Selected); // the last choice is kept
    }

    [Theory]
    [InlineData(-1, 0, false, "", 0)]
    [InlineData(3, 12, true, "#766FC8FF", 3)]   // an SSR pet
    [InlineData(257, 21, true, "#C3A054FF", 5)] // an SP pet
    public void The_pet_block_shows_the_equipped_pet_in_its_rarity_colour_with_its_stars(int key, int level, bool shown, string pad, int stars)
    {
        // Key -1 means no pet is equipped, so no record is stored and the test ends once the block
        // is seen to be hidden.
        if (key >= 0) Data.Pets[key] = new PetData { id = key, level = level };
        Data.EquippedPetId = key;
        var ui = OpenLoaded<SelectMapUI>();
        var block = ui.Go!.transform.Find("Bottom/@BtnPet/@Pet")!.sceneObject;
        Assert.Equal(shown, block.activeSelf);
        if (!shown) return;
        Assert.Equal(pad, Ui.Get(block, "@Pad").GetComponent<Image>()!.color.ToHtml());
        Assert.NotNull(Ui.Get(block, "@Icon").GetComponent<Image>()!.sprite);
        var row = Ui.Get(block, "@Star").transform;
        // The stars are children of the row that are switched on or off, so the active ones are
        // counted and not the children themselves.
        Assert.Equal(stars, Enumerable.Range(0, row.childCount).Count(i => row.GetChild(i).sceneObject.activeSelf));
    }

    [Fact]
    public void Starting_with_loot_in_the_bag_asks_first_and_confirming_loses_it()
    {
        TheGame.bag.TryAdd(AnyItem(), false);
        var ui = OpenLoaded<SelectMapUI>();
        ui.RunCheck();
        // The popup loads over some frames, so the test waits for it before reading it. Until it
        // is answered the scene must stay at home.
        Host.RunUntil(() => PopupUI.Ins.IsLoaded);
        Assert.True(PopupUI.Ins.IsActive);
        Assert.Equal(GameView.Home, View.SceneId);
        Assert.Equal("提醒", Ui.Get(PopupUI.Ins.Go!, "Dialog/@Title").GetComponent<Label>()!.text);

        Ui.Click(Ui.Get(PopupUI.Ins.Go!, "Dialog/@BtnOk"));
        Assert.Empty(TheGame.bag.items);
        Assert.False(ui.IsActive);
    }

    [Fact]
    public void Starting_pays_closes_the_iris_opens_the_map_behind_it_and_sets_the_run_up()
    {
        Data.Coin = 600000;
        var safe = AnyItem();
        // The size is set before ResetMap and the item added after it, so the pet bag has a 2 × 2
        // area to take the item.
        TheGame.petBag.activeWidth = TheGame.petBag.activeHeight = 2;
        TheGame.petBag.ResetMap();
        TheGame.petBag.TryAdd(safe, false);
        var ui = OpenLoaded<SelectMapUI>();
        Entries(ui)[1].toggle.isOn = true;
        ui.Run();

        // No frame has run since Run, so payment (600000 − 500000), emptying the pet bag, the
        // sound and closing the panel must all happen inside that call.
        Assert.Equal(100000, Data.Coin);
        Assert.Empty(TheGame.petBag.items);
        Assert.Equal(3, BagBox.WeightLevelStart);
        Assert.Contains(SeAudio.EnterMap, _audio.Shots);
        Assert.False(ui.IsActive);

        Host.Advance(0.5);
        Assert.InRange(EnterMapUI.Ins.Radius, 0.01f, 1.49f); // closing
        Assert.Equal(GameView.Home, View.SceneId);

        Host.Advance(0.55);
        Assert.Equal(GameView.MapRun, View.SceneId);
        Assert.True(TheGame.isGame);
        // Grade 1 lasts 5.5 minutes, which is 330 seconds, and the clock starts from zero.
        Assert.Equal((330, 0f), (TheGame.findTimeMax, TheGame.runTime));
        Assert.True(GameUI.Ins.Active);
        Assert.Equal(3, OpenPoints().Count);
        var ads = Map.adBox.Where(a => a.sceneObject.activeSelf).ToList();
        // The containers must differ in type and only types 3, 4 and 5 are allowed, so there can
        // be no more than three.
        Assert.InRange(ads.Count, 1, 3);
        Assert.Equal(ads.Count, ads.Select(a => a.AdType).Distinct().Count());
        Assert.All(ads, a => Assert.InRange(a.AdType, 3, 5));
        Assert.Equal(0, Data.PlayCount);

        Host.Advance(1.05); // the opening wipe starts a second later; the run counts as played
        Assert.Equal(1, Data.PlayCount);
        Host.Advance(1.05);
        Assert.False(EnterMapUI.Ins.Active);
    }

    [Fact]
    public void Starting_takes_exhibits_in_the_bag_off_the_exhibition_before_they_are_lost()
    {
        var exhibit = BagItem.Create(35);
        TheGame.bag.TryAdd(exhibit, false);
        TheGame.ShowItem(exhibit);
        Assert.Same(exhibit, TheGame.showSelect[0]);

        // Run is called directly, which skips the question RunCheck asks about loot in the bag.
        OpenLoaded<SelectMapUI>().Run();

        // The exhibition slot and the item's own flag are both checked, since clearing just one
        // would leave them disagreeing about a lost item.
        Assert.Null(TheGame.showSelect[0]);
        Assert.False(exhibit.entryShow);
    }

    [Fact]
    public void Showing_the_scene_already_shown_does_nothing()
    {
        StartRun(0);
        // The clock value and the position act as markers: setting the run up a second time would
        // overwrite them. No frame is stepped before the check, so neither can drift.
        TheGame.runTime = 42;
        Player.SetPosition(new Vector3(30, 30, 0));

        View.SetScene(GameView.MapRun);

        Assert.Equal((30f, 42f), (Player.transform.position.x, TheGame.runTime));
    }

    [Fact]
    public void Five_seconds_on_an_open_point_extract_with_the_bag_and_open_the_result_once()
    {
        StartRun(0);
        var loot = AnyItem();
        TheGame.bag.TryAdd(loot, false);
        var point = OpenPoints()[0];
        Player.SetPosition(point.transform.position);
        // SetPosition jumps without walking, and the steps let physics notice the contact that
        // starts the count.
        Host.Step(2);
        Assert.True(point.Counting);
        Assert.Contains(SeAudio.TeleportStart, _audio.Shots);

        Host.Advance(5.1);
        // runEnd holds the outcome: 0 while undecided, 1 for an extraction, 2 for a lost run. Once
        // it is set, later exit requests must not alter it.
        Assert.Equal(1, TheGame.runEnd);
        Assert.Contains(SeAudio.TeleportEnd, _audio.Shots);
        Host.Advance(0.3);
        Assert.False(Player.sceneObject.activeSelf); // beamed out
        EnterMapUI.Ins.ExitMap(false); // a late failure request changes nothing
        EnterMapUI.Ins.ExitMap(true);  // nor does a second exit

        Host.Advance(1.3);
        Assert.Equal(GameView.Home, View.SceneId);
        Assert.False(TheGame.isGame);
        Assert.True(ReportUI.Ins.Active);
        Assert.False(ReportFailUI.Ins.Active);
        Assert.True(AdExtrasUI.Ins.Active); // the first run ever offers the one-time bonus, under the result
        Assert.Contains(loot, TheGame.bag.items);
        Host.Advance(0.3);
        Assert.True(Player.sceneObject.activeSelf);
    }

    [Fact]
    public void An_extraction_completing_just_before_the_countdown_ends_keeps_the_bag()
    {
        Data.Coin = 2000000;
        // A non-zero play count makes this a later run, so the one-time bonus must not be offered
        // at the end.
        Data.PlayCount = 6;
        StartRun(2);
        var loot = AnyItem();
        TheGame.bag.TryAdd(loot, false);
        var point = Assert.Single(OpenPoints());
        // The clock is started by hand, because placing the player with SetPosition is not walking
        // and so would not start it.
        TheGame.runScale = 1;
        TheGame.runTime = TheGame.findTimeMax - 5.25f; // 0.2 s left when the point completes
        Player.SetPosition(point.transform.position);

        // Eight seconds cover the five on the point and the way home. A clock still running would
        // pass zero after 5.25 s and show here as a failed run.
        Host.Advance(8); // the run screen asks for the failure exit whenever the countdown is below zero

        Assert.True(TheGame.Countdown > 0); // the clock stopped when the extraction completed
        Assert.True(ReportUI.Ins.Active);
        Assert.False(AdExtrasUI.Ins.Active); // only after the first run
        Assert.False(ReportFailUI.Ins.Active);
        Assert.Contains(loot, TheGame.bag.items);
    }

    [Fact]
    public void The_countdown_running_out_cancels_a_standing_extraction_and_fails_the_run_once()
    {
        StartRun(0);
        TheGame.bag.TryAdd(AnyItem(), false);
        var point = OpenPoints()[0];
        TheGame.runScale = 1;
        // Two seconds are left but the point needs five, so the countdown must win.
        TheGame.runTime = TheGame.findTimeMax - 2;
        Player.SetPosition(point.transform.position);
        Host.Step(2);
        Assert.True(point.Counting);

        Host.Advance(2.1);
        Assert.False(point.Counting); // cancelled at zero
        Assert.Equal(2, TheGame.runEnd);

        Host.Advance(1.2);
        Assert.Equal(GameView.Home, View.SceneId);
        Assert.True(ReportFailUI.Ins.Active);
        Assert.False(ReportUI.Ins.Active);
        Assert.Empty(TheGame.bag.items);
        EnterMapUI.Ins.ExitMap(false); // outside a run: nothing
        Host.Advance(1.2);
        Assert.False(EnterMapUI.Ins.Active);
    }

    [Fact]
    public void Stepping_off_a_point_cancels_and_stepping_on_again_starts_the_five_seconds_afresh()
    {
        StartRun(0);
        var point = OpenPoints()[0];
        var count = point.countdownText!;
        Player.SetPosition(point.transform.position);
        Host.Advance(4.9);
        // The seconds left are rounded up: 0.1 s still reads 1, and below, 4.5 s reads 5.
        Assert.Equal("1", count.text);

        Player.SetPosition(point.transform.position + new Vector3(6, 0, 0));
        Host.Step(2);
        Assert.False(point.Counting);

        Player.SetPosition(point.transform.position);
        Host.Advance(0.5);
        Assert.Equal("5", count.text);
        // Had the earlier 4.9 s been kept, another 0.5 s would have completed the extraction.
        Assert.Equal(0, TheGame.runEnd);
    }

    [Fact]
    public void At_home_the_pointer_finds_a_facility_and_touching_it_selects_it()
    {
        var gate = SceneObject.Find("btn_进入峡谷")!.GetComponent<BoxObject>()!;
        Ui.MoveTo(Camera.main!.WorldToScreenPoint(gate.transform.position + new Vector3(0, 1, 0)));
        Host.Step();
        // The pointer may hit a collider below the facility, so the owner is looked up through the
        // parents.
        Assert.Same(gate, View.Hit2D()!.GetComponentInParent<BoxObject>());

        Player.SetPosition(gate.transform.position + new Vector3(0, -0.6f, 0));
        Host.Step(2);
        Assert.Same(gate, BoxObject.Select);
        Assert.Equal(Effects.Outline, gate.sr!.material!.EffectName);
        Player.SetPosition(gate.transform.position + new Vector3(0, -6, 0));
        Host.Step(2);
        Assert.Null(BoxObject.Select);
        Assert.Null(gate.sr.material);
    }

    [Fact]
    public void The_focus_frame_closes_in_on_the_touched_container()
    {
        StartRun(0);
        var box = Map.boxLevel0.First(b => b.sceneObject.activeSelf);
        Player.SetPosition(box.transform.position);
        Host.Step(2);
        Assert.Same(box, BoxObject.Select);

        BoxObject.ShowFocusFX();
        var frame = View.focusFX!;
        var bounds = box.sr!.bounds;
        Assert.True(frame.sceneObject.activeSelf);
        Assert.Equal(bounds.center, (Vector2)frame.transform.position);
        // The frame starts one unit larger than the sprite in each direction and shrinks to its
        // exact size within 0.35 s.
        Assert.Equal(bounds.size + Vector2.one, frame.size);
        Host.Advance(0.35);
        Assert.Equal(bounds.size.x, frame.size.x, 3);

        // Moving away drops the selection, and ShowFocusFX with nothing selected hides the frame.
        Player.SetPosition(box.transform.position + new Vector3(0, 8, 0));
        Host.Step(2);
        BoxObject.ShowFocusFX();
        Assert.False(frame.sceneObject.activeSelf);
    }

    /// <summary>Stands in for the home screen: it saves when a screen above it closes.</summary>
    sealed class HomeProbe : UIPanel<HomeProbe>
    {
        public readonly List<bool> SavedInRun = new();

        protected override void OnResume()
        {
            // The run flag is recorded before saving, so the test can tell which saves fell inside
            // a run.
            SavedInRun.Add(TheGame.isGame);
            TheGame.Save();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_home_the_save_writes_an_extracted_haul_but_never_a_lost_one(bool extract)
    {
        // The probe is opened first so that it lies under the map choice and resumes when that
        // closes.
        var home = HomeProbe.Ins;
        home.Open();
        StartRun(0);
        var loot = AnyItem();
        TheGame.bag.TryAdd(loot, false);
        TheGame.runScale = 1;

        // A loss is not requested directly: the clock is pushed past its limit, and the run screen
        // asks for the failure exit itself.
        if (extract) EnterMapUI.Ins.ExitMap(true);
        else TheGame.runTime = TheGame.findTimeMax + 1;
        Host.Advance(1.2);

        // After an extraction the run is already over when home saves. After a loss the run flag
        // is still set at that save, and the loot must be missing from it all the same.
        Assert.Equal([false, !extract], home.SavedInRun); // the save after the map choice, the save back home
        var saved = Haul.SaveData.Ins.Item![0];
        Assert.Equal(extract ? 1 : 0, saved.Count(i => i.id == loot.id));
    }

    [Theory]
    // progress → countdown, tip
    [InlineData(0f, "5", "正在撤离.")]
    [InlineData(0.05f, "5", "正在撤离..")]
    [InlineData(0.1f, "5", "正在撤离...")]
    [InlineData(0.21f, "4", "正在撤离..")]
    [InlineData(0.99f, "1", "正在撤离..")]
    public void The_point_shows_the_seconds_left_and_a_ticking_tip(float a, string count, string tip)
    {
        StartRun(0);
        var point = OpenPoints()[0];
        // Progress is set directly, so no time passes. The count is the rest of five seconds
        // rounded up: 0.21 leaves 3.95 s and reads 4. The rows fit dots that advance every 0.05 of
        // progress and repeat after three, so 0.21 is four advances on and shows two dots.
        point.SetAlpha(a);
        Assert.Equal((count, tip), (point.countdownText!.text, point.tipText!.text));
        Assert.Equal(a, point.ring!.fillAmount, 4);
    }
}
