using System.Runtime.InteropServices;
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Audio;
using Haul.Engine.Platform;
using Haul.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EColor = Haul.Engine.Color;

namespace Haul.Desktop;

/// <summary>
/// The MonoGame host: owns the window, device, renderer backend and input and ticks the engine's frame loop.
/// Backend contract: initialise (device, backends), load (start the scene), update (input and the loop's
/// simulation half), draw (the loop's drawing half into the frame target, then present it). MonoGame may run
/// several updates before one draw when a fixed frame rate falls behind; the frame is still drawn once.
/// </summary>
public sealed class HaulGame : Microsoft.Xna.Framework.Game
{
    readonly LaunchOptions _options;
    readonly Task? _launch;
    readonly GraphicsDeviceManager _graphics;
    readonly DesktopInput _input = new();
    SpriteBatch? _present;
    bool _minimised, _quitRaised, _homeDrawn;
    TaskCompletionSource<(byte[] Pixels, int Width, int Height)>? _capture;

    /// <param name="launch">Work the first scene needs that runs while the window opens; the first scene waits for it.</param>
    public HaulGame(LaunchOptions options, FrameLoop? loop = null, Task? launch = null)
    {
        _options = options;
        _launch = launch;
        Loop = loop ?? new FrameLoop();
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = HostProfile.Current.ProductName;
        Activated += (_, _) => AppEvents.RaiseFocus(true);
        Deactivated += (_, _) => AppEvents.RaiseFocus(false);
        Exiting += (_, _) => RaiseQuitOnce();
        Window.ClientSizeChanged += (_, _) => OnResized();
        Application.QuitRequested += Exit;
    }

    public FrameLoop Loop { get; }

    public MonoGameRenderBackend? Backend { get; private set; }

    /// <summary>Colour of the canvas behind everything drawn.</summary>
    public EColor ClearColor
    {
        get => Loop.ClearColor;
        set => Loop.ClearColor = value;
    }

    /// <summary>Frames shown so far.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Set when the screenshot could not be written.</summary>
    public string? ScreenshotError { get; private set; }

