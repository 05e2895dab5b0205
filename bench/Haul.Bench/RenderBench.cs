/*
 * Compares the engine's renderer with plain SpriteBatch and FontStashSharp on one graphics device.
 * Run draws the showcase both ways in alternating blocks, then measures allocations separately
 * without the read-back. RawSpriteBatchScene holds the plain version, whose positions, sizes and
 * colours are written out by hand and need to stay in step with the showcase for the ratio to mean
 * anything. StartGame, TimeDrawing and GpuSync also serve other benchmarks: they supply the
 * device, the frame-by-frame timing and the wait for the GPU.
 */
using System.Diagnostics;
using System.Numerics;
using FontStashSharp;
using Haul.Desktop;
using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;
using Microsoft.Xna.Framework.Graphics;
using EColor = Haul.Engine.Color;
using EVector2 = Haul.Engine.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Haul.Bench;

/// <summary>
/// The showcase drawn through our renderer against MonoGame's own SpriteBatch + FontStashSharp drawing the same
/// quads and strings, in one process on one device, frames interleaved in blocks. Each frame ends with a one-pixel
/// read-back so GPU work is inside the measurement for both.
/// </summary>
public static class RenderBench
{
    const int Width = 1080, Height = 1920;
    const int Warmup = 120, Blocks = 10, FramesPerBlock = 100;

