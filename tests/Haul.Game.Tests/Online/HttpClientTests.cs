/*
 * Checks the KorvoSDK client: how it builds URLs, signs requests, keeps its clock aligned and
 * reports failures. Connect replaces the static KorvoCore client with one aimed at the local
 * development server, and KorvoData and Korvo calls then go through that same client. A test may
 * set a fault for a path, run a call and compare its empty value with LastError, while the
 * server's request log shows what was really sent. Faults have to be set before the call they
 * should affect.
 */
using Haul.DevServices.Traffic;
using Haul.Tests.Support;
using KorvoSDK;
using Newtonsoft.Json;

namespace Haul.Tests.Online;

public class HttpClientTests(DevServer server) : OnlineTest(server)
{
    /// <summary>
    /// The path that GetServerTimestamp asks for, used to attach faults to it.
    /// </summary>
    const string Clock = "/korvo/Util/GetTimestamp";

    /// <summary>
    /// Returns the instance that the static calls use as well, so a clock, timeout or offset set on
    /// it also applies to KorvoData.
    /// </summary>
    Http Connect(string? appKey = DevServer.AppKey, string? masterKey = null)
    {
        KorvoCore.Init(Host.KorvoBase, DevServer.AppId, appKey, masterKey);
        return KorvoCore.Http!;
    }

    /// <summary>
    /// Needs at least one logged request; on an empty log the index throws.
    /// </summary>
    LoggedRequest Last() => Host.Requests.Entries[^1];

