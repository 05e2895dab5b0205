/*
 * Tests the entry lines of rare items (quality 6 and 7): how they are rolled, checked, priced and
 * saved. BagItem.Init binds an item to its catalogue record and takes size and price from it; a
 * rare without entries, or with entries outside its group, gets new ones there. ItemEntrySystem
 * rolls the lines and computes the appraised price from them. The tests install a small catalogue
 * first and then script the random draws, since Init and Create already use both.
 */
using Haul.Engine;
using Newtonsoft.Json;
using Haul.Tests.Support;
using static Haul.Tests.Bag.BagTestKit;

namespace Haul.Tests.Bag;

[Collection(BagCollection.Name)]
public class ItemEntryTests : StaticStateTest
{
    static readonly ItemEntrySystem Entries = ItemEntrySystem.Ins;

    /// <summary>Rare fixture: 1 = q6 1×1, 2 = q6 1×2, 3 = q6 1×3, 4 = q6 2×2, 5 = q6 3×2, 6 = q6 3×3, 7 = q7 1×1, price 10000.</summary>
    static void Rares() => Catalogue((1, 1, 1, 1),
        (6, 1, 1, 10000), (6, 1, 2, 10000), (6, 1, 3, 10000), (6, 2, 2, 10000), (6, 3, 2, 10000), (6, 3, 3, 10000),
        (7, 1, 1, 10000));

    /// <summary>
    /// Entries are set before Init because Init rolls new ones for a rare that has none; a valid
    /// nonzero v1 is kept as given.
    /// </summary>
    static BagItem Rare(int id, int v1, int v2 = 0, int v3 = 0, int v4 = 0)
    {
        var item = new BagItem { entryValue1 = v1, entryValue2 = v2, entryValue3 = v3, entryValue4 = v4 };
        item.Init(id);
        return item;
    }

    [Theory]
    [InlineData(1, 1, 0, 0, 0, 2000)]
    [InlineData(1, 1, 1, 0, 0, 3840)]
    [InlineData(1, 1, 1, 1, 0, 13840)]
    [InlineData(1, 1, 1, 1, 1, 76800)]
    [InlineData(2, 8, 6, 0, 1, 222480)] // single precision; the same terms in double truncate to 222479
    public void CalculatePrice_at_catalogue_price_10000(int id, int v1, int v2, int v3, int v4, int price)
    {
        Rares();
        Assert.Equal(price, Entries.CalculatePrice(Rare(id, v1, v2, v3, v4)));
    }

    [Fact]
    public void CalculatePrice_follows_the_catalogue_not_the_stored_price()
    {
        Rares();
        var item = Rare(1, 1);
        item.price = 5;
        BagItemData.Data[1].price = 20000;
        // The single line is worth 0.2 of the catalogue price, so 20000 gives 4000 and the stored
        // 5 plays no part.
        Assert.Equal(4000, Entries.CalculatePrice(item));
    }

    [Theory]
    [InlineData(1, 15, 25)] // 1 cell → group 0
    [InlineData(2, 20, 35)] // 2 cells → group 1
    [InlineData(3, 15, 25)] // 3 cells → group 0
    [InlineData(4, 30, 50)]
    [InlineData(5, 40, 66)]
    [InlineData(6, 55, 90)]
    [InlineData(7, 70, 105)] // quality 7 → group 5
    public void Entry_group_follows_cell_count_and_quality(int id, int first, int last)
    {
        Rares();
        Assert.Equal((first, last), Entries.GetValueRange(Rare(id, 1)));
    }

    /// <summary>
    /// The first draw, out of 100, sets how many lines there are: here 0, 30, 90 and 98 give one to
    /// four. The draws after it pick rows, so 165 lands on row 4 and 299 on row 9.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, 1, 0, 0, 0)]          // a = 0: line 1 only
    [InlineData(new[] { 30, 165, 299 }, 4, 9, 0, 0)]  // a = 1: lines 1 and 2
    [InlineData(new[] { 90, 0, 0, 62 }, 1, 1, 9, 0)]  // a = 2: adds line 3
    [InlineData(new[] { 98, 0, 0, 0 }, 1, 1, 1, 1)]   // a = 3: adds the gold line
    public void BuildEntry_rolls_the_number_of_lines_then_each_line(int[] draws, int v1, int v2, int v3, int v4)
    {
        Rares();
        // Starting from 9 in all four values shows that lines which are not rolled get cleared to
        // 0.
        var item = Rare(1, 9, 9, 9, 9);
        var random = Script(draws);
        Entries.BuildEntry(item);
        Assert.Equal((v1, v2, v3, v4), (item.entryValue1, item.entryValue2, item.entryValue3, item.entryValue4));
        Assert.Equal(0, random.Remaining);
        Assert.Equal((0, 100), random.Calls[0]);
    }

    [Fact]
    public void GetItemValue_without_line_2_reports_the_first_row_twice()
    {
        Rares();
        Assert.Equal((25, 15), Entries.GetItemValue(Rare(1, 9)));
        Assert.Equal((25, 24), Entries.GetItemValue(Rare(1, 9, 8)));
    }

    [Fact]
    public void Init_rolls_a_fresh_rare_once_and_leaves_ordinary_items_alone()
    {
        Catalogue((1, 1, 1, 1), (5, 1, 1, 100), (6, 1, 1, 100));
        Script(0, 0);
        var rare = BagItem.Create(2, 0, 0, false, false);
        Assert.Equal(1, rare.entryValue1);
        var common = BagItem.Create(1, 0, 0, false, false);
        Assert.Equal(0, common.entryValue1);
        // Row 7 exists in this group, so a second Init has to keep it rather than roll again.
        rare.entryValue1 = 7;
        rare.Init(2);
        Assert.Equal(7, rare.entryValue1);
    }

