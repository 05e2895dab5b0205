/*
 * Tests how BagBox.Build fills containers and how BoxObject moves its items to and from the box
 * grid. Ordinary containers (types 0 to 8) get a drawn number of items without a cell, which Load
 * places later; ad containers are packed cell by cell while they are built. Build draws from the
 * shared random source in a fixed order, so the scripted values and the recorded calls depend on
 * that order. A test must install its catalogue and script before calling Build, and the grid
 * comes from the Game made in the constructor.
 */
using Haul.Engine;
using Haul.Tests.Support;
using static Haul.Tests.Bag.BagTestKit;

namespace Haul.Tests.Bag;

[Collection(BagCollection.Name)]
public class LootTests : StaticStateTest
{
    public LootTests() => TestGame.Create();

    /// <summary>Id 1 + (quality − 1) × 6 + size class: 1×1, 2×1, 3×1, 2×2, 3×2, 3×3 for every quality.</summary>
    static void LootShapes()
    {
        (int w, int h)[] shapes = [(1, 1), (2, 1), (3, 1), (2, 2), (3, 2), (3, 3)];
        // Record 0 is never a loot candidate, so this filler makes the real shapes start at id 1;
        // quality 6 in class 0 is then id 31.
        var records = new List<(int, int, int, int)> { (1, 1, 1, 1) };
        for (int q = 1; q <= 7; q++)
            foreach (var (w, h) in shapes) records.Add((q, w, h, q * 100));
        Catalogue(records.ToArray());
    }

    static int SizeClass(BagItem item) => ItemSystem.CellCount2Size(item.w * item.h);

    /// <summary>
    /// Types above 5 are the large containers: they draw the count from 0 to 6, the small ones from
    /// 0 to 3. An x of 255 marks an item that has no cell yet.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(0, 3, 3)]
    [InlineData(6, 0, 3)]
    [InlineData(6, 4, 4)]
    [InlineData(8, 6, 5)]
    public void Ordinary_containers_give_hidden_items_by_their_size(int type, int countDraw, int count)
    {
        LootShapes();
        var random = Script(countDraw);
        var box = new BoxObject { type = type };
        BagBox.Build(box, false);
        Assert.True(box.isOpen);
        Assert.Equal(count, box.items.Count);
        Assert.Equal((0, type > 5 ? 7 : 4), random.Calls[0]);
        Assert.All(box.items, i => Assert.True(i.hide && i.x == 255 && !i.rot));
    }

    /// <summary>
    /// The weight row is map grade × 3 + container level, where the level is type % 3: grade 1 with
    /// type 2 gives row 5. Draws go count, size, level, so the third call carries the row's weight
    /// sum, and draw 0 lands on the first level with any weight.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 33824, 1)] // row 0
    [InlineData(2, 0, 693, 2)]   // row 6: map grade 2
    [InlineData(1, 2, 1052, 4)]  // row 5
    [InlineData(0, 7, 20824, 2)] // row 1: a large level-1 chest
    public void Levels_come_from_the_row_of_map_grade_and_container_level(int grade, int type, int rowSum, int quality)
    {
        LootShapes();
        BagBox.WeightLevelStart = grade * 3;
        var random = Script();
        var box = new BoxObject { type = type };
        BagBox.Build(box, false);
        Assert.Equal((0, rowSum), random.Calls[2]);
        Assert.Equal(quality, box.items[0].Data.quality);
    }

    /// <summary>
    /// Both draws are the last value below their weight sum, so they reach the largest class the
    /// list can give.
    /// </summary>
    [Theory]
    [InlineData(0, 74, 75, 3)] // small: classes 4 and 5 have no weight
    [InlineData(6, 84, 85, 5)]
    public void Small_containers_draw_from_the_small_size_list(int type, int sizeDraw, int sizeSum, int sizeClass)
    {
        LootShapes();
        var random = Script(0, sizeDraw);
        var box = new BoxObject { type = type };
        BagBox.Build(box, false);
        Assert.Equal((0, sizeSum), random.Calls[1]);
        Assert.Equal(sizeClass, SizeClass(box.items[0]));
    }

    [Fact]
    public void The_first_container_ever_opened_adds_a_quality_6_item_and_shuffles()
    {
        LootShapes();
        var random = Script();
        var box = new BoxObject { type = 0 };
        BagBox.Build(box, true);
        Assert.Equal(3, box.items.Count);
        var rare = Assert.Single(box.items, i => i.Data.quality == 6);
        Assert.NotEqual(0, rare.entryValue1);
        Assert.True(rare.hide);
        // The extra item is made last; the shuffle moves it.
        Assert.Equal(1, box.items.IndexOf(rare));
        Assert.Equal([(0, 3), (0, 2)], random.Calls.TakeLast(2));
    }

