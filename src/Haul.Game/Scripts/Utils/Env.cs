namespace Haul;

/// <summary>The build's connection settings, read from the package settings (see <see cref="GameSettings"/>).</summary>
public static class Env
{
    /// <summary>Client id of the store SDK.</summary>
    public static string TapId => GameSettings.Get(nameof(TapId));

    /// <summary>Client token of the store SDK.</summary>
    public static string TapToken => GameSettings.Get(nameof(TapToken));

    /// <summary>Store app id (digits) of the game's own store page.</summary>
    public static string TapAppId => GameSettings.Get(nameof(TapAppId));

    /// <summary>The store's app-page link up to its app id: an absolute https URL ending in "app_id=".</summary>
    public static string TapAppUrl => GameSettings.Get(nameof(TapAppUrl));

    /// <summary>Base URL of the studio backend, ending in "/"; empty means the in-process development services.</summary>
    public static string ServerUrl => GameSettings.Get(nameof(ServerUrl));

    /// <summary>Application id sent to the backend.</summary>
    public static string AppId => GameSettings.Get(nameof(AppId));

    /// <summary>Application key that signs backend requests.</summary>
    public static string AppKey => GameSettings.Get(nameof(AppKey));
}
