/*
 * Plays through the exhibition panels by clicking their nodes, then compares what they show with
 * the state in Game and SaveData. The constructor loads the item catalogue, puts time under a fake
 * clock and opens the toast and bag layers that the panels rely on. Tests store items with Stored,
 * place them by clicks or with ShowItem, and step the host before they read, since totals and
 * lists are refreshed on frames. Ads come from a scripted handler and elapsed time from the clock,
 * so income and cool-downs have exact values.
 */
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Panels;

/// <summary>
/// The exhibition screens on the real game scene and templates, driven by node path: the hall, the manager,
/// the value levels, the picker with the item popup, the swap and the income screen.
/// </summary>
public sealed class ExhibitionScreenTests : PanelTest
{
    readonly FakeClock _clock = new();
    readonly Game _game;

    public ExhibitionScreenTests()
    {
        // The catalogue comes first, since Stored initialises its items by catalogue id.
        new ItemSystem().Setup(AssetPackage.Default.Load<string>(ItemSystem.CatalogueAsset).Asset!);
        // The clock is set before Init, which gets that clock's own ticks, so game time follows
        // _clock.Advance.
        TimeManager.Clock = _clock;
        TimeManager.Init(_clock.DeviceUtcTicks);
        _game = Game.Ins!;
        TextUI.Ins.Open();
        BagSystemUI.Ins.Open(); // the shared item popup's layer, as at start-up
        // Panels load over several frames. Toasts and the item popup are reached through these
        // two, so no test may start before both are loaded.
        Host.RunUntil(() => TextUI.Ins.IsLoaded && BagSystemUI.Ins.IsLoaded);
    }

    static Haul.SaveData Data => Haul.SaveData.Ins;

    /// <summary>An appraised collectible on warehouse page 1.</summary>
    BagItem Stored(int id, int v1, int v2 = 0, int v3 = 0, int v4 = 0)
    {
        var item = new BagItem { entryValue1 = v1, entryValue2 = v2, entryValue3 = v3, entryValue4 = v4 };
        // The entry values are already set when Init and EntryCheck run. The asserts make an
        // unknown id or a full page fail here, not later in some panel check.
        Assert.True(item.Init(id));
        item.EntryCheck();
        Assert.True(_game.allGrids[1].TryAdd(item, false));
        return item;
    }

    static Label LabelAt(UIPanel panel, string path) => panel.Go!.transform.Find(path)!.sceneObject.GetComponent<Label>()!;

    /// <summary>
    /// Hidden rows are skipped, and First throws when no visible row matches, so a missing row
    /// fails the test at the lookup.
    /// </summary>
    static T Row<T>(UIPanel panel, Func<T, bool> which) where T : Component =>
        panel.Go!.GetComponentsInChildren<T>().Where(r => r.sceneObject.activeInHierarchy).First(which);

    static int RowCount<T>(UIPanel panel) where T : Component =>
        panel.Go!.GetComponentsInChildren<T>().Count(r => r.sceneObject.activeInHierarchy);

    /// <summary>
    /// Returns the text of each visible label under the toast layer, so tests look for their
    /// message with Contains instead of expecting it alone.
    /// </summary>
    List<string> Toasts() =>
        TextUI.Ins.Go!.GetComponentsInChildren<Label>().Where(l => l.sceneObject.activeInHierarchy).Select(l => l.text).ToList();

    ItemPopup Popup => BagSystem.Popup!;