    [Theory]
    [InlineData(0, 4, 1)]
    [InlineData(4, 5, 4)]
    [InlineData(8, 6, 6)]
    public void An_ad_container_is_packed_with_its_quality_6_attempts(int kind, int rows, int rare)
    {
        LootShapes();
        Script();
        var box = new BoxObject { AdType = kind };
        BagBox.Build(box, false);

        Assert.Equal(8 * rows, box.items.Count); // every draw is 1×1 with the scripted source
        Assert.Equal(rare, box.items.Count(i => i.Data.quality == 6));
        Assert.All(box.items, i => Assert.True(i.hide && i.y < rows));
        // The key orders cells by row and then by column, so the list must already be in reading
        // order.
        var keys = box.items.Select(i => i.x + i.y * 256).ToList();
        Assert.Equal(keys.Order(), keys);

        var positions = box.items.Select(i => (i.x, i.y, i.rot)).ToList();
        box.Load(Game.Ins!.box);
        Assert.Equal(box.items, Game.Ins!.box.items);
        // Loading into the grid must keep the built layout and not pack the items again.
        Assert.Equal(positions, box.items.Select(i => (i.x, i.y, i.rot)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_ad_kind_fills_its_whole_area_with_the_shipped_catalogue(int seed)
    {
        ShippedCatalogue();
        // The seed goes in before Build so that a failing layout can be repeated.
        Haul.Engine.Random.InitState(seed);
        for (int kind = 0; kind < 9; kind++)
        {
            var box = new BoxObject { AdType = kind };
            BagBox.Build(box, false);
            int rows = 4 + kind % 3;
            Assert.Equal(8 * rows, box.items.Sum(i => i.w * i.h));
            box.Load(Game.Ins!.box);
            Assert.Equal(box.items.Count, Game.Ins!.box.items.Count);
            // A matching cell total alone could hide an overlap next to a hole; no empty cell in
            // the active rows rules that out.
            Assert.DoesNotContain(null, Game.Ins!.box.map.Take(8 * rows));
        }
    }

    [Fact]
    public void A_rare_taller_than_the_area_is_placed_by_the_search_without_an_empty_random_range()
    {
        // The only quality-6 item is 1×5; ad kind 0 has 4 usable rows.
        Catalogue((1, 1, 1, 1), (1, 1, 1, 10), (6, 1, 5, 1000));
        // Draw 84 picks size class 5, which holds the 1×5 rare. Its row range would be 4 − 5 + 1 =
        // 0, so it has to be turned and lies in the last row, covering 5 of the 32 cells.
        var random = Script(84);
        var box = new BoxObject { AdType = 0 };
        BagBox.Build(box, false);

        Assert.DoesNotContain(random.Calls, c => c.max <= c.min);
        var tall = Assert.Single(box.items, i => i.id == 2);
        Assert.True(tall.rot);
        Assert.Equal(3, tall.y);
        Assert.Equal(32 - 5 + 1, box.items.Count);
    }

    [Theory]
    [InlineData(0, 5, 2, 3)] // 4 rows: the row is drawn in [0, 2]
    [InlineData(8, 6, 4, 5)] // 6 rows: in [0, 4]
    public void A_quality_6_attempt_is_bound_first_then_put_at_a_random_cell_for_its_size(int kind, int x, int y, int rowRange)
    {
        // 1 = quality 1 1×1, 2 = quality 6 2×2 (size class 3).
        Catalogue((1, 1, 1, 1), (1, 1, 1, 10), (6, 2, 2, 1000));
        // The ranges are area minus size plus 1: 8 − 2 + 1 = 7 columns, and 3 or 5 rows. The size
        // must be known for that, so the item is bound, and its entries are rolled, before a cell
        // is drawn.
        var random = Script(70, 0, 0, x, y);
        var box = new BoxObject { AdType = kind };
        BagBox.Build(box, false);

        // Size class, the rare's entries (line count, line 1), then column and row.
        Assert.Equal([(0, 85), (0, 100), (0, 600), (0, 7), (0, rowRange)], random.Calls.Take(5));
        var rare = Assert.Single(box.items, i => i.id == 2);
        Assert.Equal((x, y, false), (rare.x, rare.y, rare.rot));
    }

    [Fact]
    public void A_failed_quality_6_attempt_still_spends_one_of_the_attempts()
    {
        // 3 = quality 6 1×9: fits neither way, so the next size class is tried without the guarantee.
        Catalogue((1, 1, 1, 1), (1, 1, 1, 10), (6, 2, 2, 1000), (6, 1, 9, 1000));
        // Draw 84 picks class 5 and with it the 1×9 rare, longer than the 8 columns. Kind 0 has
        // one attempt, so the 2×2 rare gets no turn although it would fit.
        var random = Script(84);
        var box = new BoxObject { AdType = 0 };
        BagBox.Build(box, false);

        Assert.Equal(32, box.items.Count);
        Assert.DoesNotContain(box.items, i => i.Data.quality == 6);
        // Rebinding clears the entries rolled for the rare it was a moment before.
        Assert.All(box.items, i => Assert.Equal(0, i.entryValue1));
        Assert.DoesNotContain(random.Calls, c => c.max <= c.min);
    }

    [Fact]
    public void An_ad_fill_without_one_cell_candidates_ends()
    {
        Catalogue((1, 3, 3, 1));
        Script();
        var box = new BoxObject { AdType = 0 };
        BagBox.Build(box, false);
        // Without a candidate CreateItem gives 0, here a 3×3 record. Two of them fill 6 of the 8
        // columns in 4 rows and leave no room for a third.
        Assert.Equal(2, box.items.Count);
    }

    /// <summary>
    /// Ad containers start at type 9, so type 16 is ad kind 7. Type 18 is past the last name and
    /// gives an empty one, yet it still counts as a large ad container of level 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, "鸟窝（小）", 0, 0, 0)]
    [InlineData(3, true, "防御塔残骸（小）", 6, 0, 0)]
    [InlineData(5, false, "晶簇", 0, 0, 2)]
    [InlineData(8, true, "红金宝箱（大）", 3, 1, 2)]
    [InlineData(9, false, "广告箱（蓝）", 4, 1, 0)]
    [InlineData(13, true, "广告箱（金）", 5, 1, 1)]
    [InlineData(17, false, "广告箱（红）", 4, 1, 2)]
    [InlineData(18, false, "", 4, 1, 0)]
    public void Container_kinds_give_name_minimap_flag_size_and_level(int type, bool open, string name, int flag, int size, int level)
    {
        var box = new BoxObject { type = type, isOpen = open };
        Assert.Equal((name, flag, size, level), (box.Name, box.MiniMapFlag, box.Size, box.Level));
    }

    [Fact]
    public void AdCard_reads_the_bit_of_the_ad_kind()
    {
        Game.Ins!.adCard = 0b100;
        Assert.True(new BoxObject { AdType = 2 }.AdCard);
        Assert.False(new BoxObject { AdType = 1 }.AdCard);
        // Type 2 is an ordinary container, so it has no card even though bit 2 is set.
        Assert.False(new BoxObject { type = 2 }.AdCard);
        Assert.Equal(7, new BoxObject { type = 16 }.AdType);
    }

    [Theory]
    [InlineData(0, 4, 5)]
    [InlineData(7, 5, 5)]
    [InlineData(8, 6, 8)]
    public void Load_opens_rows_by_level_and_Save_drops_what_did_not_fit(int type, int rows, int fits)
    {
        Shapes();
        var box = new BoxObject { type = type };
        // 13 items of 6 cells need 78, more than the 48 of the full grid, so some are left over at
        // any level. Four rows take two pairs side by side plus one turned item in the last two
        // columns, which makes 5.
        for (int i = 0; i < 13; i++) box.items.Add(Item(5, 255, 0, hide: true)); // 3×2 each
        var grid = Game.Ins!.box;

        box.Load(grid);
        Assert.Equal((8, rows, 0), (grid.activeWidth, grid.activeHeight, grid.extraCount));
        Assert.Equal(fits, grid.items.Count);
        // Rows above the container's level are filled with BagGrid.Null, so nothing can be placed
        // there.
        Assert.Equal(Enumerable.Repeat(BagGrid.Null, 8 * (6 - rows)), grid.map.Skip(8 * rows));

        box.Save(grid);
        Assert.Equal(grid.items, box.items);
        // The box gets a list of its own, so later changes to the grid's list do not reach what
        // was saved.
        Assert.NotSame(grid.items, box.items);
    }
}
