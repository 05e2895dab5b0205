/*
 * Checks the moves that rearrange whole grids: a drop through SwapSet, Transfer from the bag to
 * the storage pages, and Arrange. SwapSet gets the source grid, the target grid, the dragged item
 * and a shadow carrying the wanted place and rotation. Transfer and Arrange are static and take no
 * arguments, so tests first register pages through TestGame.WithPages, or add a BagSystem
 * component and fill its activeGrids. Moves that must fail are compared with a Layout taken
 * beforehand, to show that nothing was left half done.
 */
using Haul.Engine;
using Haul.Tests.Support;
using static Haul.Tests.Bag.BagTestKit;

namespace Haul.Tests.Bag;

[Collection(BagCollection.Name)]
public class BagSystemTests : StaticStateTest
{
    /// <summary>
    /// Runs after the base constructor, so the catalogue loaded here is the one each test uses.
    /// </summary>
    public BagSystemTests() => Shapes();

    /// <summary>
    /// The shadow shares the dragged item's id, and so its size, but is a separate object: the item
    /// keeps its real place until the drop is accepted.
    /// </summary>
    static BagItem Shadow(BagItem dragged, int x, int y, bool rot)
    {
        var shadow = Item(dragged.id, x, y, rot);
        return shadow;
    }

    [Fact]
    public void A_drop_onto_items_wholly_under_it_swaps_them_into_the_space_it_left()
    {
        var wide = Item(2, 0, 0);
        var a1 = Item(1, 4, 2);
        var a2 = Item(1, 5, 2);
        var grid = Grid(8, 3, 0, wide, a1, a2);

        // The shadow covers (4, 2) and (5, 2), exactly the two 1×1 items. They move to (0, 0) and
        // (1, 0), the cells the wide item leaves.
        Assert.True(BagSystem.SwapSet(grid, grid, wide, Shadow(wide, 4, 2, false)));

        Assert.Equal(Rows(
            "AA......",
            "........",
            "....BB..",
            "########",
            "########",
            "########"), Layout(grid));
        Assert.Equal((0, 1), (a1.x, a2.x));
        // A swap inside one grid keeps the list order, even though all three items moved.
        Assert.Equal([wide, a1, a2], grid.items);
        Assert.Equal(40, grid.price);
    }

    [Fact]
    public void A_wide_item_dropped_turned_into_a_vertical_slot()
    {
        var wide = Item(2, 0, 0);
        var grid = Grid(8, 2, 0, wide);
        // Five 1×2 items fill columns 2 to 6, leaving column 7 as a slot one cell wide and two
        // high.
        for (int x = 2; x < 7; x++) grid.TryAdd(Item(3, x, 0), true);

        Assert.True(BagSystem.SwapSet(grid, grid, wide, Shadow(wide, 7, 0, true)));
        Assert.Equal((7, 0, true), (wide.x, wide.y, wide.rot));
        // The first 17 characters are two rows of 8 and the line break between them. The two
        // leading dots show that the old place was freed.
        Assert.Equal("..CCCCCB\n..CCCCCB", Layout(grid)[..17]);
    }

    /// <summary>
    /// The dragged item is the 2×2. At (2, 1) it meets only the lower cell of the 1×2, at (5, 0) it
    /// reaches the hidden item at (6, 1), at (0, 4) its lower half lies in unusable row 5, and at
    /// (7, 0) it would need column 8.
    /// </summary>
    public static TheoryData<string, int, int, bool> RefusedDrops => new()
    {
        { "half over a 1×2 item", 2, 1, false },
        { "over a hidden item", 5, 0, false },
        { "over unusable cells", 0, 4, false },
        { "partly outside the grid", 7, 0, false },
    };

    [Theory]
    [MemberData(nameof(RefusedDrops))]
    public void A_refused_drop_changes_nothing(string name, int x, int y, bool rot)
    {
        var square = Item(4, 0, 0);
        var tall = Item(3, 3, 0);
        var hidden = Item(1, 6, 1, hide: true);
        var grid = Grid(8, 5, 0, square, tall, hidden);
        var before = Layout(grid);

        Assert.False(BagSystem.SwapSet(grid, grid, square, Shadow(square, x, y, rot)), name);

        Assert.Equal(before, Layout(grid));
        Assert.Equal((0, 0), (square.x, square.y));
    }

