/*
 * Checks that a saved record survives interrupted saves, stray files and corruption. A save writes
 * a temporary file, keeps the previous record under the backup suffix and then replaces the
 * record; a load takes the record, else the backup, else a fresh one, and keeps unreadable files
 * under the bad suffix. The static hooks BeforeReplace and OnSaveFailed let a test stop a save at
 * a chosen point and see what is reported.
 */
using Haul.Engine;
using Haul.Tests.Support;

namespace Haul.Tests.Utils;

public class RecordCrashSafetyTests : StaticStateTest
{
    string RecordPath => new TestRecord().FileDataName();
    string Backup => RecordPath + FileStorage.BackupSuffix;
    /// <summary>
    /// The wildcards match files put aside for the record and for its backup alike, since both
    /// names begin with the record's.
    /// </summary>
    string[] Aside => Directory.GetFiles(DataDir, "test*" + FileStorage.BadSuffix + "*");

    /// <summary>
    /// Asserts the result, so a setup save that fails cannot be mistaken for the behaviour under
    /// test.
    /// </summary>
    static void SaveNamed(string name) => Assert.True(new TestRecord { Name = name }.Save());

    [Fact]
    public void A_write_interrupted_after_the_temporary_file_leaves_the_old_record()
    {
        SaveNamed("old");
        var before = File.ReadAllBytes(RecordPath);
        var failures = new List<string>();
        FileStorage.OnSaveFailed += (path, _) => failures.Add(path);
        // Throws when the new data is written but the record is not yet replaced. Save must turn
        // this into false, one failure report and an error line.
        FileStorage.BeforeReplace = _ => throw new IOException("power cut");

        Assert.False(new TestRecord { Name = "new" }.Save());

        Assert.Equal(before, File.ReadAllBytes(RecordPath));
        Assert.Equal([RecordPath], failures);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("power cut"));
        FileStorage.BeforeReplace = null;
        Assert.Equal("old", TestRecord.Load().Name);
    }

    [Fact]
    public void A_left_over_temporary_file_does_not_affect_loading_or_the_next_save()
    {
        SaveNamed("old");
        // Three bytes that are no valid record: a load must ignore them, and the next save must
        // overwrite the file and leave none behind.
        File.WriteAllBytes(RecordPath + FileStorage.TempSuffix, [1, 2, 3]);
        Assert.Equal("old", TestRecord.Load().Name);
        SaveNamed("new");
        Assert.Equal("new", TestRecord.Load().Name);
        Assert.False(File.Exists(RecordPath + FileStorage.TempSuffix));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup()
    {
        SaveNamed("first");
        // The first save has no earlier file to keep. From then on the backup is one save behind:
        // after the third, it holds the second.
        Assert.False(File.Exists(Backup));
        SaveNamed("second");
        SaveNamed("third");
        Assert.Equal("third", FileStorage.AesLoad<TestRecord>(RecordPath)!.Name);
        Assert.Equal("second", FileStorage.AesLoad<TestRecord>(Backup)!.Name);
    }

    [Fact]
    public void A_corrupted_record_restores_from_backup_and_keeps_the_bad_file_aside()
    {
        SaveNamed("good");
        SaveNamed("latest");
        // Keeps only the first 20 bytes, so the record can no longer be read; the file put aside
        // must hold exactly these bytes.
        var corrupt = File.ReadAllBytes(RecordPath)[..20];
        File.WriteAllBytes(RecordPath, corrupt);

        var loaded = TestRecord.Load();

        Assert.Equal("good", loaded.Name);
        Assert.Equal(corrupt, File.ReadAllBytes(Assert.Single(Aside)));
        // The next save writes the restored record and leaves the good backup alone.
        Assert.True(loaded.Save());
        Assert.Equal("good", FileStorage.AesLoad<TestRecord>(RecordPath)!.Name);
        Assert.Equal("good", FileStorage.AesLoad<TestRecord>(Backup)!.Name);
        Assert.Single(Aside);
    }

    [Fact]
    public void A_missing_record_with_a_backup_restores_the_backup()
    {
        SaveNamed("good");
        SaveNamed("latest");
        File.Delete(RecordPath);
        Assert.Equal("good", TestRecord.Load().Name);
        // A missing file is not a bad one, so there is nothing to put aside.
        Assert.Empty(Aside);
    }

    [Fact]
    public void Nothing_readable_is_replaced_by_a_fresh_record()
    {
        SaveNamed("good");
        SaveNamed("latest");
        // The two lengths differ, so the copies put aside can be told apart below.
        var badMain = new byte[40];
        var badBackup = new byte[8];
        File.WriteAllBytes(RecordPath, badMain);
        File.WriteAllBytes(Backup, badBackup);

        var fresh = TestRecord.Load();
        Assert.Equal("fresh", fresh.Name);
        Assert.True(fresh.Save());

        // Both unreadable copies are still on disk, byte for byte.
        var kept = Aside.Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        Assert.Contains(kept, b => b.SequenceEqual(badMain));
        Assert.Contains(kept, b => b.SequenceEqual(badBackup));
    }

    [Fact]
    public void A_throwing_failure_hook_does_not_break_the_save_path()
    {
        // Two failures at once: the save fails and so does the hook told about it. Save must still
        // return false, with the hook's exception logged.
        FileStorage.OnSaveFailed += (_, _) => throw new InvalidOperationException("toast failed");
        FileStorage.BeforeReplace = _ => throw new IOException("disk full");
        Assert.False(new TestRecord().Save());
        Assert.Contains(Logs.Lines, l => l.Message.Contains("toast failed"));
    }
}
