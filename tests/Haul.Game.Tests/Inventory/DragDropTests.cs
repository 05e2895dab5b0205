/*
 * Drags items with the pointer between the two grids of the warehouse, the bag or safe box on one
 * side and a storage page on the other, and checks positions, grid prices, views and the ghost
 * after the drop. Tests place items with Put before opening the screen, aim with At and Cell, and
 * use Drag for a whole gesture or Hold when the ghost must be read before the release. Layout
 * snapshots show that a refused or undone drop left a grid as it was. The last tests cover the
 * delete area, which sells at home, discards during a run and does nothing once the warehouse is
 * closed.
 */
using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Tests.Inventory;

/// <summary>Dragging items between the warehouse's two grids with the pointer: drops, swaps, refusals, turns and rollbacks.</summary>
public sealed class DragDropTests : WarehouseTest
{
    [Fact]
    public void An_item_dragged_to_a_page_and_back_moves_with_its_price_on_both_sides()
    {
        var wide = Put(Bag, 2, 0, 0);
        Put(Page(1), 1, 0, 0);
        OpenHub();

        // A fractional cell aims at the middle of the item: 3.5 lies between columns 3 and 4, so
        // the two-cell item lands with its left cell at 3.
        Ui.Drag(At(BagView, wide), Cell(PageView, 3.5f, 2));
        Ui.Frames();

        Assert.Same(Page(1), wide.Grid);
        Assert.Equal((3, 2, false), (wide.x, wide.y, wide.rot));
        AssertPrice(Bag, 0);
        // The moved item brings its 20 to the 10 already on the page, and the bag drops to 0.
        AssertPrice(Page(1), 30);
        Assert.True(PageView.Views.ContainsKey(wide));
        Assert.False(BagView.Views.ContainsKey(wide));

        Ui.Drag(At(PageView, wide), Cell(BagView, 6.5f, 4));
        Ui.Frames();

        Assert.Same(Bag, wide.Grid);
        Assert.Equal((6, 4), (wide.x, wide.y));
        AssertPrice(Bag, 20);
        AssertPrice(Page(1), 10);
        Assert.True(BagView.Views[wide].sceneObject.activeSelf); // the dragged view shows again
    }

    [Fact]
    public void Dropping_one_cell_item_on_another_swaps_them()
    {
        var a = Put(Page(1), 1, 0, 0);
        var b = Put(Page(1), 1, 3, 3);
        OpenHub();

        Ui.Drag(At(PageView, a), At(PageView, b));

        Assert.Equal(((3, 3), (0, 0)), ((a.x, a.y), (b.x, b.y)));
        // The swap exchanges the cells only; the order in the grid's item list stays.
        Assert.Equal([a, b], Page(1).items);
        AssertPrice(Page(1), 20);
    }

    [Fact]
    public void An_item_dropped_into_the_other_grid_over_a_smaller_one_sends_that_one_into_the_space_it_left()
    {
        var square = Put(Bag, 4, 2, 1);
        var small = Put(Page(1), 1, 4, 4);
        OpenHub();

        // The centre (4.5, 4.5) puts the 2×2 on cells (4,4) to (5,5), fully covering the small
        // item at (4,4). That one goes to (2,1), the first cell the 2×2 left in the bag.
        Ui.Drag(At(BagView, square), Cell(PageView, 4.5f, 4.5f));
        Ui.Frames();

        Assert.Equal((Page(1), 4, 4), (square.Grid, square.x, square.y));
        Assert.Equal((Bag, 2, 1), (small.Grid, small.x, small.y));
        AssertPrice(Bag, 10);
        AssertPrice(Page(1), 40);
    }

    [Fact]
    public void The_safe_box_tab_shows_the_pet_safe_box_whose_items_move_like_the_bags()
    {
        var safe = Game.petBag;
        safe.activeWidth = 3;
        safe.activeHeight = 2;
        // The map is reset after the usable size changes and before an item is placed, so the
        // placement works on a map of the new size.
        safe.ResetMap();
        var kept = Put(safe, 7, 0, 0);
        Put(Bag, 2, 0, 0);
        OpenHub();
        // 500 for the item in the safe box plus 20 for the one in the bag.
        Assert.Equal(Game.PriceFormat(520), Ui.Get<Label>(HubPath + "/BagValue/@BagPrice").text); // bag and safe box together

        Ui.Click(HubPath + "/BagTabs/@BagPet");
        Ui.Frames();
        Assert.Same(safe, BagView.data);
        // Sorting puts the safe box first, so the check does not depend on the order in which the
        // active grids are held.
        Assert.Equal([safe, Page(1)], System.activeGrids.OrderBy(g => g == safe ? 0 : 1));
        Assert.DoesNotContain(Bag, System.activeGrids);

        Ui.Drag(At(BagView, kept), Cell(PageView, 6, 5));
        Assert.Equal((Page(1), 6, 5), (kept.Grid, kept.x, kept.y));
        AssertPrice(safe, 0);

        Ui.Click(HubPath + "/BagTabs/@BagMain");
        Ui.Frames();
        Assert.Same(Bag, BagView.data);
    }

