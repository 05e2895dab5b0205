/*
 * Checks which copy of a damaged record is loaded and how much of it survives. Each case writes a
 * known main file and backup, damages them, loads, and compares the result, the files put aside
 * and the log with what the case expects. A clean main file wins, then a clean backup; if both are
 * damaged, the one with fewer errors is read member by member, and a tie goes to the main file.
 * Further tests cover the strict JSON check behind this and single flipped bits across the
 * encrypted file.
 */
using Haul.Engine;
using Haul.Tests.Support;
using Newtonsoft.Json;

namespace Haul.Tests.Utils;

/// <summary>A small record with a currency and a list of items, shaped like the player's state.</summary>
public class HaulRecord : FileDataBase<HaulRecord>
{
    public long Coin;
    public string Name = "fresh";
    public List<HaulSlot> Items = [];

    public override string FileDataName() => Path.Combine(base.FileDataName(), "haul");
}

/// <summary>
/// Member names and their order are part of the tests: the damage cases search the JSON for text
/// such as {"id":7,"x":7.
/// </summary>
public class HaulSlot
{
    public int id;
    public int x;
    public int y;
}

public class RecordDamageTests : StaticStateTest
{
    /// <summary>
    /// The two records differ in coins, name and item count, so comparing their JSON shows which
    /// one was loaded.
    /// </summary>
    static readonly HaulRecord MainRecord = Make(9000, "新档", 34);
    static readonly HaulRecord BackupRecord = Make(5000, "旧档", 20);

    string Main => new HaulRecord().FileDataName();
    string Backup => Main + FileStorage.BackupSuffix;
    string[] Aside => Directory.GetFiles(DataDir, "haul*" + FileStorage.BadSuffix + "*");

    static HaulRecord Make(long coin, string name, int items) => new()
    {
        Coin = coin,
        Name = name,
        Items = [.. Enumerable.Range(0, items).Select(i => new HaulSlot { id = i, x = i % 8, y = i / 8 })],
    };

    static string Json(HaulRecord? record) => JsonConvert.SerializeObject(record);

    /// <summary>
    /// Changes a deep copy made through JSON, as the main and backup records are static and shared
    /// by the cases.
    /// </summary>
    static HaulRecord With(HaulRecord record, Action<HaulRecord> change)
    {
        var copy = JsonConvert.DeserializeObject<HaulRecord>(Json(record))!;
        change(copy);
        return copy;
    }

    /// <summary>Writes <paramref name="path"/> as the game would, with <paramref name="edit"/> applied to the JSON text.</summary>
    static void Write(string path, HaulRecord record, Func<string, string>? edit = null)
    {
        var text = Json(record);
        var edited = edit?.Invoke(text) ?? text;
        // An edit must change the text and no edit must leave it alone. Without this, a Replace
        // that matches nothing would test an undamaged file.
        Assert.NotEqual(edit == null, edited != text);
        // The edit is made before the file is built, so the file still opens and the damage shows
        // only in its JSON.
        File.WriteAllBytes(path, RecordFileTests.OwnKeyFile(edited));
    }

    static void FlipBit(string path, int offset, int bit)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[offset] ^= (byte)(1 << bit);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Replaces the third character of each name with a backtick: "Coin" becomes "Co`n". The text
    /// stays valid JSON, but the member is no longer recognized. Names need at least three
    /// characters.
    /// </summary>
    static Func<string, string> Garble(params string[] names) => text =>
    {
        foreach (var name in names) text = text.Replace("\"" + name + "\"", "\"" + name[..2] + "`" + name[3..] + "\"");
        return text;
    };

