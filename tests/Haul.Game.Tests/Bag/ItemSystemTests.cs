/*
 * Tests how ItemSystem turns a catalogue into loot candidates and picks from them. Catalogue
 * installs records given as quality, width, height and price, with ids following their order, and
 * CreateItem then looks for an item by level (quality minus 1) and size class. The catalogue lists
 * are static, so Dispose resets them after a test.
 */
using Haul.Engine;
using static Haul.Tests.Bag.BagTestKit;

namespace Haul.Tests.Bag;

[Collection(BagCollection.Name)]
public class ItemSystemTests : IDisposable
{
    public void Dispose() => Statics.ResetAll();

    /// <summary>
    /// One to four cells give the class cells minus 1, and 6 cells give class 4. Other counts here,
    /// 0 and 5 among them, end in class 5, so 5 cells rank above 6.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 5)]
    [InlineData(6, 4)]
    [InlineData(8, 5)]
    [InlineData(9, 5)]
    [InlineData(12, 5)]
    public void CellCount2Size_groups_cell_counts_into_loot_size_classes(int cells, int size)
    {
        Assert.Equal(size, ItemSystem.CellCount2Size(cells));
    }

    /// <summary>
    /// Level 2 means quality 3, and an expected id of 0 means nothing was found. In the class 1
    /// case the search goes from class 3 through 2 to 1 and stops at the 2×1 record 2, before
    /// reaching the 1×1 record 1 in class 0.
    /// </summary>
    public static TheoryData<string, (int, int, int, int)[], int, int, int> FallbackCases => new()
    {
        // catalogue (record 0 first), level, size, expected id
        { "exact class", [(1, 1, 1, 1), (3, 2, 2, 5), (3, 2, 1, 5)], 2, 3, 1 },
        { "falls back to class 1", [(1, 1, 1, 1), (3, 1, 1, 5), (3, 2, 1, 5), (3, 3, 2, 5)], 2, 3, 2 },
        { "falls back to class 0", [(1, 1, 1, 1), (3, 3, 3, 5), (3, 1, 1, 5)], 2, 3, 2 },
        { "never tries larger classes", [(1, 1, 1, 1), (3, 3, 2, 5), (3, 3, 3, 5)], 2, 3, 0 },
        { "never leaves the quality", [(1, 1, 1, 1), (2, 1, 1, 5), (4, 1, 1, 5)], 2, 3, 0 },
        { "record 0 is no candidate", [(3, 1, 1, 1), (3, 1, 1, 5)], 2, 0, 1 },
        { "level out of range", [(1, 1, 1, 1), (1, 1, 1, 5)], 7, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void CreateItem_falls_back_to_smaller_classes_of_the_same_quality(string name, (int, int, int, int)[] records, int level, int size, int id)
    {
        var system = Catalogue(records);
        Script(0);
        Assert.True(id == system.CreateItem(level, size), name);
    }

    [Fact]
    public void CreateItem_picks_uniformly_among_several_candidates()
    {
        var system = Catalogue((1, 1, 1, 1), (2, 1, 1, 5), (2, 1, 1, 6), (2, 1, 1, 7));
        var random = Script(2);
        Assert.Equal(3, system.CreateItem(1, 0));
        // The upper bound is exclusive: three candidates give draws 0 to 2, and draw 2 picks the
        // third, id 3.
        Assert.Equal((0, 3), random.Calls.Single());
    }

    [Fact]
    public void Catalogue_lists_rares_in_order_and_skips_records_of_unknown_quality()
    {
        var system = Catalogue((1, 1, 1, 1), (7, 1, 1, 5), (9, 1, 1, 5), (6, 1, 1, 5), (0, 1, 1, 5));
        // Rares follow catalogue order, not quality. Quality 9 is still listed as a rare, while
        // quality 0 is not.
        Assert.Equal([1, 2, 3], BagItemData.Rares.Select(r => r.id));
        Assert.Equal(2, BagItemData.RareToIndex[3]);
        Assert.Equal(5, BagItemData.Data.Count);
        Assert.Equal(1, system.CreateItem(6, 0));
    }

    [Fact]
    public void A_null_record_keeps_its_slot_so_later_ids_stay_aligned()
    {
        var system = new ItemSystem();
        system.Setup("[{\"id\":0,\"quality\":1,\"width\":1,\"height\":1},null,{\"id\":2,\"quality\":2,\"width\":1,\"height\":1,\"itemName\":\"b\"}]");
        Assert.Equal(3, BagItemData.Data.Count);
        // Dropping the null would move this record to index 1, and id 2 would no longer find it.
        Assert.Equal("b", BagItemData.Data[2].itemName);
        Assert.Equal(2, system.CreateItem(1, 0));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(8, 0)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    public void Quality_colours_fall_back_to_entry_0_out_of_range(int quality, int entry)
    {
        var system = new ItemSystem();
        Assert.Equal(system.qualityColorLines[entry], system.QualityColorLine(quality));
        Assert.Equal(system.qualityColorBgs[entry], system.QualityColor(quality));
        // Fixed bytes pin one real colour, because the comparisons above hold whatever the arrays
        // contain.
        Assert.Equal(Color.FromBytes(40, 87, 141, 102), system.QualityColor(3));
    }
}
