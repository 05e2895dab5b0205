/*
 * Drives the KorvoSDK client against the in-process development server and checks both sides of
 * each call: the value it returns and the request the server recorded. A test first gets a client,
 * through Login or a direct KorvoCore.Init, then awaits its calls one at a time with Run. The
 * client, its token and the current user are static on KorvoCore, so later calls depend on what
 * earlier ones left there. Failures are staged with Host.Faults and show up as a null result plus
 * LastError, except for an unreadable timestamp, which throws.
 */
using Haul.DevServices.Traffic;
using Haul.Engine;
using Haul.Tests.Support;
using KorvoSDK;
using Newtonsoft.Json;

namespace Haul.Tests.Online;

public class KorvoApiTests(DevServer server) : OnlineTest(server)
{
    /// <summary>
    /// Ten random hex digits keep the boards of different tests apart, so a score left on the
    /// server by one test can't turn up in another.
    /// </summary>
    static string NewList() => "item_" + Guid.NewGuid().ToString("N")[..10];

    /// <summary>
    /// Without an openId a random one is used, which signs in a new user. An existing client is
    /// kept, so a second call in one test goes through the same KorvoCore.Http.
    /// </summary>
    KUserFull Login(string? openId = null)
    {
        if (KorvoCore.Http == null) KorvoCore.Init(Host.KorvoBase, DevServer.AppId, DevServer.AppKey);
        return Run(KorvoCore.TapOAuthLogin(Env.TapId, openId ?? Guid.NewGuid().ToString("N"), "mac", "kid"))!;
    }

    /// <summary>
    /// Reads the newest recorded request, so it has to be called right after the call under test;
    /// with no request recorded the index throws.
    /// </summary>
    string LastQuery() => Host.Requests.Entries[^1].Query;

    [Theory]
    [InlineData("""{"Start":40,"Data":[{"Rank":7,"Score":3},{"Rank":7,"Score":2},{"Rank":0,"Score":1}],"Count":95}""")]
    [InlineData("""{"Count":95,"Data":[{"Rank":7,"Score":3},{"Rank":7,"Score":2},{"Rank":0,"Score":1}],"start":40}""")]
    public void A_page_numbers_its_rows_from_its_start_whatever_the_server_sent(string json)
    {
        // The rows arrive with ranks 7, 7 and 0, which must be replaced by Start plus the row's
        // index: 40, 41, 42. In the second input the start comes after the rows and in lower case,
        // so numbering can't depend on Start being known first.
        var page = JsonConvert.DeserializeObject<RankResult>(json)!;
        Assert.Equal([40, 41, 42], page.Data!.Select(r => r.Rank));
        Assert.Equal(95, page.Count);

        // Changing Start later renumbers the rows already held.
        page.Start = 10;
        Assert.Equal([10, 11, 12], page.Data!.Select(r => r.Rank));
    }

    [Fact]
    public void A_store_login_makes_the_user_current_and_a_second_login_finds_the_same_user()
    {
        var openId = Guid.NewGuid().ToString("N");
        var first = Login(openId);
        Assert.Same(first, KorvoCore.User);
        Assert.Equal(first.Token, KorvoCore.Http!.UserToken);
        Assert.Matches("^[0-9a-f]{64}$", first.Token);
        Assert.Equal(openId, JsonConvert.DeserializeObject<Dictionary<string, string>>(Host.Requests.Entries[^1].Body)!["openId"]);

        var again = Login(openId);
        Assert.Equal(first.Id, again.Id);
        Assert.True(again.CreateAt > DateTime.MinValue);
    }

    [Fact]
    public void A_failed_login_keeps_the_previous_user_and_token()
    {
        var user = Login();
        // The fault goes in after a good login, so there is a user and a token that the failed one
        // could wrongly replace.
        Host.Faults.Set("/korvo/OAuth/TapTap", Fault.Status(500, "store down"));

        Assert.Null(Run(KorvoCore.TapOAuthLogin(Env.TapId, "someone-else", "mac", "kid")));
        Assert.Same(user, KorvoCore.User);
        Assert.Equal(user.Token, KorvoCore.Http!.UserToken);
    }