    [Fact]
    public void A_drop_from_the_container_into_the_bag_sends_the_displaced_item_back_turned_to_fit()
    {
        var box = Grid(8, 4, 0, Item(4, 0, 0), Item(4, 4, 0));
        var loot = Item(2, 2, 0); // 2×1 between the squares
        box.TryAdd(loot, true);
        var tall = Item(3, 5, 3); // 1×2 in the bag
        var bag = Grid(8, 5, 0, tall);
        long boxPrice = box.price, bagPrice = bag.price;

        // The turned loot covers (5, 3) and (5, 4), all of the 1×2 there. That item goes back
        // turned onto (2, 0) and (3, 0), the cells the loot left, although (2, 0) and (2, 1) would
        // have held it unturned.
        Assert.True(BagSystem.SwapSet(box, bag, loot, Shadow(loot, 5, 3, true)));

        Assert.Same(bag, loot.Grid);
        Assert.Same(box, tall.Grid);
        Assert.Equal((5, 3, true), (loot.x, loot.y, loot.rot));
        Assert.Equal((2, 0, true), (tall.x, tall.y, tall.rot));
        Assert.Equal("DDCCDD..\nDD..DD..", Layout(box)[..17]);
        // Each grid's price follows the exchange: the box gives up the loot's 20 and gains the
        // displaced item's 30, and the bag the reverse.
        Assert.Equal(boxPrice - 20 + 30, box.price);
        Assert.Equal(bagPrice - 30 + 20, bag.price);
        Assert.Contains(tall, box.items);
        Assert.DoesNotContain(tall, bag.items);
    }

    [Fact]
    public void A_drop_whose_displaced_item_finds_no_room_is_undone_and_no_sentinel_is_freed()
    {
        // The square lies over the bag's last row, which became unusable; the rest of the bag is full.
        var square = Item(4, 0, 3);
        var bag = Grid(8, 5, 0, square);
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 8; x++)
                if (bag.map[x + y * 8] == null) bag.TryAdd(Item(1, x, y), true);
        bag.activeHeight = 4;
        bag.ResetMap();
        var victim = Item(4, 2, 2);
        var box = Grid(8, 4, 0, victim);
        var bagBefore = Layout(bag);
        var boxBefore = Layout(box);
        long bagPrice = bag.price, boxPrice = box.price;

        // Lifting the square frees just (0, 3) and (1, 3), as its lower half lies under the
        // sentinel, so the displaced 2×2 has no room in the bag. The undo must restore both items
        // while leaving row 4 marked unusable, which the layout comparison checks.
        Assert.False(BagSystem.SwapSet(bag, box, square, Shadow(square, 2, 2, false)));

