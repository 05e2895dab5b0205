/*
 * Opens the run's bag screen on containers, on the bag alone and on the copy and replace stations,
 * and checks what reaches the grids, the labels and the cool-down. While the screen is up, a
 * container's loot is handled in the working grid TheGame.box and goes back to the container when
 * the screen closes. The helpers open a screen and step a frame so that its state is current. The
 * screen, its stations and TheGame are static and outlive a visit, which is why many tests close
 * the screen and open it again to see what was kept.
 */
using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Tests.Run;

/// <summary>The run's bag screen on a container, and its two pet-skill stations, on the real templates.</summary>
public sealed class BagScreenTests : RunTest
{
    static BagUI Screen => BagUI.Ins;

    /// <summary>Reals answered with one value (the copy roll); integers from a seeded generator.</summary>
    sealed class Roll(float real) : IRandomSource
    {
        /// <summary>
        /// The fixed seed gives the same integers on each test run.
        /// </summary>
        readonly System.Random _ints = new(7);
        /// <summary>
        /// Random.Next throws when max is below min, so an empty or reversed range answers min. As
        /// with Next, max itself is not drawn.
        /// </summary>
        public int Range(int min, int max) => max <= min ? min : _ints.Next(min, max);
        /// <summary>
        /// Ignores the bounds: a Roll(30) answers 30 to whatever range is asked.
        /// </summary>
        public float Range(float min, float max) => real;
    }

    /// <summary>
    /// Takes the first table row of that quality covering at most four cells, so 2 × 2 passes and 2
    /// × 3 does not. The same quality gives the same id each time, and First throws if no row fits.
    /// </summary>
    static BagItem Item(int quality) => BagItem.Create(BagItemData.Data.First(d => d.id > 0 && d.quality == quality && d.width * d.height <= 4).id);

    /// <summary>
    /// The extra step after the screen turns active lets its frame update run before a test reads
    /// labels and buttons.
    /// </summary>
    BagUI OpenOn(BoxObject box)
    {
        BagUI.Set(box);
        Assert.True(Host.RunUntil(() => Screen.IsActive));
        Host.Step();
        return Screen;
    }

    [Fact]
    public void Opening_a_container_makes_its_loot_shows_it_beside_the_bag_and_leaving_puts_the_rest_back()
    {
        BeginRun(1);
        // The rare extra item depends on this flag, which the first opening turns to true, so it
        // has to be false beforehand.
        Data.FirstOpenBox = false;
        var box = First(b => !b.IsAdBox && b.type != 3);
        var ui = OpenOn(box);
        Assert.True(box.isOpen);
        Assert.True(Data.FirstOpenBox);
        Assert.Contains(box.items, i => i.Data.quality == 6); // the first container ever opened holds a rare item more
        Assert.Equal(box.items, TheGame.box.items);
        Assert.Same(TheGame.box, ui.GridBox.data);
        Assert.Same(TheGame.bag, ui.GridBag.data);
        Assert.Equal(box.Name, Node<Label>(ui, "@BoxRoot/@BoxName").text);
        Assert.True(Node(ui, "@BoxRoot").activeSelf);
        Assert.Contains(SeAudio.ChestOpen(box.Level), Audio.Shots);
        Assert.Equal(0, TheGame.runScale); // an ordinary container leaves the clock as it was

        // Moves one item by hand from the working grid to the bag. The container's own list is
        // checked after Back, since leaving is what writes the remaining items to it.
        var taken = TheGame.box.items[0];
        TheGame.box.Remove(taken);
        TheGame.bag.TryAdd(taken, false);
        Ui.Click(Node(ui, "@BtnBack"));
        Assert.False(ui.Active);
        Assert.DoesNotContain(taken, box.items);
        Assert.True(box.tickSr!.sceneObject.activeSelf); // greyed with its tick

        // The first box is open by now, so the isOpen test picks a different one.
        var second = Standing.First(b => !b.IsAdBox && b.type != 3 && !b.isOpen);
        OpenOn(second);
        Assert.True(Data.FirstOpenBox);
        Screen.Close();
        OpenOn(box); // opened again: the same items, no new loot
        Assert.Equal(box.items, TheGame.box.items);
    }

