/*
 * Loads the shipped item catalogue and checks the rules that loot and rare items rest on. The
 * constructor loads it before a test runs and keeps the static record list in _data, and Dispose
 * resets the static state afterwards. Qualities run from 1 to 7, and record 0 is left out wherever
 * loot candidates or prices are compared.
 */
using Haul.Engine;
using System.Text;

namespace Haul.Tests.Bag;

/// <summary>Rules the shipped item catalogue must keep for loot, entries, exhibition and icons.</summary>
[Collection(BagCollection.Name)]
public class CatalogueContentTests : IDisposable
{
    readonly List<BagItemData> _data;

    public CatalogueContentTests()
    {
        BagTestKit.ShippedCatalogue();
        _data = BagItemData.Data;
    }

    public void Dispose() => Statics.ResetAll();

    [Fact]
    public void Records_are_indexed_by_id_with_sizes_and_qualities_in_range()
    {
        Assert.InRange(_data.Count, 120, 200);
        for (int i = 0; i < _data.Count; i++)
        {
            var r = _data[i];
            // An id is also the record's position in the list, so a gap or a reordering would make
            // Data[id] return another item.
            Assert.Equal(i, r.id);
            Assert.InRange(r.quality, 1, 7);
            Assert.InRange(r.width, 1, 4);
            Assert.InRange(r.height, 1, 3);
            Assert.True(r.price > 0, r.itemName);
        }
        Assert.Equal((1, 1), (_data[0].width, _data[0].height));
    }

    [Fact]
    public void Every_quality_has_a_one_cell_loot_candidate()
    {
        // The ad-container fill only ends because a 1-cell item exists for every loot level.
        for (int quality = 1; quality <= 7; quality++)
            Assert.Contains(_data.Skip(1), r => r.quality == quality && r.width * r.height == 1);
        // A level is the quality minus 1, and CreateItem returns 0 when it finds no candidate.
        for (int level = 0; level < ItemSystem.LevelMax; level++)
            Assert.NotEqual(0, ItemSystem.Ins.CreateItem(level, 0));
    }

    [Fact]
    public void Rares_are_exactly_the_eleven_collectibles_35_to_45()
    {
        var rareIds = _data.Where(r => r.quality >= 6).Select(r => r.id).ToList();
        Assert.Equal(Enumerable.Range(35, 11), rareIds);
        Assert.Equal(rareIds, BagItemData.Rares.Select(r => r.id));
        foreach (var id in rareIds) Assert.Equal(id - 35, BagItemData.RareToIndex[id]);
    }

    [Fact]
    public void Rare_limits_keep_prices_in_32_bits_and_quality_six_in_its_entry_groups()
    {
        foreach (var r in BagItemData.Rares)
        {
            // The top appraisal worked out in ItemEntryTests is 141.75 times the price, so a price
            // near 15.15 million already gives about 2.147 billion, the edge of an int.
            Assert.True(r.price <= 15_149_797, r.itemName);
            if (r.quality == 6)
            {
                Assert.True(r.width * r.height <= 10, r.itemName);
                Assert.True(r.height <= 4, r.itemName);
            }
        }
    }

    [Fact]
    public void Prices_rise_with_quality()
    {
        var byQuality = _data.Skip(1).GroupBy(r => r.quality).OrderBy(g => g.Key).ToList();
        // GroupBy yields no group for a missing quality, so the count must hold before
        // neighbouring groups can be compared as consecutive qualities.
        Assert.Equal(7, byQuality.Count);
        for (int i = 1; i < byQuality.Count; i++)
            Assert.True(byQuality[i - 1].Max(r => r.price) < byQuality[i].Min(r => r.price),
                $"quality {byQuality[i].Key} starts below quality {byQuality[i - 1].Key}");
    }

    [Fact]
    public void Names_are_unique_short_and_every_text_renders_with_the_shipped_font()
    {
        // The font carries GB2312, so every character must encode there.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gb = Encoding.GetEncoding("gb2312", EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        Assert.Equal(_data.Count, _data.Select(r => r.itemName).Distinct().Count());
        foreach (var r in _data)
        {
            Assert.InRange(r.itemName.Length, 2, 6);
            Assert.False(string.IsNullOrWhiteSpace(r.itemDesc), r.itemName);
            Assert.DoesNotContain('\n', r.itemDesc);
            // The exception fallback makes this call throw on a character GB2312 lacks, so the
            // call itself is the assertion.
            gb.GetBytes(r.itemName + r.itemDesc);
        }
    }
}
