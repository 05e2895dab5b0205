/*
 * Queues delegates from test threads to a dedicated game thread and blocks each caller until its
 * result or exception comes back. The constructor starts the thread and waits until the loop has
 * built the game and run one frame, so the backend exists before the first Run. Dispose closes the
 * queue, which lets the loop drain what is left and dispose the game on the thread that created
 * it.
 */
using System.Collections.Concurrent;
using Haul.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Haul.Desktop.Tests.Gpu;

/// <summary>
/// The one MonoGame game of the test process, living on its own thread (MonoGame allows one per process,
/// used from one thread). Tests hand it work with <see cref="Run{T}"/>.
/// </summary>
public sealed class GpuHost : IDisposable
{
    readonly BlockingCollection<Action> _work = new();
    readonly Thread _thread;
    readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    HostGame? _game;

    public GpuHost()
    {
        // Only when neither variable is set does SDL get its offscreen driver; an explicit choice
        // or a display is kept.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        _thread = new Thread(Loop) { IsBackground = true, Name = "gpu tests" };
        _thread.Start();
        // Rethrows a startup failure from the loop here, so the fixture fails at once instead of
        // every Run waiting on a dead thread.
        _ready.Task.GetAwaiter().GetResult();
    }

    public MonoGameRenderBackend Backend => _game!.Backend!;

    /// <summary>Runs <paramref name="work"/> on the game thread with a fresh renderer over the MonoGame backend.</summary>
    public T Run<T>(Func<Renderer, T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            // A failing delegate must not escape into the loop, or the thread would end and later
            // calls would hang.
            try
            {
                Graphics.Use(Backend);
                done.SetResult(work(Graphics.Renderer));
            }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    void Loop()
    {
        try
        {
            _game = new HostGame();
            // Runs Initialize, which creates Backend, so it has to come before the ready signal.
            _game.RunOneFrame();
            _ready.SetResult();
        }
        catch (Exception e)
        {
            _ready.SetException(e);
            return;
        }
        foreach (var work in _work.GetConsumingEnumerable()) work();
        _game.Dispose();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }

    sealed class HostGame : Microsoft.Xna.Framework.Game
    {
        public HostGame()
        {
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 64,
                PreferredBackBufferHeight = 64,
                PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
        }

        public MonoGameRenderBackend? Backend { get; private set; }

        protected override void Initialize()
        {
            Backend = new MonoGameRenderBackend(GraphicsDevice);
            base.Initialize();
        }

        protected override void Dispose(bool disposing)
        {
            // The backend goes first, while the graphics device it was built on still exists.
            if (disposing) Backend?.Dispose();
            base.Dispose(disposing);
        }
    }
}

[CollectionDefinition(Name)]
public sealed class GpuCollection : ICollectionFixture<GpuHost>
{
    public const string Name = "gpu";
}
