/*
 * Exercises the shared ItemPopup through clicks on the warehouse hub, and in one test on the
 * exchange. A test puts its items into the bag or a page, opens the screen, taps an item's cell,
 * then reads the popup's parts or presses its buttons by path under PopupPath. One popup hangs on
 * System and serves the items in turn, so the placement test closes it between taps. Item 6 is the
 * rare kind: Rare builds it with chosen entry values and PutRare adds it at a given cell.
 */
using System.Globalization;
using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Tests.Inventory;

/// <summary>The shared item popup: what each mode shows, where it opens, its buttons, the lock, and stale popups.</summary>
public sealed class ItemPopupTests : WarehouseTest
{
    ItemPopup Popup => System.itemPopup!;

    const string PopupPath = LayerPath + "/ItemPopup";

    /// <summary>
    /// The entry values are set before Init, so the item has known lines to check. Without
    /// EntryCheck it still holds them, but the popup keeps them hidden.
    /// </summary>
    static BagItem Rare(int v1, int v2 = 0, int v3 = 0, int v4 = 0, bool appraised = false)
    {
        var item = new BagItem { entryValue1 = v1, entryValue2 = v2, entryValue3 = v3, entryValue4 = v4 };
        Assert.True(item.Init(6));
        if (appraised) item.EntryCheck();
        return item;
    }

