/*
 * Checks BagGridView against a hand-built 8 × 6 grid, without opening the warehouse hub. A test
 * fills _box, hands it to Place, which instantiates the template on the Panel layer and binds the
 * grid, then runs frames so that the item views exist before it reads them. Later changes to items
 * or to the grid show up on a following frame, so frames or an advance of time stand between a
 * change and its check. xUnit builds a new instance for each test, so _box starts out empty.
 */
using Haul.Engine;
using Haul.Engine.Templates;
using Haul.Engine.UI;

using Haul.Tests.Support;

namespace Haul.Tests.Inventory;

/// <summary>A grid view on its own: the search reveal, redraws by change tick, sizes and marks, cell picking.</summary>
public sealed class GridViewTests : WarehouseTest
{
    readonly BagGrid _box = new();

    public GridViewTests() => _box.Init(null, 8, 6);

    /// <summary>
    /// The name Box completes the path that View looks up, so View finds nothing useful until Place
    /// has run.
    /// </summary>
    BagGridView Place(BagGrid grid)
    {
        var go = TemplateInstantiator.Instantiate("GridView", Mgr.LayerRoot(UILayer.Panel))!;
        go.name = "Box";
        var view = go.GetComponent<BagGridView>()!;
        view.Bind(grid);
        return view;
    }

    BagGridView View => Ui.Get<BagGridView>("GameScene/Canvas/UIMgr/Panel/Box");

    BagItem Loot(int id)
    {
        var item = BagItem.Create(id, 255, 0, false, true);
        Assert.True(_box.TryAdd(item, true));
        return item;
    }

    [Fact]
    public void Hidden_items_are_revealed_in_list_order_each_after_its_quality_wait()
    {
        var q1 = Loot(1);
        var q7 = Loot(6);
        var q3 = Loot(7);
        var audio = RecordingAudio.Install();
        Place(_box);
        Ui.Frames(); // views built, the first search starts

        Assert.Same(q1, View.Searching);
        double start = Time.timeAsDouble;
        // The times are running sums of the waits: 0.4 s for q1, 5 s more for q7 and 0.8 s more
        // for q3, giving 0.4, 5.4 and 6.2. Each is counted from the same start, so the 0.08 s
        // margins do not add up.
        foreach (var (item, at) in new[] { (q1, 0.4), (q7, 0.4 + 5), (q3, 0.4 + 5 + 0.8) })
        {
            AdvanceTo(start, at - 0.08);
            Assert.True(item.hide, $"item {item.id} shown before {at} s");
            AdvanceTo(start, at + 0.08);
            Assert.False(item.hide, $"item {item.id} still hidden after {at} s");
        }
        Assert.Null(View.Searching);
        Assert.Equal(["FindItemLevel1", "FindItemLevel3", "FindItemLevel2"], audio.Shots.Where(c => c.StartsWith("FindItem", StringComparison.Ordinal)));
        Ui.Frames();
        Assert.All(View.Views.Values, v => Assert.False(v.hide.activeSelf));
    }

    [Fact]
    public void Leaving_during_a_search_restarts_that_items_wait_and_keeps_the_revealed_ones()
    {
        var first = Loot(1);
        var rare = Loot(6);
        var view = Place(_box);
        Ui.Frames();
        Ui.Advance(0.5);
        Assert.False(first.hide);
        Ui.Advance(3);

        view.sceneObject.SetActive(false);
        Ui.Frames();
        view.sceneObject.SetActive(true);
        Ui.Frames();

        Assert.Same(rare, view.Searching);
        // By the time the view was switched off, rare had waited about 3.1 of its 5 s. Had that
        // been kept, it would show 1.9 s from here; hidden at 4.8 s and shown at 5.1 s, it waited
        // in full again.
        Ui.Advance(4.8);
        Assert.True(rare.hide);
        Assert.False(first.hide);
        Ui.Advance(0.3);
        Assert.False(rare.hide);
    }

    [Fact]
    public void Binding_the_grid_already_shown_does_not_restart_its_search()
    {
        var item = Loot(6);
        var view = Place(_box);
        Ui.Frames();
        Ui.Advance(3);

        // The 3 s before this second Bind and the 2.1 s after it make 5.1 s, just past the 5 s
        // wait. A restart would leave the item hidden with 2.9 s to go.
        view.Bind(_box);
        Ui.Advance(2.1);

        Assert.False(item.hide);
    }