    [Fact]
    public void From_the_hall_an_item_is_placed_through_manager_picker_and_popup_and_lights_its_stand()
    {
        var best = Stored(38, 9, 4, 9);
        best.entryValue3 = 12; // past the key table: shown as key 9 (a saved value would be rolled again)
        var plain = Stored(38, 1);
        var cheap = Stored(38, 1);
        // The price sets this item apart from plain, which has the same id and entry value.
        cheap.price = 10;

        EnterMapUI.Use(() => ShowUI.Ins.Open()); // the home screen's exhibition facility
        // The panel opens behind the iris and not within the click, so its nodes exist only after
        // this wait.
        Assert.True(Host.RunUntil(() => ShowUI.Ins.IsLoaded));
        Host.Step();
        Assert.Equal(1, GameView.Ins!.SceneId);
        var stands = GameView.Ins.GetScene(1)!.GetComponentInChildren<ShowItemObject>()!;
        Assert.Equal(ShowItemObject.Empty, stands.srs[3]!.color);
        Assert.True(Host.RunUntil(() => !EnterMapUI.Ins.Active)); // the iris has opened again

        Ui.Click(ShowUI.Ins.Go!.transform.Find("@Mgr")!.sceneObject);
        Assert.True(Host.RunUntil(() => ShowMgrUI.Ins.IsActive));
        Host.Step();
        // This row object is kept and read again after the picker closes, which shows that the
        // manager refills the same row.
        var slot3 = Row<ShowMgrUI.ListItem>(ShowMgrUI.Ins, r => r.Slot == 3);
        Assert.Equal("藏品未放置", slot3.itemName.text);
        Assert.Equal(ShowMgrUI.ListItem.EmptyPicture, slot3.item.color);
        Assert.Equal("0", LabelAt(ShowMgrUI.Ins, "Summary/@PriceTotal").text);

        Ui.Click(slot3.sceneObject);
        Assert.True(Host.RunUntil(() => ShowSelectUI.Ins.IsActive));
        Host.Step();
        // The slot of the clicked row becomes the picker's current slot, and an item chosen there
        // goes into it.
        Assert.Equal(3, ShowSelectUI.Ins.nowId);
        Assert.Equal([best, plain, cheap], ShowSelectUI.Ins.items);
        Assert.Equal(3, RowCount<ShowSelectUI.ListItem>(ShowSelectUI.Ins));

        Ui.Click(Row<ShowSelectUI.ListItem>(ShowSelectUI.Ins, r => r.Data == best).sceneObject);
        Host.Step();
        Assert.True(Popup.sceneObject.activeSelf);
        Assert.Equal("放置", Popup.btnShowText.text);
        Ui.Click(Popup.btnShow.sceneObject);
        Host.Step(2);

        // Slot 3 runs through the whole path: the manager's row, the picker's nowId, the index in
        // showSelect and the stand's renderer in the scene.
        Assert.Same(best, _game.showSelect[3]);
        Assert.Equal(ShowItemObject.Lit, stands.srs[3]!.color);
        Assert.True(Row<ShowSelectUI.ListItem>(ShowSelectUI.Ins, r => r.Data == best).select.activeSelf);
        // The entry value 12 is shown with the name of key 9.
        Assert.Equal("S级茂林峡谷免广U盘（红）", LabelAt(ShowSelectUI.Ins, "Shown/Lines/Line3/@Entry3Text").text);

        Ui.Click(ShowSelectUI.Ins.Go!.transform.Find("@BtnBack")!.sceneObject);
        Host.Step();
        Assert.Equal(best.Data.itemName, slot3.itemName.text); // the slot list follows on resume
        Assert.Equal("0", LabelAt(ShowMgrUI.Ins, "Summary/@PriceTotal").text); // the totals at the next opening

        // Resuming the manager refreshed its rows but not its totals, so it is closed and opened
        // again to have them written.
        ShowMgrUI.Ins.Close();
        ShowMgrUI.Ins.Open();
        Host.Step();
        Assert.Equal(Game.PriceFormat(best.price), LabelAt(ShowMgrUI.Ins, "Summary/@PriceTotal").text);
        Assert.Equal("0/9", LabelAt(ShowMgrUI.Ins, "Summary/@AdCardCount").text); // key 12 is no key of the nine

        ShowMgrUI.Ins.Close();
        Ui.Click(ShowUI.Ins.Go!.transform.Find("@Back")!.sceneObject);
        // Back does not close the hall within the click: it stays active until the iris has
        // covered it, hence the wait.
        Assert.True(Host.RunUntil(() => !ShowUI.Ins.Active)); // closed behind the iris
        Assert.False(ShowUI.Ins.Active);
        Assert.Equal(0, GameView.Ins.SceneId);
    }

