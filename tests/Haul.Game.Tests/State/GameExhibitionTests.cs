/*
 * Builds small exhibitions and checks what the game derives from them. ShowItem only changes slots
 * and flags; the totals, levels and page count follow when UpdateShowValue is called or at the
 * next step, if they are stale. An exhibit's slot is its id less 35, for ids 35 to 45. The pet
 * tests write a level row first, as RefreshPetEntries reads its texts, and the resulting pages add
 * to those from the levels.
 */
using Haul.Tests.Support;

namespace Haul.Tests.State;

/// <summary>Exhibition slots and totals, pages and bag cells, pet perks, selling and the tax.</summary>
public class GameExhibitionTests : GameTest
{
    public static TheoryData<string, (int id, int v1, int v2, int v3, int v4)[], int[]> Totals => new()
    {
        // exhibits → value, speed, price, key mask, bag cells, extra bag cells, levels, pages bonus, slots, purchases, rate
        { "nothing shown", [], [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "no line 2: speed is the first row's value", [(35, 4, 0, 0, 0)], [18, 15, 1000, 0, 0, 0, 1, 1, 0, 0, 5] },
        { "a key line sets its bit", [(35, 1, 9, 3, 0), (36, 1, 1, 9, 0)], [30, 40, 2000, 0b1_0000_0100, 0, 0, 2, 2, 0, 0, 10] },
        { "the gold line counts twice and adds a cell", [(40, 9, 7, 0, 1)], [50, 46, 1000, 0, 1, 1, 2, 2, 0, 0, 10] },
        {
            "nine gold items: eight extra cells at most",
            Enumerable.Range(35, 9).Select(id => (id, 9, 9, 0, 1)).ToArray(),
            [450, 450, 9000, 0, 9, 8, 6, 3, 4, 2, 30]
        },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void UpdateShowValue_sums_the_exhibits_and_applies_the_value_levels(string what, (int id, int v1, int v2, int v3, int v4)[] shown, int[] expected)
    {
        var game = TestGame.Create();
        foreach (var (id, v1, v2, v3, v4) in shown) game.ShowItem(Stored(game, Rare(id, v1, v2, v3, v4)));

        game.UpdateShowValue();

        int[] got =
        [
            game.showValue, game.showSpeed, game.showPrice, game.adCard, game.bagCell, game.bag.extraCount,
            game.showLevel, game.hubCount, game.pendingOrder, game.purchaseLimit, game.profitValue,
        ];
        Assert.True(expected.SequenceEqual(got), $"{what}: {string.Join(", ", got)}");
        // The active area stays 8 × 5 whatever the extra count, and the warehouse has four pages
        // plus those earned.
        Assert.Equal((8, 5), (game.bag.activeWidth, game.bag.activeHeight));
        Assert.Equal(game.hubCount + 4, game.allGrids.Count);
    }

    [Fact]
    public void The_move_speed_follows_the_exhibition_speed_bonus()
    {
        var player = Player(1);
        var game = TestGame.Create();
        game.ShowItem(Stored(game, Rare(35, 1, 9)));

        Steps(1);

        // A second line of 9 is worth 25 speed, which shows as 0.25 on top of a move speed of 4.
        Assert.Equal(4.25f, player.moveSpeed);
    }

    [Fact]
    public void Pages_grow_with_the_levels_and_shrink_only_while_the_last_page_is_empty()
    {
        var game = TestGame.Create();
        var exhibit = Stored(game, Rare(35, 9, 0, 0, 1), 0); // 50: two levels, two extra pages
        game.ShowItem(exhibit);
        game.UpdateShowValue();
        Assert.Equal(6, game.allGrids.Count);
        var onPage4 = Plain(1);
        var onPage5 = Plain(2);
        Assert.True(game.allGrids[4].TryAdd(onPage4, true) && game.allGrids[5].TryAdd(onPage5, true));

        game.ShowItem(exhibit); // off the exhibition: no levels
        game.UpdateShowValue();
        // The earned pages fall to 0 at once, but both extra grids stay because the last one holds
        // an item; dropping it would lose that item.
        Assert.Equal((0, 6), (game.hubCount, game.allGrids.Count));

        // Pages are taken from the end. Page 5 can go now, while page 4 still holds an item and
        // stops the shrinking there.
        game.allGrids[5].Remove(onPage5);
        game.UpdateShowValue();
        Assert.Equal(5, game.allGrids.Count);

        game.allGrids[4].Remove(onPage4);
        // Emptying a page does not by itself mark the totals as stale, so the page goes only with
        // the explicit update that follows.
        Steps(1); // not stale: nothing recomputed
        Assert.Equal(5, game.allGrids.Count);
        game.UpdateShowValue();
        Assert.Equal(4, game.allGrids.Count);
    }

    [Fact]
    public void ShowItem_toggles_a_slot_and_a_second_item_of_the_same_id_replaces_the_first()
    {
        var game = TestGame.Create();
        var first = Stored(game, Rare(37));
        var second = Stored(game, Rare(37));
        Steps(1);

        game.ShowItem(first);
        Assert.Same(first, game.showSelect[2]);
        Assert.True(first.entryShow && first.locked);
        Steps(1);
        Assert.Equal(15, game.showValue);

        // One slot holds one item of an id. The replaced one loses its show flag but stays locked,
        // so it cannot be sold by accident right after.
        game.ShowItem(second);
        Assert.Same(second, game.showSelect[2]);
        Assert.True(second.entryShow && second.locked);
        Assert.True(!first.entryShow && first.locked);

        // Zeroed so that the check below can tell that taking the item off the exhibition stamps a
        // new tick.
        second.tick = 0;
        game.ShowItem(second);
        Assert.Null(game.showSelect[2]);
        Assert.True(!second.entryShow && second.locked && second.tick != 0);
        Steps(1);
        Assert.Equal(0, game.showValue);

        // Id 34 is just below the first exhibit id, so the call has no slot to fill and leaves all
        // of them empty.
        game.ShowItem(Stored(game, Plain(34)));
        Assert.All(game.showSelect, Assert.Null);
    }

    /// <summary>
    /// The tax is a fifth, or 15 % with the ad bonus, and it is the tax that is cut to a whole
    /// number: for 7 both 1.4 and 1.05 become 1, so 6 is paid.
    /// </summary>
    public static TheoryData<long, bool, long> Taxes => new()
    {
        { 1000, false, 800 },
        { 1000, true, 850 },
        { 7, false, 6 },
        { 7, true, 6 },
        { 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Taxes))]
    public void AfterTax_truncates_the_tax(long price, bool adBonus, long expected)
    {
        var game = TestGame.Create();
        Data.AdExtras = adBonus;
        Assert.Equal(expected, game.AfterTax(price));
    }

    /// <summary>
    /// The item's price is 300, which pays 240 after tax. In a run an unlocked item is still
    /// removed but pays nothing; a locked one stays in the bag, and so does its 300 in the bag's
    /// price.
    /// </summary>
    [Theory]
    [InlineData("at home", false, false, 240)]
    [InlineData("in a run", false, true, 0)]
    [InlineData("locked", true, false, 0)]
    public void SellItem_pays_after_tax_only_at_home_for_an_unlocked_item(string what, bool locked, bool inRun, long paid)
    {
        var game = TestGame.Create();
        var item = Plain(30, 2, 1);
        Assert.True(game.bag.TryAdd(item, true));
        item.locked = locked;
        game.isGame = inRun;
        Data.Coin = 100;

        game.SellItem(item);

        Assert.True(100 + paid == Data.Coin, what);
        Assert.Equal(locked, game.bag.items.Contains(item));
        Assert.Equal(locked ? 300 : 0, game.bag.price);
    }

    [Fact]
    public void Removing_an_unlocked_exhibit_takes_it_off_the_exhibition_first()
    {
        var game = TestGame.Create();
        var exhibit = Rare(45);
        Assert.True(game.allGrids[1].TryAdd(exhibit, true));
        game.ShowItem(exhibit);
        // Showing the item locked it, and a locked item would not be removed. Unlocking leaves it
        // on exhibition, which is the state to test.
        exhibit.SetLocked(false);

        game.RemoveItem(exhibit);

        // The slot must be cleared with the removal, or the totals would go on counting an item
        // that no grid holds.
        Assert.Null(game.showSelect[10]);
        Assert.False(exhibit.entryShow);
        Assert.Empty(game.allGrids[1].items);
        Assert.Null(exhibit.Grid);
    }

    [Fact]
    public void CollectItem_appends_matches_page_by_page_and_skips_the_safe_box()
    {
        var game = TestGame.Create();
        var a = Plain(5, 3, 0);
        var b = Plain(5, 0, 0);
        var other = Plain(6, 1, 0);
        // The item on page 2 is added before the one on page 0, so the result shows that the order
        // follows the pages and not the time of adding.
        game.allGrids[2].TryAdd(a, true);
        game.allGrids[0].TryAdd(b, true);
        game.allGrids[0].TryAdd(other, true);
        game.petBag.Add(Plain(5));
        var list = new List<BagItem> { other };

        game.CollectItem(5, list);

        // The entry already in the list is kept in front, matches are appended after it, and the
        // id 5 item in the safe box is left out.
        Assert.Equal([other, b, a], list);
    }

    /// <summary>
    /// Each text is read on its own, so a bad one gives 0 without spoiling the rest: "4*x" keeps
    /// the width 4 and has height 0. A size must have exactly two parts, so "4*3*2" gives 0 by 0
    /// while the other perks of that row still apply.
    /// </summary>
    public static TheoryData<string, int, string, string, string, string, int[]> PetPerks => new()
    {
        // what, pet level, level row texts → safe box width, height, purchases, interest hours, pages
        { "a 4×3 safe box and every perk", 3, "4*3", "2", "6小时", "1", [4, 3, 2, 6, 1] },
        { "level 0 reads level 1", 0, "2*2", "0", "", "0", [2, 2, 0, 0, 0] },
        { "texts that are not numbers give 0", 3, "4*x", "many", "?小时", "", [4, 0, 0, 0, 0] },
        { "a size that is not two parts gives none", 3, "4*3*2", "1", "2小时", "2", [0, 0, 1, 2, 2] },
        { "no row for the level", 40, "4*3", "2", "6小时", "1", [0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(PetPerks))]
    public void RefreshPetEntries_reads_the_equipped_pets_level_row(string what, int level, string box, string market, string hours, string pages, int[] expected)
    {
        // Level 0 gets a row for level 1 and the others a row for level 3, so the pet at level 40
        // finds none.
        int rowLevel = level == 0 ? 1 : 3;
        LevelRow(new PetLevelState { level = rowLevel, safeBoxGrid = box, marketCount = market, interestTime = hours, warehousePages = pages });
        var game = TestGame.Create();
        // The level changes after creation, so the values checked must come from the refresh
        // below.
        Data.Pets[0].level = level;

        game.RefreshPetEntries();
        Steps(1);

        int[] got = [game.petBag.activeWidth, game.petBag.activeHeight, game.petMarketLimit, game.petInterestHours, game.petHubCount];
        Assert.True(expected.SequenceEqual(got), $"{what}: {string.Join(", ", got)}");
        // A free usable cell is null and a closed one holds BagGrid.Null, so counting nulls gives
        // width times height.
        Assert.Equal(expected[0] * expected[1], game.petBag.map.Count(c => c == null));
        Assert.Equal((expected[4], expected[4] + 4), (game.hubCount, game.allGrids.Count));
    }

    [Fact]
    public void Without_an_equipped_pet_the_safe_box_has_no_usable_cell()
    {
        LevelRow(new PetLevelState { level = 1, safeBoxGrid = "4*3" });
        var game = TestGame.Create();
        Assert.Equal(12, game.petBag.map.Count(c => c == null));

        // −1 stands for no equipped pet; the refresh then closes the 12 cells that were open
        // before.
        Data.EquippedPetId = -1;
        game.RefreshPetEntries();

        Assert.All(game.petBag.map, c => Assert.Same(BagGrid.Null, c));
    }
}
