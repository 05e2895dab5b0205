/*
 * Stores a save, creates a game from it, acts on the live grids and reads the stored record back.
 * There are two ways to save, game.Save and Data.Save, and both must write the grids as they are
 * now, not as last loaded. The exception is a run: while isGame is set, the bag and the safe box
 * are written as they were at its start. Level rows and save files have to be in place before
 * TestGame.Create, which loads them.
 */
using Haul.Tests.Support;

namespace Haul.Tests.State;

/// <summary>Loading the grids from the save, the one save path, saves during a run, the daily and weekly resets.</summary>
public class GameSaveTests : GameTest
{
    /// <summary>
    /// Keeps the order of the items, so comparisons also check the order in which they were stored.
    /// </summary>
    static List<int> Ids(IEnumerable<BagItem> items) => items.Select(i => i.id).ToList();

    /// <summary>A 2 × 2 safe box for the starter pet.</summary>
    static void SafeBox() => LevelRow(new PetLevelState { level = 1, safeBoxGrid = "2*2" });

    [Fact]
    public void Creation_rebuilds_the_pages_and_the_safe_box_and_registers_the_exhibits()
    {
        SafeBox();
        Assert.True(FileStorage.AesSave(new Haul.SaveData().FileDataName(), """
            {"Item":[[{"id":3,"x":7,"y":4}],[],[{"id":38,"x":1,"y":1,"v1":2,"show":true,"locked":true}],[],[{"id":5,"x":0,"y":5}]],
             "PetBagItems":[{"id":9,"x":1,"y":0}],"Coin":42}
            """));

        var game = TestGame.Create();

        Assert.Equal(5, game.allGrids.Count);
        // Items return to their saved cells instead of being packed anew.
        Assert.Equal([(3, 7, 4)], game.bag.items.Select(i => (i.id, i.x, i.y)));
        var exhibit = Assert.Single(game.allGrids[2].items);
        // The slot refers to the very item on the page, so a change to one is seen through the
        // other. Id 38 belongs to slot 3.
        Assert.Same(exhibit, game.showSelect[3]);
        Assert.Same(game.allGrids[4], Assert.Single(game.allGrids[4].items).Grid);
        Assert.Equal([(9, 1, 0)], game.petBag.items.Select(i => (i.id, i.x, i.y)));
        Assert.Equal(4, game.petBag.map.Count(c => c == null) + 1); // one of the four usable cells is taken
        Assert.Equal((8, 6), (game.box.width, game.box.height));
        Assert.Empty(game.box.items);
        Assert.Equal(42, Data.Coin);
    }

