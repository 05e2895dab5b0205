/*
 * Pins down the exchange's rules without its screens: what a listing costs and earns, how long it
 * waits, how many slots there are, and how units leave and return to the warehouse. Listings live
 * in the nullable slot list of the save data, and the current game supplies the warehouse pages,
 * the tax and the value levels, so a test creates its game before touching them. Stepping the game
 * sizes the slots and settles due listings into mail; the other rules are called directly. Sale
 * lengths come from a scripted random source and time from a clock that the test moves.
 */
using Haul.Engine;
using Haul.Tests.State;
using Haul.Tests.Support;
using Random = Haul.Engine.Random;

namespace Haul.Tests.Economy;

/// <summary>Listing prices and sale timers, slots, placing into the warehouse, take-down and settlement into mail.</summary>
public class ExchangeRuleTests : GameTest
{
    static long Now => TimeManager.Now.Ticks;

    /// <summary>A listing of <paramref name="count"/> units of a plain item whose price is set to <paramref name="price"/>.</summary>
    static Shelf Listing(int stage, int price, int count, int id = 3)
    {
        // The price is overwritten on this one item, so a case can use prices that the catalogue
        // lacks. Both ticks stay 0, and a test that steps the game has to set EndTick itself.
        var item = Plain(id);
        item.price = price;
        return new Shelf { Item = item, Count = count, RateStage = stage };
    }

    /// <summary>Slots as text: '.' free, 'x' a listing.</summary>
    static string Slots(List<Shelf?> shelves) => new(shelves.Select(s => s == null ? '.' : 'x').ToArray());

    /// <summary>
    /// Listings made here are placeholders of one unit each, since only the pattern of free and
    /// taken slots matters.
    /// </summary>
    static List<Shelf?> FromSlots(string layout) => layout.Select(c => c == '.' ? null : Listing(0, 10, 1)).ToList();

