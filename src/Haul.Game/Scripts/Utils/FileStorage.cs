using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;

namespace Haul;

/// <summary>
/// Encrypted record files: a random 16-byte IV, then AES-128-CBC (PKCS#7) over the UTF-8 JSON text.
/// Writes go to a temporary file that replaces the record atomically; the previous file is kept as
/// "&lt;name&gt;.bak". A damaged file (text that is not strict JSON, or a member name its type does not
/// declare) never loads while a clean copy exists.
/// </summary>
public static class FileStorage
{
    public const string PassPhraseSetting = "RecordPassPhrase";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string BadSuffix = ".bad-";

    /// <summary>Record writes use the JSON library's defaults: every public member, nulls written.</summary>
    static readonly JsonSerializerSettings WriteSettings = new();

    static byte[]? _aesKeyDefault;

    /// <summary>The key of every record, derived from the build's pass phrase on first use (and again after a reset).</summary>
    public static byte[] AesKeyDefault => _aesKeyDefault ??= GetAesKey(GameSettings.Get(PassPhraseSetting));

    /// <summary>Raised after a write failed (path, failure), so the UI can tell the player.</summary>
    public static event Action<string, Exception>? OnSaveFailed;

    /// <summary>Runs after the temporary file is complete, before it replaces the record (fault injection in tests).</summary>
    internal static Action<string>? BeforeReplace;

    /// <summary>Runs after each step of a save that changes the folder (fault injection in tests).</summary>
    internal static Action<string, SaveStep>? AfterStep;

    /// <summary>The steps of a save, in order; the record is replaced after the last.</summary>
    internal enum SaveStep { TempWritten, BackupCopied, BackupReplaced }

    static FileStorage() => Statics.OnReset(() =>
    {
        OnSaveFailed = null;
        BeforeReplace = null;
        AfterStep = null;
        _aesKeyDefault = null;
    });

    /// <summary>First 16 bytes of the SHA-256 of the phrase's UTF-8 bytes.</summary>
    public static byte[] GetAesKey(string phrase) => SHA256.HashData(Encoding.UTF8.GetBytes(phrase))[..16];

    /// <summary>Encrypts <paramref name="data"/> and replaces the file at <paramref name="path"/>; false when it failed (logged).</summary>
    public static bool AesSave(string path, string data, byte[]? aesKey = null)
    {
        try
        {
            WriteAtomic(path, Encrypt(data, aesKey ?? AesKeyDefault));
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[FileStorage] save failed: " + path + " " + e.Message);
            RaiseSaveFailed(path, e);
            return false;
        }
    }

    /// <summary>Writes <paramref name="data"/> as a record file; false when it failed (logged).</summary>
    public static bool AesSave<T>(string path, T data, byte[]? aesKey = null)
    {
        string text;
        try
        {
            text = JsonConvert.SerializeObject(data, WriteSettings);
        }
        catch (Exception e)
        {
            Log.Error("[FileStorage] save failed: " + path + " " + e.Message);
            RaiseSaveFailed(path, e);
            return false;
        }
        return AesSave(path, text, aesKey);
    }

    /// <summary>The decrypted text of the file at <paramref name="path"/>, or null (logged) when it cannot be read.</summary>
    public static string? AesLoad(string path, byte[]? aesKey = null)
    {
        try
        {
            return Encoding.UTF8.GetString(WithoutBom(Decrypt(File.ReadAllBytes(path), aesKey ?? AesKeyDefault)));
        }
        catch (Exception e)
        {
            Log.Error("[FileStorage] load failed: " + path + " " + e.Message);
            return null;
        }
    }

    /// <summary>The record in the file at <paramref name="path"/>, or null (logged) when it is missing, unreadable or damaged.</summary>
    public static T? AesLoad<T>(string path, byte[]? aesKey = null) where T : class
    {
        var copy = Read<T>(path, aesKey);
        if (copy.Condition == Condition.Missing) Log.Error("[FileStorage] load failed: " + path + " does not exist");
        return copy.Condition == Condition.Clean ? copy.Record : null;
    }

    /// <summary>
    /// Loads the record at <paramref name="path"/>, falling back to its ".bak" copy when the file is missing,
    /// unreadable or damaged. When neither copy reads cleanly, the damaged copy that reads with fewer errors
    /// (the main file on a tie) loads member by member. Every unreadable or damaged file is moved aside as
    /// "&lt;name&gt;.bad-&lt;UTC time&gt;" and never silently overwritten. Null when nothing can be read.
    /// </summary>
    public static T? AesLoadSafe<T>(string path, byte[]? aesKey = null) where T : class
    {
        var main = Read<T>(path, aesKey);
        if (main.Condition == Condition.Clean) return main.Record;

        var backup = Read<T>(path + BackupSuffix, aesKey);
        if (backup.Condition == Condition.Clean)
        {
            if (main.Condition != Condition.Missing) MoveAside(path);
            Log.Warning("[FileStorage] restored from backup: " + backup.Path);
            return backup.Record;
        }

        // OrderBy is stable: the main file wins a tie.
        var best = new[] { main, backup }
            .Where(c => c.Condition == Condition.Damaged && c.Recover())
            .OrderBy(c => c.Errors)
            .FirstOrDefault();
        foreach (var copy in new[] { main, backup })
            if (copy.Condition != Condition.Missing) MoveAside(copy.Path);
        if (best == null) return null;
        Log.Error("[FileStorage] progress recovered partly from " + best.Path + " (" +
            best.Errors.ToString(CultureInfo.InvariantCulture) + " errors); the damaged copies are kept aside");
        return best.Record;
    }

    enum Condition { Missing, Unreadable, Damaged, Clean }

