using System.Text;
using System.Text.Json;

namespace Haul.Engine.Platform;

/// <summary>
/// Per-build settings and secrets: "Config/Settings.json" in the asset package, each value
/// overridable by an environment variable "HAUL_" + the key in upper snake case
/// (ServerUrl → HAUL_SERVER_URL), and each overridable in the running process (<see cref="SetOverride"/>).
/// Values are never logged.
/// </summary>
public static class BuildSettings
{
    public const string FileName = "Settings.json";

    static Dictionary<string, string>? _values;
    static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);

    static BuildSettings() => Statics.OnReset(() =>
    {
        _values = null;
        Overrides.Clear();
    });

    /// <summary>
    /// The value for <paramref name="key"/>: an in-process override first, then the environment, then the file,
    /// else <paramref name="fallback"/>.
    /// </summary>
    public static string Get(string key, string fallback = "")
    {
        if (Overrides.TryGetValue(key, out var set)) return set;
        var env = Environment.GetEnvironmentVariable(EnvironmentName(key));
        if (!string.IsNullOrEmpty(env)) return env;
        return Values.TryGetValue(key, out var value) ? value : fallback;
    }

    /// <summary>True when <paramref name="key"/> has a non-empty value from an override, the environment or the file.</summary>
    public static bool IsSet(string key) => Get(key).Length > 0;

    /// <summary>Sets <paramref name="key"/> for this process only (main thread); nothing is written to any file.</summary>
    public static void SetOverride(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Overrides[key] = value;
    }

    /// <summary>"RecordPassPhrase" → "HAUL_RECORD_PASS_PHRASE".</summary>
    public static string EnvironmentName(string key)
    {
        var sb = new StringBuilder("HAUL_");
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (char.IsUpper(c) && i > 0 && !char.IsUpper(key[i - 1])) sb.Append('_');
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }

    static Dictionary<string, string> Values => _values ??= Load();

    static Dictionary<string, string> Load()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(AppFolders.PackageRoot, "Config", FileName);
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning("[Settings] no settings file at " + path);
                return result;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var value = member.Value;
                if (value.ValueKind == JsonValueKind.Null) continue;
                result[member.Name] = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
            }
        }
        catch (Exception e)
        {
            // The type only: a parse error must not echo the file's contents.
            Log.Error("[Settings] cannot read " + path + ": " + e.GetType().Name);
        }
        return result;
    }
}