    /// <summary>
    /// The position goes in first, because TryAdd places the item at its own x and y; a refused
    /// placement fails the test here.
    /// </summary>
    BagItem PutRare(BagGrid grid, BagItem item, int x, int y)
    {
        item.x = x;
        item.y = y;
        Assert.True(grid.TryAdd(item, true));
        return item;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    public void In_a_run_the_popup_has_no_buttons_at_home_a_rare_item_shows_its_appraisal_block(bool rare, int expectedMode)
    {
        var item = rare ? PutRare(Bag, Rare(1), 0, 0) : Put(Bag, 1, 0, 0);
        OpenHub();
        // The run flag is set after the hub opens and before the tap, so the popup has to read it
        // on opening. Mode 0 is a run, with price icon 1 and no bottom row; mode 1 is home, with
        // price icon 2 and the bottom row.
        Game.isGame = expectedMode == 0;

        Ui.Click(At(BagView, item));

        Assert.True(Popup.IsOpen);
        Assert.Equal(expectedMode > 0, Popup.bottom.activeSelf);
        Assert.Equal(expectedMode == 0, Popup.priceIcon1.activeSelf);
        Assert.Equal(expectedMode > 0, Popup.priceIcon2.activeSelf);
        Assert.Equal(rare && expectedMode > 0, Popup.entry.activeSelf);
        Assert.Equal(rare && expectedMode > 0, Popup.btnUse.sceneObject.activeSelf);
        Assert.False(Popup.btnShow.sceneObject.activeSelf || Popup.btnPutaway.sceneObject.activeSelf);
        Assert.Equal("物品" + item.id, Popup.itemName.text);
        Assert.Equal(Game.PriceFormat(item.price), Popup.itemPrice.text);
        Assert.Equal(item.price, UITaxTip.Price);
        Assert.Equal(ItemSystem.Ins.QualityColorLine(item.Data.quality), Popup.cell.color);
    }

    public static TheoryData<string, (int, int, int, int), string[]> EntryTexts => new()
    {
        // (v1, v2, v3, v4) → line 1, line 2, line 3 and the value change (null: the line is hidden)
        { "line 1 only, cheaper than the catalogue", (1, 0, 0, 0), ["收藏值 +70", "", "", "<color=#929292>贬值"] },
        { "two lines, still below the catalogue", (12, 3, 0, 0), ["收藏值 +81", "移速 +70", "", "<color=#929292>贬值"] },
        { "key line 9 is the red S key", (12, 3, 9, 0), ["收藏值 +81", "移速 +70", "S级茂林峡谷免广U盘（红）", "升值"] },
        { "the gold line doubles in the popup", (12, 3, 5, 1), ["收藏值 +81" + ItemPopup.GoldSuffix, "移速 +70" + ItemPopup.GoldSuffix, "A级茂林峡谷免广U盘（黄）", "升值"] },
    };

    [Theory]
    [MemberData(nameof(EntryTexts))]
    public void The_appraisal_block_shows_lines_ranges_and_the_value_change(string what, (int, int, int, int) entries, string[] texts)
    {
        var (v1, v2, v3, v4) = entries;
        var item = PutRare(Bag, Rare(v1, v2, v3, v4, appraised: true), 0, 0);
        OpenHub();

        Ui.Click(At(BagView, item));

        Assert.False(Popup.entryNo.activeSelf, what);
        Assert.Equal("前往放置", Popup.btnUseText.text);
        Assert.Equal(texts[0], Popup.entry1Text.text);
        Assert.Equal(v2 > 0, Popup.entry2.activeSelf);
        if (v2 > 0) Assert.Equal(texts[1], Popup.entry2Text.text);
        Assert.Equal(v3 > 0, Popup.entry3.activeSelf);
        if (v3 > 0) Assert.Equal(texts[2], Popup.entry3Text.text);
        Assert.Equal(v4 > 0, Popup.entry4.activeSelf);
        Assert.Equal("(70-105)", Ui.Get<Label>(PopupPath + "/@Entry/@Entry1/@Entry1Range").text);
        var change = Ui.Get<Label>(PopupPath + "/PriceRow/@ItemPrice/@Increase").text;
        Assert.StartsWith(texts[3], change);
        Assert.Equal(ItemPopup.AdCardName(8), ItemPopup.AdCardName(ItemPopup.AdCardKey(11))); // above 9 shows as 9
        // The change is measured from 10000. At 15000, say, d is 5000 and the ratio 1.5, shown
        // with one decimal and a point whatever the machine's culture. For a price at or below
        // 10000 the prefix check above is all that applies.
        long d = item.price - 10000;
        if (d > 0)
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "升值<color=#8DD94B>{0}</color> (翻<color=#8DD94B>{1:0.0}倍</color>)",
                Game.PriceFormat(d), item.price / 10000f), change);
    }

    [Fact]
    public void An_unappraised_rare_item_offers_appraisal_and_hides_its_rolled_lines()
    {
        var item = PutRare(Bag, Rare(12, 3, 4, 1), 0, 0);
        OpenHub();

        Ui.Click(At(BagView, item));

        Assert.True(Popup.entryNo.activeSelf);
        Assert.False(Popup.entry1.activeSelf || Popup.entry2.activeSelf || Popup.entry3.activeSelf || Popup.entry4.activeSelf);
        Assert.Equal("鉴定", Popup.btnUseText.text);
    }

    [Fact]
    public void The_popup_opens_below_the_item_right_aligned_at_the_right_edge_and_above_it_at_the_bottom()
    {
        var left = Put(Bag, 1, 0, 0);
        var right = Put(Bag, 1, 7, 0);
        var low = Put(Page(1), 1, 2, 5);
        OpenHub();

        foreach (var item in new[] { left, right, low })
        {
            var view = (item.Grid == Bag ? BagView : PageView).Views[item];
            Ui.Click(At(item.Grid == Bag ? BagView : PageView, item));
            var box = UIUtility.ScreenBounds((RectTransform)Popup.transform);
            var cell = UIUtility.ScreenBounds(view.RT);
            Assert.InRange(box.xMax, 0, 1080.01f);
            // Column 7 is the last, so a popup aligned to the cell's left edge could run past the
            // 1080 wide screen; the right edges line up instead. Screen y grows upward, hence yMax
            // is a top edge.
            if (item == right) Assert.Equal(cell.xMax, box.xMax, 2);
            else Assert.Equal(cell.xMin, box.xMin, 2);
            if (item == low) Assert.Equal(cell.yMax + 10, box.yMin, 2);   // above: its bottom 10 over the item's top
            else Assert.Equal(cell.yMin - 10, box.yMax, 2);               // below: its top 10 under the item's bottom
            Assert.True(box.yMin >= 0);
            Ui.Click(new Vector2(540, 1905)); // closes it
        }
    }

    [Fact]
    public void The_lock_toggle_locks_the_item_its_view_shows_it_and_a_locked_item_is_refused_by_the_sale()
    {
        var item = Put(Bag, 7, 1, 1);
        OpenHub();
        var view = BagView.Views[item];

        Ui.Click(At(BagView, item));
        var lockImage = Popup.toggleLock.GetComponent<Image>()!;
        var openLook = lockImage.sprite;
        Ui.Click(PopupPath + "/@Bottom/@ToggleLock");
        Ui.Frames();

        Assert.True(item.locked);
        Assert.True(view.locked.activeSelf);
        Assert.Same(Popup.imgLockOn.sprite, lockImage.sprite);

        // A locked item still gets the confirmation; the refusal comes after OK, as a toast, with
        // grid and coins unchanged.
        long coins = Haul.SaveData.Ins.Coin;
        Ui.Click(PopupPath + "/@Bottom/@BtnSell");
        Ui.Click("GameScene/Canvas/UIMgr/Popup/SellCheckUI/Dialog/@BtnOk");
        Ui.Frames(3);
        Assert.Same(Bag, item.Grid);
        Assert.Equal(coins, Haul.SaveData.Ins.Coin);
        Assert.Contains("物品已锁定！", Toasts());

        // The sell press closed the popup, so a new tap opens it, and its toggle must take its
        // state from the item.
        Ui.Click(At(BagView, item));
        Assert.True(Popup.toggleLock.isOn);
        Ui.Click(PopupPath + "/@Bottom/@ToggleLock");
        Ui.Frames();
        Assert.False(item.locked);
        Assert.False(view.locked.activeSelf);
        Assert.Same(openLook, lockImage.sprite);
    }

    [Fact]
    public void The_sell_button_asks_first_then_pays_the_price_after_the_fee()
    {
        var item = Put(Bag, 7, 1, 1);
        OpenHub();
        long coins = Haul.SaveData.Ins.Coin;

        Ui.Click(At(BagView, item));
        Ui.Click(PopupPath + "/@Bottom/@BtnSell");
        Assert.False(Popup.IsOpen);
        Assert.True(SellCheckUI.Ins.IsActive);
        Ui.Click("GameScene/Canvas/UIMgr/Popup/SellCheckUI/Dialog/@BtnOk");

        Assert.Null(item.Grid);
        // Item 7 costs 500 and one fifth goes as the fee, leaving 400.
        Assert.Equal(coins + 400, Haul.SaveData.Ins.Coin);
    }

    [Fact]
    public void On_the_exchange_the_popup_offers_listing_and_refuses_a_locked_item_with_a_hint()
    {
        var item = Put(Page(1), 7, 3, 3);
        item.locked = true;
        var exchange = OpenLoaded<ExchangeUI>();
        Host.Step(2);
        var view = Ui.Get<BagGridView>("GameScene/Canvas/UIMgr/Panel/ExchangeUI/Warehouse/GridBox/#@GridBox");
        exchange.FocusItem = item; // shows its page
        Host.Step(3);

        Ui.Click(At(view, item));
        Assert.True(Popup.IsOpen);
        Assert.True(Popup.btnPutaway.sceneObject.activeSelf);
        Assert.False(Popup.btnShow.sceneObject.activeSelf);
        Ui.Click(PopupPath + "/@Bottom/@BtnPutaway");
        Ui.Frames(3);
        Assert.Contains(ItemPopup.LockedListingHint, Toasts());
        Assert.False(ShelfEditUI.Ins.Active);

        // The same presses now reach ShelfEditUI, so the lock alone held them back before.
        item.locked = false;
        Ui.Click(At(view, item));
        Ui.Click(PopupPath + "/@Bottom/@BtnPutaway");
        Assert.True(ShelfEditUI.Ins.Active);
    }

    public static TheoryData<string> StaleActions => new() { "sell", "appraise", "lock" };

    [Theory]
    [MemberData(nameof(StaleActions))]
    public void The_buttons_of_a_popup_whose_item_was_sold_meanwhile_do_nothing(string action)
    {
        var item = PutRare(Bag, Rare(12, 3), 0, 0);
        OpenHub();
        Ui.Click(At(BagView, item));
        Assert.True(Popup.IsOpen);
        Game.SellItem(item); // sold another way while the popup is open
        // Read after the first sale, so that its payment is in the baseline and a second payment
        // would show.
        long coins = Haul.SaveData.Ins.Coin;
        int price = item.price;

        Ui.Click(PopupPath + (action switch
        {
            "sell" => "/@Bottom/@BtnSell",
            "appraise" => "/@Bottom/@BtnUse",
            _ => "/@Bottom/@ToggleLock",
        }));
        // Should the sell press open the confirmation after all, OK is pressed too, so that a
        // second sale would show in the coins instead of waiting behind an open dialog.
        if (SellCheckUI.Ins.Active) Ui.Click("GameScene/Canvas/UIMgr/Popup/SellCheckUI/Dialog/@BtnOk");
        Game.SellItem(item);
        Ui.Frames();

        Assert.Equal(coins, Haul.SaveData.Ins.Coin);
        Assert.False(SellCheckUI.Ins.Active);
        Assert.False(EntryCheckUI.Ins.Active);
        // Appraising would set entryCheck and can change the price, so these two checks show
        // whether the press got through.
        Assert.False(item.entryCheck);
        Assert.Equal(price, item.price);
        Assert.False(item.locked);
        AssertPrice(Bag, 0);
    }
}