    protected override void Initialize()
    {
        // Backends first: base.Initialize() loads content, and the scene's textures need the real device.
        var canvas = HostProfile.Current.CanvasReferenceSize;
        Backend = new MonoGameRenderBackend(GraphicsDevice, canvas.x, canvas.y);
        Backend.ResizeScreen(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        Graphics.Use(Backend);
        DesktopAudio.Install();
        _present = new SpriteBatch(GraphicsDevice);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        // Loads started here (the scene, "--open") must continue on this thread, in the frame loop's task stage.
        _launch?.GetAwaiter().GetResult();
        MainThread.Install();
        SceneRegistry.Start(_options.Scene, Loop);
        if (_options.Open != null) Dev.PanelRegistry.Find(_options.Open)!.Open().Forget("[Open] " + _options.Open + ":");
        if (_options.ShotsDir != null) Dev.ShotRunner.Start(this, _options.ShotsDir);
        if (string.Equals(_options.Scene, Dev.GameStart.SceneName, StringComparison.OrdinalIgnoreCase))
            Dev.GameStart.Enter(lookAtPanels: _options.Open != null || _options.ShotsDir != null);
    }

    protected override void Update(GameTime gameTime)
    {
        var backend = Backend!;
        var pp = GraphicsDevice.PresentationParameters;
        backend.ResizeScreen(pp.BackBufferWidth, pp.BackBufferHeight);
        PollMinimised();
        ApplyFrameRate();
        var input = _input.Poll(backend, IsActive, pp.BackBufferWidth, pp.BackBufferHeight);
        Loop.Update(gameTime.ElapsedGameTime.TotalSeconds, input);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        Loop.Draw();
        FramesShown++;
        CompleteCapture(); // the frame is drawn into the frame target: a capture reads what is shown
        if (_options.Frames > 0 && FramesShown >= _options.Frames)
        {
            if (_options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
            Exit();
        }
        if (!_homeDrawn && Haul.BaseUI.Ins.IsActive) HomeDrawn();
        var frame = Backend?.Frame;
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        if (frame != null && _present != null)
        {
            _present.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
            _present.Draw(frame, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Color.White);
            _present.End();
        }
        base.Draw(gameTime);
    }

    /// <summary>Pictures the home screen does not show, decoded off the main thread once it is up: the item icons.</summary>
    static readonly string[] AfterHomeTextures = ["Atlases/items.png"];

    /// <summary>The first frame with the home screen is drawn: "--until-home" quits, else the later pictures' decodes start.</summary>
    void HomeDrawn()
    {
        _homeDrawn = true;
        if (_options.UntilHome)
        {
            var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[Haul] home screen drawn {since.TotalMilliseconds:0} ms after start"));
            Exit();
            return;
        }
        foreach (var address in AfterHomeTextures) AssetPackage.Default.Prefetch<Haul.Engine.Rendering.Texture>(address);
    }

    /// <summary>Writes the last frame as a PNG (read from the frame target, so it works offscreen).</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var pixels = Backend!.ReadFrame(out int w, out int h);
            PngWriter.Write(path, w, h, pixels);
            Log.Info($"[Haul] screenshot {w}x{h} written to {path}");
            return true;
        }
        catch (Exception e)
        {
            ScreenshotError = e.Message;
            Log.Error($"[Haul] cannot write screenshot '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The pixels of the next frame drawn (window size, top row first); the awaiting code resumes in the frame after it.</summary>
    public Task<(byte[] Pixels, int Width, int Height)> CaptureFrame()
    {
        _capture ??= new TaskCompletionSource<(byte[], int, int)>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _capture.Task;
    }

    void CompleteCapture()
    {
        if (_capture == null) return;
        var capture = _capture;
        _capture = null;
        try
        {
            var pixels = Backend!.ReadFrame(out int w, out int h);
            capture.SetResult((pixels, w, h));
        }
        catch (Exception e) { capture.SetException(e); }
    }

    /// <summary>Follows <see cref="Application.targetFrameRate"/>: a positive rate paces frames, otherwise vsync (or nothing when uncapped).</summary>
    void ApplyFrameRate()
    {
        int fps = _options.Uncapped ? -1 : Application.targetFrameRate;
        bool paced = fps > 0;
        if (paced == IsFixedTimeStep && (!paced || TargetElapsedTime.Ticks == TimeSpan.TicksPerSecond / fps)) return;
        IsFixedTimeStep = paced;
        if (paced) TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / fps);
    }

    void OnResized()
    {
        var size = Window.ClientBounds;
        if (size.Width <= 0 || size.Height <= 0) return; // minimised
        if (size.Width == _graphics.PreferredBackBufferWidth && size.Height == _graphics.PreferredBackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = size.Width;
        _graphics.PreferredBackBufferHeight = size.Height;
        _graphics.ApplyChanges();
    }

    void RaiseQuitOnce()
    {
        if (_quitRaised) return;
        _quitRaised = true;
        AppEvents.RaiseQuit();
    }

    void PollMinimised()
    {
        bool minimised = Sdl.IsMinimised(Window.Handle);
        if (minimised == _minimised) return;
        _minimised = minimised;
        AppEvents.RaisePause(minimised);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Application.QuitRequested -= Exit;
            _present?.Dispose();
            Backend?.Dispose();
        }
        base.Dispose(disposing);
    }

    /// <summary>The one SDL query MonoGame does not expose: whether the window is minimised.</summary>
    static class Sdl
    {
        const uint WindowMinimized = 0x40;
        static bool _unavailable;

        [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetWindowFlags")]
        static extern uint GetWindowFlags(IntPtr window);

        public static bool IsMinimised(IntPtr window)
        {
            if (_unavailable || window == IntPtr.Zero || !OperatingSystem.IsLinux()) return false;
            try { return (GetWindowFlags(window) & WindowMinimized) != 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return false;
            }
        }
    }
}