    public static void Run()
    {
        using var game = StartGame();
        var device = game.GraphicsDevice;
        var backend = new MonoGameRenderBackend(device);
        // Both sides draw at the same size, so they fill the same number of pixels.
        backend.ResizeScreen(Width, Height);
        Graphics.Use(backend);
        var renderer = Graphics.Renderer;
        var showcase = Showcase.Start(new Haul.Engine.FrameLoop());
        using var raw = new RawSpriteBatchScene(device, backend);
        using var gpu = new GpuSync(device);
        void Sync(Texture2D frameTexture) => gpu.Wait(frameTexture);

        // One counter feeds both sides, so they draw different moments of the animation, but with
        // the same number of sprites.
        int frame = 0;
        bool syncing = true;
        void Ours()
        {
            renderer.BeginFrame(EColor.black);
            showcase.Draw(renderer, frame++);
            renderer.EndFrame();
            // The frame texture is read from the backend after EndFrame, when the drawing has been
            // submitted.
            if (syncing) Sync(backend.Frame!);
        }
        void Raw()
        {
            raw.Draw(frame++);
            if (syncing) Sync(raw.Target);
        }

        for (int i = 0; i < Warmup; i++) { Ours(); Raw(); }

        double oursMs = 0, rawMs = 0;
        var sw = new Stopwatch();
        // Alternating blocks spread slow changes in machine speed over both sides instead of
        // charging them to one.
        for (int b = 0; b < Blocks; b++)
        {
            sw.Restart();
            for (int i = 0; i < FramesPerBlock; i++) Ours();
            oursMs += sw.Elapsed.TotalMilliseconds;

            sw.Restart();
            for (int i = 0; i < FramesPerBlock; i++) Raw();
            rawMs += sw.Elapsed.TotalMilliseconds;
        }
        int frames = Blocks * FramesPerBlock;

        // Allocations without the read-back (which allocates inside MonoGame), steady state.
        syncing = false;
        long s0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerBlock; i++) Ours();
        double oursSteady = (GC.GetAllocatedBytesForCurrentThread() - s0) / (double)FramesPerBlock;
        s0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerBlock; i++) Raw();
        double rawSteady = (GC.GetAllocatedBytesForCurrentThread() - s0) / (double)FramesPerBlock;
        // The frames above were only queued; this waits for the GPU to finish them before the
        // suite moves on.
        Sync(raw.Target);

        Console.WriteLine($"render: showcase {Showcase.SpriteCount} sprites + panel + text, {Width}x{Height}, {frames} frames each");
        Console.WriteLine($"  ours (Renderer + MonoGame backend)  {oursMs / frames,8:0.000} ms/frame  {oursSteady,8:0.#} B/frame  {renderer.DrawCalls} draw calls");
        Console.WriteLine($"  raw SpriteBatch + FontStashSharp     {rawMs / frames,8:0.000} ms/frame  {rawSteady,8:0.#} B/frame");
        Console.WriteLine($"  ratio ours/raw                       {oursMs / rawMs,8:0.00}   (goal <= 1.3, 0 B per steady frame)");
    }

    /// <summary>A MonoGame game for a benchmark's device (offscreen without a display), one frame run.</summary>
    internal static BenchGame StartGame()
    {
        // SDL reads this variable when it starts, so it is set before the game is created. A
        // driver already chosen in the environment is kept.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER")))
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        var game = new BenchGame();
        // The graphics device that callers take from the game is created during this first frame.
        game.RunOneFrame();
        return game;
    }

    /// <summary>
    /// Times the drawing of whole frames, ours against raw, frame by frame in turn over <paramref name="blocks"/> blocks
    /// after one block of warm-up: ours from its drawing half (layout and drawing; the update is not timed) to the
    /// read-back of <paramref name="oursFrame"/>, raw from its draw to the read-back of <paramref name="rawFrame"/>.
    /// Returns the milliseconds per frame of each.
    /// </summary>
    internal static (double OursMs, double RawMs) TimeDrawing(GpuSync gpu, Action<int> ours, Texture2D oursFrame, Action raw, Texture2D rawFrame,
        int blocks = 10, int framesPerBlock = 100)
    {
        // Keeps counting through the warm-up block, so with 100 frames per block the first timed
        // call receives 100 and the animation never jumps back.
        int i = 0;
        double oursMs = 0, rawMs = 0;
        var sw = new Stopwatch();
        // Kept in a variable because the same delegate is needed to remove the hook at the end.
        Action startClock = () => sw.Restart();
        // Restarting the clock at the very start of PreRender drops the update from our time. The
        // action passed as ours must therefore run a full frame of the loop; otherwise the clock
        // would still hold the previous raw frame's time.
        Haul.Engine.FrameLoop.AddHook(Haul.Engine.FrameStage.PreRender, startClock, int.MinValue);
        for (int b = -1; b < blocks; b++) // block −1 warms up
        {
            double o = 0, r = 0;
            for (int f = 0; f < framesPerBlock; f++, i++)
            {
                ours(i);
                gpu.Wait(oursFrame);
                // Covers the time from PreRender to the end of the read-back; the restart below
                // then begins the raw side's share.
                o += sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                raw();
                gpu.Wait(rawFrame);
                r += sw.Elapsed.TotalMilliseconds;
            }
            if (b < 0) continue;
            oursMs += o;
            rawMs += r;
        }
        // Left in place, the hook would go on restarting this clock in every later frame of the
        // process.
        Haul.Engine.FrameLoop.RemoveHook(Haul.Engine.FrameStage.PreRender, startClock);
        int frames = blocks * framesPerBlock;
        return (oursMs / frames, rawMs / frames);
    }

    /// <summary>Waits for the GPU: copies one texel of a frame into a 1×1 target and reads it back.</summary>
    internal sealed class GpuSync(GraphicsDevice device) : IDisposable
    {
        readonly XColor[] _probe = new XColor[1];
        readonly RenderTarget2D _target = new(device, 1, 1);
        readonly SpriteBatch _batch = new(device);

        public void Wait(Texture2D frame)
        {
            // The copy depends on the finished frame and GetData blocks until the copy is done, so
            // returning means the frame has been drawn. Reading one texel keeps the transfer
            // itself small beside the drawing.
            device.SetRenderTarget(_target);
            // Opaque blending and point sampling copy the texel as it is, without mixing it with
            // what the target held.
            _batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
            _batch.Draw(frame, new XRect(0, 0, 1, 1), new XRect(0, 0, 1, 1), XColor.White);
            _batch.End();
            _target.GetData(_probe);
        }

        public void Dispose()
        {
            _batch.Dispose();
            _target.Dispose();
        }
    }

    internal sealed class BenchGame : Microsoft.Xna.Framework.Game
    {
        public BenchGame()
        {
            // The manager registers itself with the game in its constructor, so the reference can
            // be dropped. Vertical sync is off because waiting for the display would cap the frame
            // rate and hide the cost of drawing.
            _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = Width,
                PreferredBackBufferHeight = Height,
                PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
                SynchronizeWithVerticalRetrace = false,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
            // With a fixed time step the game would pace its frames to the clock.
            IsFixedTimeStep = false;
        }
    }

    /// <summary>The showcase's quads and strings drawn the plain MonoGame way (no masks: SpriteBatch has none).</summary>
    sealed class RawSpriteBatchScene : IDisposable
    {
        readonly GraphicsDevice _device;
        readonly SpriteBatch _batch;
        readonly Texture2D _white, _disc, _rounded, _stripes;
        readonly FontSystem _regular = new(), _bold = new();
        readonly string _bodyText;

        public RawSpriteBatchScene(GraphicsDevice device, MonoGameRenderBackend backend)
        {
            _device = device;
            _batch = new SpriteBatch(device);
            Target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
            // The shapes are made in code as white images whose alpha carries the form, and are
            // tinted when drawn. The disc's radius is half its size, which makes it a full circle;
            // the rounded square keeps straight edges between 26-pixel corners.
            _white = Make(1, 1, (_, _) => 255);
            _disc = Make(32, 32, (x, y) => Coverage(x, y, 32, 16));
            _rounded = Make(64, 64, (x, y) => Coverage(x, y, 64, 26));
            _stripes = Make(16, 16, (_, _) => 255);
            var fonts = Path.Combine(Haul.Engine.Platform.AppFolders.PackageRoot, "Fonts");
            _regular.AddFont(File.ReadAllBytes(Path.Combine(fonts, Fonts.RegularFile)));
            _bold.AddFont(File.ReadAllBytes(Path.Combine(fonts, Fonts.BoldFile)));
            // Same line breaks as our layout, so both draw the same glyphs.
            var layout = new TextLayout().Build(Showcase.Body, Fonts.Default, 40, EColor.white, 760, 420, wrap: true, lineSpacing: 1.1f);
            // Glyphs on one baseline make one line, and CharIndex leads back to their characters
            // in the text. The joined string carries its line breaks, so the raw side does no
            // wrapping of its own while it is timed.
            _bodyText = string.Join("\n", layout.Glyphs.ToArray().GroupBy(g => g.Baseline).Select(g => new string(g.Select(p => Showcase.Body[p.CharIndex]).ToArray())));
        }

        public RenderTarget2D Target { get; }

        public void Draw(int frame)
        {
            _device.SetRenderTarget(Target);
            _device.Clear(XColor.Black);
            // Deferred mode keeps the order of the calls, so later quads cover earlier ones:
            // background, sprites, panel, then text and button.
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            _batch.Draw(_white, new XRect(0, 0, Width, Height), new XColor(0xF2, 0xD2, 0xA6));
            float t = frame / 60f;
            for (int i = 0; i < Showcase.SpriteCount; i++)
            {
                // Steps of the golden ratio's fraction scatter the phases, so neighbouring sprites
                // do not move together.
                float p = i * 0.6180339f;
                // The swing of 0.46 about the middle keeps centres between x = 43 and 1037 of the
                // 1080 pixels.
                float x = Width * (0.5f + 0.46f * MathF.Sin(t * 0.3f + p * 7.1f));
                float y = Height * (0.5f - 0.47f * MathF.Sin(t * 0.23f + p * 3.7f));
                // Five sizes from 18 to 42 pixels. The draw below divides by the texture's 32, so
                // 18 becomes a scale of 0.5625, and the origin (16, 16) turns each sprite about
                // its centre.
                float s = 18 + (i % 5) * 6;
                _batch.Draw(_disc, new XVector2(x, y), null, new XColor(255, 209, 74) * 0.8f, t + p, new XVector2(16, 16), s / 32f, SpriteEffects.None, 0);
            }
            // Centred on the target, this comes to (90, 410) with a size of 900 × 1100; everything
            // drawn after it is placed relative to it.
            var panel = new XRect((Width - 900) / 2, (Height - 1100) / 2, 900, 1100);
            // The shadow goes first, offset by 8 and 16 pixels, so the panel covers all but its
            // edge.
            Sliced(new XRect(panel.X + 8, panel.Y + 16, panel.Width, panel.Height), new XColor(0, 0, 0) * 0.18f);
            Sliced(panel, new XColor(0xFF, 0xF8, 0xEC));
            Sliced(new XRect(panel.X + 20, panel.Y + 20, panel.Width - 40, 130), new XColor(0xF6, 0xD8, 0x9C));
            _bold.GetFont(76).DrawText(_batch, Showcase.Title, new XVector2(panel.X + 200, panel.Y + 40), new XColor(0x5B, 0x3A, 0x1E));
            _batch.Draw(_stripes, new XRect(panel.X + 70, panel.Y + 200, 160, 160), new XColor(0xC8, 0x5A, 0x3C));
            _bold.GetFont(72).DrawText(_batch, "精", new XVector2(panel.X + 114, panel.Y + 230), XColor.White);
            _regular.GetFont(40).DrawText(_batch, _bodyText, new XVector2(panel.X + 70, panel.Y + 420), new XColor(0x6B, 0x54, 0x40));
            // The panel's bottom is at 1510, so the button sits at (330, 1290).
            var button = new XRect(Width / 2 - 210, panel.Bottom - 220, 420, 140);
            Sliced(new XRect(button.X, button.Y + 10, button.Width, button.Height), new XColor(0x3E, 0x8E, 0x4F));
            Sliced(button, new XColor(0x5C, 0xB8, 0x6A));
            _bold.GetFont(54).DrawText(_batch, Showcase.ButtonLabel, new XVector2(button.X + 100, button.Y + 30), XColor.White);
            _batch.End();
        }

        /// <summary>
        /// Draws a rounded rectangle as nine quads: the corners keep their size, the edges stretch
        /// one way and the middle both ways. The 420 × 140 button gets columns of 26, 368 and 26
        /// pixels and rows of 26, 88 and 26. The rectangle must be at least 52 pixels each way, or
        /// the middle part turns negative.
        /// </summary>
        void Sliced(XRect r, XColor c)
        {
            const int b = 26, tb = 26, ts = 64;
            int[] xs = [r.Left, r.Left + b, r.Right - b, r.Right], ys = [r.Top, r.Top + b, r.Bottom - b, r.Bottom];
            int[] us = [0, tb, ts - tb, ts];
            for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                _batch.Draw(_rounded, new XRect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]),
                    new XRect(us[col], us[row], us[col + 1] - us[col], us[row + 1] - us[row]), c);
        }

        /// <summary>
        /// Multiplying white by the alpha scales all four channels, which gives the premultiplied
        /// colours that BlendState.AlphaBlend expects.
        /// </summary>
        Texture2D Make(int w, int h, Func<int, int, byte> alpha)
        {
            var px = new XColor[w * h];
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = XColor.White * (alpha(x, y) / 255f);
            var tex = new Texture2D(_device, w, h);
            tex.SetData(px);
            return tex;
        }

        /// <summary>
        /// Gives a pixel's alpha in a rounded square from the distance between its centre and the
        /// nearest point of the inner square that the corner arcs are centred on, fading over one
        /// pixel at the edge. For size 32 and radius 16, pixel (0, 0) is 21.9 away and gets 0,
        /// while (16, 0) is 15.51 away and gets 252. The radius may not exceed half the size, or
        /// Math.Clamp throws because its bounds cross.
        /// </summary>
        static byte Coverage(int x, int y, int size, float radius)
        {
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            return (byte)(Math.Clamp(radius - d + 0.5f, 0, 1) * 255);
        }

        public void Dispose()
        {
            _batch.Dispose();
            Target.Dispose();
            _white.Dispose(); _disc.Dispose(); _rounded.Dispose(); _stripes.Dispose();
            _regular.Dispose(); _bold.Dispose();
        }
    }
}