    /// <summary>
    /// Trailing slashes of the base collapse into one, and pairs with a null value disappear. A
    /// list repeats its key and skips empty entries, so a, "", b gives k=a&amp;k=b, and an empty
    /// list leaves not even a question mark. False and -1 are values and stay. Names with spaces,
    /// signs or non-ASCII letters are percent-encoded as UTF-8.
    /// </summary>
    public static TheoryData<string, string, KeyValuePair<string, object?>[]?, string> Urls => new()
    {
        { "https://api.example/base///", "List", null, "https://api.example/base/List" },
        { "https://api.example/base", "List", null, "https://api.example/base/List" },
        { "https://h/", "p", [new("skip", null), new("take", 20), new("last", (bool?)null), new("history", false)], "https://h/p?take=20&history=False" },
        { "https://h/", "p", [new("k", new[] { "a", "", "b" })], "https://h/p?k=a&k=b" },
        { "https://h/", "p", [new("k", Array.Empty<string>()), new("x", null)], "https://h/p" },
        { "https://h/", "p", [new("tick", -1L), new("s", "a_1"), new("mode", (int?)1)], "https://h/p?tick=-1&s=a_1&mode=1" },
        { "https://h/", "p", [new("q", "a b&c=d/中")], "https://h/p?q=a%20b%26c%3Dd%2F%E4%B8%AD" },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void Urls_join_the_base_the_path_and_the_pairs_that_have_values(string baseUrl, string path, KeyValuePair<string, object?>[]? query, string expected) =>
        Assert.Equal(expected, new Http(baseUrl, "id").BuildUrl(path, query));

    [Fact]
    public void The_clock_is_the_device_clock_moved_by_the_offset()
    {
        // The offset is in milliseconds: 1500 moves 04:00:00 to 04:00:01.5.
        var http = new Http("https://h/", "id", "key") { Clock = new FixedClock(new DateTime(2026, 12, 27, 4, 0, 0, DateTimeKind.Utc)), TimestampOffset = 1500 };

        Assert.Equal(new DateTime(2026, 12, 27, 4, 0, 1, 500, DateTimeKind.Utc).Ticks, http.GetTick());
        // The frozen clock matters here, because the signature and GetTimestamp each read the time
        // and must agree.
        Assert.Matches("^[0-9a-f]{32}," + http.GetTimestamp() + "$", http.GetSign());
        // With a master key the signature is the key itself, with no hash or timestamp.
        Assert.Equal("master", new Http("https://h/", "id", "key", "master").GetSign());
    }

    [Fact]
    public void Requests_are_signed_and_carry_a_token_only_after_login()
    {
        var http = Connect();
        Assert.True(Run(http.GetServerTimestamp()) > 0);
        Assert.Null(http.LastError);
        // Taken before the login, since Last moves on with the next request.
        var before = Last();
        Assert.Equal(DevServer.AppId, before.Header("K-Id"));
        Assert.Matches("^[0-9a-f]{32},[0-9]+$", before.Header("K-Sign"));
        Assert.Null(before.Header("K-Token"));

        KorvoCore.UserLogin(new KUserFull { Id = 7, Token = "some-token" });
        Run(http.GetServerTimestamp());
        Assert.Equal("some-token", Last().Header("K-Token"));
        var names = Last().Headers.Select(h => h.Key).Where(k => k.StartsWith("K-", StringComparison.Ordinal));
        // The full list is compared, so an additional K- header would fail the test too.
        Assert.Equal(["K-Id", "K-Sign", "K-Token"], names);
    }

    [Fact]
    public void The_server_refuses_a_wrong_key_and_accepts_the_master_key_as_the_signature()
    {
        var wrong = Connect(appKey: "wrong_key_xy");
        // A failed call gives the default of its type, here 0, and the reason is only found in
        // LastError.
        Assert.Equal(0, Run(wrong.GetServerTimestamp()));
        Assert.Equal(401, wrong.LastError?.Code);

        // The app key stays wrong, so success can only come from the master key.
        var master = Connect(appKey: "wrong_key_xy", masterKey: DevServer.MasterKey);
        Assert.NotNull(Run(KorvoData.GetAllList()));
        Assert.Equal(DevServer.MasterKey, Last().Header("K-Sign"));
    }

    [Fact]
    public void Aligning_with_the_server_corrects_a_device_clock_an_hour_behind()
    {
        var http = Connect();
        http.Clock = new FixedClock(DateTime.UtcNow.AddHours(-1));
        // The time request succeeds although the clock is an hour off, while the data request is
        // refused. That is what lets a client with a wrong clock correct itself.
        Assert.True(Run(http.GetServerTimestamp()) > 0);
        Assert.Null(Run(KorvoData.GetAllList()));
        Assert.Equal(401, http.LastError?.Code);

        long offset = Run(http.MatchTimestamp());

        // An hour is 3,600,000 milliseconds; the range allows a minute either way.
        Assert.InRange(offset, 3_540_000, 3_660_000);
        // The same request now passes, so MatchTimestamp has stored the offset as well as returned
        // it.
        Assert.NotNull(Run(KorvoData.GetAllList()));
    }

    [Fact]
    public void An_error_status_yields_the_empty_value_and_the_next_success_clears_the_error()
    {
        var http = Connect();
        Host.Faults.Set(Clock, Fault.Status(404, "no clock here"));
        Assert.Equal(0, Run(http.GetServerTimestamp()));
        Assert.Equal(404, http.LastError?.Code);
        Assert.Equal("no clock here", http.LastError?.Message);

        Host.Faults.Set("/korvo/List", Fault.Status(500, "down"));
        Assert.Null(Run(KorvoData.GetAllList()));
        Assert.Equal(500, http.LastError?.Code);

        // The faults go first, or the next call would fail again and LastError would not be
        // cleared.
        Host.Faults.ClearAll();
        Assert.True(Run(http.GetServerTimestamp()) > 0);
        Assert.Null(http.LastError);
    }

    [Fact]
    public void No_answer_is_code_zero_a_silent_server_included()
    {
        KorvoCore.Init("http://127.0.0.1:" + ClosedPort() + "/", DevServer.AppId, DevServer.AppKey);
        Assert.Equal(0, Run(KorvoCore.Http!.GetServerTimestamp()));
        Assert.Equal(0, KorvoCore.Http.LastError?.Code);

        var http = Connect();
        // Kept short so that the hanging server ends the call through the client's own timeout.
        http.Timeout = TimeSpan.FromMilliseconds(300);
        Host.Faults.Set(Clock, Fault.Hang);
        Assert.Equal(0, Run(http.GetServerTimestamp()));
        Assert.Equal(0, http.LastError?.Code);
        // Code 0 covers every case without an answer, so the inner exception is what tells a
        // timeout from the others.
        Assert.IsType<TimeoutException>(http.LastError?.InnerException);

        Host.Faults.Set(Clock, Fault.Close);
        Assert.Equal(0, Run(http.GetServerTimestamp()));
        Assert.Equal(0, http.LastError?.Code);
    }

    [Fact]
    public void A_success_that_is_not_json_fails_the_call_but_an_empty_one_is_the_empty_value()
    {
        var http = Connect();
        Host.Faults.Set(Clock, Fault.Html);
        // An unreadable body throws even though EnableThrow was not set, unlike an error status,
        // which only fills LastError.
        Assert.ThrowsAny<JsonException>(() => Run(http.GetServerTimestamp()));

        Host.Faults.Set(Clock, Fault.Empty);
        Assert.Equal(0, Run(http.GetServerTimestamp()));
        Assert.Null(http.LastError);
        Host.Faults.Set("/korvo/List/", Fault.Empty);
        // The empty value is null here, where the result is a reference, and LastError stays null,
        // so the call counts as a success.
        Assert.Null(Run(KorvoData.DeleteList("gone")));
        Assert.Null(http.LastError);
    }

    [Fact]
    public void A_failed_server_time_keeps_the_offset()
    {
        var http = Connect();
        http.TimestampOffset = 1234;
        Host.Faults.Set(Clock, Fault.Status(503));
        // The old offset is returned unchanged. Treating the failed time, 0, as a real one would
        // have produced a huge negative offset.
        Assert.Equal(1234, Run(http.MatchTimestamp()));
    }

    [Fact]
    public void With_throwing_on_a_failed_request_fails_the_call()
    {
        var http = Connect();
        http.EnableThrow = true;
        Host.Faults.Set(Clock, Fault.Status(502, "bad gateway"));
        // Throws accepts only this exact type, so Run has to pass the exception on without
        // wrapping it.
        var error = Assert.Throws<HttpException>(() => Run(http.GetServerTimestamp()));
        Assert.Equal(502, error.Code);
        Assert.Same(error, http.LastError);
    }

    [Theory]
    [InlineData("http://0.0.0.0:{0}/korvo/")]
    [InlineData("ftp://127.0.0.1:{0}/korvo/")]
    [InlineData("not a url")]
    public void A_base_that_would_send_the_key_in_clear_is_refused_without_a_request(string format)
    {
        KorvoCore.Init(string.Format(format, Host.Port), DevServer.AppId, DevServer.AppKey);
        var call = KorvoCore.Http!.GetServerTimestamp();

        // The task is already finished when returned, so the base is refused before any network
        // work begins.
        Assert.True(call.IsCompleted);
        Assert.Equal(0, Run(call));
        Assert.Equal(0, KorvoCore.Http.LastError?.Code);
        Assert.Empty(Host.Requests.Entries);
    }

    [Fact]
    public void Names_stay_inside_their_path_segment()
    {
        Connect();
        Assert.NotNull(Run(Korvo.GetByRank("a/b?c")));
        // The server decodes every escape but "%2F"; the name arrived as one segment.
        Assert.Equal("/korvo/List/a%2Fb?c/Rank", Last().Path);
        Assert.Equal("?take=10", Last().Query);

        // Dot names would be folded away as path steps, and an empty one would leave no segment,
        // so each is refused with code 0 before sending. The single log entry at the end is the
        // earlier valid call.
        foreach (var name in new[] { "..", ".", "" })
        {
            Assert.Null(Run(Korvo.GetByRank(name)));
            Assert.Equal(0, KorvoCore.Http!.LastError?.Code);
        }
        Assert.Single(Host.Requests.Entries);
    }

    /// <summary>
    /// Dead is a token the server does not know, OtherUsers a valid one that belongs to another
    /// user, and None means no token is sent.
    /// </summary>
    public enum TokenCase { Dead, OtherUsers, None }

    [Theory]
    [InlineData(TokenCase.Dead, 401, true)]
    [InlineData(TokenCase.OtherUsers, 403, true)]
    [InlineData(TokenCase.None, 401, false)]
    public void A_refused_token_is_announced_so_the_login_can_replace_it(TokenCase kind, int code, bool announced)
    {
        var http = Connect();
        // The random suffix gives a user of its own to each execution, so no stored state carries
        // over.
        var me = Run(KorvoCore.TapOAuthLogin(Env.TapId, "me-" + Guid.NewGuid().ToString("N"), "mac", "kid"))!;
        var other = Run(KorvoCore.CreateUser("别人", ""))!;
        var heard = new List<int>();
        // Added before the recording handler on purpose: in a plain event call its exception would
        // stop the second from running, so hearing the code proves that handlers are isolated from
        // each other.
        KorvoCore.TokenRejected += _ => throw new InvalidOperationException("a broken handler");
        KorvoCore.TokenRejected += e => heard.Add(e.Code);
        switch (kind)
        {
            case TokenCase.Dead: KorvoCore.UserLogin(new KUserFull { Id = me.Id, Token = "dead" }); break;
            case TokenCase.OtherUsers: KorvoCore.UserLogin(other); break;
            default: http.UserToken = null; break;
        }

        Assert.Null(Run(Korvo.DeleteScore("item_1", me.Id)));

        Assert.Equal(code, http.LastError?.Code);
        // Without a token the server answers 401 too, but nothing is announced, as there was no
        // token to refuse. Otherwise the code arrives exactly once.
        Assert.Equal(announced ? [code] : [], heard);
    }

    /// <summary>
    /// The time given must be of kind Utc. The conversion to DateTimeOffset reads any other kind as
    /// local time, which would shift the clock by the machine's zone.
    /// </summary>
    sealed class FixedClock(DateTime utc) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(utc);
    }
}