    /// <summary>One copy of a record as read from disk.</summary>
    sealed class Copy<T>(string path) where T : class
    {
        public readonly string Path = path;
        public Condition Condition = Condition.Missing;
        public T? Record;
        public int Errors;

        /// <summary>Text that is not well-formed; read member by member only when it is the last resort.</summary>
        public string? IllFormedText;

        /// <summary>Reads what a damaged copy still holds; false when nothing of a record can be read.</summary>
        public bool Recover()
        {
            if (IllFormedText == null) return Record != null;
            try
            {
                Record = Serialize.FromRecordJson<T>(IllFormedText, out var report);
                Errors = report.Errors + 1; // the broken text counts too, even where the lenient reader let it pass
            }
            catch (Exception e)
            {
                Log.Error("[FileStorage] load failed: " + Path + " " + e.Message);
                Record = null;
            }
            IllFormedText = null;
            return Record != null;
        }
    }

    static Copy<T> Read<T>(string path, byte[]? aesKey) where T : class
    {
        var copy = new Copy<T>(path);
        if (!File.Exists(path)) return copy;
        copy.Condition = Condition.Unreadable;
        try
        {
            var utf8 = WithoutBom(Decrypt(File.ReadAllBytes(path), aesKey ?? AesKeyDefault));
            var text = Encoding.UTF8.GetString(utf8);
            if (!Serialize.IsWellFormed(utf8))
            {
                Log.Error("[FileStorage] load failed: " + path + " is damaged: its text is not well-formed JSON");
                copy.Condition = Condition.Damaged;
                copy.IllFormedText = text;
                return copy;
            }
            copy.Record = Serialize.FromRecordJson<T>(text, out var report);
            copy.Errors = report.Errors;
            if (copy.Record == null)
                Log.Error("[FileStorage] load failed: " + path + " holds no record");
            else if (report.UnknownMembers > 0)
            {
                Log.Error("[FileStorage] load failed: " + path + " is damaged: " +
                    report.UnknownMembers.ToString(CultureInfo.InvariantCulture) + " member names that the record does not declare");
                copy.Condition = Condition.Damaged;
            }
            else copy.Condition = Condition.Clean;
        }
        catch (Exception e)
        {
            Log.Error("[FileStorage] load failed: " + path + " " + e.Message);
            copy.Record = null;
        }
        return copy;
    }

    static byte[] Encrypt(string data, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        var iv = RandomNumberGenerator.GetBytes(16);
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(data), iv, PaddingMode.PKCS7);
        var output = new byte[16 + cipher.Length];
        iv.CopyTo(output, 0);
        cipher.CopyTo(output, 16);
        return output;
    }

    static byte[] Decrypt(byte[] bytes, byte[] key)
    {
        if (bytes.Length < 16) throw new InvalidDataException("file shorter than its IV");
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(bytes.AsSpan(16), bytes.AsSpan(0, 16), PaddingMode.PKCS7);
    }

    static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    static byte[] WithoutBom(byte[] utf8) => utf8.AsSpan().StartsWith(Bom) ? utf8[Bom.Length..] : utf8;

    /// <summary>
    /// Replaces the record with <paramref name="bytes"/>. Only renames change what the names point at, and the
    /// record is always present, so at every instant the record and its ".bak" are each a complete file.
    /// </summary>
    static void WriteAtomic(string path, byte[] bytes)
    {
        var tmp = path + TempSuffix;
        var backup = path + BackupSuffix;
        var backupTmp = backup + TempSuffix;
        try
        {
            WriteFlushed(tmp, bytes);
            BeforeReplace?.Invoke(path);
            AfterStep?.Invoke(path, SaveStep.TempWritten);
            if (File.Exists(path))
            {
                // Never copied into the backup itself: that would truncate it first.
                WriteFlushed(backupTmp, File.ReadAllBytes(path));
                AfterStep?.Invoke(path, SaveStep.BackupCopied);
                File.Move(backupTmp, backup, overwrite: true);
                AfterStep?.Invoke(path, SaveStep.BackupReplaced);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            TryDelete(backupTmp);
            throw;
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    static void WriteFlushed(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Makes the renames in <paramref name="dir"/> survive a power cut. Linux keeps a rename in the folder's
    /// own metadata, which only an fsync of the folder writes out; elsewhere the rename is durable enough.
    /// </summary>
    static void FlushFolder(string? dir)
    {
        if (dir == null || !(OperatingSystem.IsLinux() || OperatingSystem.IsAndroid())) return;
        int fd = Posix.open(dir, Posix.O_RDONLY);
        if (fd < 0 || Posix.fsync(fd) != 0)
            Log.Warning("[FileStorage] cannot flush folder " + dir + ": error " + Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture));
        if (fd >= 0) Posix.close(fd);
    }

    static class Posix
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) { Log.Warning("[FileStorage] cannot delete " + path + ": " + e.Message); }
    }

    static void MoveAside(string path)
    {
        var stamped = path + BadSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var target = stamped;
        for (int n = 1; File.Exists(target); n++) target = stamped + "~" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target, overwrite: false);
            Log.Warning("[FileStorage] damaged record kept as " + target);
        }
        catch (Exception e)
        {
            Log.Error("[FileStorage] cannot move aside " + path + ": " + e.Message);
        }
    }

    static void RaiseSaveFailed(string path, Exception e)
    {
        foreach (var handler in OnSaveFailed?.GetInvocationList() ?? [])
        {
            try { ((Action<string, Exception>)handler)(path, e); }
            catch (Exception inner) { Log.Exception(inner, "[FileStorage] save-failed handler threw:"); }
        }
    }
}
