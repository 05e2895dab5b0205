using Haul.Engine;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Inventory;

/// <summary>
/// The game scene with the item-move layer open and a small catalogue, driven through the real templates:
/// 1 = 1×1, 2 = 2×1, 3 = 1×2, 4 = 2×2, 5 = 3×2 (quality 1, price 10 × id), 6 = a rare 1×1 of quality 7
/// (price 10000), 7 = a 1×1 of quality 3 (price 500), 8 = a 1×1 at price 5.
/// </summary>
public abstract class WarehouseTest : PanelTest
{
    protected const string HubPath = "GameScene/Canvas/UIMgr/Panel/HubUI";
    protected const string LayerPath = "GameScene/Canvas/UIMgr/Top/BagSystemUI";

    protected readonly Game Game;
    protected readonly BagSystem System;

    protected WarehouseTest()
    {
        (int quality, int w, int h, int price)[] records =
            [(1, 1, 1, 1), (1, 1, 1, 10), (1, 2, 1, 20), (1, 1, 2, 30), (1, 2, 2, 40), (1, 3, 2, 50), (7, 1, 1, 10000), (3, 1, 1, 500), (1, 1, 1, 5)];
        var list = records.Select((r, i) => new BagItemData
        {
            id = i, quality = r.quality, width = r.w, height = r.h, price = r.price, itemName = "物品" + i, itemDesc = "说明" + i,
        }).ToList();
        ItemSystem.Ins.Setup(Serialize.ToJson(list));
        Game = Game.Ins ?? throw new InvalidOperationException("GameScene has no Game");
        Host.Step(); // the first physics step sizes the bag and the pages
        OpenLoaded<BagSystemUI>();
        System = BagSystem.Ins ?? throw new InvalidOperationException("BagSystemUI has no BagSystem");
        Host.Step();
    }

    protected BagGrid Bag => Game.bag;
    protected BagGrid Page(int i) => Game.allGrids[i];

    /// <summary>Opens the warehouse (page 1 shown) and lets its views build.</summary>
    protected HubUI OpenHub()
    {
        var hub = OpenLoaded<HubUI>();
        Host.Step(2);
        return hub;
    }

    protected BagGridView BagView => Ui.Get<BagGridView>(HubPath + "/#@GridBag");
    protected BagGridView PageView => Ui.Get<BagGridView>(HubPath + "/#@GridBox");

    /// <summary>Adds a visible item of <paramref name="id"/> at its place in <paramref name="grid"/>.</summary>
    protected static BagItem Put(BagGrid grid, int id, int x, int y, bool rot = false, bool hide = false)
    {
        var item = BagItem.Create(id, x, y, rot, hide);
        Assert.True(grid.TryAdd(item, true), $"fixture item {id} at ({x},{y})");
        return item;
    }

    /// <summary>Presses on <paramref name="from"/>, moves to <paramref name="to"/> and holds there (the drag stays open).</summary>
    protected void Hold(Vector2 from, Vector2 to)
    {
        Ui.MoveTo(from);
        Ui.Press();
        for (int i = 1; i <= 6; i++) Ui.MoveTo(Vector2.Lerp(from, to, i / 6f));
    }

    /// <summary>Each grid's map as rows: '.' free, '#' sentinel, 'A' + id − 1 for an item.</summary>
    protected static string Layout(BagGrid grid) => Haul.Tests.Bag.BagTestKit.Layout(grid);

    protected static string Rows(params string[] rows) => string.Join("\n", rows);

    /// <summary>The sum of the prices in the grid's list, which its counter must match.</summary>
    protected static void AssertPrice(BagGrid grid, long expected)
    {
        Assert.Equal(expected, grid.price);
        Assert.Equal(expected, grid.items.Sum(i => (long)i.price));
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since <paramref name="start"/> (a <see cref="Time.timeAsDouble"/>).</summary>
    protected void AdvanceTo(double start, double seconds)
    {
        while (Time.timeAsDouble - start < seconds - 1e-9) Host.Step();
    }

    /// <summary>Toasts shown so far.</summary>
    protected List<string> Toasts()
    {
        var ui = TextUI.Ins;
        if (!ui.IsLoaded) return new List<string>();
        return ui.Transform!.GetComponentsInChildren<Label>(includeInactive: false).Select(l => l.text).ToList();
    }
}