    [Fact]
    public void An_appraised_item_with_entries_outside_its_group_is_repaired_on_load()
    {
        Rares();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        // Row 20 does not exist in group 0 (9 rows), as after the item shrank in the catalogue.
        var item = Serialize.FromJson<BagItem>("{\"id\":1,\"x\":0,\"y\":0,\"rot\":false,\"check\":true,\"v1\":20}")!;
        Script(0, 0);

        item.Init(item.id);

        // The item was already appraised, so after the repair its price is the appraisal of row 1
        // (2000) and not the catalogue price.
        Assert.Equal((1, 0, 0, 0), (item.entryValue1, item.entryValue2, item.entryValue3, item.entryValue4));
        Assert.Equal(2000, item.price);
        Assert.NotEqual(0, item.tick);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.EndsWith("\n(1x1)"));
    }

    [Fact]
    public void An_unappraised_item_with_entries_outside_its_group_is_rolled_again_on_load()
    {
        Rares();
        var item = new BagItem { entryValue1 = 3, entryValue2 = 40 };
        // The first draw gives one line and 200 picks row 5. The roll replaces both values,
        // although row 3 alone was valid, and the price stays at the catalogue's 10000 because the
        // item is not appraised.
        Script(0, 200);
        item.Init(1);
        Assert.Equal((5, 0), (item.entryValue1, item.entryValue2));
        Assert.False(item.entryCheck);
        Assert.Equal(10000, item.price);
    }

    [Fact]
    public void The_top_appraisal_of_every_shipped_rare_fits_32_bits()
    {
        ShippedCatalogue();
        foreach (var data in BagItemData.Rares)
        {
            var item = BagItem.Create(data.id, 0, 0, false, false);
            int rows = RowsOf(item);
            // RowsOf leaves its probe values in the item, so the entries have to be set after that
            // call.
            item.entryValue1 = item.entryValue2 = rows;
            item.entryValue3 = 9;
            item.entryValue4 = 1;
            long expected = (long)(data.price * 0.05 * (30 * 10 * 6.25 + 1.5 * 40 + 3 * 300));
            int price = Entries.CalculatePrice(item);
            // The expected value is 141.75 times the price. The lower bound leaves 0.1 % for
            // single precision, and the upper one also rejects a result of exactly int.MaxValue.
            Assert.InRange(price, expected * 0.999, int.MaxValue - 1);
        }
    }

    static int RowsOf(BagItem item)
    {
        for (int rows = 1; ; rows++)
        {
            item.entryValue1 = rows + 1;
            item.entryValue2 = 0;
            if (!Entries.IsValid(item)) return rows;
        }
    }

    [Fact]
    public void The_saved_form_is_compact_and_restores_size_and_price_from_the_catalogue()
    {
        Catalogue(Enumerable.Range(0, 41).Select(i => i == 40 ? (6, 2, 2, 10000) : (1, 1, 1, 1)).ToArray());
        TestGame.Create();
        const string saved = "{\"id\":40,\"x\":0,\"y\":2,\"rot\":false,\"check\":true,\"v1\":3,\"v2\":1,\"v3\":2,\"v4\":1,\"show\":true}";

        var item = Serialize.FromJson<BagItem>(saved)!;
        Assert.Equal(saved, JsonConvert.SerializeObject(item));
        // Size, price, tick and hide are not in the saved text, so they stay at their defaults
        // until Init is called.
        Assert.Equal((0, 0, 0, 0L, false), (item.w, item.h, item.price, item.tick, item.hide));

        item.Init(item.id);
        Assert.Equal((2, 2), (item.w, item.h));
        // Group 2 row 3 (2.4, 1.6) and row 1 (1.2, 3.2), line 3 factor 5, gold: 30·1440 + 1.5·2400 + 3·25000.
        Assert.Equal(121800, item.price);
        Assert.Null(Game.Ins!.showSelect[5]); // in no grid: only the save's own pages register exhibits

        var fresh = new BagItem { id = 7, x = 1, y = 2, rot = true, w = 3, h = 2, hide = true, price = 99, tick = 5 };
        // Id, position and rotation are written even at default values, whereas an unset check,
        // entry or show flag is left out.
        Assert.Equal("{\"id\":7,\"x\":1,\"y\":2,\"rot\":true}", JsonConvert.SerializeObject(fresh));
    }

    [Fact]
    public void An_unknown_catalogue_id_is_reported_to_the_caller_instead_of_throwing()
    {
        Rares();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var item = Serialize.FromJson<BagItem>("{\"id\":500,\"x\":1,\"y\":1,\"rot\":false}")!;
        // Init answers false and leaves the size at 0, so the caller has to test the result;
        // Create throws for the same id.
        Assert.False(item.Init(item.id));
        Assert.Equal((0, 0), (item.w, item.h));
        Assert.True(log.Contains("500"));
        Assert.True(Rare(1, 1).Init(1));
    }

    [Fact]
    public void Create_refuses_an_unknown_catalogue_id()
    {
        // A grant of an unknown id must not hand out a size-0 item that reloads as the placeholder.
        Rares();
        Assert.Throws<ArgumentOutOfRangeException>(() => BagItem.Create(500, 0, 0, false, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => BagItem.Create(-1, 0, 0, false, false));
    }
}
