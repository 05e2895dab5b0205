/*
 * Checks how the player's record is repaired by Init, written to the encrypted user file and read
 * back. The constructor installs an item catalogue, because Init matches stored items against it.
 * Tests then work from one of two ends: they write raw JSON with WriteUserFile and load it through
 * SaveData.Ins, or they fill a SaveData, save it and look at the result with WrittenJson or Load.
 * SaveData.Ins, the item catalogue, the clock and the log are static, so a test that feeds a file
 * writes it before it touches SaveData.Ins.
 */
using System.Reflection;
using Haul.Engine;
using Haul.Tests.Support;
using KorvoSDK;
using Newtonsoft.Json.Linq;

namespace Haul.Tests.SaveData;

using SaveData = Haul.SaveData;

public class SaveDataTests : StaticStateTest
{
    /// <summary>
    /// Expected property names of the written JSON, in sequence. Adding, renaming or moving a
    /// written member of SaveData has to be mirrored here, since the comparison covers position as
    /// well as name.
    /// </summary>
    static readonly string[] FileOrder =
    [
        "User", "Version", "LoginDays", "PlayCount", "Item", "HasFirst10Pulled", "Pity198", "SsrThreshold",
        "SpThreshold", "Challenge300Pull", "Email", "OnEmail", "EmailCount", "Shelves", "PurchaseCount",
        "ProfitGetTick", "FastGetTick", "PendingProfit", "AccumulatedTicks", "FirstOpenBox", "GuideStep",
        "SettingRedPoint", "SkipSellCheck", "SkipAdBoxTip", "SkipEntryCheck", "AdExtras", "Recs",
        "Challenge300FreePlayed", "Props", "Pets", "EquippedPetId", "PetBagItems", "Skin", "SkinSelect",
        "AchievementStates", "Statistics", "BgmVolume", "SoundVolume", "EnableBgm", "EnableSound", "Coin",
        "Bonds", "Diamond", "CardBonds", "ShopLimitMoeNew", "ShopLimitCoin", "ShopLimitDay", "ShopLimitWeek",
        "ShopLimitDiamond", "ShopRecharge1", "ShopRecharge10", "ShopRechargeTotal",
    ];

    string UserPath => Path.Combine(DataDir, "user");

    /// <summary>A catalogue of 50 plain 1×1 items, ids 0..49.</summary>
    public SaveDataTests()
    {
        // The price is derived from the id (3 costs 30, 9 costs 90), so a test can tell that a
        // loaded item received its catalogue data: its JSON holds no price. Ids such as 9999 and
        // -1 lie outside the range and count as unknown.
        var records = Enumerable.Range(0, 50).Select(i => new BagItemData { id = i, quality = 1, width = 1, height = 1, price = 10 * i });
        new ItemSystem().Setup(Serialize.ToJson(records.ToList()));
    }

    /// <summary>
    /// Saves, then decrypts and parses the file without going through SaveData, so a test sees the
    /// names and values as stored and not as loading would repair them.
    /// </summary>
    JObject WrittenJson(SaveData data)
    {
        Assert.True(data.Save());
        return JObject.Parse(FileStorage.AesLoad(UserPath)!);
    }

    /// <summary>
    /// Encrypts the text the same way a save is stored, so loading takes it for an earlier save;
    /// this is how damaged or hand-edited records are fed in.
    /// </summary>
    void WriteUserFile(string json) => Assert.True(FileStorage.AesSave(UserPath, json));

    [Fact]
    public void The_record_is_the_user_file_in_the_persistent_folder()
    {
        Assert.Equal(UserPath, new SaveData().FileDataName());
    }

