/*
 * Checks the achievement rows that ship with the game, not rows written for a test. The
 * constructor reads them from the manager the game scene holds, and runs anew for each test, after
 * the PanelTest base. The tests then ask whether the rows are well formed, whether their targets
 * lie in ranges play can produce, whether they get harder and pay more in file order, and whether
 * the fonts can draw their text. A change to the list that breaks one of these rules fails here
 * with the row's name or the missing character in most messages.
 */
using System.Text.RegularExpressions;
using Haul.Engine.Platform;
using Haul.Engine.Rendering.Text;
using Haul.Tests.Bag;
using Haul.Tests.Support;

namespace Haul.Tests.Achievements;

/// <summary>The shipped achievement list, as the game scene's manager loads it: rows the game can reach, in rising steps, in the shipped font.</summary>
public sealed class AchievementListContentTests : PanelTest
{
    static readonly string[] Keys =
    [
        AchvKey.EvacValue, AchvKey.FirstObtain, AchvKey.AppraiseAffix, AchvKey.EvacCount, AchvKey.FirstEvent,
        AchvKey.KeyCount, AchvKey.Ranking, AchvKey.TotalAssets, AchvKey.CollectionValue, AchvKey.MoveSpeed,
    ];

    readonly List<AchievementConfig> _rows;

    public AchievementListContentTests()
    {
        // Fails with a plain message when the scene has no manager, instead of a null reference in
        // whichever test runs first.
        var mgr = AchievementMgr.Ins ?? throw new InvalidOperationException("GameScene has no AchievementMgr");
        Assert.NotNull(AudioMgr.Ins);
        _rows = mgr.data;
    }

    [Fact]
    public void Rows_have_unique_ids_cover_all_ten_keys_and_pay_coins()
    {
        Assert.True(_rows.Count >= 40, $"{_rows.Count} rows");
        Assert.Equal(_rows.Count, _rows.Select(r => r.ID).Distinct().Count());
        Assert.All(_rows, r => Assert.Contains(r.Key, Keys));
        // Compares the two sets in full, so a key that no row uses fails as well as a key that is
        // unknown.
        Assert.Equal(Keys.Order(), _rows.Select(r => r.Key).Distinct().Order());
        Assert.All(_rows, r => Assert.True(r.Reward > 0 && r.Name.Length is >= 2 and <= 6 && r.Desc.Length > 0, r.Name));
        Assert.Equal(_rows.Count, _rows.Select(r => r.Name).Distinct().Count());
    }

    [Fact]
    public void Every_row_can_be_reached_so_the_thirty_badge_can_be_won()
    {
        // Comes before the loop because the FirstObtain case looks up its target as an index into
        // BagItemData.Data.
        BagTestKit.ShippedCatalogue();
        foreach (var r in _rows)
        {
            bool reachable = r.Key switch
            {
                AchvKey.FirstEvent => r.Value is >= 0 and <= 7,
                AchvKey.AppraiseAffix => r.Value is >= 2 and <= 4,          // 1 + positive entries among 2, 3 and 4
                AchvKey.KeyCount => r.Value is >= 1 and <= 9,               // nine ad-free keys
                AchvKey.FirstObtain => r.Value < BagItemData.Data.Count && BagItemData.Data[r.Value].quality >= 5,
                AchvKey.Ranking => r.Value >= 0,                            // ranks count from 0
                AchvKey.MoveSpeed => r.Value > 400,                         // 400 is where every player starts
                _ => r.Value > 0,
            };
            Assert.True(reachable, $"{r.ID} {r.Name}: {r.Key} {r.Value}");
        }
        // Reachable rows are not enough for the badge: there must also be at least BadgeCount of
        // them.
        Assert.True(_rows.Count >= AchievementUI.BadgeCount);
    }

    [Fact]
    public void Within_a_key_targets_and_rewards_rise_in_file_order()
    {
        // AppraiseAffix, FirstEvent and FirstObtain are left out, so their rows may stand in any
        // order.
        foreach (var key in new[] { AchvKey.EvacValue, AchvKey.EvacCount, AchvKey.KeyCount, AchvKey.TotalAssets, AchvKey.CollectionValue, AchvKey.MoveSpeed, AchvKey.Ranking })
        {
            var rows = _rows.Where(r => r.Key == key).ToList();
            // Compares neighbours, so the order of rows in the file matters and equal targets or
            // rewards fail. A key with a single row passes.
            for (int i = 1; i < rows.Count; i++)
            {
                // ranks get harder as they get smaller
                bool harder = key == AchvKey.Ranking ? rows[i].Value < rows[i - 1].Value : rows[i].Value > rows[i - 1].Value;
                Assert.True(harder, $"{rows[i].Name} is not harder than {rows[i - 1].Name}");
                Assert.True(rows[i].Reward > rows[i - 1].Reward, $"{rows[i].Name} pays no more than {rows[i - 1].Name}");
            }
        }
    }

    [Fact]
    public void Every_character_of_the_list_and_of_its_screens_is_in_the_shipped_fonts()
    {
        var fonts = new[] { Fonts.LoadFromPackage(Fonts.RegularFile), Fonts.LoadFromPackage(Fonts.BoldFile) };
        var labels = new[] { "UI/AchievementUI.xml", "UI/AchvPopupUI.xml" }
            .SelectMany(f => Regex.Matches(File.ReadAllText(Path.Combine(AppFolders.PackageRoot, f)), "text=\"([^\"]*)\"").Select(m => m.Groups[1].Value));
        // The appended text holds what the screen writes at run time, such as "(3/3)" or "未达成",
        // which neither the rows nor the layout files need contain.
        var texts = _rows.SelectMany(r => new[] { r.Name, r.Desc }).Concat(labels).Append("未达成(/)0123456789");
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                foreach (var font in fonts)
                    Assert.True(font.GlyphIndex(rune.Value) != 0, $"'{rune}' of \"{text}\" is missing from {font.Name}");
    }
}