    [Fact]
    public void An_opened_ad_container_stops_the_clock_on_every_opening()
    {
        BeginRun();
        var ad = First(b => b.IsAdBox);
        // Fills the container without a video, so it counts as opened and the screen comes up with
        // no prompt.
        BagBox.Build(ad, false);
        // Set to 1 by hand, so that the 0 below can only come from the opening.
        TheGame.runScale = 1;
        OpenOn(ad);
        Assert.Equal(0, TheGame.runScale);
        Assert.False(AdBoxTipUI.Ins.Active);
        Assert.Equal(ad.items.Count, TheGame.box.items.Count);
    }

    [Fact]
    public void The_safe_box_tab_shows_the_safe_box_and_the_value_counts_both()
    {
        BeginRun();
        // The size must be set before ResetMap, which rebuilds the cells from it. A 2 × 2 safe box
        // has room for one item of four cells.
        TheGame.petBag.activeWidth = TheGame.petBag.activeHeight = 2;
        TheGame.petBag.ResetMap();
        var a = Item(2);
        var b = Item(3);
        TheGame.bag.TryAdd(a, false);
        TheGame.petBag.TryAdd(b, false);
        // Null opens the screen without a container.
        BagUI.Set(null);
        Assert.True(Host.RunUntil(() => Screen.IsActive));
        Host.Step();
        Assert.False(Node(Screen, "@BoxRoot").activeSelf); // the bag alone
        // The label adds up both grids although only the main tab is showing: a lies in the bag
        // and b in the safe box.
        Assert.Equal(Game.PriceFormat(a.price + b.price), Node<Label>(Screen, "PriceBox/@PriceText").text);
        Ui.Click(Node(Screen, "BagTabs/@BagPet"));
        Assert.Same(TheGame.petBag, Screen.GridBag.data);
        Ui.Click(Node(Screen, "BagTabs/@BagMain"));
        Assert.Same(TheGame.bag, Screen.GridBag.data);
    }

    [Fact]
    public void The_countdown_running_out_on_the_bag_screen_ends_the_run_and_the_container_keeps_its_items()
    {
        BeginRun();
        var box = First(b => !b.IsAdBox && b.type != 3);
        OpenOn(box);
        var items = TheGame.box.items.ToList();
        // Puts the clock right at its limit, so the next frame ends the run. Nobody clicks Back,
        // so the items compared below were written back by the ending itself.
        TheGame.runTime = TheGame.findTimeMax;
        Host.Step();
        Assert.Equal(2, TheGame.runEnd);
        Host.Advance(1.2);
        Assert.False(Screen.Active);
        Assert.Equal(items, box.items);
        Assert.True(ReportFailUI.Ins.Active);
    }

    // ---- copy station ----

    BagUI.SkillCopy OpenCopy()
    {
        // The run comes before the skill and the skill before the station. Equip is called without
        // a row, so the tests compare with levels[0].
        BeginRun();
        Equip(6);
        BagUI.OpenCopySkill();
        Assert.True(Host.RunUntil(() => Screen.IsActive));
        Host.Step();
        Assert.False(Node(Screen, "@BoxRoot").activeSelf);
        Assert.True(Node(Screen, "@SkillCopy").activeSelf);
        return Screen.CopyStation;
    }

