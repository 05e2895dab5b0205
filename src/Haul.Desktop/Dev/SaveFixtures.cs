using Haul.Engine.Platform;

namespace Haul.Desktop.Dev;

/// <summary>
/// Saves to start the desktop build from (development only). They are built from the game's own
/// record and item classes, so they follow every change of the save format.
/// </summary>
public static class SaveFixtures
{
    /// <summary>
    /// "fresh": a first start, nothing saved. "rich": a player well into the game. "ranked": the rich player three
    /// days into the leaderboards with the daily settlement due, so the login's refresh settles and awards honours.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = ["fresh", "rich", "ranked"];

    /// <summary>
    /// Points the app folders at <paramref name="dataDir"/> (the folder "--data-dir" names) and writes
    /// the save <paramref name="name"/> there.
    /// </summary>
    /// <exception cref="ArgumentException">No fixture has that name.</exception>
    public static void Write(string name, string dataDir)
    {
        if (!Names.Contains(name))
            throw new ArgumentException($"no save fixture '{name}'; fixtures: {string.Join(", ", Names)}", nameof(name));
        AppFolders.Configure(dataDir);
        if (name == "fresh") return;

        EnsureCatalogue();
        var record = Rich();
        record.Init();
        Save(record.FileDataName(), record);
        if (name == "ranked") Save(new RankingData().FileDataName(), Ranked());
    }

    static void Save<T>(string path, T record)
    {
        if (!FileStorage.AesSave(path, record)) throw new IOException("the save fixture could not be written to " + path);
    }

    /// <summary>Started three local days ago (a cohort board), the settlement an hour overdue, no standing yet.</summary>
    static RankingData Ranked() => new()
    {
        StartTick = DateTime.Now.AddDays(-3).Ticks,
        SettleTick = DateTime.UtcNow.AddHours(-1).Ticks,
    };

    static void EnsureCatalogue()
    {
        if (BagItemData.Data.Count > 0) return;
        new ItemSystem().Setup(File.ReadAllText(Path.Combine(AppFolders.PackageRoot, ItemSystem.CatalogueAsset)));
    }

