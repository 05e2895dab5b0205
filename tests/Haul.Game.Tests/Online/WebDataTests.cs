/*
 * Checks how the game's remote record is fetched, read, saved and used, including when the fetch
 * fails. Serve puts a record on the development server and points the game at it; Init then fixes
 * the random draw and runs the real load on the WebData.Ins singleton. Calling Init twice in a
 * test therefore acts like a later refresh over existing state, and WebData.Load shows what
 * reached the disk. The later tests call NuboAPI directly, or pick promoted games from a queue
 * built in memory.
 */
using Haul.DevServices.Traffic;
using Haul.Engine;
using Haul.Tests.Support;
using NUBOGAME;
using Newtonsoft.Json;

namespace Haul.Tests.Online;

public class WebDataTests(DevServer server) : OnlineTest(server)
{
    /// <summary>
    /// Each test instance takes the next number, starting at 101, so records put on the shared
    /// server do not overwrite each other or the seeded record 1.
    /// </summary>
    static int _nextRecord = 100;

    readonly int _record = Interlocked.Increment(ref _nextRecord);

    string FilePath => new WebData().FileDataName();

    /// <summary>Serves <paramref name="extend"/> (JSON members, or null for none) in this test's record and points the game at it.</summary>
    void Serve(string? extend, string rest = "")
    {
        // The rest argument must begin with its own comma. In record 101, extend text "abtest":30
        // gives {"id":101,"extend":{"abtest":30}}, and null leaves the extend member out
        // altogether.
        Server.Options.NuboRecords[_record] = "{\"id\":" + _record + (extend != null ? ",\"extend\":{" + extend + "}" : "") + rest + "}";
        GameSettings.SetOverride(nameof(Env.ItemApiUrl), Host.NuboBase);
    }

    /// <summary>
    /// The random source must be set before Init runs, because the draw is made inside it.
    /// </summary>
    WebData Init(int draw = 10)
    {
        Haul.Engine.Random.Source = new ScriptedRandom(draw);
        var record = WebData.Ins;
        Run(record.Init(_record));
        return record;
    }

    /// <summary>
    /// A null or missing switch is quietly false. An object, an array or unknown text is false too,
    /// but logs a warning, and the record is still saved.
    /// </summary>
    [Theory]
    [InlineData("true", true, false)]
    [InlineData("1", true, false)]
    [InlineData("0", false, false)]
    [InlineData("\"TRUE\"", true, false)]
    [InlineData("\"false\"", false, false)]
    [InlineData("null", false, false)]
    [InlineData(null, false, false)]
    [InlineData("{\"on\":true}", false, true)]
    [InlineData("[true]", false, true)]
    [InlineData("\"yes\"", false, true)]
    public void The_leaderboard_switch_reads_booleans_numbers_and_text(string? value, bool skip, bool warned)
    {
        Serve(value == null ? "\"other\":1" : "\"skip_leaderboard\":" + value);
        Assert.Equal(skip, Init().SkipLeaderboard);
        Assert.True(File.Exists(FilePath));
        Assert.Equal(warned, Engine.Logs.Contains("[WebData] switch \"skip_leaderboard\""));
    }

    /// <summary>
    /// A player is in the channel when the draw is below the share: with 30, a draw of 29 is in and
    /// 30 is out. An explicit null means a share of 0, while a missing or unreadable value means
    /// 50.
    /// </summary>
    [Theory]
    [InlineData("30", 29, true)]
    [InlineData("30", 30, false)]
    [InlineData("\"30\"", 29, true)]
    [InlineData("null", 0, false)]
    [InlineData(null, 49, true)]
    [InlineData(null, 50, false)]
    [InlineData("{\"share\":30}", 49, true)]
    public void The_ab_channel_takes_the_share_of_players_below_abtest(string? abtest, int draw, bool channel)
    {
        Serve(abtest == null ? "\"skip_leaderboard\":false" : "\"abtest\":" + abtest);
        var record = Init(draw);
        Assert.Equal(draw, record.AbTestRatio);
        Assert.Equal(channel, record.AbChannel);
        Assert.True(Engine.Logs.Contains($"Channel: {channel} ({draw})"));
    }

    /// <summary>
    /// The second Init offers 5, but the stored 77 wins both in memory and on disk, so a player
    /// does not change group between starts.
    /// </summary>
    [Fact]
    public void The_draw_is_made_once_and_kept()
    {
        Serve("\"abtest\":50");
        Init(draw: 77);
        Init(draw: 5);
        Assert.Equal(77, WebData.Ins.AbTestRatio);
        Assert.Equal(77, WebData.Load().AbTestRatio);
    }