    public static TheoryData<string> Refusals => new() { "half over an item", "over a hidden item", "over unusable cells", "outside every grid" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_drop_that_does_not_fit_shows_red_and_changes_nothing(string where)
    {
        // The same items are placed for all four cases, and only the item dragged and its target
        // differ.
        var square = Put(Page(1), 4, 0, 0);
        var tall = Put(Page(1), 3, 3, 0);
        var hidden = Put(Page(1), 1, 6, 4, hide: true);
        var one = Put(Bag, 1, 0, 0);
        OpenHub();
        var (item, from, to) = where switch
        {
            "half over an item" => (square, PageView, Cell(PageView, 3.5f, 1.5f)),   // shadow (3,1)-(4,2): half of the 1×2
            "over a hidden item" => (one, BagView, At(PageView, hidden)),
            "over unusable cells" => (square, PageView, Cell(BagView, 3.5f, 4.4f)), // rows 4-5 of the bag: row 5 is not usable
            _ => (square, PageView, new Vector2(540, 1905)),
        };
        // Both layouts are recorded before the pointer moves, so they can be compared as a whole
        // after the release.
        string bag = Layout(Bag), page = Layout(Page(1));
        var place = (item.x, item.y, item.rot, item.Grid);

        Hold(At(from, item), to);
        // The item is still held here, since the ghost is hidden once it is dropped.
        Assert.Equal(System.swapColorNo, System.Ghost!.bgImg.color);
        Ui.Release();
        Ui.Frames();

        Assert.Equal((bag, page), (Layout(Bag), Layout(Page(1))));
        Assert.Equal(place, (item.x, item.y, item.rot, item.Grid));
        Assert.Equal((3, 0), (tall.x, tall.y));
        // The hidden item counts towards the page's price: 40 for the 2×2, 30 for the 1×2 and 10
        // for the hidden one.
        AssertPrice(Page(1), 40 + 30 + 10);
        Assert.False(SellCheckUI.Ins.Active);
        Assert.False(System.Ghost.sceneObject.activeSelf);
    }

    [Fact]
    public void Over_a_slot_only_the_turned_shape_fits_the_ghost_turns_green_and_the_item_lands_turned()
    {
        // The page is tiled with 2×2 items but for a vertical two-cell slot at (5,2)-(5,3) beside a 1×2.
        for (int y = 0; y < 6; y += 2)
            for (int x = 0; x < 8; x += 2)
                if (!(x == 4 && y == 2)) Put(Page(1), 4, x, y);
        Put(Page(1), 3, 4, 2);
        var wide = Put(Bag, 2, 0, 0);
        var second = Put(Bag, 2, 0, 2);
        OpenHub();
        // Row 2.5 is halfway between rows 2 and 3, the middle of the two-cell slot.
        var slot = Cell(PageView, 5, 2.5f);

        Hold(At(BagView, wide), slot);

        var ghost = System.Ghost!;
        Assert.Equal(System.swapColorOk, ghost.bgImg.color);
        Assert.True(System.nowItem.rot);
        // One cell wide and two high: with the shape turned, a cell measures 116.
        Assert.Equal(new Vector2(116, 232), ghost.RT.rect.size);
        // The ghost frame snaps to the slot's first cell, while the icon checked next stays at the
        // pointer.
        AssertNear(PageView.GetCellWorldPosition(5, 2), ghost.RT.position);
        AssertNear(slot, ghost.iconImg.rectTransform.position); // the picture follows the pointer

        Ui.Release();
        Assert.Equal((Page(1), 5, 2, true), (wide.Grid, wide.x, wide.y, wide.rot));

        var start = At(BagView, second);
        Ui.MoveTo(start);
        Ui.Press();
        // 30 is enough to start a drag but well short of a 116 cell, so the release below leaves
        // the item where it was.
        Ui.MoveTo(start + new Vector2(30, 0));
        Assert.Same(second, System.startItem);
        Assert.False(System.nowItem.rot); // the next drag starts as its item lies
        Ui.Release();
        Assert.Equal((0, 2, false), (second.x, second.y, second.rot));
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Vector2.Distance drops z, so only the position on the screen plane is compared.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_drop_whose_displaced_item_finds_no_room_is_undone_with_place_and_rotation()
    {
        // A full page: the 3×2 at (0,0), a 2×2 below it, one-cell items everywhere else. Turned, the 3×2 fits over its
        // own top row and the 2×2; the 2×2 then finds no room in what the 3×2 left, nor anywhere else.
        var big = Put(Page(1), 5, 0, 0);
        var square = Put(Page(1), 4, 0, 2);
        // Fills just the cells the two larger items left empty; the map is stored row by row,
        // eight cells to a row.
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 8; x++)
                if (Page(1).map[x + y * 8] == null) Put(Page(1), 1, x, y);
        OpenHub();
        var before = Layout(Page(1));

        // Turned, the item is 2 wide and 3 high and covers rows 1 to 3 of the first two columns.
        // Free cells remain only at (0,0), (1,0), (2,0) and (2,1), which cannot hold a 2×2.
        Hold(At(PageView, big), Cell(PageView, 0.4f, 1.7f));
        // Green speaks for the dragged item's own fit. Whether the displaced item finds room shows
        // only on release, so a green drop can still be undone.
        Assert.Equal(System.swapColorOk, System.Ghost!.bgImg.color);
        Assert.True(System.nowItem.rot);
        Ui.Release();
        Ui.Frames();

        Assert.Equal(before, Layout(Page(1)));
        Assert.Equal((0, 0, false), (big.x, big.y, big.rot));
        Assert.Equal((0, 2, false), (square.x, square.y, square.rot));
        // 48 cells less the 10 under the two larger items leave 38 single-cell items, plus those
        // two: 40.
        Assert.Equal(48 - 10 + 2, Page(1).items.Count);
        Assert.True(PageView.Views[big].sceneObject.activeSelf);
    }

    [Fact]
    public void At_home_an_item_dropped_on_the_delete_area_is_sold_after_the_confirmation()
    {
        var item = Put(Bag, 7, 2, 2);
        var hub = OpenHub();
        long coins = Haul.SaveData.Ins.Coin;
        var deleteArea = (RectTransform)Ui.Get(HubPath).transform.Find("@DeleteArea")!;

        Hold(At(BagView, item), new Vector2(540, 60));
        Assert.True(System.DeleteEnter);
        // The area needs some frames to slide up before its resting position can be checked.
        Ui.Frames(20);
        Assert.Equal(0, deleteArea.anchoredPosition.y, 1); // risen
        Ui.Release();
        Ui.Frames();

        Assert.False(deleteArea.sceneObject.activeSelf);
        var check = SellCheckUI.Ins;
        Assert.True(check.IsActive);
        Assert.Same(item, check.Data);
        Assert.Equal(Game.PriceFormat(500), Ui.Get<Label>("GameScene/Canvas/UIMgr/Popup/SellCheckUI/Dialog/PriceRow/@Price").text);
        // The player gets 400 for an item priced at 500, and the coin check after OK uses the 400.
        Assert.Equal(Game.PriceFormat(400), Ui.Get<Label>("GameScene/Canvas/UIMgr/Popup/SellCheckUI/Dialog/RealRow/@RealPrice").text);
        Assert.Same(Bag, item.Grid); // nothing is sold before OK

        Ui.Click("GameScene/Canvas/UIMgr/Popup/SellCheckUI/Dialog/@BtnOk");
        Assert.Null(item.Grid);
        Assert.Equal(coins + 400, Haul.SaveData.Ins.Coin);
        AssertPrice(Bag, 0);
        Assert.False(check.Active);
        Assert.True(hub.IsActive);
    }

    [Fact]
    public void The_delete_area_rises_on_entering_and_needs_the_pointer_120_higher_to_let_go()
    {
        var item = Put(Bag, 1, 0, 0);
        OpenHub();

        Hold(At(BagView, item), new Vector2(300, 110));
        Assert.True(System.DeleteEnter);
        Ui.Frames(20);
        // At 200 the item is still held by the area and at 250 it is not, so leaving takes a
        // clearly higher point than the 110 where it entered. Without that gap the area would
        // flicker at its edge.
        Ui.MoveTo(new Vector2(300, 200)); // above where it entered, still inside the risen area
        Assert.True(System.DeleteEnter);
        Ui.MoveTo(new Vector2(300, 250));
        Assert.False(System.DeleteEnter);
        // The pointer goes outside the grids before letting go, so the item returns to the bag and
        // is not sold.
        Ui.MoveTo(new Vector2(540, 1905));
        Ui.Release();
        Assert.Same(Bag, item.Grid);
    }

    [Fact]
    public void The_delete_area_of_a_closed_warehouse_sells_nothing_on_another_screen()
    {
        var item = Put(Bag, 7, 0, 0);
        // The warehouse is opened once and closed, so its delete area has been set up before the
        // other screen appears.
        OpenHub().Close();
        OpenLoaded<ExchangeUI>();
        Host.Step(3); // page 0, the bag, is shown
        var view = Ui.Get<BagGridView>("GameScene/Canvas/UIMgr/Panel/ExchangeUI/Warehouse/GridBox/#@GridBox");

        // The same point that sells from the open warehouse.
        Ui.Drag(At(view, item), new Vector2(540, 60));

        Assert.False(System.DeleteEnter);
        Assert.False(SellCheckUI.Ins.Active);
        Assert.Same(Bag, item.Grid);
    }

    [Fact]
    public void During_a_run_the_delete_area_discards_without_asking_or_paying()
    {
        var item = Put(Bag, 7, 0, 0);
        OpenHub();
        Game.isGame = true;
        long coins = Haul.SaveData.Ins.Coin;

        Ui.Drag(At(BagView, item), new Vector2(540, 60));

        // The item leaves its grid at the release, with the coins unchanged and no confirmation
        // open.
        Assert.Null(item.Grid);
        Assert.Equal(coins, Haul.SaveData.Ins.Coin);
        Assert.False(SellCheckUI.Ins.Active);
    }
}