    [Fact]
    public void A_view_redraws_on_every_change_of_its_item_however_close_together()
    {
        var item = BagItem.Create(3, 0, 0);
        Assert.True(_box.TryAdd(item, true));
        var view = Place(_box);
        Ui.Frames();
        var itemView = view.Views[item];

        foreach (bool locked in new[] { true, false, true })
        {
            item.SetLocked(locked);
            Ui.Frames();
            Assert.Equal(locked, itemView.locked.activeSelf);
        }

        // Redraws go by the change tick, so two changes sharing a tick would leave the second
        // undrawn. A thousand calls in a row, with no time advanced between them, must still give
        // strictly rising values.
        long last = item.tick;
        for (int i = 0; i < 1000; i++)
        {
            item.UpdateTick();
            Assert.True(item.tick > last, "a change repeated a tick");
            last = item.tick;
        }
    }

    [Fact]
    public void Item_views_take_their_size_turn_and_marks_from_the_item()
    {
        var turned = BagItem.Create(3, 0, 0, rot: true); // 1×2 turned: 2 columns, 1 row
        var rare = new BagItem { entryValue1 = 1, entryValue2 = 1, entryValue4 = 1 };
        Assert.True(rare.Init(6));
        rare.x = 3;
        Assert.True(_box.TryAdd(turned, true) && _box.TryAdd(rare, true));
        var view = Place(_box);
        Ui.Frames();

        var t = view.Views[turned];
        // A cell is 116 wide, so 2 × 1 cells give 232 × 116. The icon keeps its unturned 116 × 232
        // and is rotated 90 degrees to fill that area.
        Assert.Equal(new Vector2(232, 116), t.RT.rect.size);
        Assert.Equal(new Vector2(116, 232), t.iconImg.rectTransform.rect.size);
        Assert.Equal(90, t.iconImg.rectTransform.localEulerZ);
        Assert.Equal(ItemSystem.Ins.QualityColor(1), t.bgImg.color);

        var r = view.Views[rare];
        Assert.Equal(new Vector2(3 * 116, 0), r.RT.anchoredPosition);
        Assert.False(r.entry1.activeSelf || r.entry2.activeSelf || r.entry4.activeSelf); // rolled, not yet appraised
        rare.EntryCheck();
        Ui.Frames();
        Assert.Equal((true, true, false, true), (r.entry1.activeSelf, r.entry2.activeSelf, r.entry3.activeSelf, r.entry4.activeSelf));
    }

    [Fact]
    public void Grid_lines_follow_the_usable_area_with_a_half_cell_shift_on_odd_sides_and_an_extra_row()
    {
        _box.activeWidth = 7;
        _box.activeHeight = 5;
        _box.extraCount = 3;
        var view = Place(_box);
        Ui.Frames();
        var root = view.transform.Find("@Root")!.sceneObject.GetComponent<UIGridRect>()!;
        var extend = view.transform.Find("@Extend")!.sceneObject.GetComponent<UIGridRect>()!;

        Assert.Equal(new Vector2(7 * 116, 5 * 116), root.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), root.shift);
        Assert.True(extend.sceneObject.activeSelf);
        Assert.Equal(new Vector2(3 * 116, 116), extend.rectTransform.sizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), extend.shift);

        // There is no new Bind: the next frames pick up the sizes. Width 8 is even, so x loses its
        // shift, while the 5 rows keep theirs.
        _box.activeWidth = 8;
        _box.extraCount = 0;
        Ui.Frames();
        Assert.Equal(new Vector2(0, 0.5f), root.shift);
        Assert.False(extend.sceneObject.activeSelf);
    }

    [Fact]
    public void Cell_picking_finds_items_and_gives_null_over_free_sentinel_and_outside_cells()
    {
        _box.activeHeight = 4;
        var item = BagItem.Create(4, 1, 1);
        Assert.True(_box.TryAdd(item, true));
        var view = Place(_box);
        Ui.Frames();

        Assert.Same(view.Views[item], view.GetCellView(Cell(view, 2, 2)));
        Assert.Same(item, view.GetCell(Cell(view, 1, 1)));
        Assert.Null(view.GetCellView(Cell(view, 5, 1)));              // free
        // Row 5 is inside the grid but past activeHeight, so GetCell answers with the BagGrid.Null
        // sentinel, not the plain null it gives outside. A caller of GetCell has both to tell
        // apart; GetCellView gives null for either.
        Assert.Same(BagGrid.Null, view.GetCell(Cell(view, 0, 5)));    // unusable
        Assert.Null(view.GetCellView(Cell(view, 0, 5)));
        Assert.Null(view.GetCell(Cell(view, -1, 0)));
        Assert.Null(view.GetCell(Cell(view, 8, 0)));
        Assert.Equal((2, 3), view.GetCellPosition(Cell(view, 2, 3), Vector2.zero));
    }
}