    [Fact]
    public void A_new_player_after_Init()
    {
        // No user file is written first, so everything asserted below comes from defaults and from
        // what Init fills in.
        var data = SaveData.Ins;
        data.Init();

        Assert.Equal(4, data.Item!.Count);
        Assert.All(data.Item, page => Assert.Empty(page));
        Assert.Empty(data.PetBagItems);
        Assert.Empty(data.Shelves!);
        var pet = Assert.Single(data.Pets);
        // The starter pet has key and id 0 and begins with skill 1, unlike a pet gained through
        // AddProp, which begins with skill 0.
        Assert.Equal((0, 0, 1, 1, 0), (pet.Key, pet.Value.id, pet.Value.level, pet.Value.skill, pet.Value.skillTry));
        Assert.Equal(0, data.EquippedPetId);
        Assert.Equal((0.5f, 0.5f, true, true), (data.BgmVolume, data.SoundVolume, data.EnableBgm, data.EnableSound));
        Assert.Equal((0L, 0L, 0L, 0L), (data.Coin, data.Bonds, data.Diamond, data.CardBonds));
        Assert.Equal(Haul.Engine.Platform.Application.version, data.Version);
        Assert.False(string.IsNullOrEmpty(data.Version));
        Assert.Null(data.User);
        Assert.Null(data.Challenge300Pull);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Debug && l.Message == UserPath);
    }

    /// <summary>
    /// Columns after the JSON: page count, equipped pet, coins, bonds. Four pages are a minimum and
    /// not a cap, so six stay six. An equipped id of -1 becomes 256, the first pet in the file and
    /// not the lowest key. Negative coins become 0, while negative bonds stay as they are (-3).
    /// </summary>
    public static TheoryData<string, string, int, int, long, long> RepairCases => new()
    {
        { "six pages kept", """{"Item":[[],[],[],[],[],[{"id":3}]]}""", 6, 0, 0, 0 },
        { "two pages filled up", """{"Item":[[{"id":1}],[]]}""", 4, 0, 0, 0 },
        { "pages null", """{"Item":null}""", 4, 0, 0, 0 },
        { "first pet equipped", """{"Pets":{"256":{"id":256,"level":3},"4":{"id":4}},"EquippedPetId":-1}""", 4, 256, 0, 0 },
        { "unowned pet kept", """{"Pets":{"1":{"id":1}},"EquippedPetId":5}""", 4, 5, 0, 0 },
        { "no pets: starter pet replaces the choice", """{"Pets":{},"EquippedPetId":7}""", 4, 0, 0, 0 },
        { "negative coins", """{"Coin":-10,"Bonds":-3}""", 4, 0, 0, -3 },
        { "coins kept", """{"Coin":9000000000000}""", 4, 0, 9000000000000, 0 },
    };

    [Theory]
    [MemberData(nameof(RepairCases))]
    public void Init_repairs_a_loaded_record(string what, string json, int pages, int equipped, long coin, long bonds)
    {
        WriteUserFile(json);
        var data = SaveData.Ins;
        data.Init();
        // Assert.True with the case name as its message makes a failure say which row broke, which
        // Assert.Equal would not do.
        Assert.True(pages == data.Item!.Count, what);
        Assert.True(equipped == data.EquippedPetId, what);
        Assert.True((coin, bonds) == (data.Coin, data.Bonds), what);
        Assert.NotNull(data.PetBagItems);
        Assert.NotNull(data.Shelves);
    }

    [Fact]
    public void Init_keeps_known_items_sets_unknown_ones_aside_and_drops_what_a_damaged_file_left_null()
    {
        // Mixes each kind of damage: a null page, null entries inside a page, ids the catalogue
        // lacks, a listing without an item and a null pet. Two pages are given, so Init must also
        // add two.
        WriteUserFile("""
            {"Item":[null,[null,{"id":3,"x":2,"y":1,"rot":true},{"id":9999}]],"PetBagItems":[{"id":-1},{"id":5}],
             "Shelves":[null,{"Item":{"id":9},"Count":2},{"Count":1},{"Item":{"id":9999},"Count":4}],
             "Pets":{"0":null,"4":{"id":4}}}
            """);
        var data = SaveData.Ins;
        data.Init();

        Assert.Equal(4, data.Item!.Count);
        Assert.Empty(data.Item[0]);
        var item = Assert.Single(data.Item[1]);
        // Position and rotation come from the file, the price of 30 from the catalogue.
        Assert.Equal((3, 2, 1, true, 30), (item.id, item.x, item.y, item.rot, item.price));
        Assert.Equal((5, 50), (data.PetBagItems[0].id, Assert.Single(data.PetBagItems).price));
        // Shelves keep their length because the index is the slot. Removing bad listings instead
        // of setting them to null would move the listing for item 9 from slot 1 to slot 0.
        Assert.Equal(4, data.Shelves!.Count);
        Assert.Null(data.Shelves[0]);
        Assert.Equal((9, 90), (data.Shelves[1]!.Item!.id, data.Shelves[1]!.Item!.price));
        Assert.Null(data.Shelves[1]!.Item!.Grid);
        Assert.Null(data.Shelves[2]); // a listing without an item frees its slot
        Assert.Null(data.Shelves[3]); // a listing of an unknown item is kept aside
        Assert.Contains(Logs.Lines, l => l.Message.Contains("9999"));
        // The null pet under key 0 is dropped, and as another pet remains, no starter pet is
        // added. The file names no equipped pet, and pet 4 ends up equipped.
        Assert.Equal([4], data.Pets.Keys);
        Assert.Equal(4, data.EquippedPetId);
    }

    /// <summary>
    /// With an empty catalogue each stored id looks unknown, so the usual clean-up would empty the
    /// player's whole bag. Init has to recognise this state, leave the items alone and log an
    /// error.
    /// </summary>
    [Fact]
    public void Init_without_a_loaded_catalogue_keeps_every_item()
    {
        WriteUserFile("""
            {"Item":[[{"id":3}],[{"id":4},{"id":5}]],"PetBagItems":[{"id":6}],"Shelves":[{"Item":{"id":9},"Count":2}]}
            """);
        // Replaces the constructor's catalogue, and must run before Init, which reads it.
        new ItemSystem().Setup("[]");
        var data = SaveData.Ins;
        data.Init();

        // Items stay on their own pages, and the two pages are still filled up to four.
        Assert.Equal([[3], [4, 5], [], []], data.Item!.Select(page => page.Select(i => i.id)));
        Assert.Equal(6, Assert.Single(data.PetBagItems).id);
        Assert.Equal(9, Assert.Single(data.Shelves!)!.Item!.id);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[SaveData]", StringComparison.Ordinal));
    }

    [Fact]
    public void Members_are_written_in_declaration_order_without_the_masked_fields()
    {
        var data = new SaveData();
        data.Init();
        var json = WrittenJson(data);
        Assert.Equal(FileOrder, json.Properties().Select(p => p.Name));
        // A missing user is written as an explicit null, so the property keeps its place in the
        // order.
        Assert.Equal(JTokenType.Null, json["User"]!.Type);
    }

    [Fact]
    public void The_mail_count_is_written_but_not_read()
    {
        // A separate object is used for writing, so SaveData.Ins is first touched once the crafted
        // file below is in place.
        var data = new SaveData();
        data.AddEmail(EmailData.Type.GoodsSold, 10, 1, 2);
        Assert.Equal(1, (int)WrittenJson(data)["EmailCount"]!);

        // The stored count of 99 contradicts the single mail in the list. The loaded count must be
        // 1, taken from the list.
        WriteUserFile("""{"EmailCount":99,"Email":[{"tick":5,"price":7,"rank":1,"id":2,"type":2}]}""");
        var loaded = SaveData.Ins;
        Assert.Equal(1, loaded.EmailCount);
        Assert.Equal((5L, 7L, EmailData.Type.GoodsSold), (loaded.Email[0].tick, loaded.Email[0].price, loaded.Email[0].type));
    }

    [Fact]
    public void Coins_are_masked_in_memory_and_plain_in_the_file()
    {
        var data = new SaveData { Coin = 1234 };
        var first = Masked(data, "_coin");
        // Assigning the same number again must produce a different offset and stored value, so
        // equal balances do not look equal in memory.
        data.Coin = 1234;
        var second = Masked(data, "_coin");

        Assert.NotEqual(first, second);
        // None of the four raw numbers may be the balance itself; only the Coin property gives
        // 1234 back.
        Assert.DoesNotContain(1234L, new[] { first.Offset, first.Value, second.Offset, second.Value });
        Assert.Equal(1234L, data.Coin);
        var json = WrittenJson(data);
        Assert.Equal(1234L, (long)json["Coin"]!);
        Assert.Null(json["_coin"]);
    }

    [Fact]
    public void A_full_record_round_trips()
    {
        // Coin takes the largest long to show that masking loses nothing at the limit, and 12.75
        // and 0.25 are exact in binary, so their text form cannot drift. The leading null shelf
        // checks that an empty slot survives.
        var data = new SaveData
        {
            User = new KUserFull { Id = 77, Name = "玩家", Avatar = "a.png", Token = "t", CreateAt = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc) },
            Coin = long.MaxValue, Bonds = 5, Diamond = 6, CardBonds = 7, PendingProfit = 12.75, BgmVolume = 0.25f,
            Challenge300Pull = new SaveData.RaffleChallengeData { PullTimes = 30, Sp2 = 1, SpContinuousFlag = true },
            Shelves = [null, new Shelf { Item = new BagItem { id = 40, entryValue1 = 3 }, Count = 2, RateStage = 4, StartTick = 1, EndTick = 2 }],
        };
        // Must come before the next line, because Init creates the four pages and index 2 does not
        // exist without them.
        data.Init();
        data.Item![2].Add(new BagItem { id = 12, x = 3, y = 4, rot = true, locked = true });
        data.Recs.Add("store.a");
        // A prop key holds the kind above the low eight bits and the sub id within them: (1 << 8)
        // | 2 is 258, the key looked up after loading.
        data.Props[(1 << 8) | 2] = 3;
        data.Statistics["run"] = 9;
        data.ShopLimitDay.AddRange([1, 0, 2]);
        Assert.True(data.Save());

        var loaded = SaveData.Load();
        // Comparing JSON text covers the serialized members at once. The token needs its own check
        // below, because ToJson leaves it out.
        Assert.Equal(Serialize.ToJson(data), Serialize.ToJson(loaded));
        Assert.Equal("t", loaded.User!.Token);
        Assert.Equal(258, loaded.Props.Keys.Single());
        Assert.True(loaded.Item![2][0].locked);
    }

    [Fact]
    public void The_backend_token_never_reaches_a_log_line()
    {
        const string token = "tok-8f3a91c2e7";
        var data = new SaveData { User = new KUserFull { Id = 5, Name = "who", Token = token } };
        data.Init();
        Assert.True(data.Save());
        // Drops the lines logged during set-up, so the checks below look at loading and Init
        // alone.
        Logs.Clear();

        var loaded = SaveData.Ins;
        loaded.Init();

        Assert.Equal(token, loaded.User!.Token);
        // Proves that the user was really logged, name included. Without this, the token's absence
        // would also hold if nothing had been logged.
        Assert.Contains(Logs.Lines, l => l.Message.Contains("\"User\":{") && l.Message.Contains("\"Name\":\"who\""));
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains(token));
        Assert.DoesNotContain(token, Serialize.ToJson(loaded));
        // Serializes the user through the static type object, so leaving out the token must not
        // depend on the type the caller names.
        Assert.DoesNotContain(token, Serialize.ToJson<object>(loaded.User));
    }

    [Fact]
    public void AddEmail_appends_in_call_order_stamped_with_the_trusted_clock()
    {
        var clock = new FakeClock();
        TimeManager.Clock = clock;
        var start = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc).Ticks;
        TimeManager.Init(start);
        // The device clock jumps 100 days ahead after the trusted clock was started. Both stamps
        // must ignore it and follow ElapsedTicks only: start, then start + 1234.
        clock.DeviceUtcTicks = start + TimeSpan.TicksPerDay * 100;

        var data = new SaveData();
        data.AddEmail(EmailData.Type.RankReward, 500, 2, 7);
        clock.ElapsedTicks += 1234;
        data.AddEmail(EmailData.Type.GoodsSold, 90, 3, 41);

        Assert.Equal(2, data.Email.Count);
        var (a, b) = (data.Email[0], data.Email[1]);
        Assert.Equal((EmailData.Type.RankReward, 500L, 2, 7, start), (a.type, a.price, a.rank, a.id, a.tick));
        Assert.Equal((EmailData.Type.GoodsSold, 90L, 3, 41, start + 1234), (b.type, b.price, b.rank, b.id, b.tick));
        // AddEmail changes only the list in memory. It adds nothing to OnEmail and writes no file,
        // so saving is left to the caller.
        Assert.Empty(data.OnEmail);
        Assert.False(File.Exists(UserPath));
    }

    /// <summary>
    /// Reads the two raw halves of a masked number by reflection. Renaming the field, _offset or
    /// _value still compiles, but GetField then returns null and the tests fail at run time.
    /// </summary>
    static (long Offset, long Value) Masked(SaveData data, string field)
    {
        var safe = (SafeLong)typeof(SaveData).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(data)!;
        var t = typeof(SafeLong);
        return ((long)t.GetField("_offset", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(safe)!,
                (long)t.GetField("_value", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(safe)!);
    }
}