    [Fact]
    public void A_record_without_switches_replaces_the_old_one_in_memory_only()
    {
        Serve("\"skip_leaderboard\":true");
        Init();
        // The file from the first fetch is deleted, so its absence at the end proves that the
        // second fetch wrote nothing. The switch stays true, as the new record brings no switches
        // to replace it.
        File.Delete(FilePath);
        Serve(null, ",\"game_name\":\"新名字\"");

        var record = Init();

        Assert.Equal("新名字", record.Data!.GameName);
        Assert.True(record.SkipLeaderboard);
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void A_failed_fetch_keeps_the_last_record_and_its_switches()
    {
        Serve("\"skip_leaderboard\":true");
        Init();
        // The switch is turned off by hand, so finding it on again after the failed fetch shows
        // that Init applies the kept record anew.
        WebData.Ins.SkipLeaderboard = false;
        Host.Faults.Set("/nubo/", Fault.Status(500));

        var record = Init();

        Assert.Equal(_record, record.Data!.Id);
        Assert.True(record.SkipLeaderboard);
        Assert.True(WebData.Load().SkipLeaderboard);
    }

    /// <summary>
    /// Nothing listens on the chosen port, so the fetch fails at once. The draw is still made, but
    /// without a record no file appears.
    /// </summary>
    [Fact]
    public void A_first_start_without_network_draws_but_saves_nothing()
    {
        GameSettings.SetOverride(nameof(Env.ItemApiUrl), "http://127.0.0.1:" + ClosedPort() + "/nubo/");
        var record = Init(draw: 42);
        Assert.Equal(42, record.AbTestRatio);
        Assert.Null(record.Data);
        Assert.False(record.SkipLeaderboard);
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// The null must survive saving as a key with a null value. If it were dropped, the share would
    /// turn from 0 into 50 and this draw of 3 would fall inside the channel.
    /// </summary>
    [Fact]
    public void The_saved_record_keeps_the_item_api_names_and_null_switches()
    {
        Serve("\"abtest\":null,\"skip_leaderboard\":\"TRUE\"", ",\"group_now\":{\"group_key_android\":\"k-123\",\"group_name\":\"群\"}");
        Init(draw: 3);

        var text = FileStorage.AesLoad(FilePath)!;
        Assert.Contains("\"group_key_android\":\"k-123\"", text);
        Assert.Contains("\"abtest\":null", text);

        var loaded = WebData.Load();
        Assert.Equal("k-123", loaded.QCode());
        Assert.True(loaded.Data!.Extend!.ContainsKey("abtest"));
        Assert.True(loaded.SkipLeaderboard);
        Assert.False(loaded.AbChannel);
        // Without any record the group key is an empty string, not null.
        Assert.Equal("", new WebData().QCode());
    }

    [Fact]
    public void The_seed_record_promotes_three_games_of_this_studio()
    {
        GameSettings.SetOverride(nameof(Env.ItemApiUrl), Host.NuboBase);
        var info = Run(NuboAPI.Get(Env.ItemApiRecord))!;
        Assert.Equal(1, info.Id);
        // Icon addresses must begin with the development server's own origin, so the images come
        // from there too.
        Assert.All(new[] { 0, 1, 2 }, i => Assert.StartsWith(Host.Origin.AbsoluteUri, info.RecQueue!.Get(i)!.GameIcon));
        Assert.NotEqual("", WebDataFrom(info).QCode());
    }

    /// <summary>
    /// The first case sets no fault: the server answers normally and only the id is unknown.
    /// </summary>
    public static TheoryData<string, Fault?, int> Misses => new()
    {
        { "unknown record", null, 9999 },
        { "error status", Fault.Status(502, "x"), 1 },
        { "empty answer", Fault.Empty, 1 },
        { "dropped", Fault.Close, 1 },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_fetch_that_brings_no_record_is_null(string why, Fault? fault, int id)
    {
        GameSettings.SetOverride(nameof(Env.ItemApiUrl), Host.NuboBase);
        if (fault != null) Host.Faults.Set("/nubo/", fault);
        Assert.True(Run(NuboAPI.Get(id)) == null, why);
    }

    /// <summary>
    /// The two failures differ for the caller: silence ends in null after the timeout, while a page
    /// that cannot be parsed throws. The timeout is cut to 300 ms so that the hanging request ends
    /// soon.
    /// </summary>
    [Fact]
    public void A_silent_item_api_times_out_and_a_page_that_is_not_json_fails_the_call()
    {
        GameSettings.SetOverride(nameof(Env.ItemApiUrl), Host.NuboBase);
        NuboAPI.Timeout = TimeSpan.FromMilliseconds(300);
        Host.Faults.Set("/nubo/", Fault.Hang);
        Assert.Null(Run(NuboAPI.Get(1)));

        Host.Faults.Set("/nubo/", Fault.Html);
        Assert.ThrowsAny<JsonException>(() => Run(NuboAPI.Get(1)));
    }

    /// <summary>
    /// Only 0 and 1 pick the first two games; the other indexes tried, even 7 and -1, give the
    /// third instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, "r1")]
    [InlineData(1, "r2")]
    [InlineData(2, "r3")]
    [InlineData(7, "r3")]
    [InlineData(-1, "r3")]
    public void Promoted_games_are_picked_by_button_index(int index, string expected) =>
        Assert.Equal(expected, Queue().Get(index)!.GameTapId);

    /// <summary>
    /// The game being played is left out and the next ones move up: playing r1 gives r2 and r3,
    /// playing r2 gives r1 and r3. An id outside the queue leaves the first two.
    /// </summary>
    [Theory]
    [InlineData("r1", "r2", "r3")]
    [InlineData("r2", "r1", "r3")]
    [InlineData("mine", "r1", "r2")]
    public void Promoted_games_skip_the_one_being_played(string tapId, string first, string second)
    {
        Assert.Equal(first, Queue().Get1(tapId)!.GameTapId);
        Assert.Equal(second, Queue().Get2(tapId)!.GameTapId);
    }

    static NuboRecQueue Queue() => new()
    {
        Rec1 = new NuboRecData { GameTapId = "r1" },
        Rec2 = new NuboRecData { GameTapId = "r2" },
        Rec3 = new NuboRecData { GameTapId = "r3" },
    };

    static WebData WebDataFrom(NuboInfo info) => new() { Data = info };
}
