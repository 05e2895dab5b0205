using Haul.Engine;
using Haul.Engine.Input;
using Haul.Engine.UI;

using Haul.Tests.Support;

namespace Haul.Tests.Inventory;

/// <summary>Taps on the warehouse's grids (popup, double tap) and its whole-grid buttons (transfer, arrange).</summary>
public sealed class TapTests : WarehouseTest
{
    [Fact]
    public void A_tap_opens_the_popup_and_a_second_tap_inside_the_window_sends_the_item_to_the_other_grid()
    {
        var item = Put(Bag, 3, 2, 1);
        var blocker = Put(Page(1), 4, 0, 0);
        OpenHub();
        var audio = RecordingAudio.Install();

        Ui.Click(At(BagView, item));
        Assert.True(System.itemPopup!.IsOpen);
        Assert.Same(item, System.itemPopup.Item);
        Assert.True(System.DoubleTapOpen);

        Ui.Advance(0.5);
        Ui.Click(At(BagView, item));
        Ui.Frames();

        Assert.Equal((Page(1), 2, 0), (item.Grid, item.x, item.y)); // the first place with room, top-left first
        AssertPrice(Bag, 0);
        AssertPrice(Page(1), 70);
        Assert.False(System.itemPopup.IsOpen);
        Assert.Null(System.selectItem);
        Assert.Contains(audio.Shots, c => c.StartsWith("UI_Item_PickUp_", StringComparison.Ordinal));
        Assert.Same(Page(1), blocker.Grid);
    }

    [Fact]
    public void Two_taps_a_second_apart_open_the_popup_then_close_it_without_moving_the_item()
    {
        var item = Put(Bag, 1, 0, 0);
        OpenHub();

        Ui.Click(At(BagView, item));
        Ui.Advance(1.0);
        Assert.False(System.DoubleTapOpen);
        Ui.Click(At(BagView, item));

        Assert.Same(Bag, item.Grid);
        Assert.False(System.itemPopup!.IsOpen);
        Ui.Click(At(BagView, item)); // idle again: a tap opens it anew
        Assert.True(System.itemPopup.IsOpen);
    }

    [Fact]
    public void A_double_tap_with_no_room_in_the_other_grid_says_so_and_leaves_the_item()
    {
        var square = Put(Bag, 4, 0, 0);
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 8; x++)
                Put(Page(1), 1, x, y);
        OpenHub();

        Ui.Click(At(BagView, square));
        Ui.Click(At(BagView, square));
        Ui.Frames(3);

        Assert.Equal((Bag, 0, 0), (square.Grid, square.x, square.y));
        Assert.Contains("物品交换失败！", Toasts());
    }

    [Fact]
    public void A_press_outside_the_popup_and_the_grids_closes_it_and_the_next_tap_opens_another()
    {
        var a = Put(Bag, 1, 0, 0);
        var b = Put(Bag, 1, 5, 3);
        OpenHub();

        Ui.Click(At(BagView, a));
        Ui.Click(new Vector2(540, 1905));
        Assert.False(System.itemPopup!.IsOpen);

        Ui.Click(At(BagView, b));
        Assert.True(System.itemPopup.IsOpen);
        Assert.Same(b, System.itemPopup.Item);
    }

    [Fact]
    public void Transfer_moves_the_bag_last_first_into_the_pages_and_leaves_what_fits_nowhere()
    {
        var a = Put(Bag, 1, 0, 0);
        var b = Put(Bag, 1, 1, 0);
        var c = Put(Bag, 1, 2, 0);
        var square = Put(Bag, 4, 4, 0);
        for (int p = 1; p < Game.allGrids.Count; p++)
            for (int y = 0; y < 6; y++)
                for (int x = 0; x < 8; x++)
                    if (!(p == 2 && y == 5 && x >= 6)) Put(Page(p), 1, x, y);
        OpenHub();

        Ui.Click(HubPath + "/@BRoot/@BtnTransfer");

        Assert.Equal([a, square], Bag.items);
        Assert.Equal((Page(2), Page(2)), (c.Grid, b.Grid));
        Assert.Equal(((6, 5), (7, 5)), ((c.x, c.y), (b.x, b.y)));
        AssertPrice(Bag, 50);
    }

    [Fact]
    public void Arrange_repacks_the_shown_grids_and_one_that_does_not_fit_says_so_and_stays_as_it_was()
    {
        // The bag: four turned 3×2 items over four 2×2 ones fill its 8 × 5; packed largest first they do not fit.
        for (int x = 0; x < 8; x += 2) Put(Bag, 5, x, 0, rot: true);
        for (int x = 0; x < 8; x += 2) Put(Bag, 4, x, 3);
        var small = Put(Page(1), 1, 7, 5);
        var wide = Put(Page(1), 2, 3, 3);
        OpenHub();
        string bag = Layout(Bag);
        var places = Bag.items.Select(i => (i.x, i.y, i.rot)).ToList();

        Ui.Click(HubPath + "/@BRoot/@BtnArrange");
        Ui.Frames(3);

        Assert.Equal(bag, Layout(Bag));
        Assert.Equal(places.OrderBy(p => p), Bag.items.Select(i => (i.x, i.y, i.rot)).OrderBy(p => p));
        Assert.Equal([5, 5, 5, 5, 4, 4, 4, 4], Bag.items.Select(i => i.id)); // the list keeps the sorted order
        Assert.Contains("太满了，整不动！", Toasts());
        Assert.Equal(((0, 0), (2, 0)), ((wide.x, wide.y), (small.x, small.y)));
        Assert.Equal([wide, small], Page(1).items);
    }

    [Fact]
    public void The_keyboard_shortcut_adds_items_in_development_builds_only()
    {
        OpenHub();
        Ui.MoveTo(Cell(PageView, 3, 3));

        Ui.PressKey(KeyCode.Alpha3);

#if DEBUG
        var added = Assert.Single(Page(1).items);
        Assert.Equal(3, added.Data.quality);
#else
        Assert.Empty(Page(1).items);
#endif
    }
}
