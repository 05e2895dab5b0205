using Haul.Engine.Platform;

namespace Haul;

/// <summary>Base of a record stored whole as one encrypted JSON file; loaded on first use of <see cref="Ins"/>.</summary>
public abstract class FileDataBase<T> where T : FileDataBase<T>, new()
{
    static T? _ins;

    static FileDataBase() => Statics.OnReset(() => _ins = null);

    /// <summary>The live record, loaded from its file on first use and kept for the whole process.</summary>
    public static T Ins => _ins ??= Load();

    /// <summary>Full path of the record's file; each record appends its own name to the persistent data folder.</summary>
    public virtual string FileDataName() => AppFolders.PersistentDataPath;

    /// <summary>Writes this record whole; false when the write failed (logged and reported).</summary>
    public virtual bool Save() => FileStorage.AesSave(FileDataName(), (T)this);

    /// <summary>Reads the record file (or its backup); a fresh record when neither reads.</summary>
    public static T Load()
    {
        var fresh = new T();
        var record = FileStorage.AesLoadSafe<T>(fresh.FileDataName()) ?? fresh;
        if (Log.MinimumLevel <= LogLevel.Debug) Log.Debug(Serialize.ToJson(record));
        return record;
    }
}
