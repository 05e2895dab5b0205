/*
 * Keeps settings as text in one dictionary that every getter and setter shares. The first access
 * through Values loads it from disk, and typed getters parse the text on each read. Changes stay
 * in memory until Save, so Reload or a statics reset discards unsaved ones. Each pair is one
 * escaped "key=value" line, which Load splits and unescapes.
 */
using System.Globalization;
using System.Text;

namespace Haul.Engine.Platform;

/// <summary>
/// A small key-value store (int, float, string) kept in memory and written to
/// "prefs.txt" in the persistent data folder by <see cref="Save"/>, atomically.
/// </summary>
public static class Preferences
{
    const string FileName = "prefs.txt";

    /// <summary>
    /// Null means not loaded yet; the next use of Values reads the file.
    /// </summary>
    static Dictionary<string, string>? _values;

    static Preferences() => Statics.OnReset(() => _values = null);

    static Dictionary<string, string> Values => _values ??= Load();

    static string FilePath => Path.Combine(AppFolders.PersistentDataPath, FileName);

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();

    public static void SetString(string key, string value) => Values[key] = value ?? "";
    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetInt(string key, int value) => Values[key] = value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// A missing key and unparsable text both give the default: a stored "1.5" read as an int
    /// returns defaultValue.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    /// <summary>
    /// "R" keeps enough digits to read the same float back, and the invariant culture keeps the
    /// decimal point independent of the machine's locale.
    /// </summary>
    public static void SetFloat(string key, float value) => Values[key] = value.ToString("R", CultureInfo.InvariantCulture);
    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    /// <summary>Writes all values to disk (temporary file, then atomic replace). May throw; the caller logs.</summary>
    public static void Save()
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in Values) sb.Append(Escape(key)).Append('=').Append(Escape(value)).Append('\n');
        var path = FilePath;
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            fs.Write(bytes);
            // Forces the bytes to disk before the move, so the old file is not replaced by one
            // still waiting in a cache.
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Drops the in-memory values so the next read loads the file again (a restart, in tests).</summary>
    public static void Reload() => _values = null;

    static Dictionary<string, string> Load()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!File.Exists(FilePath)) return result;
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception e)
        {
            // A failed read leaves an empty store, so getters return their defaults.
            Log.Error("[Preferences] cannot read preferences: " + e.Message);
            return result;
        }
        foreach (var line in text.Split('\n'))
        {
            int eq = line.IndexOf('=');
            // Skips lines with no separator or an empty key, including the empty piece after the
            // last newline. A repeated key keeps its last value.
            if (eq <= 0) continue;
            result[Unescape(line[..eq])] = Unescape(line[(eq + 1)..]);
        }
        return result;
    }

    /// <summary>
    /// Backslashes are doubled first, or those added for newline and "=" would be doubled too. The
    /// key "a=b" becomes "a\eb", so the first raw "=" in a line is the separator.
    /// </summary>
    static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("=", "\\e");

    /// <summary>
    /// Reads pairs left to right in one pass, so an escaped backslash followed by "n" stays those
    /// two characters instead of becoming a newline. A lone backslash at the end is kept.
    /// </summary>
    static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                char c = s[++i];
                sb.Append(c switch { 'n' => '\n', 'e' => '=', _ => c });
            }
            else sb.Append(s[i]);
        }
        return sb.ToString();
    }
}
