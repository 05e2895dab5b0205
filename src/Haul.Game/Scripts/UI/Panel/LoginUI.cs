using Haul.Engine.Input;
using Haul.Engine.UI;
using KorvoSDK;

namespace Haul;

/// <summary>
/// The start-up login gate: runs the login sequence as soon as it is bound (store login with compliance,
/// backend client and clocks, backend login, remote switches, then the home screen), shows a tip that a tap
/// advances, and keeps the clocks aligned with the server on every large deviation for the process.
/// </summary>
public sealed class LoginUI : UIPanel<LoginUI>
{
    /// <summary>Title of the honour popup of a fresh settlement.</summary>
    public const string HonourTitle = "恭喜您已获得荣耀排名";

    [AutoBind] Button _login = null!;
    [AutoBind] TextStateSwitcher _tipText = null!;

    int _tipId;
    bool _running;

    /// <summary>Index of the tip shown.</summary>
    public int TipId => _tipId;

    protected override void OnBind()
    {
        this.AutoBind();
        _login.onClick.AddListener(Login);
        Login();
        if (TipCount > 0)
        {
            _tipId = Random.Range(0, TipCount);
            _tipText.SetState(_tipId);
        }
        // Static handlers, added once however often the screen is bound, and kept for the process.
        TimeManager.OnTimeDeviationLarge -= AlignOnDeviation;
        TimeManager.OnTimeDeviationLarge += AlignOnDeviation;
        KorvoCore.TokenRejected -= ForgetRejectedUser;
        KorvoCore.TokenRejected += ForgetRejectedUser;
    }

    protected override void OnUpdate()
    {
        // The press on the login button advances the tip too.
        if (TipCount == 0 || !Input.GetMouseButtonDown(0)) return;
        _tipId = (_tipId + 1) % TipCount;
        _tipText.SetState(_tipId);
    }

    int TipCount => _tipText.textStates.Count;

    /// <summary>Starts the login sequence without waiting for it; a sequence already running is left alone.</summary>
    public void Login()
    {
        if (_running) return;
        _running = true;
        Haul.Engine.TaskExtensions.Run(Sequence, "[LoginUI] the login failed:");
    }

    /// <summary>
    /// The login sequence. Only the store login can stop it; every later step runs guarded and the sequence
    /// goes on after its failure, so a network fault never leaves the gate shut.
    /// </summary>
    async Task Sequence()
    {
        try
        {
            _login.interactable = false;
            await Frame.Next();
            if (!await TapHandler.Login())
            {
                Log.Info("[LoginUI] the store login did not pass; the gate waits for a tap");
                return;
            }

            await Step("settings", () => Env.Ready);
            Step("backend client", () => KorvoCore.Init(Env.ServerUrl, Env.AppId, Env.AppKey, null));
            await Step("clock", TimeUpdate);
            await Step("backend login", SaveData.Ins.Login);
            await Step("remote switches", () => WebData.Ins.Init(Env.ItemApiRecord));
            Step("ad handler", AdHandler.Ins.Init);
            Step("game", () =>
            {
                if (Game.Ins is { } game) game.enabled = true;
            });
            Step("home screen", () =>
            {
                Close();
                BaseUI.Ins.Open();
                Log.Info("[LoginUI] passed; the home screen is open");
            });
            int refreshed = await Step("leaderboards", RankingData.Ins.Refresh);
            if (refreshed > 1) Step("honours", () => RankTopUI.Ins.Show(RankingData.Ins.RankNow, HonourTitle));
            Step("thank-you gift", ThanksUI.Run);
            Step("music", () => AudioMgr.Ins?.PlayBGM(SeAudio.BGM1));
        }
        finally
        {
            _running = false;
            if (_login != null) _login.interactable = true;
        }
    }

    /// <summary>Aligns the backend clock and the trusted clock with the server; nothing changes without a server time.</summary>
    public static async Task TimeUpdate()
    {
        var http = KorvoCore.Http;
        if (http == null) return;
        long server = await http.GetServerTimestamp();
        if (server <= 0) return;
        http.TimestampOffset = server + http.TimestampOffset - http.GetTimestamp();
        TimeManager.InitTimeStamp(server);
    }

    static void AlignOnDeviation() => Haul.Engine.TaskExtensions.Run(TimeUpdate, "[LoginUI] the clock alignment failed:");

    static void ForgetRejectedUser(HttpException error) => SaveData.Ins.ForgetRejectedUser(error);

    static void Step(string name, Action action)
    {
        try { action(); }
        catch (Exception e) { StepFailed(name, e); }
    }

    static async Task Step(string name, Func<Task> action)
    {
        try { await action(); }
        catch (Exception e) { StepFailed(name, e); }
    }

    static async Task<T?> Step<T>(string name, Func<Task<T>> action)
    {
        try { return await action(); }
        catch (Exception e)
        {
            StepFailed(name, e);
            return default;
        }
    }

    static void StepFailed(string name, Exception e) => Log.Exception(e, "[LoginUI] " + name + " failed; the login goes on:");
}