    /// <summary>
    /// Coins and every other currency; a bag and safe box with a few items; four warehouse pages packed
    /// full, the first holding appraised collectibles of which eight are exhibited; hours of pending
    /// interest; a listing per price stage, one selling within seconds; mail of every kind, opened and
    /// not; every kind of prop; some gift packages bought; ten SSR and SP pets of levels 1 to 30; the achievements
    /// it has reached, some claimed; draw counters near the SP pity, a challenge at 150 pulls, a top-up total of
    /// 9,500 with both top-up timers running.
    /// </summary>
    static SaveData Rich()
    {
        var record = new SaveData
        {
            Coin = 128_800_000,
            Bonds = 3_280,
            Diamond = 6_480,
            CardBonds = 25,
            LoginDays = 6,
            PlayCount = 24,
            GuideStep = 3,
            FirstOpenBox = true,
            SettingRedPoint = true,
            Skin = 0b11,
            SkinSelect = 1,
            Pity198 = 7,
            SsrThreshold = 3,
            SpThreshold = 80,
            PurchaseCount = 2,
            HasFirst10Pulled = true,
            Challenge300FreePlayed = true,
            // Half-way through a challenge: 15 ten-pulls, 35 points so far.
            Challenge300Pull = new SaveData.RaffleChallengeData
            {
                PullTimes = 150, Ssr = 14, Sp1 = 3, Sp2 = 1, SpContinuous = 1, SpContinuousFlag = false,
            },
            ShopRechargeTotal = 9_500,
        };

        var plain = BagItemData.Data.Where(d => d.id > 0 && d.quality < 6).Select(d => d.id).ToList();

        var bag = Page();
        Pack(bag, [plain[3], plain[17], plain[40], plain[66]]);
        bag.TryAdd(Rare(41, 12, 4, 6, 0), false);

        var showcase = Page();
        // Eight collectibles on show (35..40, 42, 45): three with a gold line, four with an ad-free key line,
        // 45 with all four lines. Slots 41, 43 and 44 stay empty; spare copies wait in the picker.
        (int id, int v1, int v2, int v3, int v4)[] shown =
        [
            (35, 9, 3, 1, 0), (36, 8, 9, 0, 1), (37, 12, 0, 4, 0), (38, 11, 12, 9, 0), (39, 18, 17, 0, 1),
            (40, 16, 2, 0, 0), (42, 15, 0, 0, 0), (45, 22, 25, 7, 1),
        ];
        foreach (var (id, v1, v2, v3, v4) in shown)
        {
            var item = Rare(id, v1, v2, v3, v4);
            item.entryShow = true;
            item.locked = true;
            showcase.TryAdd(item, false);
        }
        showcase.TryAdd(Rare(45, 14, 6, 0, 0), false);
        showcase.TryAdd(Rare(45, 27, 0, 3, 0), false);
        showcase.TryAdd(Rare(37, 11, 12, 2, 0), false);
        showcase.TryAdd(Rare(43, 3, 0, 0, 0, appraised: false), false);
        Pack(showcase, plain);

        var pages = new List<BagGrid> { bag, showcase };
        for (int p = 0; p < 3; p++)
        {
            var page = Page();
            // Each page starts further along the catalogue, so the pages differ.
            Pack(page, plain.Skip(p * 37).Concat(plain.Take(p * 37)));
            pages.Add(page);
        }
        record.Item = pages.Select(g => g.items).ToList();

        var safeBox = Page();
        Pack(safeBox, [plain[55], plain[8]]);
        record.PetBagItems = safeBox.items;

        // One listing per price stage; the first sells a few seconds after the start.
        long now = DateTime.Now.Ticks;
        record.Shelves =
        [
            Listed(BagItem.Create(plain[90]), 3, 0, now, 8),
            Listed(BagItem.Create(plain[21]), 2, 1, now - 30 * TimeSpan.TicksPerSecond, 90),
            Listed(Rare(44, 27, 19, 5, 0), 1, 2, now, 5 * 60),
            Listed(BagItem.Create(plain[12]), 4, 3, now, 60 * 60),
            Listed(BagItem.Create(plain[47]), 2, 4, now - TimeSpan.TicksPerHour, 4 * 60 * 60),
            null,
        ];

        long utc = DateTime.UtcNow.Ticks;
        // Both free top-ups are cooling down: the single pull for under a minute, the ten-pull for hours.
        record.ShopRecharge1 = utc + 42 * TimeSpan.TicksPerSecond;
        record.ShopRecharge10 = utc + (5 * 60 + 12) * TimeSpan.TicksPerMinute;
        // Interest: 9.5 hours accrued and waiting, 4 more since the last settlement (credited when the game
        // starts); the fast collection is open.
        record.ProfitGetTick = utc - 4 * TimeSpan.TicksPerHour;
        record.FastGetTick = utc - TimeSpan.TicksPerDay;
        record.AccumulatedTicks = 19 * TimeSpan.TicksPerHour / 2;
        record.PendingProfit = 1_826_540.5;
        // Unopened mail of every kind, oldest first, and opened mail of both kinds the game sends.
        record.Email =
        [
            new EmailData { type = EmailData.Type.RankReward, price = 200_000, rank = 0, id = 2, tick = utc - 2 * TimeSpan.TicksPerDay },
            new EmailData { type = EmailData.Type.ShowProfit, price = 186_400, tick = utc - 3 * TimeSpan.TicksPerHour },
            new EmailData { type = EmailData.Type.GoodsSold, price = 1_056_000, rank = 2, id = 38, tick = utc - TimeSpan.TicksPerHour },
            new EmailData { type = EmailData.Type.RankReward, price = 80_000, rank = 6, id = 5, tick = utc - 5 * TimeSpan.TicksPerMinute },
            new EmailData { type = EmailData.Type.RankReward, price = 30_000, rank = 23, id = 9, tick = utc - 40 * TimeSpan.TicksPerSecond },
        ];
        record.OnEmail =
        [
            new EmailData { type = EmailData.Type.GoodsSold, price = 3_200, rank = 4, id = plain[30], tick = utc - 3 * TimeSpan.TicksPerDay },
            new EmailData { type = EmailData.Type.RankReward, price = 10_000, rank = 77, id = 4, tick = utc - 2 * TimeSpan.TicksPerDay },
            new EmailData { type = EmailData.Type.RankReward, price = 50_000, rank = 0, id = 1, tick = utc - TimeSpan.TicksPerDay },
        ];

        record.Props = new Dictionary<int, int>
        {
            [2 << 8] = 120, // break-through props
            [3 << 8] = 36, // skill props
            [0] = 3, // medals of the starter pet
            [3] = 2, // medals of SSR pet 3
            [7] = 6,
            [1 << 8 | 1] = 1, // a medal of SP pet 1
            [1 << 8 | 2] = 4,
            [4 << 8] = 1, // the four ad-free privileges
            [5 << 8] = 1,
            [6 << 8] = 2,
            [7 << 8] = 1,
            [8 << 8] = 125, // privilege fragments: enough of one kind to combine, too few of the other
            [9 << 8] = 4,
        };
        // Gift packages: two newcomer packs, a sold-out and a half-used daily pack, a weekly one, coin packs, the
        // first purchase of two diamond steps.
        record.ShopLimitMoeNew = [1, 1];
        record.ShopLimitDay = [1, 0, 0, 1];
        record.ShopLimitWeek = [0, 1];
        record.ShopLimitCoin = [4];
        record.ShopLimitDiamond = [1, 1];
        // SSR and SP pets from level 1 to the cap of 30, skill levels 0 (a fresh draw) to 20.
        (int id, int level, int skill, int tries)[] pets =
        [
            (0, 12, 6, 7), (3, 5, 2, 1), (5, 15, 20, 31), (7, 20, 8, 12), (9, 1, 0, 0), (11, 30, 10, 18),
            (256, 16, 12, 15), (257, 30, 20, 40), (258, 6, 6, 4), (259, 1, 0, 0),
        ];
        record.Pets = pets.ToDictionary(p => p.id, p => new PetData { id = p.id, level = p.level, skill = p.skill, skillTry = p.tries });
        record.EquippedPetId = 256;
        record.Statistics[AchvKey.EvacCount] = 24;
        // Every achievement this record has reached, claimed (2) or not yet (1), so loading it unlocks nothing new.
        int[] claimed = [1, 6, 7, 12, 13, 19, 23, 27, 30, 43, 44, 48];
        int[] claimable = [2, 3, 8, 14, 25, 28, 31, 45, 49, 50];
        foreach (var id in claimed) record.AchievementStates[id] = 2;
        foreach (var id in claimable) record.AchievementStates[id] = 1;
        return record;
    }

