/*
 * Checks encrypted record storage at two levels: the bytes FileStorage writes and reads, and how
 * FileDataBase turns them into a TestRecord. Round-trip tests save a record and load it again,
 * while damage tests encrypt hand-made JSON through Encrypt, write it at RecordPath and then call
 * Load. Loading has two degrees of tolerance: content that yields no record at all is moved aside
 * and replaced by a fresh record, but a single bad member is skipped and the file stays. Log lines
 * and the key are static state, so the key test restores what it changes.
 */
using System.Security.Cryptography;
using System.Text;
using Haul.Engine;
using Haul.Tests.Support;
using Newtonsoft.Json;

namespace Haul.Tests.Utils;

/// <summary>A small record: a property declared before a field, a list made by the constructor, ignored and read-only members.</summary>
public class TestRecord : FileDataBase<TestRecord>
{
    /// <summary>
    /// The non-empty starting value lets a test tell "kept from the constructor" apart from
    /// "loaded" or "set to null".
    /// </summary>
    public string Name { get; set; } = "fresh";
    public int Level;
    public List<int> Scores { get; set; } = [];
    /// <summary>
    /// Starts at 3 so that a file carrying another number shows whether the ignored member was
    /// read.
    /// </summary>
    [JsonIgnore] public int Transient { get; set; } = 3;
    /// <summary>
    /// Has no setter, so it is written to the JSON but a stored number cannot come back: the count
    /// follows Scores.
    /// </summary>
    public int ScoreCount => Scores.Count;
    public long Coins;

    /// <summary>
    /// The file name "test" is also the prefix that the search for set-aside files uses, so the two
    /// must change together.
    /// </summary>
    public override string FileDataName() => Path.Combine(base.FileDataName(), "test");
}

public class RecordFileTests : StaticStateTest
{
    string RecordPath => new TestRecord().FileDataName();

    /// <summary>
    /// Derived anew on each access, so it follows the pass phrase setting in force at that moment.
    /// </summary>
    static byte[] Key => FileStorage.GetAesKey(GameSettings.Get(FileStorage.PassPhraseSetting));