    /// <summary>Saves a newer record, and leaves the folder as a kill at <paramref name="step"/> would have.</summary>
    void KillSaveAt(FileStorage.SaveStep step)
    {
        Dictionary<string, byte[]>? atKill = null;
        FileStorage.AfterStep = (_, at) =>
        {
            // The hook only watches: it copies the folder at the chosen step and lets the save run
            // to its end.
            if (at != step) return;
            // Both names hold a whole record at every instant of a save.
            Assert.Equal(Json(MainRecord), Json(FileStorage.AesLoad<HaulRecord>(Main)));
            Assert.NotNull(FileStorage.AesLoad<HaulRecord>(Backup));
            atKill = Directory.GetFiles(DataDir).ToDictionary(f => f, File.ReadAllBytes);
        };
        Assert.True(Make(12000, "更新", 40).Save());
        FileStorage.AfterStep = null;
        Assert.NotNull(atKill);
        // The finished save has changed the folder, so it is emptied before the copy goes back;
        // otherwise files made after the step would remain.
        foreach (var file in Directory.GetFiles(DataDir)) File.Delete(file);
        foreach (var (file, bytes) in atKill) File.WriteAllBytes(file, bytes);
    }

    /// <param name="Damage">What happens to the files after the main record and its backup are written.</param>
    /// <param name="Expect">The record that must load, from the main and the backup records.</param>
    /// <param name="Aside">How many files end up kept aside.</param>
    /// <param name="Partly">Whether the load says that progress was recovered partly.</param>
    public sealed record Case(Action<RecordDamageTests> Damage, Func<HaulRecord, HaulRecord, HaulRecord> Expect, int Aside, bool Partly);

