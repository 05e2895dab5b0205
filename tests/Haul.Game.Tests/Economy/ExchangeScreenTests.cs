/*
 * Plays the exchange as a player would, clicking through the purchase popup, the listing editor
 * and the take-down check, then comparing labels, toasts and sounds with the save data. Popups
 * arrive some frames after they are asked for, so a test runs the host until one is active and
 * steps again before reading it. Where a sale must fall between two frames, the clock is advanced
 * alone and the rule is called directly. A test that needs a given sale length scripts it before
 * the listing or re-price that draws it.
 */
using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Economy;

/// <summary>The exchange screens driven by pointer: buying, listing, re-pricing, taking down, and the sale reaching the mailbox.</summary>
public sealed class ExchangeScreenTests : EconomyScreenTest
{
    const string Hint = "Market/@ObjBuy/@HintText";
    const string BuyList = "Market/@ObjBuy/@GridList";
    const string ShelfList = "Market/@ObjSell/@ShelfList";
    /// <summary>
    /// Same node name in two dialogs: this one is the count in the purchase popup, the next the
    /// count in the listing editor.
    /// </summary>
    const string Count = "Dialog/@ChangeValueText";
    const string AddCount = "Dialog/@AddGroup/Count/@ChangeValueText";

    ExchangeUI OpenExchange()
    {
        var ui = OpenLoaded<ExchangeUI>();
        Host.Step(2);
        return ui;
    }

    /// <summary>
    /// The row must be in view, as only visible rows can be found. The popup becomes active some
    /// frames after the click, and one further frame lets it fill its labels.
    /// </summary>
    BuyPopupUI OpenPurchase(ExchangeUI ui, int row)
    {
        Click(Row(ui, BuyList, row), "@BtnGridItem");
        var popup = BuyPopupUI.Ins;
        Assert.True(Host.RunUntil(() => popup.IsActive));
        Host.Step();
        return popup;
    }

    /// <summary>The editor's stage toggles, in stage order (the template is not one of them).</summary>
    static List<Toggle> StageToggles(ShelfEditUI editor) =>
        Node(editor, "Dialog/@TGroup").GetComponentsInChildren<Toggle>().ToList();

    [Fact]
    public void Buying_two_units_pays_and_counts_them_and_lowers_the_limit_shown()
    {
        // Enough for ten units at 1000, so the daily limit and not the money sets the maximum of
        // 10 shown in the popup.
        Data.Coin = 10_000;
        var ui = OpenExchange();
        Assert.Equal("今日限购次数:10/10", Text(ui, Hint));

        // The list begins with item 35, so row 1 is item 36.
        var popup = OpenPurchase(ui, 1);
        Assert.Equal("购买数量:1/10", Text(popup, Count));
        Click(popup, "Dialog/Stepper/@BtnAdd");
        Assert.Equal(("购买数量:2/10", "2000"), (Text(popup, Count), Text(popup, "Dialog/Total/Amount/@PriceText")));
        Click(popup, "Dialog/@BtnBuy");
        Host.Step();

        Assert.False(popup.Active);
        Assert.Equal((8_000L, 2), (Data.Coin, Data.PurchaseCount));
        Assert.Equal([36, 36], State.bag.items.Select(i => i.id));
        Assert.Equal("今日限购次数:8/10", Text(ui, Hint));
        // One coin sound for the purchase, not one per unit.
        Assert.Equal(1, Sounds.Count(s => s == SeAudio.GetCoin));
        Assert.Equal(2, Haul.SaveData.Load().PurchaseCount);
    }

