using System.Globalization;
using Haul.Engine;
using Haul.Engine.Platform;

namespace Haul.Platform;

/// <summary>
/// The desktop stand-in for the store SDK. The account is the data folder's <see cref="TapDevProfile"/>; the
/// login signs it in, the logout out; the compliance check answers on the next frame, 500 (allowed) unless
/// <see cref="Mode"/> says otherwise; events go to the log. Nothing secret is logged.
/// </summary>
public sealed class FakeTapStore : ITapStore
{
    public const string Setting = "FakeStore";

    /// <summary>The verdict of a refused compliance check.</summary>
    public const int RefusedCode = 1050;

    Action<int, string?>? _complianceCallback;

    public FakeTapStore(FakeStoreMode mode = FakeStoreMode.Normal) => Mode = mode;

    /// <summary>How the store answers; tests change it between calls.</summary>
    public FakeStoreMode Mode { get; set; }

    /// <summary>Every call, in order ("Init", "Login public_profile", "StartCompliance &lt;union id&gt;", …).</summary>
    public List<string> Calls { get; } = new();

    public TapCoreOptions? CoreOptions { get; private set; }
    public TapComplianceOptions? ComplianceOptions { get; private set; }

    /// <summary>The store set up by the setting "FakeStore": "refuse", "cancel", "throw", "noaccount" or empty.</summary>
    public static FakeTapStore FromSettings()
    {
        var value = BuildSettings.Get(Setting).Trim();
        if (value.Length == 0) return new FakeTapStore();
        if (Enum.TryParse<FakeStoreMode>(value, ignoreCase: true, out var mode) && Enum.IsDefined(mode) && !int.TryParse(value, out _))
        {
            Log.Info("[FakeTapStore] mode " + mode);
            return new FakeTapStore(mode);
        }
        Log.Warning("[FakeTapStore] unknown " + Setting + " value; the store answers normally");
        return new FakeTapStore();
    }

    public void Init(TapCoreOptions core, TapComplianceOptions compliance)
    {
        Calls.Add("Init");
        CoreOptions = core;
        ComplianceOptions = compliance;
        Log.Info("[FakeTapStore] 初始化：" + core);
    }

    public void SetComplianceCallback(Action<int, string?> callback) => _complianceCallback = callback;

    public Task<TapAccount?> GetCurrentAccount()
    {
        Calls.Add("GetCurrentAccount");
        if (Mode == FakeStoreMode.Throw) return Task.FromException<TapAccount?>(Failure());
        var profile = TapDevProfile.Ins;
        bool signedIn = profile.SignedIn && Mode is not (FakeStoreMode.Cancel or FakeStoreMode.NoAccount);
        return Task.FromResult(signedIn ? profile.Account() : null);
    }

    public Task<TapAccount?> Login(IReadOnlyList<string> scopes)
    {
        Calls.Add("Login " + string.Join(",", scopes));
        switch (Mode)
        {
            case FakeStoreMode.Throw:
                return Task.FromException<TapAccount?>(Failure());
            case FakeStoreMode.Cancel:
                return Task.FromException<TapAccount?>(new OperationCanceledException("玩家取消了登录"));
            case FakeStoreMode.NoAccount:
                return Task.FromResult<TapAccount?>(null);
        }
        var profile = TapDevProfile.Ins;
        var account = profile.Account();
        profile.SignedIn = true;
        profile.Save();
        Log.Info("[FakeTapStore] 已登录");
        return Task.FromResult<TapAccount?>(account);
    }

    public void Logout()
    {
        Calls.Add("Logout");
        var profile = TapDevProfile.Ins;
        profile.SignedIn = false;
        profile.Save();
        Log.Info("[FakeTapStore] 已退出登录");
    }

    public void StartCompliance(string unionId)
    {
        Calls.Add("StartCompliance " + unionId);
        var (code, message) = Mode == FakeStoreMode.Refuse ? (RefusedCode, "当前时段不可进行游戏") : (TapHandler.ComplianceAllowed, "");
        Answer(code, message).Forget("[FakeTapStore] the compliance answer failed:");
    }

    public void SetEventUserId(string userId) => Calls.Add("SetEventUserId " + userId);

    public void LogEvent(string name, string? properties)
    {
        Calls.Add("Event " + name);
        Log.Info("[FakeTapStore] 事件：" + name + (properties != null ? " " + properties : ""));
    }

    async Task Answer(int code, string message)
    {
        await Frame.Next();
        _complianceCallback?.Invoke(code, message);
    }

    static InvalidOperationException Failure() =>
        new(string.Create(CultureInfo.InvariantCulture, $"模拟的商店故障（{Setting}=throw）"));
}
