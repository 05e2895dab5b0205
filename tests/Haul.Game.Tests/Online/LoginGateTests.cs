/*
 * Opens the login panel and runs frames until its button can be pressed again, which is how the
 * tests know that the sequence has ended. A full pass goes through the store login, the server
 * clock, the backend login and the remote switches, then starts the ads, opens the home screen and
 * refreshes the leaderboards. Only a failed store login holds the gate; later failures let it go
 * on. The constructor puts fakes and the local server's settings into static members before each
 * test, and the tests then read the order of events from the recorded store calls, requests and
 * log lines.
 */
using System.Globalization;
using Haul.DevServices;
using Haul.DevServices.Traffic;
using Haul.Engine;
using Haul.Engine.UI;
using Haul.Platform;
using Haul.Tests.Support;
using KorvoSDK;
using Newtonsoft.Json;
using NUBOGAME;

namespace Haul.Tests.Online;

/// <summary>
/// The login gate on the game scene with its real template, the in-process development services and the
/// desktop store stand-in: the sequence, the store's refusals, the backend login, network faults and the clocks.
/// </summary>
public sealed class LoginGateTests : PanelTest, IClassFixture<DevServer>
{
    /// <summary>
    /// These paths serve both to stage faults and to pick out recorded requests, so they must match
    /// what the clients really ask for.
    /// </summary>
    const string ClockPath = "/korvo/Util/GetTimestamp";
    const string OAuthPath = "/korvo/OAuth/TapTap";
    const string SwitchesPath = "/nubo/items/api/1";

    readonly DevServer _server;
    readonly FakeTapStore _store = new();
    readonly InitRecorder _ads = new();
    readonly FakeClock _clock = new();
    readonly RecordingAudio _audio;

    public LoginGateTests(DevServer server)
    {
        _server = server;
        _audio = RecordingAudio.Install();
        // The server is a class fixture and outlives each test, while xUnit builds this class anew
        // for every one. Faults and requests of the previous test would otherwise leak into the
        // next.
        Services.Faults.ClearAll();
        Services.Requests.Clear();
        GameSettings.SetOverride(nameof(Env.ServerUrl), Services.KorvoBase);
        GameSettings.SetOverride(nameof(Env.AppId), DevServer.AppId);
        GameSettings.SetOverride(nameof(Env.AppKey), DevServer.AppKey);
        GameSettings.SetOverride(nameof(Env.ItemApiUrl), Services.NuboBase);
        TapHandler.Store = _store;
        AdHandler.Ins = _ads;
        // The fake clock is put in place before Init, so that time starts from its ticks. It moves
        // only when a test moves it, which allows exact comparisons of TimeManager.UtcNow.
        TimeManager.Clock = _clock;
        TimeManager.Init(_clock.DeviceUtcTicks);
        // The gate's own flow: the leaderboards' refresh is scripted (skipped unless a test says otherwise).
        RankingData.Ins.RefreshOverride = () => Task.FromResult(0);
    }

    /// <summary>A handler that only counts its starts and lets the test look around at that moment.</summary>
    sealed class InitRecorder : AdHandler
    {
        public int Inits;
        public Action? OnInit;

        /// <summary>
        /// Doesn't call the base handler. The count goes up before the hook runs, so a hook that
        /// throws still leaves the start counted.
        /// </summary>
        public override void Init()
        {
            Inits++;
            OnInit?.Invoke();
        }
    }

    DevServicesHost Services => _server.Host;

    static Haul.SaveData Data => Haul.SaveData.Ins;

    Button? _button;

    // Taken while the gate shows; it stays reachable once the gate has closed.
    Button LoginButton => _button ??= Ui.Get(LoginUI.Ins.Go!, "@Login").GetComponent<Button>()!;

    string[] Paths() => Services.Requests.Entries.Select(e => e.Path).ToArray();

    /// <summary>
    /// Reads the record back from its encrypted file, so a test sees what was really saved and not
    /// the object in memory. Null means that nothing could be loaded.
    /// </summary>
    Haul.SaveData? SavedRecord() =>
        FileStorage.AesLoad(Data.FileDataName()) is { } text ? Serialize.FromJson<Haul.SaveData>(text) : null;

