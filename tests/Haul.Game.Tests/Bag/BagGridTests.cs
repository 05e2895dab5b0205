/*
 * Exercises BagGrid alone: which cells are usable, where TryAdd puts an item, which overlaps are
 * accepted, and whether map, item list and price stay in step. Grids come from BagTestKit as an 8
 * × 6 map whose usable part can be smaller, and Layout turns the map into text for comparison.
 * Item sizes and prices come from the static catalogue, so the constructor loads the fixture
 * shapes before each test and Dispose resets the statics after it.
 */
using Haul.Engine;
using static Haul.Tests.Bag.BagTestKit;

namespace Haul.Tests.Bag;

[Collection(BagCollection.Name)]
public class BagGridTests : IDisposable
{
    public BagGridTests() => Shapes();

    public void Dispose() => Statics.ResetAll();

    /// <summary>
    /// Extra cells count on from the first cell below the usable rows. With 8 × 5 and 3 extra, row
    /// 5 is usable in columns 0 to 2, so (2, 5) passes and (3, 5) fails. With 8 × 4 and 10 extra, 8
    /// fill row 4 and 2 reach row 5, so (1, 5) is the last usable cell.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 3, 2, 5, true)]
    [InlineData(8, 5, 3, 3, 5, false)]
    [InlineData(8, 5, 3, 8, 0, false)]
    [InlineData(8, 5, 3, 7, 4, true)]
    [InlineData(8, 4, 10, 1, 5, true)]  // extra cells run on into the next row
    [InlineData(8, 4, 10, 2, 5, false)]
    [InlineData(4, 3, 0, 3, 2, true)]
    [InlineData(4, 3, 0, 4, 2, false)]
    [InlineData(0, 0, 0, 0, 0, false)]
    public void IsCellActive_follows_the_usable_rectangle_and_its_extra_cells(int aw, int ah, int extra, int x, int y, bool active)
    {
        var grid = Grid(aw, ah, extra);
        Assert.Equal(active, grid.IsCellActive(x, y));
    }

    [Fact]
    public void ResetMap_puts_the_sentinel_in_unusable_cells_even_under_items()
    {
        var wide = Item(4, 2, 4); // 2×2 over rows 4 and 5
        var grid = Grid(8, 6, 0, Item(1, 0, 5), wide);
        grid.activeHeight = 5;
        // With five rows and one extra cell, row 5 keeps only column 0. The 1×1 there survives in
        // the map, while the square loses its lower half to the sentinel.
        grid.extraCount = 1;
        grid.ResetMap();
        Assert.Equal(Rows(
            "........",
            "........",
            "........",
            "........",
            "..DD....",
            "A#######"), Layout(grid));
    }

    /// <summary>
    /// Column 255 lies outside the 8 columns, so the item's own place can never be free and the
    /// search must run. Its start depends on visibility: (0, 0) when visible, (7, 5) when hidden.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 7, 5)]
    public void Fresh_loot_at_column_255_goes_through_the_search_hidden_from_the_bottom_right(bool hide, int x, int y)
    {
        var grid = Grid();
        var item = Item(1, 255, 0, hide: hide);
        Assert.True(grid.TryAdd(item, true));
        Assert.Equal((x, y), (item.x, item.y));
    }

    [Fact]
    public void Search_order_fills_visible_rightwards_then_down_and_hidden_leftwards_then_up()
    {
        // Two usable rows: three visible 2×1 items take columns 0 to 5 of row 0, while three
        // hidden 1×1 items start at (7, 1) and run back to (5, 1).
        var grid = Grid(8, 2);
        for (int i = 0; i < 3; i++) grid.TryAdd(Item(2, 255), false);
        for (int i = 0; i < 3; i++) grid.TryAdd(Item(1, 255, hide: true), false);
        Assert.Equal(Rows(
            "BBBBBB..",
            ".....AAA",
            "########",
            "########",
            "########",
            "########"), Layout(grid));
    }

    [Fact]
    public void TryAdd_keeps_a_free_own_place_and_moves_an_item_whose_place_is_taken()
    {
        var grid = Grid(8, 6, 0, Item(4, 3, 2));
        var stays = Item(1, 5, 5);
        // The 2×2 at (3, 2) covers columns 3 and 4 of rows 2 and 3, so (4, 3) is taken and the
        // search begins at (0, 0).
        var moves = Item(1, 4, 3);
        Assert.True(grid.TryAdd(stays, true));
        Assert.True(grid.TryAdd(moves, true));
        Assert.Equal((5, 5), (stays.x, stays.y));
        Assert.Equal((0, 0), (moves.x, moves.y));
        Assert.Equal(40 + 10 + 10, grid.price);
    }

    [Fact]
    public void A_wide_item_turns_into_the_only_vertical_slot_and_stays_unturned_when_nothing_fits()
    {
        // Only column 7 of rows 0..1 is free.
        var grid = Grid(8, 2);
        for (int x = 0; x < 7; x++) grid.TryAdd(Item(3, x, 0), true);
        var wide = Item(2, 255);
        // Unturned, the 2×1 needs two free neighbours in a row and finds none; turned, it covers
        // (7, 0) and (7, 1).
        Assert.True(grid.TryAdd(wide, true));
        Assert.True(wide.rot);
        Assert.Equal((7, 0), (wide.x, wide.y));

        var tooBig = Item(2, 255);
        // The grid is now full. A failed TryAdd has to hand the item back as it came, rotation,
        // place and Grid included, or the caller would hold an item that claims a place it lacks.
        Assert.False(grid.TryAdd(tooBig, true));
        Assert.False(tooBig.rot);
        Assert.Equal((255, 0), (tooBig.x, tooBig.y));
        Assert.DoesNotContain(tooBig, grid.items);
        Assert.Null(tooBig.Grid);
    }

