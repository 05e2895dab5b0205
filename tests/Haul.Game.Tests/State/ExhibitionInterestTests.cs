/*
 * Checks the levels a collection value earns and the interest that Data.SettleProfit credits while
 * the test moves the clock. Interest is showPrice times the elapsed share of a day times a rate of
 * 5 % plus a tenth of a percent per point of profitValue. It collects in PendingProfit, and
 * AccumulatedTicks stops at 36 hours plus the pet's hours. ProfitGetTick holds the time settled up
 * to, so a change of exhibits or pet must settle the time before it at the old figures first.
 * Settled sets those figures directly, while other tests get them from ShowItem and Steps.
 */
using Haul.Tests.Support;

namespace Haul.Tests.State;

/// <summary>Value levels, the interest settlement on the trusted UTC clock, and the exhibition's guards around it.</summary>
public class ExhibitionInterestTests : GameTest
{
    static readonly long Hour = TimeSpan.TicksPerHour;
    static readonly long Day = TimeSpan.TicksPerDay;

    /// <summary>
    /// Each level adds 5 to the rate bonus, so 120 reaches level 4 with 20. Level 10 starts at 1250
    /// and is the last, as 99,999 gives no more. The two-value rows drop the value on the same
    /// game: from 1250 to 200 leaves level 5, and to 14 leaves nothing.
    /// </summary>
    public static TheoryData<int[], int[]> Levels => new()
    {
        // collection values applied in turn → level, extra pages, slots, purchases, rate bonus (last value)
        { [0], [0, 0, 0, 0, 0] },
        { [14], [0, 0, 0, 0, 0] },
        { [15], [1, 1, 0, 0, 5] },
        { [119], [3, 2, 2, 0, 15] },
        { [120], [4, 2, 2, 2, 20] },
        { [1249], [9, 5, 4, 4, 45] },
        { [1250], [10, 5, 6, 4, 50] },
        { [99_999], [10, 5, 6, 4, 50] },
        { [1250, 14], [0, 0, 0, 0, 0] },
        { [1250, 200], [5, 3, 2, 2, 25] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_value_levels_are_reached_in_order_and_lost_with_the_value(int[] values, int[] expected)
    {
        var game = TestGame.Create();
        // All values go to one game in turn, so a bonus left over from a higher value would show
        // in the result.
        foreach (int value in values)
        {
            game.showValue = value;
            game.ApplyShowLevels();
        }

        int[] got = [game.showLevel, game.hubCount, game.pendingOrder, game.purchaseLimit, game.profitValue];
        Assert.True(expected.SequenceEqual(got), $"{string.Join(" → ", values)}: {string.Join(", ", got)}");
    }

    [Fact]
    public void The_levels_add_to_the_pets_pages_and_size_the_warehouse()
    {
        // The pet's row has to be there before the game is created, which reads the two extra
        // pages from it.
        LevelRow(new PetLevelState { level = 1, warehousePages = "2" });
        var game = TestGame.Create();
        game.ShowItem(Stored(game, Rare(35, 4, 0, 0, 1))); // 36: two levels

        game.UpdateShowValue();

        // Two pages from the levels and two from the pet make 4, on top of the 4 basic pages 8
        // grids; two levels give a rate bonus of 10.
        Assert.Equal((2, 4, 8, 10), (game.showLevel, game.hubCount, game.allGrids.Count, game.profitValue));
    }

    /// <summary>A settled exhibition worth <paramref name="price"/> coins at rate bonus <paramref name="rate"/>, last settled now.</summary>
    Game Settled(int price, int rate = 0, int petHours = 0)
    {
        var game = TestGame.Create();
        // Computes the totals first: interest waits for them, and with nothing exhibited they
        // would overwrite the price and rate set below.
        game.UpdateShowValue();
        game.showPrice = price;
        game.profitValue = rate;
        game.petInterestHours = petHours;
        // Non-zero ticks stand for a game settled before. With both at 0 the next settlement would
        // only start the clock and credit nothing.
        Data.ProfitGetTick = Now;
        Data.FastGetTick = Now - 1;
        return game;
    }

    /// <summary>
    /// Read anew from the trusted clock at each use, so it moves along with Clock.Advance.
    /// </summary>
    static long Now => TimeManager.UtcNow.Ticks;

    /// <summary>
    /// The cap row is 1,000,000 × 36 / 24 × 0.05 = 75,000. With gaps of 30, 5 and 5 hours the third
    /// adds just 1 hour, as 35 are already counted. At 240,000 an hour is worth 500, so three short
    /// settlements give the same 1,500 as one long one.
    /// </summary>
    public static TheoryData<string, int, int, int, long[], double, long> Accruals => new()
    {
        // what, showPrice, rate bonus, pet hours, settlements after these gaps → pending, accrued ticks
        { "a day at level 0 is 5 %", 1_000_000, 0, 0, [Day], 50_000, Day },
        { "a day at level 10 is 10 %", 1_000_000, 50, 0, [Day], 100_000, Day },
        { "three days away stop at 36 hours", 1_000_000, 0, 0, [3 * Day], 75_000, 36 * Hour },
        { "at the cap nothing more accrues", 1_000_000, 0, 0, [30 * Hour, 5 * Hour, 5 * Hour], 75_000, 36 * Hour },
        { "the pet's hours raise the cap", 1_000_000, 0, 4, [3 * Day], 1_000_000 * 40 / 24.0 * 0.05, 40 * Hour },
        { "many short settlements add up", 240_000, 0, 0, [Hour, Hour, Hour], 1_500, 3 * Hour },
        { "nothing exhibited accrues time and no coins", 0, 0, 0, [Hour], 0, Hour },
    };

    [Theory]
    [MemberData(nameof(Accruals))]
    public void SettleProfit_credits_the_elapsed_time_up_to_the_cap(string what, int price, int rate, int petHours, long[] gaps, double pending, long accrued)
    {
        Settled(price, rate, petHours);

        foreach (long gap in gaps)
        {
            Clock.Advance(TimeSpan.FromTicks(gap));
            Data.SettleProfit();
            // The settlement time moves up to now even at the cap, so hours beyond it are lost and
            // are not credited later.
            Assert.True(Now == Data.ProfitGetTick, what);
        }

        Assert.True(Math.Abs(pending - Data.PendingProfit) < 1e-6, $"{what}: {Data.PendingProfit}");
        Assert.True(accrued == Data.AccumulatedTicks, what);
    }

    [Fact]
    public void The_first_settlement_credits_nothing_and_opens_the_fast_collection()
    {
        var game = Settled(1_000_000);
        Data.ProfitGetTick = Data.FastGetTick = 0;

        // Without an earlier settlement there is no span to price; the call only sets both ticks
        // to now.
        Data.SettleProfit();

        Assert.Equal((Now, Now), (Data.ProfitGetTick, Data.FastGetTick));
        Assert.Equal((0d, 0L), (Data.PendingProfit, Data.AccumulatedTicks));
        Assert.NotNull(game);
    }

    [Fact]
    public void A_clock_moved_back_credits_nothing_and_keeps_the_settlement_time()
    {
        Settled(1_000_000);
        long ahead = Now + 2 * Hour; // settled by a clock that ran ahead
        Data.ProfitGetTick = ahead;

        // The clock is still one hour behind the stored time. Moving that time back here would let
        // the same hours be credited twice.
        Clock.Advance(TimeSpan.FromHours(1));
        Data.SettleProfit();
        Assert.Equal((ahead, 0d), (Data.ProfitGetTick, Data.PendingProfit));

        // Three hours in all put the clock one hour past the stored time, and just that hour is
        // credited.
        Clock.Advance(TimeSpan.FromHours(2));
        Data.SettleProfit();
        Assert.Equal(Now, Data.ProfitGetTick);
        Assert.Equal(1_000_000 / 24.0 * 0.05, Data.PendingProfit, 6);
    }

    [Fact]
    public void Interest_waits_for_the_first_totals_so_the_time_away_is_priced_at_the_loaded_exhibition()
    {
        long away = Now - 10 * Hour;
        var saved = new Haul.SaveData
        {
            Item = [[], [new BagItem { id = 40, x = 2, y = 2, entryValue1 = 1, entryShow = true, locked = true }]],
            ProfitGetTick = away,
            FastGetTick = away,
        };
        // The save is written before the game is created, so the ten hours away and the exhibit
        // are there when it loads.
        Assert.True(FileStorage.AesSave(saved.FileDataName(), saved));
        var game = TestGame.Create();

        Data.SettleProfit(); // the home screen may settle before the first step
        game.RefreshPetEntries();
        // Totals are not known yet, so neither call may move the settlement time; if one did, the
        // ten hours would be priced at 0 and lost.
        Assert.Equal((away, 0d), (Data.ProfitGetTick, Data.PendingProfit));

        // The first step computes the totals, a price of 1000 and one level for 5.5 %, and then
        // the ten hours are credited.
        Steps(1);

        Assert.Equal(1000, game.showPrice);
        Assert.Equal(1000 * 10 / 24.0 * 0.055, Data.PendingProfit, 6);
        Assert.Equal(Now, Data.ProfitGetTick);
    }

    [Fact]
    public void An_exhibit_settles_the_time_before_it_at_the_old_totals()
    {
        var game = TestGame.Create();
        game.ShowItem(Stored(game, Rare(35))); // 15: one level, price 1000
        Steps(1);
        // Drops whatever was credited while setting up, so the sums below start from zero at this
        // moment.
        Data.ProfitGetTick = Now;
        Data.PendingProfit = 0;

        Clock.Advance(TimeSpan.FromHours(1)); // nothing settled meanwhile (a screen above the home screen)
        // ShowItem settles the past hour itself, before the new item counts: 1000 / 24 × 0.055.
        game.ShowItem(Stored(game, Rare(36)));
        Assert.Equal(1000 / 24.0 * 0.055, Data.PendingProfit, 6);

        // The step brings the second exhibit into the totals: price 2000 and value 30, which is
        // two levels and 6 %. The next hour adds 2000 / 24 × 0.06 = 5 to what is already pending.
        Steps(1);
        Clock.Advance(TimeSpan.FromHours(1));
        Data.SettleProfit();

        Assert.Equal(2000, game.showPrice);
        Assert.Equal(1000 / 24.0 * 0.055 + 2000 / 24.0 * 0.06, Data.PendingProfit, 6);
    }

    [Fact]
    public void A_pet_change_settles_the_time_before_it_under_the_old_cap()
    {
        LevelRow(new PetLevelState { level = 1, interestTime = "10小时" });
        var game = Settled(240_000);
        game.RefreshPetEntries();
        Assert.Equal(10, game.petInterestHours);
        // With 30 hours used, the cap of 36 + 10 = 46 leaves 16 of the coming 20.
        Data.AccumulatedTicks = 30 * Hour;

        Clock.Advance(TimeSpan.FromHours(20)); // under the pet's 46 hours all 16 would count
        Data.EquippedPetId = -1;
        // Settles before the pet's hours are dropped. Under the plain 36 hours only 6 more would
        // count; as it is, 16 hours at 240,000 / 24 × 0.05 = 500 are credited.
        game.RefreshPetEntries();

        Assert.Equal(46 * Hour, Data.AccumulatedTicks);
        Assert.Equal(16 * 500d, Data.PendingProfit, 6);
    }

    public static TheoryData<string> StaleActions => new() { "sell", "remove", "show" };

    [Theory]
    [MemberData(nameof(StaleActions))]
    public void A_sold_item_left_in_a_screen_can_be_neither_sold_again_nor_exhibited(string action)
    {
        var game = TestGame.Create();
        var item = Stored(game, Rare(38));
        Data.Coin = 0;
        // Pays 800, the price of 1000 less a fifth in tax. The variable still refers to the item,
        // as a screen would that has not refreshed.
        game.SellItem(item);
        long paid = Data.Coin;
        Assert.Equal(800, paid);

        switch (action)
        {
            case "sell": game.SellItem(item); break;
            case "remove": game.RemoveItem(item); break;
            case "show": game.ShowItem(item); break;
        }
        // The step gives the totals a chance to be recomputed, so a wrongly registered exhibit
        // would show in value and price.
        Steps(1);

        Assert.Equal(paid, Data.Coin);
        Assert.Null(game.showSelect[3]);
        Assert.False(item.entryShow || item.locked);
        Assert.Equal((0, 0), (game.showValue, game.showPrice));
    }

    [Fact]
    public void A_reload_registers_every_exhibit_on_a_page_and_none_elsewhere()
    {
        // The slot is the id less 35, so ids 35, 41 and 45 fill slots 0, 6 and 10. The listed
        // item, id 44, also carries the show flag but lies on no page; slot 9 must stay empty and
        // its flag is cleared.
        var saved = new Haul.SaveData
        {
            Item =
            [
                [new BagItem { id = 35, x = 0, y = 0, entryValue1 = 1, entryShow = true, locked = true }],
                [
                    new BagItem { id = 41, x = 3, y = 1, entryValue1 = 2, entryShow = true, locked = true },
                    new BagItem { id = 45, x = 7, y = 5, entryValue1 = 3, entryValue4 = 1, entryShow = true, locked = true },
                ],
            ],
            Shelves = [new Shelf { Item = new BagItem { id = 44, entryValue1 = 1, entryShow = true }, Count = 1, EndTick = long.MaxValue / 2 }], // still listed
        };
        Assert.True(FileStorage.AesSave(saved.FileDataName(), saved));

        var game = TestGame.Create();
        Steps(1);

        Assert.Equal([0, 6, 10], Enumerable.Range(0, 11).Where(i => game.showSelect[i] != null));
        Assert.All(game.showSelect.OfType<BagItem>(), item => Assert.Contains(item, item.Grid!.items));
        Assert.False(Data.Shelves![0]!.Item!.entryShow);
        // The third exhibit counts twice for its fourth entry, which also gives the one bag cell:
        // 15 + 15 + 30 = 60.
        Assert.Equal(15 + 15 + 2 * 15, game.showValue);
        Assert.Equal(1, game.bagCell);

        // Saves and loads again to show that the flags of the three real exhibits survive the
        // clearing of the listed one.
        Assert.True(game.Save());
        var reloaded = Haul.SaveData.Load();
        Assert.Equal(3, reloaded.Item!.SelectMany(page => page).Count(item => item.entryShow));
    }
}