    /// <summary>
    /// One draw decides both slots and the chances add up. 5 is below 10, so both win. 30 and 59.9
    /// are below 10 + 50 = 60, so slot 1 alone wins. 60 itself is already a loss.
    /// </summary>
    [Theory]
    // roll → slot 1 wins, slot 2 wins (row 0: two copies 10 %, one 50 %)
    [InlineData(5f, true, true)]
    [InlineData(30f, true, false)]
    [InlineData(59.9f, true, false)]
    [InlineData(60f, false, false)]
    [InlineData(99f, false, false)]
    public void A_copy_rolls_once_and_each_slot_shows_its_outcome_then_a_won_slot_holds_a_fresh_copy(float roll, bool win1, bool win2)
    {
        var station = OpenCopy();
        var row = PetSystem.GetSkillConfig(6)!.levels[0];
        var origin = Item(3);
        station.MainGrid.TryAdd(origin, false);
        Assert.Equal(0, TheGame.skillCdTimer); // the cool-down waits for the copy
        // The random source is static, so it is swapped just around DoCopy, which draws the roll,
        // and put back before anything else draws.
        var random = Haul.Engine.Random.Source;
        Haul.Engine.Random.Source = new Roll(roll);
        station.DoCopy();
        Haul.Engine.Random.Source = random;

        Assert.Equal(row.cd, TheGame.skillCdTimer);
        Assert.False(station.btnUse.interactable);
        // Compared by reference: the station has to use the shared gradient objects.
        Assert.Same(win1 ? BagUI.SkillCopy.SuccessGradient : BagUI.SkillCopy.FailGradient, station.rect1.gradient);
        Assert.Same(win2 ? BagUI.SkillCopy.SuccessGradient : BagUI.SkillCopy.FailGradient, station.rect2.gradient);
        Assert.True(station.rect1.enabled && station.rect2.enabled);
        Assert.Equal((!win1, !win2), (station.fail1.activeSelf, station.fail2.activeSelf));
        Assert.Empty(station.Copy1Grid.items); // the copies come when the animations end

        // Long enough for both slot animations to end, which is when the copies appear.
        Host.Advance(1.5);
        foreach (var (grid, won) in new[] { (station.Copy1Grid, win1), (station.Copy2Grid, win2) })
        {
            Assert.Equal(won ? 1 : 0, grid.items.Count);
            // A won slot becomes three cells wide to hold its copy. A lost one stays at width 0
            // and can take nothing.
            Assert.Equal(won ? 3 : 0, grid.activeWidth);
            // The copy has the source's id but is revealed and unrotated, whatever state the
            // source was in.
            if (won) Assert.Equal((origin.id, false, false), (grid.items[0].id, grid.items[0].hide, grid.items[0].rot));
            if (won) Assert.NotSame(origin, grid.items[0]);
        }
        Assert.Same(origin, Assert.Single(station.MainGrid.items)); // the source stays to be taken back
        // Read right before the second call, so time passed during the animations does not enter
        // the comparison.
        float cd = TheGame.skillCdTimer;
        station.DoCopy(); // one copy per use
        Assert.Equal(cd, TheGame.skillCdTimer);
    }

    /// <summary>
    /// The winning alpha falls in a straight line from 1 to 0 at 0.57, so halfway, at 0.285, it is
    /// 0.5, and it stays 0 after that. The losing colour reaches its dark red by 0.485 and holds it
    /// to the end.
    /// </summary>
    public static TheoryData<bool, float, int, int, int, float> SlotColours => new()
    {
        // won, along the slot → red, green, blue (0..255), alpha
        { true, 0, 58, 179, 255, 1 },
        { true, 0.285f, 58, 179, 255, 0.5f },
        { true, 0.57f, 58, 179, 255, 0 },
        { true, 1, 58, 179, 255, 0 },
        { false, 0, 130, 12, 12, 0.86f },
        { false, 0.485f, 56, 5, 5, 0.63f },
        { false, 1, 56, 5, 5, 0.63f },
    };

