using Haul.Engine.Assets;
using Haul.Engine.Platform;
using Haul.Engine.Rendering;

namespace Haul.Engine.Testing;

/// <summary>
/// Runs the engine without a window for tests: resets every static, installs its host profile, points the
/// app folders at a fresh temporary folder, installs the main-thread context on the calling thread and drives
/// frames with a fake clock (a fixed step per frame). A frame is the same tick the desktop window runs —
/// update, then drawing inside the renderer's frame bracket (on a backend that draws nothing) — so a drawer
/// that leaves the renderer unbalanced is reported here as it is on the desktop. While it runs, decoded package
/// files are shared with the hosts before and after it (<see cref="SharedDecodes"/>). One host at a time: a second
/// one waits until the first is disposed, so tests of a project that runs them in parallel take turns.
/// Dispose it at the end of the test.
/// </summary>
/// <remarks>
/// Start async flows from the test body or from hooks; the first engine wait a flow starts installs
/// the engine context, so it resumes inside the frames that <see cref="Step"/> runs.
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    static HeadlessHost? _current;
    static readonly SemaphoreSlim Turn = new(1, 1);

    readonly SynchronizationContext? _previousContext;
    readonly bool _previousSharing;
    readonly RecordingUrlLauncher _urls = new();
    bool _disposed;

    /// <summary>The headless host's own profile (and the engine's until a host installs one): a 1080 × 1920 portrait canvas, no folder variables.</summary>
    public static readonly HostProfile DefaultProfile = new("Headless", new Vector2(1080, 1920)) { Identifier = "engine.headless" };

    public HeadlessHost(double frameSeconds = 1.0 / 60, string? dataDir = null, HostProfile? profile = null)
    {
        if (!(frameSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        // Hosts share the engine's statics, so they take turns: tests running in parallel wait here.
        // A host that is never disposed (a test that failed half-way) is ended after a while.
        if (!Turn.Wait(TimeSpan.FromSeconds(60)))
        {
            Log.Warning("[HeadlessHost] the previous host was never disposed; ending it.");
            _current?.Dispose();
            if (!Turn.Wait(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("Another HeadlessHost is still running.");
        }
        _current = this;
        FrameSeconds = frameSeconds;
        Statics.ResetAll();
        Profile = profile ?? DefaultProfile;
        HostProfile.Use(Profile);
        Graphics.Use(new HeadlessRenderBackend());
        // The package's files are the same for every test of the process: decode each once.
        _previousSharing = SharedDecodes.Enabled;
        SharedDecodes.Enabled = true;
        _previousContext = SynchronizationContext.Current;
        MainThread.Install();
        MainThread.AdoptCallers = true;

        OwnsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), Profile.ProductName.ToLowerInvariant() + "-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        AppFolders.Configure(DataDir);
        Application.UrlLauncher = _urls;
        Log.AddSink(Logs);
    }

    /// <summary>The profile this host installed.</summary>
    public HostProfile Profile { get; }

    /// <summary>Seconds of fake time per frame.</summary>
    public double FrameSeconds { get; set; }

    public FrameLoop Loop { get; } = new();

    /// <summary>Every log line written while the host runs.</summary>
    public MemoryLogSink Logs { get; } = new(10000);

    /// <summary>The app folder root of this host.</summary>
    public string DataDir { get; }

    bool OwnsDataDir { get; }

    /// <summary>URLs passed to <see cref="Application.OpenURL"/> (none are really opened).</summary>
    public IReadOnlyList<Uri> OpenedUrls => _urls.Opened;

    /// <summary>Runs <paramref name="frames"/> whole frames (update and draw) of <see cref="FrameSeconds"/> each (or <paramref name="seconds"/>).</summary>
    public void Step(int frames = 1, double? seconds = null)
    {
        for (int i = 0; i < frames; i++) Loop.RunFrame(seconds ?? FrameSeconds);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of fake time have passed; returns the frame count.</summary>
    public int Advance(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        Step(Math.Max(frames, 0));
        return frames;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Loop.RunFrame(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Runs frames until <paramref name="task"/> ends and returns it; throws if it is still running after <paramref name="maxFrames"/>.</summary>
    public Task Await(Task task, int maxFrames = 6000)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames)) throw new TimeoutException($"The task did not finish within {maxFrames} frames.");
        return task;
    }

    public Scene LoadScene(string name, bool additive = false) => SceneManager.LoadScene(name, additive);

    /// <summary>Tears down every scene (OnDisable/OnDestroy run), resets the statics and removes the temporary folder.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            SceneManager.UnloadAll();
            Runtime.FlushDestroys();
        }
        finally
        {
            Log.RemoveSink(Logs);
            Statics.ResetAll();
            SharedDecodes.Enabled = _previousSharing;
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            if (OwnsDataDir)
            {
                try { Directory.Delete(DataDir, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            if (_current == this)
            {
                _current = null;
                Turn.Release();
            }
        }
    }

    sealed class RecordingUrlLauncher : IUrlLauncher
    {
        public readonly List<Uri> Opened = new();
        public void Launch(Uri url) => Opened.Add(url);
    }
}
