using Haul.Engine;
using Haul.Engine.Platform;

namespace Haul.Tests.Support;

/// <summary>Tests that touch static state (folders, preferences, log sinks, random sources) run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}

/// <summary>Base of a test that owns the process's static state: a fresh app folder and a captured log.</summary>
[Collection(StaticStateCollection.Name)]
public abstract class StaticStateTest : IDisposable
{
    protected readonly string Dir;
    protected readonly MemoryLogSink Logs = new(100_000);

    protected StaticStateTest()
    {
        Statics.ResetAll();
        Dir = Path.Combine(Path.GetTempPath(), "haul-rules-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        AppFolders.Configure(Dir);
        Log.AddSink(Logs);
    }

    protected string DataDir => AppFolders.PersistentDataPath;

    public void Dispose()
    {
        Statics.ResetAll();
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
