using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;

namespace Haul;

/// <summary>
/// Encrypted record files: a random 16-byte IV, then AES-128-CBC (PKCS#7) over the UTF-8 JSON text.
/// Writes go to a temporary file that replaces the record atomically; the previous file is kept as
/// "&lt;name&gt;.bak".
/// </summary>
public static class FileStorage
{
    public const string PassPhraseSetting = "RecordPassPhrase";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string BadSuffix = ".bad-";

    /// <summary>Record writes use the JSON library's defaults: every public member, nulls written.</summary>
    static readonly JsonSerializerSettings WriteSettings = new();

    /// <summary>The key of every record, derived once from the build's pass phrase.</summary>
    public static readonly byte[] AesKeyDefault = GetAesKey(GameSettings.Get(PassPhraseSetting));

    /// <summary>Raised after a write failed (path, failure), so the UI can tell the player.</summary>
    public static event Action<string, Exception>? OnSaveFailed;

    /// <summary>Runs after the temporary file is complete, before it replaces the record (fault injection in tests).</summary>
    internal static Action<string>? BeforeReplace;

    static FileStorage() => Statics.OnReset(() => { OnSaveFailed = null; BeforeReplace = null; });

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
            return Decrypt(File.ReadAllBytes(path), aesKey ?? AesKeyDefault);
        }
        catch (Exception e)
        {
            Log.Error("[FileStorage] load failed: " + path + " " + e.Message);
            return null;
        }
    }

    /// <summary>The record in the file at <paramref name="path"/>, or null (logged) when it cannot be read.</summary>
    public static T? AesLoad<T>(string path, byte[]? aesKey = null) where T : class
    {
        var text = AesLoad(path, aesKey);
        if (text == null) return null;
        try
        {
            var record = Serialize.FromJson<T>(text);
            if (record == null) Log.Error("[FileStorage] load failed: " + path + " holds no record");
            return record;
        }
        catch (Exception e)
        {
            Log.Error("[FileStorage] load failed: " + path + " " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Loads the record at <paramref name="path"/>, falling back to its ".bak" copy. An unreadable file
    /// is moved aside as "&lt;name&gt;.bad-&lt;UTC time&gt;" and never silently overwritten.
    /// Null when neither copy exists or reads.
    /// </summary>
    public static T? AesLoadSafe<T>(string path, byte[]? aesKey = null) where T : class
    {
        var backup = path + BackupSuffix;
        bool mainExists = File.Exists(path);
        if (mainExists)
        {
            var record = AesLoad<T>(path, aesKey);
            if (record != null) return record;
        }
        if (File.Exists(backup))
        {
            var record = AesLoad<T>(backup, aesKey);
            if (record != null)
            {
                if (mainExists) MoveAside(path);
                Log.Warning("[FileStorage] restored from backup: " + backup);
                return record;
            }
            MoveAside(backup);
        }
        if (mainExists) MoveAside(path);
        return null;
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

    static string Decrypt(byte[] bytes, byte[] key)
    {
        if (bytes.Length < 16) throw new InvalidDataException("file shorter than its IV");
        using var aes = Aes.Create();
        aes.Key = key;
        var plain = aes.DecryptCbc(bytes.AsSpan(16), bytes.AsSpan(0, 16), PaddingMode.PKCS7);
        var text = Encoding.UTF8.GetString(plain);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    static void WriteAtomic(string path, byte[] bytes)
    {
        var tmp = path + TempSuffix;
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        try
        {
            BeforeReplace?.Invoke(path);
            // Copy, not move: the record path always holds a complete file.
            if (File.Exists(path)) File.Copy(path, path + BackupSuffix, overwrite: true);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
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
            Log.Warning("[FileStorage] unreadable record kept as " + target);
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
