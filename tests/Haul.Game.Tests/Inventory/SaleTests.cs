/*
 * Drives two ways of selling from the hub: batch mode, where ticked items go to PatchSellUI for
 * confirmation, and dropping one item on the sale spot, which asks through SellCheckUI. Tests put
 * items into the grids, open the hub, act by clicks and drags, and compare the saved coins with
 * the amount read beforehand. Batch mode switches System off until the sale goes through or is
 * confirmed with nothing selected.
 */
using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Tests.Inventory;

/// <summary>Batch selling on the warehouse and its confirmation, and the single-sale confirmation's do-not-ask toggle.</summary>
public sealed class SaleTests : WarehouseTest
{
    const string PatchPath = "GameScene/Canvas/UIMgr/Popup/PatchSellUI";
    const string CheckPath = "GameScene/Canvas/UIMgr/Popup/SellCheckUI";

    static string RowText(SceneObject row) =>
        row.transform.Find("@Price")!.sceneObject.GetComponent<Label>()!.text + " " + row.transform.Find("@Count")!.sceneObject.GetComponent<Label>()!.text;

    /// <summary>
    /// The fee in these rows is one fifth, or one tenth with the bonus: 2300 less 460 is 1840, and
    /// 10 less 1 is 9.
    /// </summary>
    public static TheoryData<int[], bool, string[], long> Batches => new()
    {
        // prices of the selected items (catalogue 500 unless raised), the bonus rate, rows shown, coins after the fee
        { [500, 500, 800, 500], false, ["800 x1", "500 x3"], 1840 },
        { [5, 5], true, ["5 x2"], 9 }, // the fee is taken once on 10, not 0 + 0 on each 5
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_batch_sale_lists_kinds_dearest_first_and_pays_the_total_less_one_fee(int[] prices, bool bonus, string[] rows, long paid)
    {
        Haul.SaveData.Ins.AdExtras = bonus;
        var items = prices.Select((p, i) =>
        {
            var item = Put(Bag, p == 5 ? 8 : 7, i, 0);
            item.price = p;
            return item;
        }).ToList();
        // Prices were changed on items already in the bag, so its total is set by hand. This must
        // come before the locked item is added, or the assignment would wipe out that item's 500,
        // which AssertPrice expects to remain after the sale.
        Bag.price = prices.Sum();
        var locked = Put(Bag, 7, 0, 3);
        locked.locked = true;
        OpenHub();
        long coins = Haul.SaveData.Ins.Coin;

        Ui.Click(HubPath + "/@BRoot/@BtnPatchSell");
        Assert.Null(Ui.Find(HubPath + "/#@GridTab"));
        Assert.False(System.enabled);
        Ui.Click(HubPath + "/@PRoot/@BtnPFast"); // every item of the bag side, the locked one too
        Ui.Click(HubPath + "/@PRoot/@BtnPOk");

        var patch = PatchSellUI.Ins;
        Assert.True(patch.IsActive);
        Assert.DoesNotContain(locked, patch.Data);
        Assert.Equal(prices.Sum(), patch.Total);
        var content = Ui.Get(PatchPath + "/Dialog/@Scroll/Viewport/Content").transform;
        // Rows are read from the top of the screen down, by position, because child order need not
        // match what is seen; inactive children are left out.
        var shown = Enumerable.Range(0, content.childCount).Select(content.GetChild)
            .Where(t => t.sceneObject.activeSelf).OrderByDescending(t => t.position.y).Select(t => RowText(t.sceneObject)).ToList();
        Assert.Equal(rows, shown);
        Assert.Equal(Game.PriceFormat(paid), Ui.Get<Label>(PatchPath + "/Dialog/TotalRow/@TotalPrice").text);

        Ui.Click(PatchPath + "/Dialog/@BtnOk");
        Ui.Frames();

        Assert.Equal(coins + paid, Haul.SaveData.Ins.Coin);
        Assert.All(items, i => Assert.Null(i.Grid));
        Assert.Equal([locked], Bag.items);
        AssertPrice(Bag, 500);
        Assert.True(System.enabled);
        Assert.NotNull(Ui.Find(HubPath + "/#@GridTab"));
        Assert.False(BagView.Views[locked].toggle.sceneObject.activeSelf);
    }

    [Fact]
    public void Cancel_keeps_batch_selling_on_with_the_selection_and_nothing_selected_just_ends_it()
    {
        var a = Put(Bag, 7, 0, 0);
        var b = Put(Page(1), 7, 4, 4);
        OpenHub();

        Ui.Click(HubPath + "/@BRoot/@BtnPatchSell");
        Ui.Click(At(PageView, b)); // ticks its toggle
        Assert.True(PageView.Views[b].toggle.isOn);
        Ui.Click(HubPath + "/@PRoot/@BtnPOk");
        Assert.Equal([b], PatchSellUI.Ins.Data);
        Ui.Click(PatchPath + "/Dialog/@BtnCancel");

        Assert.False(PatchSellUI.Ins.Active);
        Assert.True(PageView.Views[b].toggle.isOn);
        Assert.Same(Page(1), b.Grid);

        Ui.Click(At(PageView, b)); // unticks it: nothing is selected
        Ui.Click(HubPath + "/@PRoot/@BtnPOk");
        Assert.False(PatchSellUI.Ins.Active);
        Assert.Null(Ui.Find(HubPath + "/@PRoot"));
        Assert.True(System.enabled);
        Assert.Same(Bag, a.Grid);
    }

    [Fact]
    public void After_ticking_do_not_ask_a_dropped_item_sells_at_once_until_the_next_day()
    {
        var first = Put(Bag, 7, 0, 0);
        var second = Put(Bag, 7, 2, 0);
        OpenHub();
        long coins = Haul.SaveData.Ins.Coin;

        Ui.Drag(At(BagView, first), new Vector2(540, 60));
        Ui.Click(CheckPath + "/Dialog/@Toggle");
        // The tick is stored at once, before OK is pressed.
        Assert.True(Haul.SaveData.Ins.SkipSellCheck);
        Ui.Click(CheckPath + "/Dialog/@BtnOk");
        Ui.Drag(At(BagView, second), new Vector2(540, 60));

        Assert.False(SellCheckUI.Ins.Active);
        Assert.Null(second.Grid);
        Assert.Equal(coins + 800, Haul.SaveData.Ins.Coin);

        Haul.SaveData.Ins.SkipSellCheck = false; // what the daily reset does
        var third = Put(Bag, 7, 4, 0);
        // The hub is already open, so frames have to pass for the new item to get a view that can
        // be dragged.
        Ui.Frames();
        Ui.Drag(At(BagView, third), new Vector2(540, 60));
        Assert.True(SellCheckUI.Ins.IsActive);
        // The toggle starts unticked again, though it was left ticked the last time the dialog was
        // up.
        Assert.False(Ui.Get<Toggle>(CheckPath + "/Dialog/@Toggle").isOn);
        Ui.Click(CheckPath + "/Dialog/@BtnCancel");
        Assert.Same(Bag, third.Grid);
    }
}
