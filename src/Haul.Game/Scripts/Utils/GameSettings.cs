using Haul.Engine.Platform;

namespace Haul;

/// <summary>
/// Per-build settings and secrets of the game, read through the engine's <see cref="BuildSettings"/>
/// ("Config/Settings.json" in the package, each value overridable by "HAUL_" + the key in upper snake case,
/// and in the running process by <see cref="SetOverride"/>).
/// Values are never logged.
/// </summary>
public static class GameSettings
{
    public const string FileName = BuildSettings.FileName;

    /// <summary>The value for <paramref name="key"/>: an in-process override, the environment, the file, else <paramref name="fallback"/>.</summary>
    public static string Get(string key, string fallback = "") => BuildSettings.Get(key, fallback);

    /// <inheritdoc cref="BuildSettings.IsSet"/>
    public static bool IsSet(string key) => BuildSettings.IsSet(key);

    /// <inheritdoc cref="BuildSettings.SetOverride"/>
    public static void SetOverride(string key, string value) => BuildSettings.SetOverride(key, value);

    /// <summary>"RecordPassPhrase" → "HAUL_RECORD_PASS_PHRASE".</summary>
    public static string EnvironmentName(string key) => BuildSettings.EnvironmentName(key);
}