    [Fact]
    public void Scores_upload_in_batches_with_the_current_users_id_filled_in_place()
    {
        var me = Login();
        var (a, b, empty) = (NewList(), NewList(), NewList());
        var items = new List<ScoreItem>
        {
            new() { ListName = a, Score = 90, Data = "ff001000" },
            new() { Id = me.Id, ListName = b, Score = 10 },
        };

        var uploaded = Run(Korvo.PatchUpdateScore(items));

        // The first item was built without an Id. Checking the caller's own objects, not the
        // result, shows that the upload filled it in place.
        Assert.Equal([me.Id, me.Id], items.Select(i => i.Id));
        Assert.Equal([90, 10], uploaded!.Select(s => s.Score));
        Assert.Equal("", LastQuery());
        // Answers come back in the order asked: a, the board without a score as null, then b. Rank
        // is zero-based, so 0 means first place.
        var mine = Run(Korvo.PatchGetScore(false, a, empty, b))!;
        Assert.Equal("?history=False", LastQuery());
        Assert.Equal("ff001000", mine[0].Data);
        Assert.Null(mine[1]);
        Assert.Equal(0, mine[2].Rank);
    }

    [Fact]
    public void Single_score_calls_send_their_mode_and_read_back_the_standing()
    {
        var me = Login();
        var list = NewList();

        Assert.Equal(50, Run(Korvo.UpdateScore(list, 50, "entry"))!.Score);
        Assert.Equal("?score=50", LastQuery());
        // In Best mode the lower 20 doesn't replace 50, and the answer is the standing that
        // counts, not the score just sent. The mode appears in the query only when it is passed.
        Assert.Equal(50, Run(Korvo.UpdateScore(list, 20, mode: UpdateScoreMode.Best))!.Score);
        Assert.Equal("?score=20&mode=1", LastQuery());

        var mine = Run(Korvo.GetScore(list))!;
        Assert.Equal((0, 50, "entry"), (mine.Rank, mine.Score, mine.Data));
        var page = Run(Korvo.GetByRank(list, skip: 0, take: 5))!;
        Assert.Equal("?skip=0&take=5", LastQuery());
        Assert.Equal(me.Id, Assert.Single(page.Data!).User!.Id);
        Assert.Equal(me.Id, Run(Korvo.GetNearby(list, me.Id, 2))!.Data![0].User!.Id);
        Assert.Equal("?take=2", LastQuery());

        Assert.Equal("ok", Run(Korvo.DeleteScore(list)));
        Assert.Null(Run(Korvo.GetScore(list, me.Id, history: true)));
        Assert.Equal("?history=True", LastQuery());
    }

    [Fact]
    public void Calls_for_the_current_user_fail_without_a_request_while_nobody_is_logged_in()
    {
        // Init makes a client but signs nobody in. The calls below then end in null on the client
        // side, with error code 0 instead of an HTTP status.
        KorvoCore.Init(Host.KorvoBase, DevServer.AppId, DevServer.AppKey);

        Assert.Null(Run(Korvo.GetScore("item_1")));
        Assert.Null(Run(Korvo.PatchUpdateScore([new ScoreItem { ListName = "item_1", Score = 1 }])));
        Assert.Null(Run(Korvo.DeleteScore("item_1")));
        Assert.Equal(0, KorvoCore.Http!.LastError?.Code);
        Assert.Empty(Host.Requests.Entries);
    }