    /// <summary>
    /// The unit price is rounded but the proceeds are truncated from the unrounded product, so unit
    /// price times count may differ from the total: 8 × 3 is 24 against 22. Above 2^24 a float
    /// holds only even integers, and a tie goes to the even mantissa: 16,777,217 drops to
    /// 16,777,216 while 16,777,219 rises to 16,777,220.
    /// </summary>
    public static TheoryData<int, int, int, long, long, string> Prices => new()
    {
        // stage, unit catalogue price, count → row/editor unit price, gross proceeds, stage label
        { 4, 5, 3, 8, 22, "+50%" }, // 7.5 rounds to even 8; 22.5 truncates to 22
        { 0, 5, 3, 5, 15, "原价" },
        { 1, 5, 3, 6, 18, "+20%" },
        { 2, 7, 2, 9, 18, "+30%" }, // 9.1 → 9; 18.2 → 18
        { 3, 5, 1, 7, 7, "+40%" },
        { 0, 16_777_217, 1, 16_777_216, 16_777_216, "原价" }, // above 2^24 the single-precision value wins
        { 0, 16_777_219, 1, 16_777_220, 16_777_220, "原价" },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Unit_price_and_proceeds_are_single_precision(int stage, int price, int count, long unit, long total, string label)
    {
        var shelf = Listing(stage, price, count);

        Assert.Equal(unit, Shelf.UnitPrice(stage, price));
        Assert.Equal(total, shelf.TotalPrice());
        Assert.Equal(label, Shelf.StageLabel(stage));
    }

    /// <summary>
    /// Stage, then the bounds in seconds, the upper one exclusive. Stage 9 lies outside the table
    /// and draws from the same range as stage 4.
    /// </summary>
    public static TheoryData<int, int, int> SaleLengths => new()
    {
        { 0, 1, 10 }, { 1, 60, 120 }, { 2, 300, 600 }, { 3, 1800, 7200 }, { 4, 10800, 21600 }, { 9, 10800, 21600 },
    };

    [Theory]
    [MemberData(nameof(SaleLengths))]
    public void SetTime_draws_the_stage_sale_length_from_now(int stage, int min, int max)
    {
        // The smallest and the largest value that the range can yield.
        foreach (int seconds in new[] { min, max - 1 })
        {
            var random = new ScriptedRandom(seconds);
            Random.Source = random;
            var shelf = Listing(stage, 10, 1);

            shelf.SetTime();

            Assert.Equal([(min, max)], random.Calls);
            Assert.Equal(Now, shelf.StartTick);
            Assert.Equal(seconds * TimeSpan.TicksPerSecond, shelf.EndTick - shelf.StartTick);
        }
    }

    [Fact]
    public void A_re_price_after_five_hours_restarts_the_wait_from_now()
    {
        // The first sale lasts 20000 s, so after five hours (18000 s) the listing is still waiting
        // when it is re-priced.
        Random.Source = new ScriptedRandom(20000, 61);
        var shelf = Listing(4, 10, 1);
        shelf.SetTime();
        Clock.Advance(TimeSpan.FromHours(5));

        shelf.RateStage = 1;
        shelf.SetTime();

        Assert.Equal(Now, shelf.StartTick);
        // Had the old start been kept, 61 s from it would already be long past and the listing
        // would sell at once.
        Assert.Equal(Now + 61 * TimeSpan.TicksPerSecond, shelf.EndTick);
    }

    /// <summary>
    /// The target is ten slots plus pendingOrder. Shrinking drops free slots beyond it but no
    /// listing: 15 slots with two taken above a target of 10 become 12, the two listings moving
    /// down behind the ten kept.
    /// </summary>
    public static TheoryData<string, string?, int, string> SlotCases => new()
    {
        // what, slots before ('.' free, 'x' listed; null: none yet), value-level slots → slots after
        { "none yet", null, 0, ".........." },
        { "grown to the levels", "..x.", 3, "..x.........." },
        { "free slots above the target go", "..........x..x.", 0, "..........xx" },
        { "occupied slots below the target stay, free ones are kept", "x........x..", 0, "x........x" },
        { "already the target", "x.........", 0, "x........." },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void RefreshShelves_sizes_the_slots_to_the_value_levels(string what, string? before, int pendingOrder, string after)
    {
        var game = TestGame.Create();
        // The slots are replaced after the game exists and no step runs in between, so the refresh
        // sees exactly this layout.
        Data.Shelves = before == null ? null : FromSlots(before);
        game.pendingOrder = pendingOrder;

        Data.RefreshShelves();

        // Compared by hand rather than with Assert.Equal so that a failure names the case.
        Assert.True(after == Slots(Data.Shelves!), $"{what}: {Slots(Data.Shelves!)}");
    }

    [Fact]
    public void The_slots_follow_the_exhibition_levels_at_the_next_step()
    {
        var game = TestGame.Create();
        var exhibit = Rare(40, 9, 7, 0, 1); // worth two value levels
        // ShowItem works as a toggle: this call puts the exhibit on show and the same call further
        // down takes it off again.
        game.ShowItem(exhibit);
        Steps(1);
        int raised = Data.Shelves!.Count;
        // Compared with pendingOrder rather than a fixed number, so the test holds whatever the
        // two levels add.
        Assert.Equal(game.pendingOrder + 10, raised);

        game.ShowItem(exhibit);
        Steps(1);

        Assert.Equal(10, Data.Shelves!.Count);
    }

    [Fact]
    public void AddShelf_lists_in_the_first_free_slot_and_starts_the_timer()
    {
        // Stage 0 draws from 1 to 9 seconds, and this 4 becomes the wait checked below.
        Random.Source = new ScriptedRandom(4);
        TestGame.Create();
        Data.Shelves = FromSlots("xx.x.");
        var item = Plain(7);

        Assert.True(Data.AddShelf(item, 3, 0));

        var shelf = Data.Shelves[2]!;
        Assert.Equal((item, 3, 0, Now, Now + 4 * TimeSpan.TicksPerSecond), (shelf.Item, shelf.Count, shelf.RateStage, shelf.StartTick, shelf.EndTick));
        Assert.Equal("xxxx.", Slots(Data.Shelves));
    }

    [Fact]
    public void AddShelf_with_every_slot_taken_refuses_and_changes_nothing()
    {
        var game = TestGame.Create();
        Data.Shelves = FromSlots("xxx");
        // A copy is needed, because AddShelf would change the very list that it is compared with.
        var before = Data.Shelves.ToList();
        var item = Plain(7);
        Assert.True(game.bag.TryAdd(item, false));

        Assert.False(Data.AddShelf(item, 1, 2));

        Assert.Equal(before, Data.Shelves);
        // The refusal must come before the item is taken out of its grid, or the player would lose
        // it.
        Assert.Same(game.bag, item.Grid);
    }

    [Fact]
    public void AddItemToHub_tries_the_bag_first_then_each_page_in_order()
    {
        // One free cell in the bag, none on page 1, two on page 2. The four items therefore go to
        // pages 0, 2 and 2, and the last one finds no room.
        TestGame.WithPages(TestGame.Room(1), TestGame.Room(0), TestGame.Room(2));
        var placed = Enumerable.Range(0, 4).Select(_ => Plain(5)).ToList();

        var accepted = placed.Select(Data.AddItemToHub).ToList();

        Assert.Equal([true, true, true, false], accepted);
        Assert.Equal([0, 2, 2], placed.Take(3).Select(i => Game.Ins!.allGrids.IndexOf(i.Grid!)));
        // A refused item must not be left pointing at a grid.
        Assert.Null(placed[3].Grid);
    }

    /// <summary>
    /// With 5 listed and 2 cells free, two units come back and 3 stay on sale. The last row covers
    /// a full warehouse, where nothing moves.
    /// </summary>
    public static TheoryData<int, int, int, bool> TakeDowns => new()
    {
        // units listed, free cells → units left, all back
        { 5, 2, 3, false },
        { 3, 3, 0, true },
        { 1, 1, 0, true },
        { 2, 0, 2, false },
    };

    [Theory]
    [MemberData(nameof(TakeDowns))]
    public void SellDownItem_returns_fresh_copies_first_and_the_listed_item_last(int count, int room, int left, bool allBack)
    {
        var game = TestGame.WithPages(TestGame.Room(room));
        Data.Shelves = [null, Listing(2, 10, count, id: 7)];
        var shelf = Data.Shelves[1]!;
        // The instance is remembered because the slot still needs it while any unit remains.
        var listed = shelf.Item!;
        (shelf.StartTick, shelf.EndTick) = (Now, Now + 1000);

        Assert.Equal(allBack, Data.SellDownItem(shelf));

        var back = game.bag.items;
        Assert.Equal(count - left, back.Count);
        Assert.All(back, i => Assert.Equal(7, i.id));
        Assert.Equal(left, shelf.Count);
        // A partial take-down must not restart the sale, so both ticks stay as they were.
        Assert.Equal((Now, Now + 1000), (shelf.StartTick, shelf.EndTick));
        if (allBack)
        {
            // The listed instance goes back last, once no unit is left to sell, and the slot is
            // freed with it.
            Assert.Same(listed, back[^1]);
            Assert.Null(Data.Shelves[1]);
        }
        else
        {
            Assert.DoesNotContain(listed, back);
            Assert.Same(shelf, Data.Shelves[1]);
        }
    }

    /// <summary>
    /// Stage +50% on a price of 5, three units: the editor taxes 8 × 3 = 24 and the mail taxes 22.
    /// The tax taken is 4 on either sum, or 3 with the ad extra, so the mail may pay less than the
    /// editor showed.
    /// </summary>
    [Theory]
    [InlineData(false, 20, 18)]
    [InlineData(true, 21, 19)]
    public void The_editor_taxes_the_rounded_unit_total_the_mail_the_truncated_proceeds(bool adBonus, long editor, long mail)
    {
        var game = TestGame.Create();
        Data.AdExtras = adBonus;
        var shelf = Listing(4, 5, 3);

        Assert.Equal(editor, game.AfterTax(Shelf.UnitPrice(4, 5) * 3));
        Assert.Equal(mail, game.AfterTax(shelf.TotalPrice()));
    }

    [Fact]
    public void Update_mails_each_due_listing_then_saves_once_and_raises_once()
    {
        var game = TestGame.Create();
        // The first step creates the slots; before it Shelves may be null and the indexing below
        // would fail.
        Steps(1);
        var first = Listing(4, 5, 3, id: 4);
        var second = Listing(0, 30, 2, id: 9);
        var later = Listing(1, 10, 1);
        (first.EndTick, second.EndTick, later.EndTick) = (Now + 1, Now + TimeSpan.TicksPerSecond, Now + TimeSpan.TicksPerHour);
        Data.Shelves![1] = first;
        Data.Shelves[4] = second;
        Data.Shelves[6] = later;
        int raised = 0;
        Data.OnShelvesUpdated += () => raised++;
        int saves = 0;
        // Counts replacements of save files whose name starts with "user", leaving writes to other
        // files out.
        FileStorage.BeforeReplace = path => { if (Path.GetFileName(path).StartsWith("user", StringComparison.Ordinal)) saves++; };
        // Two seconds pass the first two sale times but not the one an hour away.
        Clock.Advance(TimeSpan.FromSeconds(2));
        long utc = TimeManager.UtcNow.Ticks;

        // More than one step, so that a listing settled twice or a repeated save would show in the
        // counts.
        Steps(3);

        // Mails follow slot order. The price is the proceeds after tax, rank carries the units
        // sold, id the item, and tick the settlement time in UTC, although sale times are compared
        // in TimeManager.Now.
        Assert.Equal(
            [(EmailData.Type.GoodsSold, game.AfterTax(22), 3, 4, utc), (EmailData.Type.GoodsSold, game.AfterTax(60), 2, 9, utc)],
            Data.Email.Select(m => (m.type, m.price, m.rank, m.id, m.tick)));
        Assert.Equal("......x...", Slots(Data.Shelves));
        Assert.Equal((1, 1), (saves, raised));
        Assert.Equal(2, Haul.SaveData.Load().Email.Count);
    }

    [Fact]
    public void Update_with_nothing_due_neither_saves_nor_raises()
    {
        TestGame.Create();
        Steps(1);
        Data.Shelves![0] = Listing(0, 10, 1);
        Data.Shelves[0]!.EndTick = Now + TimeSpan.TicksPerSecond;
        int raised = 0;
        Data.OnShelvesUpdated += () => raised++;
        int saves = 0;
        FileStorage.BeforeReplace = _ => saves++;

        // The frames run first and Update is then called directly, so both the quiet frames and
        // its false result are covered.
        Steps(2);

        Assert.False(Data.Update());
        Assert.Equal((0, 0), (saves, raised));
        Assert.Empty(Data.Email);
    }

    [Theory]
    [InlineData("no item", false, 0)]
    [InlineData("stage outside the table", true, 9)]
    public void A_broken_listing_frees_its_slot_and_stops_neither_the_others_nor_the_timers(string what, bool withItem, int stage)
    {
        var game = TestGame.Create();
        Steps(1);
        // An EndTick of 1 is long past, so the next step tries to settle this listing and fails on
        // it.
        var broken = new Shelf { Item = withItem ? Plain(3) : null, Count = 2, RateStage = stage, EndTick = 1 };
        var good = Listing(0, 10, 1, id: 6);
        good.EndTick = 1;
        Data.Shelves![0] = broken;
        Data.Shelves[1] = good;
        // The skill cooldown stands in for the timers that run in the same step as the settlement.
        game.SetSkillCD(5);

        Steps(2);

        Assert.True(Slots(Data.Shelves) == "..........", what);
        // The broken listing sends no mail; the single one comes from the sound listing in the
        // slot after it.
        Assert.Equal(6, Assert.Single(Data.Email).id);
        // Both steps were counted off, so the failure did not cut the first one short.
        Assert.Equal(5 - 2 * Step, game.skillCdTimer);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("listing 0"));
    }

    /// <summary>
    /// Without an item or a positive count the slot is freed. A stage outside 0..4 is moved to the
    /// nearer end instead, 12 to 4 and -1 to 0, as the player's goods can still be sold. The stage
    /// is not checked where the slot is freed.
    /// </summary>
    public static TheoryData<string, string, int, int> LoadedListings => new()
    {
        // what, saved listing → slot kept, stage after loading
        { "no item", """{"Count":2,"RateStage":1}""", 0, 0 },
        { "no units", """{"Item":{"id":3},"Count":0}""", 0, 0 },
        { "negative units", """{"Item":{"id":3},"Count":-4}""", 0, 0 },
        { "stage above the table", """{"Item":{"id":3},"Count":2,"RateStage":12}""", 1, 4 },
        { "negative stage", """{"Item":{"id":3},"Count":2,"RateStage":-1}""", 1, 0 },
        { "sound", """{"Item":{"id":3},"Count":2,"RateStage":3}""", 1, 3 },
    };

    [Theory]
    [MemberData(nameof(LoadedListings))]
    public void Loading_frees_slots_of_listings_that_could_never_settle_and_clamps_the_stage(string what, string listing, int kept, int stage)
    {
        // The closing brace is cut off to append an EndTick far in the future, since a listing
        // already due would be settled by the step below and look like a freed slot. TrimEnd
        // removes every trailing brace, so a case must not end in a nested object. The file has to
        // exist before the save is loaded.
        Assert.True(FileStorage.AesSave(new Haul.SaveData().FileDataName(), $$"""{"Shelves":[null,{{listing.TrimEnd('}')}},"EndTick":{{long.MaxValue / 2}}}]}"""));

        TestGame.Create();
        Steps(1);

        var slots = Data.Shelves!;
        Assert.True(kept == slots.Count(s => s != null), what);
        if (kept == 1) Assert.Equal(stage, slots[1]!.RateStage);
        // The save holds two slots; the step fills the list up to ten.
        Assert.Equal(10, slots.Count);
    }
}