    /// <summary>Opens the gate and runs frames until its sequence ended (the button is on again).</summary>
    LoginUI OpenGate()
    {
        var ui = OpenLoaded<LoginUI>();
        // The button must be off right after opening. If it were still on, Settle would return at
        // once and the test would look at a sequence that had not run.
        Assert.False(LoginButton.interactable);
        Settle();
        return ui;
    }

    void Settle() => Assert.True(RunUntilReal(() => LoginButton.interactable), "the login sequence did not end");

    /// <summary>
    /// Runs frames while the task is pending, as a flow may need them to go on. GetResult on the
    /// awaiter rethrows the flow's own exception, not one wrapped in an AggregateException.
    /// </summary>
    T RunReal<T>(Task<T> flow)
    {
        Assert.True(RunUntilReal(() => flow.IsCompleted), "the flow did not end");
        return flow.GetAwaiter().GetResult();
    }

    void AssertHome()
    {
        Assert.True(BaseUI.Ins.Active, "the home screen is not open");
        Assert.False(LoginUI.Ins.Active);
        // Exactly one start of the ads, also after a refused first attempt: the ads belong to a
        // passed gate, not to each try.
        Assert.Equal(1, _ads.Inits);
        Assert.True(Game.Ins!.enabled);
    }

    /// <summary>
    /// Empty values are dropped, because every string contains the empty one and the check would
    /// fail on the first line. The user's token is missing while nobody is signed in. Callers add
    /// secrets that only they know.
    /// </summary>
    void AssertNoSecretLogged(params string?[] more)
    {
        var secrets = new[] { Env.TapToken, Env.TapId, Env.AppKey, TapDevProfile.Ins.MacKey, KorvoCore.User?.Token }
            .Concat(more).Where(s => !string.IsNullOrEmpty(s)).ToList();
        Assert.NotEmpty(Host.Logs.Lines);
        foreach (var (_, message) in Host.Logs.Lines)
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret!, message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fresh_start_passes_the_gate_in_order_and_ends_on_the_home_screen()
    {
        Game.Ins!.enabled = false; // the boot leaves the game's step off until the gate has passed
        // With this number of login days the thanks panel is due, which is checked further down.
        Data.LoginDays = Haul.SaveData.ThanksLoginDay;
        var honours = new List<ScoreResult> { new() { Score = 3, Rank = 0 } };
        RankingData.Ins.RankNow = honours;
        string[]? requestsAtInit = null;
        (bool Game, bool Gate) atInit = default;
        (bool Home, bool Gate, bool Honours, bool Thanks) atRefresh = default;
        // Takes a snapshot at the moment the ads start, since the final state can't tell in which
        // order things happened.
        _ads.OnInit = () =>
        {
            requestsAtInit = Paths();
            atInit = (Game.Ins!.enabled, LoginUI.Ins.Active);
        };
        // The result 2 stands for a refresh that also settled, which makes the gate show the
        // honours in RankNow. The other tests leave the scripted result at 0 and get no such
        // panel.
        RankingData.Ins.RefreshOverride = () =>
        {
            atRefresh = (BaseUI.Ins.Active, LoginUI.Ins.Active, RankTopUI.Ins.Active, ThanksUI.Ins.Active);
            return Task.FromResult(2);
        };

        OpenGate();

        var account = TapDevProfile.Ins.Account();
        // The store login, then the backend login asks for the account again.
        Assert.Equal(["Init", "GetCurrentAccount", "Login public_profile", "StartCompliance " + account.UnionId, "SetEventUserId " + account.OpenId,
            "GetCurrentAccount"], _store.Calls);
        Assert.True(Host.Logs.Contains("ComplianceCallback: 500"));
        // The three backend calls are over before the ads start, and at that moment the gate is
        // still open and the game's step still off.
        Assert.Equal([ClockPath, OAuthPath, SwitchesPath], requestsAtInit!);
        Assert.Equal((false, true), atInit);
        AssertHome();
        // The refresh starts with the home screen open and the gate closed, before either the
        // honours or the thanks panel has appeared.
        Assert.Equal((true, false, false, false), atRefresh);
        Assert.True(RankTopUI.Ins.Active);
        Assert.Equal(honours, RankTopUI.Ins.DataList);
        Assert.Equal(LoginUI.HonourTitle, RankTopUI.Ins.Title);
        Assert.True(ThanksUI.Ins.Active);
        Assert.Contains(_audio.Voices, v => v.Clip.Name == SeAudio.BGM1 && v.Loop);
        Assert.True(LoginButton.interactable);

        // The store account signed the user in, and the user was saved for the next start.
        var oauth = JsonConvert.DeserializeObject<Dictionary<string, string>>(Services.Requests.For(OAuthPath).Single().Body)!;
        Assert.Equal(new Dictionary<string, string>
        {
            ["clientId"] = Env.TapId, ["openId"] = account.OpenId, ["macKey"] = account.MacKey, ["kid"] = account.Kid,
        }, oauth);
        // The id and token in the file must be those of the current user, or the next start would
        // sign in as someone else.
        var user = KorvoCore.User!;
        Assert.Equal((user.Id, user.Token), (SavedRecord()!.User!.Id, SavedRecord()!.User!.Token));
        Assert.NotNull(KorvoCore.Http);
        Assert.NotNull(WebData.Ins.Data);
        AssertNoSecretLogged(account.MacKey);
    }

    /// <summary>
    /// Pairs each way the store can refuse with the start of the log line it leaves. The blank
    /// after the code stops it from matching a longer code that begins with the same digits.
    /// </summary>
    public static TheoryData<FakeStoreMode, string> Refusals => new()
    {
        { FakeStoreMode.Refuse, "ComplianceCallback: " + FakeTapStore.RefusedCode.ToString(CultureInfo.InvariantCulture) + " " },
        { FakeStoreMode.Cancel, "用户取消登录" },
        { FakeStoreMode.Throw, "登录失败，出现异常：" },
        { FakeStoreMode.NoAccount, "[TapHandler] no store account" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Only_the_store_login_stops_the_gate_and_a_tap_on_the_button_starts_over_with_it(FakeStoreMode mode, string logged)
    {
        _store.Mode = mode;

        OpenGate();

        Assert.True(LoginUI.Ins.Active && LoginButton.interactable);
        Assert.False(BaseUI.Ins.Active);
        Assert.Contains(Host.Logs.Lines, l => l.Message.StartsWith(logged, StringComparison.Ordinal));
        // No client and no request: the backend isn't touched until the store login has succeeded.
        Assert.Null(KorvoCore.Http);
        Assert.Empty(Services.Requests.Entries);
        Assert.Equal(0, _ads.Inits);
        // Only a refusal by the compliance check signs the store account out; the other modes
        // never log out.
        Assert.Equal(mode == FakeStoreMode.Refuse, _store.Calls.Contains("Logout"));
        // Compliance may be null as well as false here, so the check only rules out true.
        Assert.NotEqual(true, TapHandler.Compliance);

        // A refusal signed the store account out, so the next tap asks for a store login again.
        _store.Mode = FakeStoreMode.Normal;
        _store.Calls.Clear();
        Ui.Click(LoginButton.sceneObject);
        Settle();

        var account = TapDevProfile.Ins.Account();
        // The list has no "Init" this time, as the store is set up once and not again on a retry.
        // The rest repeats a normal first login.
        Assert.Equal(["GetCurrentAccount", "Login public_profile", "StartCompliance " + account.UnionId, "SetEventUserId " + account.OpenId,
            "GetCurrentAccount"], _store.Calls);
        AssertHome();
        AssertNoSecretLogged();
    }

    [Fact]
    public void Once_play_is_allowed_in_this_process_a_later_store_login_skips_the_check()
    {
        // The first login goes through the compliance check and leaves its result in static state.
        // The second finds the account and the result, so it neither asks for a store login nor
        // starts the check; only the event user is set again.
        Assert.True(RunReal(TapHandler.Login()));
        _store.Calls.Clear();

        Assert.True(RunReal(TapHandler.Login()));

        Assert.Equal(["GetCurrentAccount", "SetEventUserId " + TapDevProfile.Ins.Account().OpenId], _store.Calls);
    }

    [Fact]
    public void A_saved_user_logs_in_without_a_call_while_the_clock_still_asks_the_server()
    {
        var saved = new KUserFull { Id = 41, Name = "老玩家", Token = "saved-token-0123456789" };
        Data.User = saved;

        OpenGate();

        AssertHome();
        // The OAuth path is absent because the saved user is taken as it is. Clock and switches
        // are asked for on every pass.
        Assert.Equal([ClockPath, SwitchesPath], Paths());
        Assert.Same(saved, KorvoCore.User);
        Assert.Equal(saved.Token, KorvoCore.Http!.UserToken);
        AssertNoSecretLogged();
    }

    [Fact]
    public void A_failed_oauth_login_saves_nothing_and_the_gate_goes_on()
    {
        // Only the OAuth call fails, so the store login still succeeds and the gate must treat the
        // missing backend user as no obstacle.
        Services.Faults.Set(OAuthPath, Fault.Status(500, "backend down"));

        OpenGate();

        AssertHome();
        Assert.Null(Data.User);
        Assert.Null(SavedRecord()?.User);
        Assert.Contains(SwitchesPath, Paths());
    }

    [Fact]
    public void A_token_the_server_rejects_is_forgotten_and_the_next_login_signs_in_by_oauth()
    {
        // Saved before the server restarted on an empty database: it knows neither the user nor the token.
        Data.User = new KUserFull { Id = 7, Name = "旧号", Token = new string('a', 64) };
        OpenGate();
        Assert.DoesNotContain(OAuthPath, Paths());

        // The gate took the saved user without asking the server, so the old token is noticed only
        // by this first real call. Its 401 clears the user in memory and in the saved file, which
        // sends the next Data.Login through OAuth.
        Assert.Null(RunReal(Korvo.DeleteScore("item_0")));

        Assert.Equal(401, KorvoCore.Http!.LastError!.Code);
        Assert.Null(Data.User);
        Assert.Null(SavedRecord()!.User);

        Assert.True(RunReal(Data.Login()));
        Assert.Single(Services.Requests.For(OAuthPath));
        Assert.Equal(KorvoCore.User!.Token, SavedRecord()!.User!.Token);
        Assert.Equal("ok", RunReal(Korvo.DeleteScore("item_0")));
    }

    /// <summary>
    /// The faults cover three kinds of failure: an answer that can't be read, an answer that
    /// doesn't come, and a port where nobody listens.
    /// </summary>
    public static TheoryData<string, string> NetworkFaults => new()
    {
        { "clock", "html" }, { "clock", "hang" }, { "clock", "stopped" },
        { "switches", "html" }, { "switches", "hang" }, { "switches", "stopped" },
    };

    [Theory]
    [MemberData(nameof(NetworkFaults))]
    public void A_broken_server_clock_or_item_api_still_lets_the_gate_reach_the_home_screen(string service, string fault)
    {
        // A hanging call ends only by its timeout, so a short one keeps these cases quick.
        KorvoCore.Timeout = NuboAPI.Timeout = TimeSpan.FromMilliseconds(300);
        bool clock = service == "clock";
        if (fault == "stopped")
        {
            // Moving ServerUrl to a closed port cuts off the backend login along with the clock,
            // as both use that address. The html and hang cases break the clock path alone.
            var dead = $"http://127.0.0.1:{OnlineTest.ClosedPort()}/";
            GameSettings.SetOverride(clock ? nameof(Env.ServerUrl) : nameof(Env.ItemApiUrl), dead);
        }
        else
        {
            Services.Faults.Set(clock ? ClockPath : "/nubo/", fault == "html" ? Fault.Html : Fault.Hang);
        }
        var before = TimeManager.UtcNow;

        OpenGate();

        AssertHome();
        if (clock)
        {
            // Without a server time the offset stays 0 and the game clock keeps its device time.
            Assert.Equal(0, KorvoCore.Http!.TimestampOffset);
            Assert.Equal(before, TimeManager.UtcNow);
        }
        else
        {
            Assert.Null(WebData.Ins.Data);
        }
        if (fault == "html") Assert.True(Host.Logs.Contains(clock ? "[LoginUI] clock failed" : "[LoginUI] remote switches failed"));
    }

    [Fact]
    public void The_clocks_follow_the_server_at_the_gate_and_again_on_every_large_deviation()
    {
        long s1 = new DateTimeOffset(2027, 1, 5, 8, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        AnswerClock(s1);
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        OpenGate();
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var http = KorvoCore.Http!;
        // The offset is server time minus device time at a moment between before and after. With
        // before 1000, after 1200 and a server time of 5000 it must lie from 3800 to 4000.
        Assert.InRange(http.TimestampOffset, s1 - after, s1 - before);
        Assert.Equal(DateTime.UnixEpoch.AddMilliseconds(s1), TimeManager.UtcNow);

        // No server time: both clocks keep their bases.
        long offset = http.TimestampOffset;
        // An answer of 0 counts as no server time, though the request itself succeeds.
        AnswerClock(0);
        Deviate();
        // Nothing is expected to change here, so there is no result to wait for. The test waits
        // for the second request to be answered and then runs ten more frames, giving the client
        // time to act on it before the values are compared.
        Assert.True(RunUntilReal(() => Services.Requests.For(ClockPath).Count == 2 && Services.Requests.For(ClockPath)[1].Status == 200));
        for (int i = 0; i < 10; i++) { Host.Step(); Thread.Sleep(2); }
        Assert.Equal(offset, http.TimestampOffset);
        Assert.Equal(DateTime.UnixEpoch.AddMilliseconds(s1), TimeManager.UtcNow);

        long s2 = s1 + 5 * 3_600_000;
        AnswerClock(s2);
        before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Deviate();
        // Nobody hands the test a task for this clock request, so it waits for its effect: the
        // time jumping five hours to s2.
        Assert.True(RunUntilReal(() => TimeManager.UtcNow == DateTime.UnixEpoch.AddMilliseconds(s2)));
        after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(http.TimestampOffset, s2 - after, s2 - before);
    }

    void AnswerClock(long ms) => Services.Faults.Set(ClockPath, Fault.Status(200, ms.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Ten minutes in the background while the stopwatch stood still.</summary>
    void Deviate()
    {
        TimeManager.HandlePause(true);
        // Only the device ticks move, and they do so between pause and resume, so the resume finds
        // ten minutes that the stopwatch can't account for and the server is asked again.
        _clock.DeviceUtcTicks += TimeSpan.FromMinutes(10).Ticks;
        TimeManager.HandlePause(false);
    }

    [Fact]
    public void Every_press_shows_the_next_tip_and_after_the_last_comes_the_first()
    {
        _store.Mode = FakeStoreMode.NoAccount; // the gate stays
        var ui = OpenGate();
        var tip = Ui.Get(ui.Go!, "Tip/@TipText");
        var tips = tip.GetComponent<TextStateSwitcher>()!.textStates;
        // With only two tips, a step forward and a step back would land on the same one; three
        // make the direction visible.
        Assert.True(tips.Count >= 3);
        Assert.Equal(tips[ui.TipId], tip.GetComponent<Label>()!.text);

        int first = ui.TipId;
        // One press more than there are tips goes through the wrap and one step beyond the start.
        // With three tips and a first index of 1 the sequence is 2, 0, 1, 2.
        for (int press = 1; press <= tips.Count + 1; press++)
        {
            // A tap anywhere, and once on the login button, which also runs the sequence again.
            if (press == 2) Ui.Click(LoginButton.sceneObject);
            else Ui.Click(new Vector2(540, 1500));
            Assert.Equal((first + press) % tips.Count, ui.TipId);
            Assert.Equal(tips[ui.TipId], tip.GetComponent<Label>()!.text);
        }
        Settle();
        // One store login from opening the gate and one from the second press. Taps elsewhere
        // change the tip but don't start the sequence.
        Assert.Equal(2, _store.Calls.Count(c => c.StartsWith("Login", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_template_without_tips_leaves_the_tip_alone()
    {
        // The switcher has no states and the tip sits directly under the root, not inside a "Tip"
        // node.
        Loader.With("LoginUI", """
            <Node name="LoginUI" anchor="stretch">
              <Node name="@Login" size="300,100"><Image/><Button/></Node>
              <Node name="@TipText" pos="0,-300" size="600,100"><Label text="欢迎"/><TextStateSwitcher/></Node>
            </Node>
            """);
        _store.Mode = FakeStoreMode.NoAccount;
        var ui = OpenGate();

        Ui.Click(new Vector2(540, 1500));
        Ui.Click(new Vector2(540, 1500));

        // With zero tips the index must stay at 0; taking it modulo the count would divide by
        // zero.
        Assert.Equal(0, ui.TipId);
        Assert.Equal("欢迎", Ui.Get(ui.Go!, "@TipText").GetComponent<Label>()!.text);
        Assert.Empty(Problems("LoginUI"));
    }
}
