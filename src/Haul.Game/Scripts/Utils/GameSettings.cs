using Haul.Engine.Platform;

namespace Haul;

/// <summary>
/// Per-build settings and secrets of the game, read through the engine's <see cref="BuildSettings"/>
/// ("Config/Settings.json" in the package, each value overridable by "HAUL_" + the key in upper snake case).
/// Values are never logged.
/// </summary>
public static class GameSettings
{
    public const string FileName = BuildSettings.FileName;

    /// <summary>The value for <paramref name="key"/>: environment first, then the file, else <paramref name="fallback"/>.</summary>
    public static string Get(string key, string fallback = "") => BuildSettings.Get(key, fallback);

    /// <summary>"RecordPassPhrase" → "HAUL_RECORD_PASS_PHRASE".</summary>
    public static string EnvironmentName(string key) => BuildSettings.EnvironmentName(key);
}
