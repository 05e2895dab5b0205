using System.Globalization;
using Haul.Engine.Platform;

namespace Haul;

/// <summary>
/// The store wrapper: the store SDK's set-up, the store login with the age and play-time compliance check,
/// store events and store-page links. The SDK itself is <see cref="Store"/>, installed by the platform.
/// </summary>
public static class TapHandler
{
    /// <summary>The compliance code that allows play.</summary>
    public const int ComplianceAllowed = 500;

    /// <summary>What the store login asks for.</summary>
    public static readonly IReadOnlyList<string> LoginScopes = ["public_profile"];

    // The verdict as one word, so a callback from the store's thread is seen whole: 0 none yet, 1 allowed, 2 refused.
    const int NoVerdict = 0, Allowed = 1, Refused = 2;

    static ITapStore? _store;
    static bool _init;
    static volatile int _compliance;

    static TapHandler() => Statics.OnReset(() =>
    {
        _store = null;
        _init = false;
        _compliance = NoVerdict;
    });

    /// <summary>The store SDK client id (a secret setting); also the backend's OAuth client id.</summary>
    public static string ClientId => Env.TapId;

    /// <summary>The store SDK client token (a secret setting); never logged.</summary>
    public static string ClientToken => Env.TapToken;

    /// <summary>The store SDK; null until the platform installs one (every store call then fails, logged).</summary>
    public static ITapStore? Store
    {
        get => _store;
        set
        {
            _store = value;
            _init = false;
        }
    }

    /// <summary>The compliance verdict of this process: null before an answer, true allowed, false refused.</summary>
    public static bool? Compliance
    {
        get
        {
            int verdict = _compliance;
            return verdict == NoVerdict ? null : verdict == Allowed;
        }
    }

    static ITapStore Sdk => _store ?? throw new InvalidOperationException("no store SDK installed");

    /// <summary>Initialises the store SDK once.</summary>
    public static void Init()
    {
        if (_init) return;
        var store = Sdk;
        store.Init(
            new TapCoreOptions
            {
                ClientId = ClientId,
                ClientToken = ClientToken,
                Region = TapRegion.China,
                PreferredLanguage = TapLanguage.ZhHans,
                EnableLog = Application.isEditor,
            },
            new TapComplianceOptions { ShowSwitchAccount = false, UseAgeRange = false });
        store.SetComplianceCallback(ComplianceCallback);
        // Set once the SDK took both calls, so a failed set-up is tried again at the next login.
        _init = true;
    }

    /// <summary>
    /// The store login: the current account (or the store's own login), then the compliance verdict, asked
    /// once per process. False when there is no account, the player cancelled, the check refused or the
    /// store failed; each of these is logged.
    /// </summary>
    public static async Task<bool> Login()
    {
        try
        {
            Init();
            var store = Sdk;
            var account = await store.GetCurrentAccount() ?? await store.Login(LoginScopes);
            if (account == null)
            {
                Log.Warning("[TapHandler] no store account");
                return false;
            }
            if (_compliance == Allowed)
            {
                store.SetEventUserId(account.OpenId);
                return true;
            }
            _compliance = NoVerdict;
            store.StartCompliance(account.UnionId);
            while (_compliance == NoVerdict) await Frame.Next();
            if (_compliance != Allowed) return false;
            store.SetEventUserId(account.OpenId);
            return true;
        }
        catch (OperationCanceledException)
        {
            Log.Info("用户取消登录");
            return false;
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "登录失败，出现异常：{0}", e.Message));
            return false;
        }
    }

    /// <summary>The store's compliance verdict: 500 allows play; any other code refuses and signs the store account out.</summary>
    public static void ComplianceCallback(int code, string? errorMsg)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ComplianceCallback: {0} {1}", code, errorMsg));
        if (code == ComplianceAllowed)
        {
            _compliance = Allowed;
            return;
        }
        _compliance = Refused;
        try
        {
            Sdk.Logout();
        }
        catch (Exception e)
        {
            Log.Error("[TapHandler] store logout failed: " + e.Message);
        }
    }

    /// <summary>The store account signed in now, or null (also when the store fails, logged).</summary>
    public static async Task<TapAccount?> CurrentAccount()
    {
        try
        {
            return await Sdk.GetCurrentAccount();
        }
        catch (Exception e)
        {
            Log.Error("[TapHandler] no current store account: " + e.Message);
            return null;
        }
    }

    /// <summary>Forwards an event to the store's event log; a store failure is logged, never thrown.</summary>
    public static void Event(string name, string? properties = null)
    {
        try
        {
            Sdk.LogEvent(name, properties);
        }
        catch (Exception e)
        {
            Log.Warning("[TapHandler] event " + name + " not logged: " + e.Message);
        }
    }

    /// <summary>
    /// Opens the store page of store app <paramref name="id"/>: the setting <see cref="Env.StoreLinkPrefix"/>,
    /// the id and "&amp;source=outer", through the platform's URL opener. An id that is not all digits opens
    /// nothing.
    /// </summary>
    public static bool JumpTo(string? id)
    {
        if (string.IsNullOrEmpty(id) || !id.All(char.IsAsciiDigit))
        {
            Log.Warning("[TapHandler] not a store app id; no page opened");
            return false;
        }
        return Application.OpenURL(Env.StoreLinkPrefix + id + "&source=outer");
    }
}