    [Fact]
    public void Users_can_be_created_and_renamed_and_stay_logged_in()
    {
        KorvoCore.Init(Host.KorvoBase, DevServer.AppId, DevServer.AppKey);
        var made = Run(KorvoCore.CreateUser("新玩家", "https://a/x.png"))!;
        // Creating a user doesn't sign it in; UserLogin is the separate step that does.
        Assert.Null(KorvoCore.User);
        KorvoCore.UserLogin(made);

        // The KUser passed in carries no token. The returned user becomes the current one, while
        // the client must keep the token of the user made earlier.
        var renamed = Run(KorvoCore.SetUserInfo(new KUser { Id = made.Id, Name = "改名", Avatar = "" }))!;

        Assert.Equal("改名", renamed.Name);
        Assert.Same(renamed, KorvoCore.User);
        Assert.Equal(made.Token, KorvoCore.Http!.UserToken);
        Assert.Equal(["id", "name", "avatar"], JsonConvert.DeserializeObject<Dictionary<string, object>>(Host.Requests.Entries[^1].Body)!.Keys);
        // A call that needs the current user proves that the login outlived the rename. Deleting
        // from a board without a score still answers "ok".
        Assert.Equal("ok", Run(Korvo.DeleteScore(NewList())));
    }

    [Fact]
    public void Key_value_data_reads_as_text_as_a_type_or_several_at_once()
    {
        KorvoCore.Init(Host.KorvoBase, DevServer.AppId, DevServer.AppKey);
        // Values are stored as JSON text: the quoted string reads back without its quotes, and 5
        // reads as text or as a number. A missing key is left out of a multiple read, but gives
        // null and a 404 when read alone.
        Server.Options.KorvoValues["motd"] = "\"欢迎\"";
        Server.Options.KorvoValues["limit"] = "5";

        Assert.Equal("欢迎", Run(KorvoCore.Get("motd")));
        Assert.Equal(5, Run(KorvoCore.Get<int>("limit")));
        Assert.Equal(new Dictionary<string, string> { ["motd"] = "欢迎", ["limit"] = "5" }, Run(KorvoCore.Get(["motd", "limit", "none"])));
        Assert.Null(Run(KorvoCore.Get("none")));
        Assert.Equal(404, KorvoCore.Http!.LastError?.Code);
    }

    [Fact]
    public void Lists_are_created_read_reset_and_deleted()
    {
        KorvoCore.Init(Host.KorvoBase, DevServer.AppId, DevServer.AppKey);
        var name = NewList();

        var made = Run(KorvoData.CreateList(name, descend: false, versionInterval: 3))!;
        Assert.Equal((name, false, 3, 1), (made.Name, made.Descend, made.VersionInterval, made.Version));
        Assert.Contains(Run(KorvoData.GetAllList())!, l => l.Name == name);

        // A reset raises the version from 1 to 2 and keeps the list itself, as the GetList below
        // shows.
        Run(KorvoData.ResetList(name, 638000000000000000));
        Assert.Equal("?tick=638000000000000000", LastQuery());
        Assert.Equal(2, Run(KorvoData.GetList(name))!.Version);

        Assert.Equal("ok", Run(KorvoData.DeleteList(name)));
        Assert.Null(Run(KorvoData.GetList(name)));
        Assert.Equal(404, KorvoCore.Http!.LastError?.Code);
    }

    [Fact]
    public void Neither_the_app_key_nor_a_token_reaches_a_log_line()
    {
        // Debug lines must be recorded too, or a secret written at that level would go unnoticed.
        Log.MinimumLevel = LogLevel.Debug;
        KorvoCore.Init(Host.KorvoBase, DevServer.AppId, DevServer.AppKey);
        var user = Login();
        Run(Korvo.UpdateScore(NewList(), 3));
        // From here the calls fail, so that the error paths, which log details of their own, are
        // covered as well as the successful ones.
        Host.Faults.Set("/korvo/List/", Fault.Status(401, "expired"));
        Run(Korvo.DeleteScore(NewList()));
        Host.Faults.Set("/korvo/Util/GetTimestamp", Fault.Html);
        Assert.ThrowsAny<JsonException>(() => Run(KorvoCore.Http!.MatchTimestamp()));
        Log.Debug(Serialize.ToJson(KorvoCore.User));

        // Without this check an empty log would pass the search for secrets.
        Assert.NotEmpty(Engine.Logs.Lines);
        foreach (var secret in new[] { DevServer.AppKey, user.Token! })
            Assert.DoesNotContain(Engine.Logs.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
    }
}
