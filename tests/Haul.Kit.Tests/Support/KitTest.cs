using Haul.Engine;
using Haul.Engine.Platform;

namespace Haul.Kit.Tests.Support;

/// <summary>Base of a kit test: clean statics, a fresh app folder and a captured log.</summary>
public abstract class KitTest : IDisposable
{
    protected readonly MemoryLogSink Logs = new(100_000);
    readonly string dir;

    protected KitTest()
    {
        Statics.ResetAll();
        dir = Path.Combine(Path.GetTempPath(), "haul-kit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        AppFolders.Configure(dir);
        Log.AddSink(Logs);
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(Logs);
        Statics.ResetAll();
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