    /// <summary>A listing made at <paramref name="start"/> (local ticks) that sells <paramref name="seconds"/> later.</summary>
    static Shelf Listed(BagItem item, int count, int stage, long start, int seconds) =>
        new() { Item = item, Count = count, RateStage = stage, StartTick = start, EndTick = start + seconds * TimeSpan.TicksPerSecond };

    static BagGrid Page()
    {
        var grid = new BagGrid();
        grid.Init(null, 8, 6);
        return grid;
    }

    /// <summary>Adds the items of <paramref name="ids"/> in turn wherever they fit, until the page is full.</summary>
    static void Pack(BagGrid grid, IEnumerable<int> ids)
    {
        foreach (var id in ids)
        {
            if (grid.items.Sum(i => i.w * i.h) == grid.width * grid.height) return;
            grid.TryAdd(BagItem.Create(id), false);
        }
    }

    /// <summary>A collectible with the given entry lines, appraised unless told otherwise.</summary>
    static BagItem Rare(int id, int v1, int v2, int v3, int v4, bool appraised = true)
    {
        var item = new BagItem { entryValue1 = v1, entryValue2 = v2, entryValue3 = v3, entryValue4 = v4 };
        if (!item.Init(id)) throw new InvalidOperationException($"the catalogue has no item {id}");
        if (appraised) item.EntryCheck();
        return item;
    }
}