    [Theory]
    [MemberData(nameof(SlotColours))]
    public void A_won_slot_glows_blue_fading_out_and_a_lost_one_turns_dark_red(bool won, float at, int r, int g, int b, float a)
    {
        var c = (won ? BagUI.SkillCopy.SuccessGradient : BagUI.SkillCopy.FailGradient).Evaluate(at);
        // The channels are fractions of 1, so they are scaled to 0..255 and rounded before an
        // exact comparison. Alpha is compared to three decimals.
        Assert.Equal((r, g, b), ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255)));
        Assert.Equal(a, c.a, 3);
    }

    [Fact]
    public void The_copy_button_does_nothing_without_an_item_and_the_slots_take_nothing()
    {
        var station = OpenCopy();
        // With the source grid empty the call must return before it starts the cool-down or uses
        // up the button.
        station.DoCopy();
        Assert.Equal(0, TheGame.skillCdTimer);
        Assert.True(station.btnUse.interactable);
        Assert.All(station.Copy1Grid.map, c => Assert.Same(BagGrid.Null, c)); // 0 × 0 usable: nothing can be dropped in
        Assert.Equal((3, 3), (station.MainGrid.activeWidth, station.MainGrid.activeHeight));
    }

    [Fact]
    public void Leaving_the_copy_station_with_items_asks_once_and_confirming_drops_them_and_items_left_anyway_go_at_the_next_visit()
    {
        var station = OpenCopy();
        var item = Item(2);
        station.MainGrid.TryAdd(item, false);
        Ui.Click(Node(Screen, "@BtnBack"));
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        Assert.Equal(BagUI.LeaveCopy, PopupUI.Ins.Content);
        Assert.True(Screen.Active);
        Ui.Click(Node(PopupUI.Ins, "Dialog/@BtnOk"));
        Assert.False(Screen.Active);
        Assert.False(station.HasItems());

        BagUI.OpenCopySkill();
        Assert.True(Host.RunUntil(() => Screen.IsActive));
        station.MainGrid.TryAdd(Item(2), false);
        // Close goes past the question that the Back button asks, so the item is still in the
        // grid. The next opening has to clear it.
        Screen.Close(); // the run ended with the screen open: no question
        BagUI.OpenCopySkill();
        Host.Step();
        Assert.False(station.HasItems());

        Ui.Click(Node(Screen, "@BtnBack")); // empty: leaves at once
        Assert.False(Screen.Active);
        Assert.False(PopupUI.Ins.Active);
    }

    // ---- replace station ----

    BagUI.SkillChange OpenChange(int skillRow = 0)
    {
        // Unlike OpenCopy this begins no run, so a test can visit the station several times in one
        // run. The caller has to begin the run first.
        Equip(5, skillRow);
        BagUI.OpenChangeSkill();
        Assert.True(Host.RunUntil(() => Screen.IsActive));
        Host.Step();
        Assert.True(Node(Screen, "@SkillChange").activeSelf);
        return Screen.ChangeStation;
    }

    /// <summary>The offer made worth exactly <paramref name="price"/> by one item of that price.</summary>
    static void Offer(BagUI.SkillChange station, int price)
    {
        // The price is changed on this item alone. The station works out its asking price on
        // opening, so a caller has to close and reopen the screen before TargetDiscount follows.
        var item = Item(2);
        item.price = price;
        station.TargetGrid.Clear();
        station.TargetGrid.Add(item);
    }

    [Fact]
    public void The_offer_is_drawn_once_a_run_kept_between_visits_and_drawn_again_in_the_next_run_whatever_its_clock()
    {
        BeginRun();
        var station = OpenChange();
        // A copy, so the later comparisons do not depend on what the station does to its own list.
        var offer = station.TargetGrid.items.ToList();
        Assert.NotEmpty(offer);
        Assert.Equal((0, 0), (station.TargetGrid.activeWidth, station.TargetGrid.activeHeight)); // seen, not taken
        Assert.True(Node(Screen, "@SkillChange/@Locked").activeSelf);
        TheGame.runTime = 100;
        Screen.Close();
        OpenChange();
        Assert.Equal(offer, station.TargetGrid.items);
        Screen.Close();

        View.SetScene(GameView.Home);
        BeginRun();
        // The last visit was at 100. A station that told runs apart by the clock going backwards
        // would take 200 for the same run and keep the old offer.
        TheGame.runTime = 200; // later on the clock than the last visit, yet a new run
        OpenChange();
        Assert.NotEqual(offer, station.TargetGrid.items);
    }

    /// <summary>
    /// At a ratio of 98 % an offer of 1000 asks for 980, so 979 is one short and 980 is just
    /// enough. For an offer of 0 the price is 0, and 500 would cover it, yet the button stays off.
    /// </summary>
    [Theory]
    // deal ratio row, offer worth → given up, button enabled
    [InlineData(1000, 979, false)]
    [InlineData(1000, 980, true)]
    [InlineData(0, 500, false)] // an offer worth nothing can never be taken
    public void The_deal_opens_once_the_items_given_up_reach_the_ratio_of_the_offer(int offer, int given, bool enabled)
    {
        BeginRun();
        // Looks the row up by its ratio, not by a fixed index, and rounds so that a value a hair
        // off 98 still matches.
        var row = PetSystem.GetSkillConfig(5)!.levels.FindIndex(l => MathF.Round(l.value2) == 98);
        var station = OpenChange(row);
        Offer(station, offer);
        Screen.Close(); // the next visit prices this offer
        station = OpenChange(row);
        Assert.Equal(offer == 0 ? 0 : 980, station.TargetDiscount);
        Assert.Equal(Game.PriceFormat(station.TargetDiscount), Node<Label>(Screen, "@SkillChange/@TargetPrice").text);
        var item = Item(2);
        item.price = given;
        station.OriginGrid.TryAdd(item, false);
        // The total and the button are checked after a frame, once the screen has taken in the new
        // item.
        Host.Step();
        Assert.Equal(Game.PriceFormat(given), Node<Label>(Screen, "@SkillChange/@OriginPrice").text);
        Assert.Equal(enabled, station.btnUse.interactable);
    }

    [Fact]
    public void The_deal_locks_the_items_given_up_frees_the_offer_and_leaving_after_taking_it_asks_nothing()
    {
        BeginRun();
        var station = OpenChange();
        var given = Item(2);
        // A price high enough to cover whatever offer this run happened to draw.
        given.price = 10_000_000;
        station.OriginGrid.TryAdd(given, false);
        Host.Step();
        Assert.True(station.btnUse.interactable);
        Ui.Click(Node(Screen, "@SkillChange/@BtnUse"));

        Assert.Equal(PetSystem.GetSkillConfig(5)!.levels[0].cd, TheGame.skillCdTimer);
        Assert.False(Node(Screen, "@SkillChange/@Locked").activeSelf);
        Assert.All(station.OriginGrid.map, c => Assert.Same(BagGrid.Null, c)); // no taking back
        // The deal turns the offer's usable area from 0 × 0 into 2 × 2, so its items can now be
        // taken out.
        Assert.Equal((2, 2), (station.TargetGrid.activeWidth, station.TargetGrid.activeHeight));
        Assert.True(station.HasItems());

        // Remove changes the grid's list, so the loop walks a copy. Once the offer is in the bag,
        // the locked items given up do not count as left behind, and Back asks nothing.
        foreach (var item in station.TargetGrid.items.ToList())
        {
            station.TargetGrid.Remove(item);
            Assert.True(TheGame.bag.TryAdd(item, false));
        }
        Ui.Click(Node(Screen, "@BtnBack"));
        Assert.False(Screen.Active);
        Assert.False(PopupUI.Ins.Active);

        OpenChange(); // a new offer after a deal, the given-up items gone
        Assert.NotEmpty(station.TargetGrid.items);
        Assert.Empty(station.OriginGrid.items);
    }

    [Fact]
    public void A_refresh_spends_the_skill_asks_first_while_items_are_given_up_and_closes_the_screen()
    {
        BeginRun();
        var station = OpenChange();
        station.OriginGrid.TryAdd(Item(2), false);
        Ui.Click(Node(Screen, "@SkillChange/@BtnRefresh"));
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        Assert.Equal(BagUI.RefreshChange, PopupUI.Ins.Content);
        // The click on refresh costs nothing yet. The cool-down starts when the question is
        // confirmed.
        Assert.Equal(0, TheGame.skillCdTimer);
        Ui.Click(Node(PopupUI.Ins, "Dialog/@BtnOk"));
        Assert.False(Screen.Active);
        Assert.Equal(PetSystem.GetSkillConfig(5)!.levels[0].cd, TheGame.skillCdTimer);
        Assert.Empty(station.OriginGrid.items);
        Assert.Empty(station.TargetGrid.items);
    }

    [Fact]
    public void Leaving_the_replace_station_with_items_given_up_asks_and_confirming_drops_them_but_keeps_the_offer()
    {
        BeginRun();
        var station = OpenChange();
        var offer = station.TargetGrid.items.ToList();
        station.OriginGrid.TryAdd(Item(2), false);
        Ui.Click(Node(Screen, "@BtnBack"));
        Assert.True(Host.RunUntil(() => PopupUI.Ins.IsActive));
        Assert.Equal(BagUI.LeaveChange, PopupUI.Ins.Content);
        Ui.Click(Node(PopupUI.Ins, "Dialog/@BtnOk"));
        Assert.False(Screen.Active);
        // Confirming empties the given-up side alone. The offer is still there on the next visit,
        // whereas a refresh clears both grids.
        Assert.Empty(station.OriginGrid.items);
        OpenChange();
        Assert.Equal(offer, station.TargetGrid.items);
    }
}