    /// <summary>
    /// The bar is full at 1250, so target 15 sits at 0.012 and target 1000 at 0.8. From nine levels
    /// on the marker is hidden, and the text and place in those rows are never compared.
    /// </summary>
    public static TheoryData<int, int, bool, string, float> Steps => new()
    {
        // levels reached, collection value → marker shown, its value, its place on the bar
        { 0, 0, true, "15", 15 / 1250f },
        { 8, 900, true, "1000", 0.8f },
        { 9, 1100, false, "", 0 },
        { 10, 1300, false, "", 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_manager_marks_the_next_levels_target_on_the_bar_until_the_ninth(int levels, int value, bool shown, string text, float at)
    {
        Host.Step(); // the totals are computed; set by hand below and not dirty again
        // The fields are set before the panel opens, because it writes its totals on opening.
        _game.showLevel = levels;
        _game.showValue = value;
        _game.profitValue = 5 * levels;
        var ui = OpenLoaded<ShowMgrUI>();
        var step = ui.Go!.transform.Find("Summary/@Progress/@Step")!;

        Assert.Equal(shown, step.sceneObject.activeSelf);
        if (shown)
        {
            Assert.Equal(text, LabelAt(ui, "Summary/@Progress/@Step/@StepValue").text);
            Assert.Equal(at, ((RectTransform)step).anchorMin.x, 5);
        }
        // The bar stops at its end: 900 gives 0.72, while 1300 would give 1.04 and is shown as 1.
        Assert.Equal(Math.Min(value / 1250f, 1), ui.Go.transform.Find("Summary/@Progress")!.sceneObject.GetComponent<Slider>()!.value, 5);
        // Profit counts in thousandths, 5 for each level. The bonus line shows the levels' share
        // alone and the rate line adds a base of 50: 8 levels give 40, so 4 % and 9 %.
        Assert.Equal("+" + GameNumberFormatter.Percent(levels * 5 * 0.001), LabelAt(ui, "Summary/Buffs/Rate/@Buff2Value").text);
        Assert.Equal("当前利率:" + GameNumberFormatter.Percent((levels * 5 + 50) * 0.001f), LabelAt(ui, "@ProfitPanel/@ProfitValue").text);
    }

    [Fact]
    public void The_tip_button_shows_the_rate_and_any_press_hides_it_again()
    {
        var ui = OpenLoaded<ShowMgrUI>();
        var panel = ui.Go!.transform.Find("@ProfitPanel")!.sceneObject;
        Assert.False(panel.activeSelf);

        Ui.Click(ui.Go.transform.Find("Summary/@BtnTip1")!.sceneObject);
        Assert.True(panel.activeSelf);

        // The second press goes to a different node than the tip button, so hiding cannot depend
        // on pressing the button twice.
        Ui.Click(ui.Go.transform.Find("Summary/@ShowValue")!.sceneObject);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void The_value_levels_light_the_rows_reached_and_name_their_bonus()
    {
        _game.ShowItem(Stored(40, 1)); // 2 × 2: value 30 at row 1, two levels
        // The collection value is recomputed on a frame, so it is read after a step.
        Host.Step();
        Assert.Equal(30, _game.showValue);

        OpenLoaded<ShowMgrUI>();
        Ui.Click(ShowMgrUI.Ins.Go!.transform.Find("Summary/@BtnProfit")!.sceneObject);
        Assert.True(Host.RunUntil(() => CollectionValueUI.Ins.IsActive));
        Host.Step();

        var rows = CollectionValueUI.Ins.Go!.GetComponentsInChildren<CollectionValueUI.ListItem>().Where(r => r.sceneObject.activeInHierarchy).ToList();
        Assert.True(rows.Count >= 6);
        // The first two targets are 15 and 30. A value of exactly 30 lights both rows, so meeting
        // a target is enough.
        Assert.Equal([true, true, false, false, false, false], rows.Take(6).Select(r => r.on.activeSelf));
        // Each row has an on and an off node, and exactly one of them is active.
        Assert.All(rows.Take(6), r => Assert.NotEqual(r.on.activeSelf, r.off.activeSelf));
        Assert.Equal(["30", "30", "交易行挂单数", "+2"], [rows[1].target1.text, rows[1].target2.text, rows[2].buff1.text, rows[2].buff1Value.text]);
        // The cast 9 stands outside the four named buffs and gets an empty label, not an
        // exception.
        Assert.Equal(["仓库页数", "交易行挂单数", "每日限购次数", "每日利率", ""],
            new[] { ShowLevelBuff.Buff.HubCount, ShowLevelBuff.Buff.PendingOrder, ShowLevelBuff.Buff.PurchaseLimit, ShowLevelBuff.Buff.ProfitValue, (ShowLevelBuff.Buff)9 }
                .Select(CollectionValueUI.BuffLabel));

        Ui.Click(new Vector2(40, 40)); // the dim beside the dialog
        Assert.False(CollectionValueUI.Ins.Active);
    }

    [Fact]
    public void The_picker_cycles_through_the_eleven_slots_and_shows_an_empty_one_dark()
    {
        ShowSelectUI.Open(0);
        Assert.True(Host.RunUntil(() => ShowSelectUI.Ins.IsActive));
        Host.Step();
        var ui = ShowSelectUI.Ins;
        var picture = ui.Go!.transform.Find("Shown/Stage/@ShowItem")!.sceneObject.GetComponent<Image>()!;
        // With nothing placed, the picture is painted black, the node for missing entries is on
        // and the price reads 0.
        Assert.Equal(Color.black, picture.color);
        Assert.True(ui.Go.transform.Find("Shown/Lines/@EntryNo")!.sceneObject.activeSelf);
        Assert.Equal("0", LabelAt(ui, "Shown/@ShowItemPrice").text);

        // Slots run from 0 to 10 and wrap both ways: left from 0 gives 10, then right twice gives
        // 0 and 1.
        Ui.Click(ui.Go.transform.Find("Shown/@BtnLeft")!.sceneObject);
        Assert.Equal(10, ui.nowId);
        Ui.Click(ui.Go.transform.Find("Shown/@BtnRight")!.sceneObject);
        Ui.Click(ui.Go.transform.Find("Shown/@BtnRight")!.sceneObject);
        Assert.Equal(1, ui.nowId);
        // An empty slot still has the sprite of the item that belongs there: item 36 for slot 1,
        // just as slot 3 takes item 38.
        Assert.Same(ItemSystem.Ins.GetItemSprite(36), picture.sprite);
    }

    [Fact]
    public void A_swap_replaces_the_exhibit_and_the_next_swap_shows_the_new_occupant_on_top()
    {
        var first = Stored(38, 3);
        var second = Stored(38, 9, 2, 0, 1);
        // Slot 3 is filled before the picker opens, so the popup's button leads to the swap dialog
        // instead of placing the item at once.
        _game.ShowItem(first);
        ShowSelectUI.Open(3);
        Assert.True(Host.RunUntil(() => ShowSelectUI.Ins.IsActive));
        Host.Step();

        Ui.Click(Row<ShowSelectUI.ListItem>(ShowSelectUI.Ins, r => r.Data == second).sceneObject);
        Host.Step();
        Ui.Click(Popup.btnShow.sceneObject);
        Assert.True(Host.RunUntil(() => ShowChangeUI.Ins.IsActive));
        Host.Step();
        var change = ShowChangeUI.Ins.Go!;
        var up = change.transform.Find("Dialog/#@Up")!.sceneObject.GetComponent<ItemPopup>()!;
        var down = change.transform.Find("Dialog/#@Down")!.sceneObject.GetComponent<ItemPopup>()!;
        // The upper popup has the item now on show, the lower one the item that would replace it.
        Assert.Equal((first, second), (up.Item, down.Item));
        Assert.Equal(Game.PriceFormat(second.price), down.itemPrice.text);
        Assert.EndsWith(" <color=#EDBE8A>x2</color>", down.entry1Text.text);
        Assert.False(down.bottom.activeSelf);

        Ui.Click(change.transform.Find("Dialog/@Change")!.sceneObject);
        Host.Step();
        Assert.False(ShowChangeUI.Ins.Active);
        Assert.Same(second, _game.showSelect[3]);
        // The displaced item is no longer marked as shown, but it stays locked.
        Assert.False(first.entryShow);
        Assert.True(first.locked);

        // Show is called directly with the old item. The same two popups must be filled afresh,
        // with the upper one taken from the slot's present occupant and not left over from the
        // first swap.
        ShowChangeUI.Ins.Show(first);
        Host.Step();
        Assert.Equal((second, first), (up.Item, down.Item));
        Assert.Equal(Game.PriceFormat(second.price), up.itemPrice.text);
    }

    [Fact]
    public void A_sale_from_the_picker_takes_its_row_away_and_the_stale_popup_does_nothing()
    {
        var kept = Stored(38, 5);
        var sold = Stored(38, 2);
        // Starting from zero coins, the balance after the sale is exactly the amount paid.
        Data.Coin = 0;
        ShowSelectUI.Open(3);
        Assert.True(Host.RunUntil(() => ShowSelectUI.Ins.IsActive));
        Host.Step();

        Ui.Click(Row<ShowSelectUI.ListItem>(ShowSelectUI.Ins, r => r.Data == sold).sceneObject);
        Host.Step();
        Ui.Click(Popup.btnSell.sceneObject);
        Assert.True(Host.RunUntil(() => SellCheckUI.Ins.IsActive));
        Host.Step();
        Ui.Click(SellCheckUI.Ins.Go!.transform.Find("Dialog/@BtnOk")!.sceneObject);
        Host.Step(2);

        // The seller gets the price after tax, so the expected sum comes from AfterTax and not
        // from the price itself.
        long paid = _game.AfterTax(sold.price);
        Assert.Equal(paid, Data.Coin);
        Assert.Equal([kept], ShowSelectUI.Ins.items);
        Assert.Equal(1, RowCount<ShowSelectUI.ListItem>(ShowSelectUI.Ins));

        // The popup still names the sold item: placing or selling it again changes nothing.
        Assert.Same(sold, Popup.Item);
        // The handlers are invoked directly, so they run even if the popup can no longer be
        // clicked.
        Popup.btnShow.onClick.Invoke();
        Popup.btnSell.onClick.Invoke();
        Host.Step();
        // The test accepts either course: no confirmation opens, or one opens and is accepted. In
        // both cases the coins and the slot must stay as they were.
        if (SellCheckUI.Ins.IsActive) Ui.Click(SellCheckUI.Ins.Go!.transform.Find("Dialog/@BtnOk")!.sceneObject);
        Host.Step(2);
        Assert.Null(_game.showSelect[3]);
        Assert.Equal(paid, Data.Coin);
    }

    [Fact]
    public void The_income_screen_ticks_collects_and_grants_one_fast_day_per_cool_down()
    {
        var handler = new ScriptedAdHandler();
        // The scripted handler records each ad request and gives the reward only when the test
        // calls Reward.
        AdHandler.Ins = handler;
        _game.ShowItem(Stored(35, 1)); // one level: rate 5.5 %
        Host.Step();
        long now = TimeManager.UtcNow.Ticks;
        Data.ProfitGetTick = now;
        // A stamp one tick in the past lets the fast day be taken at once, with no cool-down left.
        Data.FastGetTick = now - 1;
        // The fraction is there on purpose: it shows that collecting pays whole coins only.
        Data.PendingProfit = 1234.9;
        Data.AccumulatedTicks = 0;
        Data.Coin = 0;

        var ui = OpenLoaded<ProfitUI>();
        Host.Step();
        Assert.Equal("当前利率：5.5%\n当前挂机时长上限: 36:00:00", LabelAt(ui, "Dialog/@TipText").text);
        Assert.Equal("+" + Game.PriceFormat(ProfitUI.GetProfit(1)) + "/天", LabelAt(ui, "Dialog/Pending/@Output").text);
        Assert.Equal("0:00:00", LabelAt(ui, "Dialog/Pending/@Time").text);

        // 3725 seconds are 1 hour, 2 minutes and 5 seconds.
        _clock.Advance(TimeSpan.FromSeconds(3725));
        Host.Step();
        Assert.Equal("1:02:05", LabelAt(ui, "Dialog/Pending/@Time").text);
        // The amount is read after the step because the elapsed time has added to the starting
        // 1234.9. It is the reference for both payouts below.
        double pending = Data.PendingProfit;
        Assert.Equal(Game.PriceFormat(pending), LabelAt(ui, "Dialog/Pending/@ProfitValue").text);

        long day = (long)ProfitUI.GetProfit(1);
        Ui.Click(ui.Go!.transform.Find("Dialog/@BtnFast")!.sceneObject);
        Assert.Equal("AdFastGet", Assert.Single(handler.Shows).Scenario);
        // The button is off while the ad is open, so a second press cannot ask for another one.
        Assert.False(ui.Go.transform.Find("Dialog/@BtnFast")!.sceneObject.GetComponent<Button>()!.interactable);
        handler.Reward();
        // The reward is paid when Tick runs. It is called directly here, with no frame in between.
        AdHandler.Tick();
        Assert.Equal(day, Data.Coin);
        Assert.Equal(pending, Data.PendingProfit); // the fast day leaves the accrued income alone

        Ui.Click(ui.Go.transform.Find("Dialog/@BtnGet")!.sceneObject);
        // The cast drops the fraction, and the next check shows pending income at zero, so the
        // remainder is not carried over.
        Assert.Equal(day + (long)pending, Data.Coin);
        Assert.Equal((0d, 0L), (Data.PendingProfit, Data.AccumulatedTicks));
        // Loading the save anew shows that collecting wrote the coins to disk and did not only
        // change them in memory.
        Assert.Equal(Data.Coin, Haul.SaveData.Load().Coin);

        // The cool-down lasts 24 hours from the fast day, so half an hour later 23.5 hours remain.
        // The press gives only a toast, and the handler still counts a single ad.
        _clock.Advance(TimeSpan.FromMinutes(30));
        Ui.Click(ui.Go.transform.Find("Dialog/@BtnFast")!.sceneObject);
        Host.Step();
        Assert.Contains("冷却中 (23.5小时)", Toasts());
        Assert.Single(handler.Shows);

        // This brings the total to exactly 24 hours, where the cool-down is over. With the handler
        // not ready, the press gets as far as the ad and reports that none is available.
        _clock.Advance(TimeSpan.FromHours(23.5));
        handler.Ready = false;
        Ui.Click(ui.Go.transform.Find("Dialog/@BtnFast")!.sceneObject);
        Host.Step();
        Assert.Contains("广告暂不可用，请稍后重试", Toasts());
    }

    [Fact]
    public void Collecting_nothing_pays_and_saves_nothing_and_without_exhibits_the_fast_button_is_off()
    {
        Host.Step();
        // The cool-down is already past, so the disabled button can only come from having no
        // exhibits.
        Data.FastGetTick = TimeManager.UtcNow.Ticks - 1;
        Data.ProfitGetTick = TimeManager.UtcNow.Ticks;
        Data.Coin = 7;
        AchievementMgr.Ins!.Check(AchvKey.FirstEvent, 6, '='); // the first collection's achievement (and its save) is behind
        // The whole file is compared before and after, so any write shows up, even one that stores
        // the same values.
        var saved = File.ReadAllBytes(Data.FileDataName());
        var ui = OpenLoaded<ProfitUI>();
        Host.Step();

        Assert.False(ui.Go!.transform.Find("Dialog/@BtnFast")!.sceneObject.GetComponent<Button>()!.interactable);
        Assert.Equal("+0/天", LabelAt(ui, "Dialog/Pending/@Output").text);
        Ui.Click(ui.Go.transform.Find("Dialog/@BtnGet")!.sceneObject);

        Assert.Equal(7, Data.Coin);
        Assert.Equal(saved, File.ReadAllBytes(Data.FileDataName())); // every write draws a fresh IV
    }

    [Fact]
    public void The_first_collection_reaches_the_achievement_of_the_first_interest()
    {
        Host.Step();
        var row = AchievementMgr.Ins!.data.Single(r => r.Key == AchvKey.FirstEvent && r.Value == 6);
        var ui = OpenLoaded<ProfitUI>();
        // No exhibit is placed in this test: pressing the button is enough for the achievement,
        // whatever it pays.
        Ui.Click(ui.Go!.transform.Find("Dialog/@BtnGet")!.sceneObject);

        // The state is stored under the row's ID, while the row itself is found by its key and
        // value.
        Assert.Equal(AchievementMgr.Claimable, Data.AchievementStates[row.ID]);
        Assert.Equal(AchievementMgr.Claimable, Haul.SaveData.Load().AchievementStates[row.ID]);
    }

    /// <summary>
    /// One key from each grade, and 12, which is cut to 9 and so has the same name as the row
    /// before it.
    /// </summary>
    public static TheoryData<int, string> KeyNames => new()
    {
        { 1, "B级茂林峡谷免广U盘（蓝）" },
        { 5, "A级茂林峡谷免广U盘（黄）" },
        { 9, "S级茂林峡谷免广U盘（红）" },
        { 12, "S级茂林峡谷免广U盘（红）" },
    };

    [Theory]
    [MemberData(nameof(KeyNames))]
    public void A_key_line_names_its_key_values_above_9_counting_as_9(int entryValue3, string name) =>
        Assert.Equal(name, ItemPopup.AdCardName(ItemPopup.AdCardKey(entryValue3)));
}