    /// <summary>
    /// Units are placed one by one until the first that does not fit. With two free cells, asking
    /// for four buys two, pays 2000, and still shows the toast.
    /// </summary>
    public static TheoryData<string, int, int, int, string?> Purchases => new()
    {
        // what, free cells, units asked, units bought, toast
        { "room for all", 8, 3, 3, null },
        { "room for two of four", 2, 4, 2, "仓库空间不足,请先清理仓库" },
        { "no room: nothing paid, no coin sound", 0, 2, 0, "仓库空间不足,请先清理仓库" },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_stops_at_a_full_warehouse_and_keeps_what_was_placed(string what, int room, int asked, int bought, string? toast)
    {
        Data.Coin = 10_000;
        var ui = OpenExchange();
        // The warehouse becomes a single page with the given number of free cells, so a purchase
        // has nowhere else to go.
        Pages(TestGame.Room(room));
        var popup = OpenPurchase(ui, 0);
        // The popup starts at one unit, so one click fewer than the number asked for.
        for (int i = 1; i < asked; i++) Click(popup, "Dialog/Stepper/@BtnAdd");
        Click(popup, "Dialog/@BtnBuy");
        Host.Step();

        Assert.True(bought == State.bag.items.Count, what);
        Assert.Equal((10_000L - 1000 * bought, bought), (Data.Coin, Data.PurchaseCount));
        Assert.Equal(bought > 0, Sounds.Contains(SeAudio.GetCoin));
        Assert.Equal(toast == null ? [] : [toast], Toasts());
        Assert.Equal(bought < asked, Host.Logs.Lines.Any(l => l.Level == LogLevel.Warning && l.Message == "放置失败"));
        // The popup closes even when nothing could be placed, unlike the refusal at the daily
        // limit, which leaves it open.
        Assert.False(popup.Active);
    }

    [Fact]
    public void With_the_daily_limit_used_up_the_slider_stops_at_one_and_buying_is_refused()
    {
        Data.Coin = 10_000;
        Data.PurchaseCount = 10;
        var ui = OpenExchange();
        Assert.True(Shown(ui, "Market/@ObjBuy/@ImgMask"));

        var popup = OpenPurchase(ui, 0);
        // The maximum is held at 1 although nothing is left to buy, so the button still works and
        // it is the click that gets refused.
        Assert.Equal("购买数量:1/1", Text(popup, Count));
        Click(popup, "Dialog/@BtnBuy");
        Host.Step();

        Assert.Equal(["今日购买已达上限,请明天再来吧"], Toasts());
        Assert.Equal((10_000L, 10), (Data.Coin, Data.PurchaseCount));
        Assert.Empty(State.bag.items);
        Assert.True(popup.Active);
    }

    [Fact]
    public void Too_few_coins_swap_the_buy_button_for_one_that_only_says_so()
    {
        // One unit at 1000 is affordable and two are not, so a single step of the count swaps the
        // buttons.
        Data.Coin = 1_500;
        var ui = OpenExchange();
        var popup = OpenPurchase(ui, 0);
        Assert.True(Shown(popup, "Dialog/@BtnBuy"));

        Click(popup, "Dialog/Stepper/@BtnAdd");
        Assert.False(Shown(popup, "Dialog/@BtnBuy"));
        Click(popup, "Dialog/@BtnNotBuy");
        Host.Step();

        Assert.Equal(["金钱不够,少年先去峡谷探索一番吧"], Toasts());
        Assert.Empty(State.bag.items);
    }

    [Fact]
    public void More_slots_leads_to_the_exhibition_manager_and_back_to_the_sell_side()
    {
        var ui = OpenExchange();
        Click(ui, "Sides/@BtnSell");
        Click(ui, "Market/@ObjSell/@BtnAddSlot");
        Assert.True(Host.RunUntil(() => ShowMgrUI.Ins.IsActive));

        ShowMgrUI.Ins.Close();
        Host.Step();

        // Closing the manager must bring back the side the player left, not the buying side that
        // the exchange first shows.
        Assert.True(ui.IsActive && ui.IsSellView);
    }

    [Fact]
    public void Every_opening_lists_the_eleven_collectibles_once()
    {
        var ui = OpenExchange();
        // The second opening is the point of the test: rows added again instead of replaced would
        // give 22. Items 35 to 45 make eleven.
        ui.Close();
        Host.Step();
        ui.Open();
        Host.Step(2);

        var list = Node(ui, BuyList).GetComponent<VirtualList>()!;
        Assert.Equal(11, list.count);
        Assert.Equal("item35", Text(Row(ui, BuyList, 0), "@NameText"));
        Assert.Equal("1000", Text(Row(ui, BuyList, 0), "Price/@PriceText"));
    }

    [Fact]
    public void A_listing_made_in_the_editor_sells_and_its_mail_pays_the_proceeds_after_tax()
    {
        // The listing is made at stage 0, where 4 seconds is a possible draw.
        SaleSeconds(4);
        Data.Coin = 0;
        // Item 5 costs 50. The middle one of the three is handed to the editor, so a mix-up with
        // the first unit in the bag would show.
        var units = Enumerable.Range(0, 3).Select(_ => Put(State.bag, 5)).ToList();
        var ui = OpenExchange();

        // The item popup's put-on-exchange button opens the editor with the item; the popup arrives with the grid views.
        ShelfEditUI.Ins.SetData(units[1]);
        var editor = ShelfEditUI.Ins;
        Assert.True(Host.RunUntil(() => editor.IsActive));
        Host.Step();
        // The unit the editor was opened with leads the list, and it is the one that becomes the
        // listed item.
        Assert.Same(units[1], editor.SameItems[0]);
        Assert.Equal("1/3", Text(editor, AddCount));
        var toggles = StageToggles(editor);
        Assert.Equal(["原价", "+20%", "+30%", "+40%", "+50%"], toggles.Select(t => t.GetComponentInChildren<Label>()!.text));
        Assert.True(toggles[0].isOn);

        Click(editor, "Dialog/@AddGroup/Stepper/@BtnAdd");
        Click(editor, "Dialog/@AddGroup/Stepper/@BtnAdd");
        // Stage +50%: 50 becomes 75 a unit, three make 225, and 180 remains after a tax of 45. The
        // tax tip keeps the 225 from before tax.
        Ui.Click(toggles[4].sceneObject);
        Assert.Equal(("3/3", "75", "180"), (Text(editor, AddCount), Text(editor, "Dialog/@AddGroup/Unit/Amount/@FullPrice3"),
            Text(editor, "Dialog/@AddGroup/Real/Amount/@RealPrice2")));
        Assert.Equal(225, UITaxTip.Price);
        // Back at the plain price the totals must be worked out anew: 3 × 50 = 150, or 120 after
        // tax.
        Ui.Click(toggles[0].sceneObject);
        Assert.Equal(("50", "120"), (Text(editor, "Dialog/@AddGroup/Unit/Amount/@FullPrice3"), Text(editor, "Dialog/@AddGroup/Real/Amount/@RealPrice2")));

        Click(editor, "Dialog/@AddGroup/@BtnAppend");
        Host.Step();
        Assert.False(editor.Active);
        Assert.Contains("上架成功！", Toasts());
        Assert.True(ui.IsSellView);
        // All three units have left the bag, though the slot holds one item instance and a count
        // of 3.
        Assert.Empty(State.bag.items);
        var shelf = Data.Shelves![0]!;
        Assert.Equal((units[1], 3, 0), (shelf.Item, shelf.Count, shelf.RateStage));
        var row = Row(ui, ShelfList, 0);
        Assert.Equal(("x3", "50"), (Text(row, "@ShowGroup/@Ring/@Count"), Text(row, "@ShowGroup/Money/@MoneyText")));
        Assert.Equal("上架数量:1/10", Text(ui, "Market/@ObjSell/@NumDesText"));
        Assert.Equal(1, Haul.SaveData.Load().Shelves!.Count(s => s != null));

        // Ten seconds exceed the drawn 4, and the frames that follow settle the sale and redraw
        // the row.
        Wait(TimeSpan.FromSeconds(10));
        Assert.Null(Data.Shelves[0]);
        Assert.True(Shown(Row(ui, ShelfList, 0), "@HideGroup"));

        var mailbox = OpenLoaded<EmailUI>();
        Host.Step(2);
        var mail = Row(mailbox, "Box/@List", 0);
        Assert.Equal(("交易行出售成功", "item5x3 售出", "120"), (Text(mail, "@Title"), Text(mail, "@Info"), Text(mail, "Coins/@Price")));
        Ui.Click(mail);
        Host.Step();
        // The coins started at 0, and the sale itself paid nothing: the money arrives when the
        // mail is clicked.
        Assert.Equal(120, Data.Coin);
        Assert.True(Shown(mail, "@Black"));
        // With the only mail collected, the button that collects everything has nothing to do and
        // is hidden.
        Assert.False(Shown(mailbox, "@BtnGetAll"));
    }

    [Fact]
    public void A_listing_row_re_prices_from_now_and_takes_down_what_fits()
    {
        // The draw for the re-price to stage 1, whose range is 60 to 119 seconds.
        SaleSeconds(61);
        long start = Now;
        // Item 7 costs 70, five units at stage 4. The sale is a day away so that the five-hour
        // wait below does not settle it.
        Data.Shelves![0] = Listing(7, 5, 4, start + TimeSpan.TicksPerDay, start);
        var listed = Data.Shelves[0]!.Item!;
        var ui = OpenExchange();
        Click(ui, "Sides/@BtnSell");
        Host.Step();

        Click(Row(ui, ShelfList, 0), "@ShowGroup/@BtnInfo");
        var editor = ShelfEditUI.Ins;
        Assert.True(Host.RunUntil(() => editor.IsActive));
        Wait(TimeSpan.FromHours(5));
        // The time shown is the time already waited; the time remaining would be 19 hours.
        Assert.Equal(("数量: 5", "05:00:00"), (Text(editor, "Dialog/@UpdateGroup/Info/@NumberText"), Text(editor, "Dialog/@UpdateGroup/Info/@TimeText")));
        var update = Node(editor, "Dialog/@UpdateGroup/@BtnUpdate").GetComponent<Button>()!;
        Assert.True(StageToggles(editor)[4].isOn);
        // The listing's own stage is still selected, so there is no change to confirm.
        Assert.False(update.interactable);

        Ui.Click(StageToggles(editor)[1].sceneObject);
        Assert.True(update.interactable);
        // Old unit price 70 × 1.5 = 105, new one 70 × 1.2 = 84. Five units make 420, of which 336
        // remains after tax.
        Assert.Equal(("105", "84", "336"), (Text(editor, "Dialog/@UpdateGroup/Change/@FullPrice1"),
            Text(editor, "Dialog/@UpdateGroup/Change/New/@FullPrice2"), Text(editor, "Dialog/@UpdateGroup/Real/Amount/@RealPrice1")));
        Click(editor, "Dialog/@UpdateGroup/@BtnUpdate");
        Host.Step();
        var shelf = Data.Shelves[0]!;
        Assert.Equal((1, Now, Now + 61 * TimeSpan.TicksPerSecond), (shelf.RateStage, shelf.StartTick, shelf.EndTick));
        Assert.Contains("调价成功！", Toasts());
        Assert.False(editor.Active);

        // Two free cells for five units: two fresh copies come back, three stay listed, and the
        // toast reports the failure in spite of the partial return.
        Pages(TestGame.Room(2));
        Click(Row(ui, ShelfList, 0), "@ShowGroup/@BtnSellDown");
        var check = SellDownCheckUI.Ins;
        Assert.True(Host.RunUntil(() => check.IsActive));
        Click(check, "Dialog/@BtnOk");
        Host.Step(2);

        Assert.Contains("下架失败，请先清理仓库！", Toasts());
        Assert.Equal(3, shelf.Count);
        Assert.Equal([7, 7], State.bag.items.Select(i => i.id));
        Assert.DoesNotContain(listed, State.bag.items);
        Assert.Equal("x3", Text(Row(ui, ShelfList, 0), "@ShowGroup/@Ring/@Count"));
        Assert.Null(ui.FocusItem); // the listed item lies on no page
    }

    [Fact]
    public void A_take_down_at_the_sale_time_is_refused_and_left_to_the_settlement()
    {
        Data.Shelves![0] = Listing(7, 2, 0, Now + TimeSpan.TicksPerSecond);
        var shelf = Data.Shelves[0]!;
        SellDownCheckUI.Ins.Set(shelf);
        var check = SellDownCheckUI.Ins;
        Assert.True(Host.RunUntil(() => check.IsActive));
        // Only the clock moves. Running a frame here could settle the listing before the click is
        // tested.
        Clock.Advance(TimeSpan.FromSeconds(1)); // now = the sale time: due, not yet settled

        Click(check, "Dialog/@BtnOk");

        Assert.Contains("已售出！", Toasts());
        // Handing units back now as well as mailing their price would pay the player twice.
        Assert.Equal(2, shelf.Count);
        Assert.Empty(State.bag.items);
        Assert.False(check.Active);
    }

    public static TheoryData<string, bool> SoldWhileEditing => new()
    {
        { "mailed meanwhile", true },
        { "due, not yet mailed", false },
    };

    [Theory]
    [MemberData(nameof(SoldWhileEditing))]
    public void Re_pricing_a_listing_that_sold_meanwhile_is_refused(string what, bool settled)
    {
        // A re-price that wrongly went through would take this draw and move EndTick, which the
        // check on the old end would catch.
        SaleSeconds(90);
        Data.Shelves![0] = Listing(7, 2, 0, Now + TimeSpan.TicksPerSecond);
        var shelf = Data.Shelves[0]!;
        long end = shelf.EndTick;
        var editor = ShelfEditUI.Ins;
        editor.SetData(shelf);
        Assert.True(Host.RunUntil(() => editor.IsActive));
        editor.SetToggleIndex(3);
        // One second lands exactly on the sale time, which already counts as sold; two go past it.
        Clock.Advance(TimeSpan.FromSeconds(settled ? 2 : 1));
        // Update is called directly so that the mail goes out while the editor is still open and
        // unaware of it.
        if (settled) Assert.True(Data.Update());

        editor.UpdatePrice(); // pressed before the editor's own check closes it

        Host.Step();
        Assert.True(Toasts().SequenceEqual(["已售出！"]), what);
        // Stage 3 was chosen in the editor, but the listing keeps its own stage 0.
        Assert.Equal((0, end), (shelf.RateStage, shelf.EndTick));
        Assert.False(editor.Active);
        Assert.Equal(settled ? 1 : 0, Data.Email.Count);
    }

    /// <summary>
    /// The second value selects what happens to the unit: 0 locks it, 1 sells it.
    /// </summary>
    public static TheoryData<string, int> StaleUnits => new()
    {
        { "locked", 0 },
        { "sold", 1 },
    };

    [Theory]
    [MemberData(nameof(StaleUnits))]
    public void A_unit_locked_or_gone_while_the_editor_was_open_lists_nothing(string what, int change)
    {
        var units = Enumerable.Range(0, 3).Select(_ => Put(State.bag, 5)).ToList();
        var editor = ShelfEditUI.Ins;
        editor.SetData(units[0]);
        Assert.True(Host.RunUntil(() => editor.IsActive));
        Host.Step();
        // Two clicks raise the count to three, so the unit about to change is among those
        // selected.
        Click(editor, "Dialog/@AddGroup/Stepper/@BtnAdd");
        Click(editor, "Dialog/@AddGroup/Stepper/@BtnAdd");
        if (change == 0) units[2].SetLocked(true);
        else State.SellItem(units[2]);

        Click(editor, "Dialog/@AddGroup/@BtnAppend");
        Host.Step();

        // Both cases give the same message, the one about a locked item, even when the unit was
        // sold.
        Assert.True(Toasts().SequenceEqual(["物品已上锁，请先解锁再上架"]), what);
        // All or nothing: the two units that could still be listed are not listed either.
        Assert.All(Data.Shelves!, Assert.Null);
        Assert.Equal(change == 0 ? 3 : 2, State.bag.items.Count);
    }

    [Fact]
    public void Listing_with_every_slot_taken_refuses_and_removes_nothing()
    {
        // A sale time a day away keeps every slot taken while the host runs frames for the editor.
        for (int i = 0; i < Data.Shelves!.Count; i++) Data.Shelves[i] = Listing(9, 1, 0, Now + TimeSpan.TicksPerDay);
        var item = Put(State.bag, 5);
        var editor = ShelfEditUI.Ins;
        editor.SetData(item);
        Assert.True(Host.RunUntil(() => editor.IsActive));
        Host.Step();

        Click(editor, "Dialog/@AddGroup/@BtnAppend");
        Host.Step();

        Assert.Equal(["上架数量已满！"], Toasts());
        // As in the rule test, the slot check has to come before the unit leaves its grid.
        Assert.Same(State.bag, item.Grid);
        Assert.All(Data.Shelves, s => Assert.Equal(9, s!.Item!.id));
        Assert.True(editor.Active);
    }

    [Fact]
    public void An_appraised_item_is_listed_alone_and_unappraised_copies_join_only_when_unlocked()
    {
        var plain = Enumerable.Range(0, 3).Select(_ => Put(State.bag, 40)).ToList();
        plain[1].SetLocked(true);
        var appraised = Put(State.allGrids[1], 40);
        // EntryCheck appraises this copy, which sets it apart from the unappraised ones of the
        // same id.
        appraised.EntryCheck();
        var later = Put(State.allGrids[2], 40);
        var editor = ShelfEditUI.Ins;

        editor.SetData(plain[2]);
        // The chosen unit comes first, then the others in page order: the bag, then page 2. The
        // locked copy and the appraised one on page 1 are left out.
        Assert.Equal([plain[2], plain[0], later], editor.SameItems);
        editor.SetData(appraised);
        // Setting new data replaces the earlier selection, and the unappraised copies of the same
        // id do not join.
        Assert.Equal([appraised], editor.SameItems);
    }
}
