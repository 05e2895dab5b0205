using Haul;

namespace KorvoSDK;

/// <summary>The backend client's set-up, the current user, user and login calls, and the key-value data calls.</summary>
public static class KorvoCore
{
    static KorvoCore() => Statics.OnReset(() =>
    {
        Http = null;
        User = null;
        TokenRejected = null;
        Timeout = Http.DefaultTimeout;
    });

    /// <summary>How long requests of the clients that <see cref="Init"/> creates wait for their answer.</summary>
    public static TimeSpan Timeout { get; set; } = Http.DefaultTimeout;

    /// <summary>The one client; null until <see cref="Init"/>.</summary>
    public static Http? Http { get; private set; }

    /// <summary>The logged-in user; null until a login.</summary>
    public static KUserFull? User { get; private set; }

    /// <summary>
    /// Raised when the server refuses the current token (401 or 403 to a request that carried it), so the
    /// login can replace a dead token. Each handler is called on its own and guarded.
    /// </summary>
    public static event Action<HttpException>? TokenRejected;

    /// <summary>Creates the client (a second call replaces it). Nothing of its arguments is logged.</summary>
    public static void Init(string serverUrl, string appId, string? appKey = null, string? masterKey = null)
    {
        var http = new Http(serverUrl, appId, appKey, masterKey) { Timeout = Timeout };
        http.TokenRejected += e => GuardedEvent.Raise(TokenRejected, e, "[Korvo] TokenRejected handler threw:");
        Http = http;
    }

    /// <summary>Makes <paramref name="user"/> current; its token signs the following requests.</summary>
    public static void UserLogin(KUserFull user)
    {
        User = user;
        Client.UserToken = user.Token;
    }

    /// <summary>A new backend user (not logged in).</summary>
    public static Task<KUserFull?> CreateUser(string name, string avatar) =>
        Client.Post<KUserFull>("User", new { Name = name, Avatar = avatar });

    /// <summary>Logs in with a store account; the user becomes current when the call yields one.</summary>
    public static async Task<KUserFull?> TapOAuthLogin(string clientId, string openId, string macKey, string kid) =>
        LoginWith(await Client.Post<KUserFull>("OAuth/TapTap", new { clientId, openId, macKey, kid }));

    /// <summary>Logs in with a WeChat code; the user becomes current when the call yields one.</summary>
    public static async Task<KUserFull?> WeiXinLogin(string code) =>
        LoginWith(await Client.Post<KUserFull>("OAuth/WeiXin", code));

    /// <summary>Changes the current user's name and avatar; the answer becomes the current user.</summary>
    public static async Task<KUser?> SetUserInfo(KUser data) =>
        LoginWith(await Client.Post<KUserFull>("User/SetUserInfo", new { id = data.Id, name = data.Name, avatar = data.Avatar }));

    /// <summary>A key-value data entry as text.</summary>
    public static Task<string?> Get(string name) => Client.Get<string>("Data/" + Http.Segment(name));

    /// <summary>A key-value data entry as <typeparamref name="T"/>.</summary>
    public static Task<T?> Get<T>(string name) => Client.Get<T>("Data/" + Http.Segment(name));

    /// <summary>Several key-value data entries: name → value.</summary>
    public static Task<Dictionary<string, string>?> Get(string[] names) =>
        Client.Post<Dictionary<string, string>>("Data", names);

    /// <summary>The client; calling before <see cref="Init"/> is a caller error.</summary>
    internal static Http Client => Http ?? throw new InvalidOperationException("KorvoCore.Init has not run.");

    static T? LoginWith<T>(T? user) where T : KUserFull
    {
        if (user != null) UserLogin(user);
        return user;
    }
}
