namespace Haul;

/// <summary>The build's connection settings, read from the package settings (see <see cref="GameSettings"/>).</summary>
public static class Env
{
    static Task _ready = Task.CompletedTask;

    static Env() => Statics.OnReset(() => _ready = Task.CompletedTask);

    /// <summary>Client id of the store SDK.</summary>
    public static string TapId => GameSettings.Get(nameof(TapId));

    /// <summary>Client token of the store SDK.</summary>
    public static string TapToken => GameSettings.Get(nameof(TapToken));

    /// <summary>Store app id (digits) of the game's own store page.</summary>
    public static string TapAppId => GameSettings.Get(nameof(TapAppId));

    /// <summary>
    /// The store's app-page link up to its app id, ending in "app_id="; empty means the in-process development
    /// services' store page.
    /// </summary>
    public static string StoreLinkPrefix => GameSettings.Get(nameof(StoreLinkPrefix));

    /// <summary>Base URL of the studio backend, ending in "/"; empty means the in-process development services.</summary>
    public static string ServerUrl => GameSettings.Get(nameof(ServerUrl));

    /// <summary>Application id sent to the backend.</summary>
    public static string AppId => GameSettings.Get(nameof(AppId));

    /// <summary>Application key that signs backend requests.</summary>
    public static string AppKey => GameSettings.Get(nameof(AppKey));

    /// <summary>Base URL of the studio's item API, ending in "/"; empty means the in-process development services.</summary>
    public static string ItemApiUrl => GameSettings.Get(nameof(ItemApiUrl));

    /// <summary>The game's record number in the item API; 0 when the setting is missing or not a number.</summary>
    public static int ItemApiRecord =>
        int.TryParse(GameSettings.Get(nameof(ItemApiRecord)), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out int id) ? id : 0;

    /// <summary>
    /// Completes when the connection settings are final: at once, or once the in-process development services
    /// listen and their bases are set as overrides. Network flows at start-up await it before reading the URLs.
    /// </summary>
    public static Task Ready
    {
        get => _ready;
        set => _ready = value ?? throw new ArgumentNullException(nameof(value));
    }
}