    /// <summary>
    /// Unknown names, raw control characters and flipped bits count as damage and send the load to
    /// the backup. A value of the wrong type does not: item 7 loses only its x, which falls to 0,
    /// the main file stays in use and nothing is put aside.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["a bit flipped mid-file loads the backup"] = new(
            t => FlipBit(t.Main, (int)new FileInfo(t.Main).Length / 2, 3), (_, bak) => bak, 1, false),
        ["a garbled name that still parses loads the backup"] = new(
            t => Write(t.Main, MainRecord, Garble("Coin")), (_, bak) => bak, 1, false),
        ["a garbled name inside a list item loads the backup"] = new(
            t => Write(t.Main, MainRecord, text => text.Replace("{\"id\":7,\"x\"", "{\"id\":7,\"k\"")), (_, bak) => bak, 1, false),
        ["a raw control character inside a string loads the backup"] = new(
            t => Write(t.Main, MainRecord, text => text.Replace("新档", "新\u0001档")), (_, bak) => bak, 1, false),
        ["a wrong-typed member skips that member and keeps the backup out"] = new(
            t => Write(t.Main, MainRecord, text => text.Replace("{\"id\":7,\"x\":7", "{\"id\":7,\"x\":\"七\"")),
            (main, _) => With(main, r => r.Items[7].x = 0), 0, false),
        ["both damaged: the backup reads with fewer errors"] = new(t =>
            {
                // Two garbled names here against one in the backup, so the backup is read; its own
                // coins cannot be found and stay 0.
                Write(t.Main, MainRecord, Garble("Coin", "Name"));
                Write(t.Backup, BackupRecord, Garble("Coin"));
            },
            (_, bak) => With(bak, r => r.Coin = 0), 2, true),
        ["both damaged, a tie: the main file reads member by member"] = new(t =>
            {
                // One garbled name in each file is a tie. The main file is read, keeping its name
                // and items but with 0 coins.
                Write(t.Main, MainRecord, Garble("Coin"));
                Write(t.Backup, BackupRecord, Garble("Name"));
            },
            (main, _) => With(main, r => r.Coin = 0), 2, true),
        ["a main file cut short with an unreadable backup keeps what reads"] = new(t =>
            {
                // Cuts just before the comma in front of item 11, so the text ends after item 10
                // and 11 items remain readable.
                Write(t.Main, MainRecord, text => text[..(text.IndexOf("{\"id\":11,", StringComparison.Ordinal) - 1)]);
                File.WriteAllBytes(t.Backup, new byte[48]);
            },
            (main, _) => With(main, r => r.Items.RemoveRange(11, r.Items.Count - 11)), 2, true),
        ["a kill after the temporary file is written loads the old record"] = new(
            t => t.KillSaveAt(FileStorage.SaveStep.TempWritten), (main, _) => main, 0, false),
        ["a kill between the two steps of the backup refresh loads the old record"] = new(
            t => t.KillSaveAt(FileStorage.SaveStep.BackupCopied), (main, _) => main, 0, false),
        ["a kill after the backup refresh loads the old record"] = new(
            t => t.KillSaveAt(FileStorage.SaveStep.BackupReplaced), (main, _) => main, 0, false),
    };

    /// <summary>
    /// Passes only the names, and the test looks the case up, because a case holds delegates that a
    /// test runner cannot write out as data.
    /// </summary>
    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_damaged_copy_never_loads_while_a_clean_one_exists(string name)
    {
        var c = Cases[name];
        Write(Backup, BackupRecord);
        Write(Main, MainRecord);
        c.Damage(this);
        // Read after the damage and before the load: files put aside must match these bytes
        // exactly.
        var before = new[] { Main, Backup }.Where(File.Exists).Select(File.ReadAllBytes).ToList();

        var loaded = HaulRecord.Load();

        Assert.Equal(Json(c.Expect(MainRecord, BackupRecord)), Json(loaded));
        var aside = Aside;
        Assert.Equal(c.Aside, aside.Length);
        foreach (var file in aside) Assert.Contains(before, b => b.SequenceEqual(File.ReadAllBytes(file)));
        Assert.Equal(c.Partly ? 1 : 0, Logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("progress recovered partly")));
        // Whatever loaded is what the next save writes and the next start reads.
        Assert.True(loaded.Save());
        Assert.Equal(Json(loaded), Json(HaulRecord.Load()));
    }

    static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    public static TheoryData<byte[], bool> StrictJson => new()
    {
        { Utf8("{\"a\":[1,2.5e3,true,null],\"b\":\"\\u0001\\\"\"}"), true },
        { Utf8("{\n  \"a\": \"价\"\n}"), true },
        { Utf8("{\"a\":\"\u0001\"}"), false },
        { [(byte)'"', 0xC3, 0x28, (byte)'"'], false },
        { Utf8("{'a':1}"), false },
        { Utf8("{a:1}"), false },
        { Utf8("{\"a\":[1,]}"), false },
        { Utf8("{\"a\":1,}"), false },
        { Utf8("/*c*/{\"a\":1}"), false },
        { Utf8("{\"a\":NaN}"), false },
        { Utf8("{\"a\":1} {}"), false },
        { Utf8("{\"a\":1"), false },
        { [], false },
    };

    [Theory]
    [MemberData(nameof(StrictJson))]
    public void Only_strict_JSON_is_well_formed(byte[] utf8, bool wellFormed) =>
        Assert.Equal(wellFormed, Serialize.IsWellFormed(utf8));

    [Fact]
    public void Every_bit_flip_after_the_IV_falls_back_to_the_backup()
    {
        Write(Backup, BackupRecord);
        Write(Main, MainRecord);
        var good = File.ReadAllBytes(Main);
        for (int offset = 16; offset < good.Length; offset++)
        {
            var damaged = good.ToArray();
            // The remainder is taken before the shift, so each byte has one bit flipped and the
            // bit moves along: bit 0 at byte 16, bit 5 at byte 21.
            damaged[offset] ^= (byte)(1 << offset % 8);
            File.WriteAllBytes(Main, damaged);

            Assert.True(Json(BackupRecord) == Json(HaulRecord.Load()), "flip at byte " + offset);
            // Each load puts the damaged file aside; deleting it keeps the count at one for the
            // next round.
            File.Delete(Assert.Single(Aside));
        }
    }
}