    /// <summary>
    /// (6, 5) passes because the item covers columns 6 and 7, the last two, of the last row.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(7, 0, false)] // a 2×1 item leaves the grid
    [InlineData(6, 5, true)]
    [InlineData(0, 2, false)] // over the 1×1 at (1, 2)
    public void CheckInternal_requires_the_bounds_inside_and_free(int x, int y, bool ok)
    {
        var grid = Grid(8, 6, 0, Item(1, 1, 2));
        Assert.Equal(ok, grid.CheckInternal(Item(2, x, y)));
    }

    public static TheoryData<string, int, int, bool, bool, string> IntersectionCases => new()
    {
        // name, shadow x, y, rot (2×1 shadow), expected, victims as "id:count,…"
        { "covers the whole 1×2 item", 3, 0, true, true, "3:2" },
        { "covers half of the 1×2 item", 3, 1, false, false, "" },
        { "touches the hidden item", 5, 3, false, false, "" },
        { "touches a sentinel cell", 0, 5, false, false, "" },
        { "leaves the grid", 7, 0, false, false, "" },
        { "over the dragged item only", 0, 0, false, true, "" },
        { "over free cells", 0, 3, false, true, "" },
    };

    [Theory]
    [MemberData(nameof(IntersectionCases))]
    public void GetIntersections_accepts_only_wholly_covered_visible_items(string name, int x, int y, bool rot, bool ok, string victims)
    {
        // The shadow may lie over the dragged item itself, which does not count as a victim. The
        // others must be covered in full: the turned shadow at (3, 0) covers both cells of the
        // 1×2, giving "3:2", but unturned at (3, 1) it meets only one of them.
        var dragged = Item(2, 0, 0);
        var tall = Item(3, 3, 0);
        var hidden = Item(1, 6, 3, hide: true);
        var grid = Grid(8, 5, 0, dragged, tall, hidden);
        // Seeded with a leftover entry to show that a successful call clears the cache first;
        // otherwise "1:99" would appear among the victims.
        var cache = new Dictionary<BagItem, int> { [hidden] = 99 };
        var shadow = Item(2, x, y, rot);
        Assert.True(ok == grid.GetIntersections(shadow, dragged, cache), name);
        if (ok) Assert.Equal(victims, string.Join(",", cache.Select(p => $"{p.Key.id}:{p.Value}")));
    }

    [Fact]
    public void Remove_of_a_foreign_item_changes_nothing()
    {
        var inside = Item(4, 0, 0);
        var grid = Grid(8, 6, 0, inside);
        var other = Grid();
        // Same id and same place as the item inside, so a removal that went by position or id
        // would take out the wrong one.
        var foreign = Item(4, 0, 0);
        other.TryAdd(foreign, true);
        var before = Layout(grid);

        grid.Remove(foreign);

        Assert.Equal(before, Layout(grid));
        Assert.Equal(40, grid.price);
        Assert.Same(other, foreign.Grid);
    }

    [Fact]
    public void Clearing_an_item_never_frees_a_sentinel_cell()
    {
        // The 2×2 covers rows 4 and 5. After the shrink, Remove may free only its two cells in row
        // 4; freeing row 5 as well would make unusable cells look empty.
        var item = Item(4, 0, 4);
        var grid = Grid(8, 6, 0, item);
        grid.activeHeight = 5; // the last row is taken away while the item lies over it
        grid.ResetMap();

        grid.Remove(item);

        Assert.Equal(Rows(
            "........",
            "........",
            "........",
            "........",
            "........",
            "########"), Layout(grid));
        Assert.Equal(0, grid.price);
    }

    [Fact]
    public void Init_keeps_saved_places_moves_overlaps_and_drops_what_fits_nowhere()
    {
        var first = Item(5, 0, 0);
        var overlapping = Item(4, 1, 1);
        var outside = Item(1, 9, 9);
        var saved = new List<BagItem> { first, overlapping, outside };
        var grid = new BagGrid();
        // Items are placed in list order, so earlier ones keep their places. The 3×2 fills rows 0
        // and 1, the square collides at (1, 1) and moves to (0, 2), and the 1×1 from outside gets
        // (2, 2), the first cell left.
        grid.Init(saved, 3, 4);
        Assert.Equal(Rows(
            "EEE",
            "EEE",
            "DDA",
            "DD."), Layout(grid));
        Assert.Equal([first, overlapping, outside], grid.items);
        Assert.Equal(100, grid.price);

        // The 12 cells hold two 3×2 items of 6 cells each, so the third is left without a grid.
        // The count of 2 also shows that the earlier contents are gone.
        var tooMany = new List<BagItem> { Item(5), Item(5), Item(5) };
        grid.Init(tooMany, 3, 4);
        Assert.Equal(2, grid.items.Count);
        Assert.Null(tooMany[2].Grid);
    }

    [Fact]
    public void Init_with_the_grid_own_list_leaves_it_empty()
    {
        var grid = Grid(8, 6, 0, Item(1), Item(4, 2, 2));
        // The argument is the very list the grid holds, so emptying the grid empties the source
        // too and nothing is left to place. Pass a separate list to keep the items.
        grid.Init(grid.items, 8, 6);
        Assert.Empty(grid.items);
        Assert.Equal(0, grid.price);
        Assert.All(grid.map, Assert.Null);
    }
}