        Assert.Equal(bagBefore, Layout(bag));
        Assert.Equal(boxBefore, Layout(box));
        Assert.Equal((0, 3, false), (square.x, square.y, square.rot));
        Assert.Equal((2, 2, false), (victim.x, victim.y, victim.rot));
        Assert.Equal((bagPrice, boxPrice), (bag.price, box.price));
        Assert.Same(bag, square.Grid);
    }

    [Fact]
    public void Moving_an_item_whose_grid_reference_is_stale_takes_no_price_from_that_grid()
    {
        var stale = Grid(8, 6, 0, Item(5, 0, 0));
        var origin = Grid();
        var item = Item(1, 0, 0);
        origin.TryAdd(item, true);
        // From here the item's own reference and the list that holds it disagree. A removal that
        // trusted the reference would take 10 off the other grid and leave it at 40 instead of 50.
        item.Grid = stale; // the list that holds it is origin's, not stale's
        var target = Grid();

        Assert.True(BagSystem.SwapSet(origin, target, item, Shadow(item, 3, 3, false)));

        Assert.Equal(50, stale.price);
        Assert.Equal(10, target.price);
        Assert.Same(target, item.Grid);
    }

    [Fact]
    public void Transfer_moves_every_bag_item_that_fits_last_first_and_keeps_the_rest()
    {
        var bag = Grid(8, 5, 0, Item(5, 0, 0), Item(1, 3, 0), Item(1, 4, 0), Item(4, 5, 0), Item(1, 7, 0));
        var fullPage = Grid(1, 1, 0, Item(1, 0, 0));
        var smallPage = Grid(2, 2);
        // The full page comes first, so each item has to be refused there and then offered to the
        // next page.
        TestGame.WithPages(bag, fullPage, smallPage);

        // The walk meets a 1×1, then the square, which no longer fits the 2×2 page with one cell
        // taken, then two more 1×1 items and finally the 3×2. An item that fits nowhere is skipped
        // and does not end the transfer.
        BagSystem.Transfer();

        // Last first: the three 1×1 items take the small page before the square could.
        Assert.Equal([5, 4], bag.items.Select(i => i.id));
        Assert.Equal(Rows("AA######", "A.######"), Layout(smallPage)[..17]);
        Assert.Equal((50 + 40, 30), (bag.price, smallPage.price));
        Assert.All(smallPage.items, i => Assert.Same(smallPage, i.Grid));
        Assert.Single(fullPage.items);
    }

    [Fact]
    public void Transfer_empties_a_bag_when_the_pages_have_room()
    {
        var bag = Grid(8, 5, 0, Item(1, 0, 0), Item(1, 1, 0), Item(1, 2, 0), Item(1, 3, 0), Item(2, 4, 0));
        var page = Grid();
        TestGame.WithPages(bag, page);

        BagSystem.Transfer();

        Assert.Empty(bag.items);
        Assert.Equal(0, bag.price);
        // The first 40 cells are the five usable rows of 8; row 5 is left out because it holds the
        // sentinel, not null.
        Assert.All(bag.map.Take(40), Assert.Null);
        Assert.Equal(5, page.items.Count);
        Assert.Equal(60, page.price);
    }

    [Fact]
    public void Arrange_packs_largest_first_unturned_and_keeps_the_sorted_list()
    {
        // Arrange is static and finds its grids through this component, so it has to exist, with
        // the bag in activeGrids, before the call.
        var bagSystem = new SceneObject("BagSystem").AddComponent<BagSystem>();
        var bag = Grid(8, 5, 0,
            Item(1, 7, 4), Item(3, 3, 3, rot: true), Item(4, 5, 1), Item(5, 0, 2), Item(2, 6, 0));
        bagSystem.activeGrids.Add(bag);

        BagSystem.Arrange();

        // Sizes run 6, 4, 2, 2, 1 cells. Items 3 and 2 tie at two cells, and 3 also stood earlier
        // in the list. The turned 1×2 is set upright, and the last 1×1 takes (6, 1), the first
        // gap.
        Assert.Equal(Rows(
            "EEEDDCBB",
            "EEEDDCA.",
            "........",
            "........",
            "........",
            "########"), Layout(bag));
        Assert.Equal([5, 4, 3, 2, 1], bag.items.Select(i => i.id));
        Assert.All(bag.items, i => Assert.False(i.rot));
    }

    [Fact]
    public void Arrange_that_does_not_fit_restores_every_place_and_rotation()
    {
        // A turned 3×2 beside a 2×2 fills 4×3, but largest-first packing cannot find that.
        var bagSystem = new SceneObject("BagSystem").AddComponent<BagSystem>();
        var big = Item(5, 0, 0, rot: true);
        var square = Item(4, 2, 0);
        var grid = Grid(4, 3, 0, big, square);
        bagSystem.activeGrids.Add(grid);
        var before = Layout(grid);

        // Packing puts the 3×2 unturned on columns 0 to 2 of rows 0 and 1. That leaves column 3
        // and row 2, each one cell wide, so the 2×2 fits nowhere and the attempt must be rolled
        // back.
        BagSystem.Arrange();

        Assert.Equal(before, Layout(grid));
        Assert.Equal((0, 0, true), (big.x, big.y, big.rot));
        Assert.Equal((2, 0, false), (square.x, square.y, square.rot));
        Assert.Equal([big, square], grid.items);
    }

    [Fact]
    public void Arrange_of_a_bag_without_extra_cells_never_uses_its_last_row()
    {
        var bagSystem = new SceneObject("BagSystem").AddComponent<BagSystem>();
        var bag = Grid(8, 5, 1);
        // 8 × 5 usable cells plus one extra make 41, so the items fill the grid and exactly one of
        // them lands in row 5, at (0, 5).
        for (int i = 0; i < 41; i++) Assert.True(bag.TryAdd(Item(1, 255), true));
        var lastRow = bag.items.Single(i => i.y == 5);
        bag.extraCount = 0;
        bag.ResetMap();
        bagSystem.activeGrids.Add(bag);

        // With the extra cell gone, 41 items face 40 usable cells, so no packing can succeed. The
        // item in row 5 keeps its recorded place, but its map cell must stay the sentinel.
        BagSystem.Arrange();

        Assert.Equal("########", Layout(bag).Split('\n')[5]);
        Assert.Equal((0, 5), (lastRow.x, lastRow.y));
    }
}