    [Fact]
    public void A_file_is_the_IV_then_AES_CBC_of_the_UTF8_text_under_the_pass_phrase_key()
    {
        var path = Path.Combine(DataDir, "raw");
        Assert.True(FileStorage.AesSave(path, "{\"价\":1}"));

        // Bytes 0 to 15 are the IV and the rest is ciphertext; the test decrypts with the
        // platform's own AES to avoid checking FileStorage against itself.
        var bytes = File.ReadAllBytes(path);
        using var aes = Aes.Create();
        // The first 16 bytes of the SHA-256 hash give an AES-128 key. The setting name is spelled
        // out here, so renaming the setting fails this test even if the constant follows.
        aes.Key = SHA256.HashData(Encoding.UTF8.GetBytes(GameSettings.Get("RecordPassPhrase")))[..16];
        var plain = aes.DecryptCbc(bytes.AsSpan(16), bytes.AsSpan(0, 16), PaddingMode.PKCS7);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"价\":1}"), plain);
        Assert.Equal(FileStorage.AesKeyDefault, aes.Key);
    }

    [Fact]
    public void A_reset_derives_the_key_again_from_the_pass_phrase_setting()
    {
        // Taken before the variable is set, since the reset below replaces AesKeyDefault and the
        // old key is needed for the last two checks.
        var shipped = FileStorage.AesKeyDefault;
        var path = Path.Combine(Dir, "rekeyed");
        var variable = GameSettings.EnvironmentName(FileStorage.PassPhraseSetting);
        Environment.SetEnvironmentVariable(variable, "另一个口令");
        try
        {
            Statics.ResetAll();
            Assert.Equal(FileStorage.GetAesKey("另一个口令"), FileStorage.AesKeyDefault);
            Assert.True(FileStorage.AesSave(path, "{}"));
            // The file was written under the new key, so loading with the old one has to give null
            // instead of text.
            Assert.Null(FileStorage.AesLoad(path, shipped));
        }
        finally
        {
            // Passing null deletes the variable. It must go before the second reset, which would
            // otherwise derive the key from the temporary phrase again and leave it to later tests
            // in the process.
            Environment.SetEnvironmentVariable(variable, null);
            Statics.ResetAll();
        }
        Assert.Equal(shipped, FileStorage.AesKeyDefault);
    }

    [Theory]
    [InlineData("价123456789012", 32)] // 15 UTF-8 bytes
    [InlineData("价1234567890123", 48)] // 16 UTF-8 bytes
    [InlineData("", 32)]
    public void File_size_is_16_plus_whole_blocks_over_the_text(string text, int size)
    {
        var path = Path.Combine(DataDir, "sized");
        FileStorage.AesSave(path, text);
        // PKCS7 always adds 1 to 16 bytes. 15 bytes pad to 16, plus the IV gives 32; 16 bytes gain
        // a whole padding block, so 16 + 32 = 48; empty text still takes one block, so 32.
        Assert.Equal(size, new FileInfo(path).Length);
        Assert.Equal(text, FileStorage.AesLoad(path));
    }

    [Fact]
    public void Saving_twice_gives_two_different_files_that_load_the_same()
    {
        var record = new TestRecord { Name = "仓库", Level = 4, Coins = long.MinValue };
        record.Scores.Add(9);
        Assert.True(record.Save());
        var first = File.ReadAllBytes(RecordPath);
        Assert.True(record.Save());
        var second = File.ReadAllBytes(RecordPath);

        // The first 16 bytes are the IV, so a difference here shows that a new one is drawn per
        // save, even for an unchanged record.
        Assert.NotEqual(first[..16], second[..16]);
        var loaded = TestRecord.Load();
        Assert.Equal(("仓库", 4, long.MinValue), (loaded.Name, loaded.Level, loaded.Coins));
        Assert.Equal([9], loaded.Scores);
        // The second save keeps the first file under the backup suffix. Both hold the same JSON,
        // so the comparison is made on decrypted text, not on bytes.
        Assert.Equal(FileStorage.AesLoad(RecordPath + FileStorage.BackupSuffix), FileStorage.AesLoad(RecordPath));
    }

    [Fact]
    public void Written_json_uses_library_defaults_fields_first_in_declaration_order()
    {
        new TestRecord().Save();
        // Level and Coins are fields and precede the properties although Name is declared first.
        // Transient is absent because it is ignored, while the read-only ScoreCount is written.
        Assert.Equal("{\"Level\":0,\"Coins\":0,\"Name\":\"fresh\",\"Scores\":[],\"ScoreCount\":0}", FileStorage.AesLoad(RecordPath));

        // A null is written out, not dropped, although the loader later skips nulls and keeps the
        // constructor value.
        new TestRecord { Name = null! }.Save();
        Assert.Contains("\"Name\":null", FileStorage.AesLoad(RecordPath));
    }

    [Fact]
    public void Ins_with_no_file_is_a_fresh_record()
    {
        var ins = TestRecord.Ins;
        Assert.Equal(("fresh", 0, 3), (ins.Name, ins.Level, ins.Transient));
        Assert.Empty(ins.Scores);
        // The first access creates the record and later ones return that same object; merely
        // asking for it writes no file.
        Assert.Same(ins, TestRecord.Ins);
        Assert.False(File.Exists(RecordPath));
    }

    /// <summary>
    /// The cases fail at different stages: too few bytes for an IV, a key that does not fit, and
    /// text that decrypts well but is not a JSON object. The label only serves as the failure
    /// message.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "short", new byte[15] },
        { "empty", [] },
        { "other key", OtherKeyFile("{\"Name\":\"x\"}") },
        { "json null", OwnKeyFile("null") },
        { "not json", OwnKeyFile("not a record") },
        { "json array", OwnKeyFile("[1,2]") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_yields_a_fresh_record_and_is_kept_aside(string what, byte[] content)
    {
        File.WriteAllBytes(RecordPath, content);
        var loaded = TestRecord.Load();
        Assert.True(loaded.Name == "fresh" && loaded.Level == 0, what);

        Assert.False(File.Exists(RecordPath));
        // The wildcard allows for whatever follows the suffix in the name. Exactly one file may
        // match, and its bytes must equal the input so nothing is lost for later inspection.
        var aside = Assert.Single(Directory.GetFiles(DataDir, "test" + FileStorage.BadSuffix + "*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("[FileStorage] load failed"));
    }

    [Theory]
    [InlineData("""{"Level":"high","Name":"kept","Coins":12}""", "Level")]
    [InlineData("""{"Level":true,"Name":"kept","Coins":12}""", "Level")]
    [InlineData("""{"Level":{"a":[1]},"Name":"kept","Coins":12}""", "Level")]
    [InlineData("""{"Level":[1,2],"Name":"kept","Coins":12}""", "Level")]
    [InlineData("""{"Name":"kept","Scores":{"a":1},"Coins":12}""", "Scores")]
    [InlineData("""{"Name":"kept","Scores":"x","Coins":12}""", "Scores")]
    [InlineData("""{"Name":"kept","Coins":1e30}""", "Coins")]
    public void A_wrong_typed_member_is_skipped_with_an_error_line_and_the_rest_loads(string json, string member)
    {
        File.WriteAllBytes(RecordPath, OwnKeyFile(json));
        var loaded = TestRecord.Load();
        Assert.Equal("kept", loaded.Name);
        Assert.Equal(0, loaded.Level);
        // Only the 1e30 row damages Coins itself, being beyond the range of long, so it stays 0.
        // In the other rows Coins follows the bad member, and 12 proves that reading resumed after
        // the whole bad value, nested parts included.
        Assert.Equal(json.Contains("1e30") ? 0L : 12L, loaded.Coins);
        Assert.Empty(loaded.Scores);
        // The closing quote is left out of the pattern so that a path reaching deeper into the
        // member matches too.
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"Path '{member}"));
        // Unlike an unreadable file, one with a bad member is not moved aside.
        Assert.True(File.Exists(RecordPath));
    }

    [Fact]
    public void A_wrong_typed_string_member_keeps_its_constructor_value()
    {
        File.WriteAllBytes(RecordPath, OwnKeyFile("""{"Name":["x"],"Level":2,"Scores":[1,[2],{"a":3},4]}"""));
        var loaded = TestRecord.Load();
        Assert.Equal(("fresh", 2), (loaded.Name, loaded.Level));
        Assert.Equal([1, 4], loaded.Scores);
        // One error for the array given as Name and one for each of the two bad list elements, [2]
        // and {"a":3}. The good elements 1 and 4 around them survive in order.
        Assert.Equal(3, Logs.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Reading_skips_nulls_matches_case_and_ignores_unknown_and_read_only_members()
    {
        // Scores and name are null and keep their constructor values, LEVEL matches Level despite
        // its case, and the values for ScoreCount, Transient and Unknown have no effect.
        File.WriteAllBytes(RecordPath, OwnKeyFile(
            "{\"Scores\":null,\"name\":null,\"LEVEL\":5,\"ScoreCount\":40,\"Transient\":9,\"Unknown\":[1]}"));
        var loaded = TestRecord.Load();
        Assert.NotNull(loaded.Scores);
        Assert.Equal(("fresh", 5, 3, 0), (loaded.Name, loaded.Level, loaded.Transient, loaded.ScoreCount));

        File.WriteAllBytes(RecordPath, OwnKeyFile("{\"Scores\":[1,2]}"));
        Assert.Equal([1, 2], TestRecord.Load().Scores);
    }

    /// <summary>A record file of <paramref name="text"/> under the build's key, with a fixed IV so its bytes never vary.</summary>
    internal static byte[] OwnKeyFile(string text) => Encrypt(text, Key);

    /// <summary>
    /// Well-formed in layout but encrypted under a different phrase, so only the key is wrong.
    /// </summary>
    static byte[] OtherKeyFile(string text) => Encrypt(text, FileStorage.GetAesKey("another phrase"));

    /// <summary>
    /// Builds the layout that loading expects, IV first and ciphertext after it, without going
    /// through FileStorage's own save.
    /// </summary>
    static byte[] Encrypt(string text, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        var iv = new byte[16];
        iv[0] = 1;
        return [.. iv, .. aes.EncryptCbc(Encoding.UTF8.GetBytes(text), iv, PaddingMode.PKCS7)];
    }
}