    [Fact]
    public void Items_and_listings_of_ids_the_catalogue_lacks_stay_out_of_the_grids_and_are_written_back_until_it_knows_them_again()
    {
        SafeBox();
        const string unknownItem = """{"id":77,"x":4,"y":2,"rot":true,"v1":3,"locked":true}""";
        // Puts unknown ids in three places: 77 on a page next to a known item, 80 in the safe box
        // and 78 in the second listing.
        Assert.True(FileStorage.AesSave(new Haul.SaveData().FileDataName(), $$"""
            {"Item":[[{"id":3}],[],[{"id":4,"x":1},{{unknownItem}}]],"PetBagItems":[{"id":80}],
             "Shelves":[null,{"Item":{"id":78},"Count":2,"RateStage":1,"EndTick":5}]}
            """));

        var game = TestGame.Create();
        Assert.Equal([4], Ids(game.allGrids[2].items));
        Assert.Empty(game.petBag.items);
        Assert.All(Data.Shelves!, Assert.Null);
        // Changes the live page between load and save, so the write has to join the new item with
        // the unknown one it kept aside.
        game.allGrids[2].TryAdd(Plain(5), false);
        Assert.True(game.Save());
        Assert.True(game.Save()); // twice: nothing is added twice

        var saved = Newtonsoft.Json.Linq.JObject.Parse(FileStorage.AesLoad(new Haul.SaveData().FileDataName())!);
        // Compares the whole token, so rotation, lock and rolled value must come back unchanged,
        // though no grid ever held the item.
        Assert.Equal(Newtonsoft.Json.Linq.JToken.Parse(unknownItem), saved["Item"]![2]!.Single(i => (int)i["id"]! == 77), Newtonsoft.Json.Linq.JToken.EqualityComparer);
        Assert.Equal([4, 5, 77], saved["Item"]![2]!.Select(i => (int)i["id"]!));
        Assert.Equal([80], saved["PetBagItems"]!.Select(i => (int)i["id"]!));
        // The listing keeps its index as well as its count, stage and end tick.
        Assert.Equal((78, 2, 1, 5L), ((int)saved["Shelves"]![1]!["Item"]!["id"]!, (int)saved["Shelves"]![1]!["Count"]!,
            (int)saved["Shelves"]![1]!["RateStage"]!, (long)saved["Shelves"]![1]!["EndTick"]!));
        Assert.Equal([4, 5], Ids(game.allGrids[2].items)); // the live state is as it was

        // A catalogue that knows them again brings them back.
        var records = Enumerable.Range(0, 81).Select(i => new BagItemData { id = i, quality = 1, width = 1, height = 1, price = 10 * i });
        // Replaces the catalogue with ids 0 to 80, which covers all three unknown ones.
        new ItemSystem().Setup(Serialize.ToJson(records.ToList()));
        var again = Haul.SaveData.Load();
        again.Init();
        Assert.Equal([4, 5, 77], Ids(again.Item![2]));
        Assert.Equal(80, Assert.Single(again.PetBagItems).id);
        Assert.Equal(78, again.Shelves![1]!.Item!.id);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_moved_between_safe_box_and_bag_is_saved_once_by_a_record_only_save(bool toBag)
    {
        SafeBox();
        var game = TestGame.Create();
        var item = Plain(9);
        var (from, to) = toBag ? (game.petBag, game.bag) : (game.bag, game.petBag);
        Assert.True(from.TryAdd(item, true));
        // Stores the item in its first place, so a later save from outdated lists would show it
        // there again or in both places.
        Assert.True(game.Save());

        from.Remove(item);
        Assert.True(to.TryAdd(item, false));
        Data.SkipSellCheck = true;
        Assert.True(Data.Save()); // a settings or counter change saves the record only

        var saved = Haul.SaveData.Load();
        Assert.Equal(toBag ? [9] : [], Ids(saved.Item![0]));
        Assert.Equal(toBag ? [] : [9], Ids(saved.PetBagItems));
        Assert.True(saved.SkipSellCheck);
        // The record holds its own list, not the bag's live one, so changes in the grid do not
        // alter it directly.
        Assert.NotSame(game.bag.items, Data.Item![0]);
    }

    [Fact]
    public void A_save_during_a_run_writes_bag_and_safe_box_as_the_run_started_and_the_haul_once_it_is_over()
    {
        SafeBox();
        var game = TestGame.Create();
        var carried = Plain(3);
        var kept = Plain(4);
        Assert.True(game.bag.TryAdd(carried, true) && game.petBag.TryAdd(kept, true));
        Assert.True(game.allGrids[1].TryAdd(Plain(6), true));

        // From here on saves must show the bag and safe box of this moment, whatever is picked up,
        // moved or taken out below.
        game.isGame = true;
        var loot = Plain(8, 5, 2);
        Assert.True(game.bag.TryAdd(loot, true));
        // Moves an item that was already carried. The stored position must remain (0, 0), so
        // keeping only references to the items would not be enough.
        carried.ApplyState(6, 4, false);
        game.petBag.Remove(kept);
        Assert.True(game.bag.TryAdd(kept, false));
        Assert.True(game.Save());
        // Saves a second time through the record alone; both ways must respect the run. The
        // counter is still written, so only the two grids are held back.
        Data.PlayCount = 1;
        Assert.True(Data.Save());

        var midRun = Haul.SaveData.Load();
        Assert.Equal([(3, 0, 0)], midRun.Item![0].Select(i => (i.id, i.x, i.y)));
        Assert.Equal([4], Ids(midRun.PetBagItems));
        Assert.Equal([6], Ids(midRun.Item[1]));
        Assert.Equal(1, midRun.PlayCount);
        // Writing the older state must not touch the live bag, which still holds the loot and the
        // item from the safe box.
        Assert.Equal([3, 8, 4], Ids(game.bag.items));

        game.isGame = false; // extracted
        Assert.True(game.Save());

        var after = Haul.SaveData.Load();
        // The first save after the run writes the live grids: the moved position, the loot, and
        // the item that left the safe box.
        Assert.Equal([(3, 6, 4), (8, 5, 2), (4, 1, 0)], after.Item![0].Select(i => (i.id, i.x, i.y)));
        Assert.Empty(after.PetBagItems);
    }

    [Fact]
    public void The_day_and_week_resets_clear_their_counters_and_save_with_the_live_grids()
    {
        var game = TestGame.Create();
        Data.ShopLimitDay.AddRange([1, 2]);
        Data.ShopLimitCoin.Add(3);
        Data.ShopLimitWeek.Add(4);
        Data.ShopLimitDiamond.Add(5);
        Data.SkipSellCheck = true;
        Data.LoginDays = 2;
        Data.PurchaseCount = 5;
        Assert.True(game.bag.TryAdd(Plain(7), true));
        // Sunday noon local: the next midnight turns the day and the week.
        Clock.ElapsedTicks += TimeSpan.FromHours(12).Ticks + TimeSpan.TicksPerSecond;

        // A single step notices the turn, and the test makes no save call, so the record loaded
        // below was written by the reset.
        Steps(1);

        var saved = Haul.SaveData.Load();
        Assert.Empty(saved.ShopLimitDay);
        Assert.Empty(saved.ShopLimitCoin);
        Assert.Empty(saved.ShopLimitWeek);
        // Diamond purchases belong to no period and stay. In the next check the login days rise
        // from 2 to 3, while the purchase count and the skipped sell check are cleared.
        Assert.Equal([5], saved.ShopLimitDiamond);
        Assert.Equal((false, 3, 0), (saved.SkipSellCheck, saved.LoginDays, saved.PurchaseCount));
        // The item was only added to the live bag, so finding it here shows that the reset's save
        // took in the grids too.
        Assert.Equal([7], Ids(saved.Item![0]));
    }
}
