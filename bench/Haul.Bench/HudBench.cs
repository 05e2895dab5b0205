using System.Diagnostics;
using System.Globalization;
using Haul.Desktop;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Testing;
using Microsoft.Xna.Framework.Graphics;
using EColor = Haul.Engine.Color;
using Texture = Haul.Engine.Rendering.Texture;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;

namespace Haul.Bench;

/// <summary>
/// A run under way: the map scene, the player walking a loop steered through the joystick's move, the run screen with
/// its minimap camera drawing into its texture, a container tracked; then the full map open over it with its camera.
/// Whole headless frames at 60 fps: CPU per frame, bytes per steady frame, draw calls. Then the drawing half of the
/// same frames on the GPU (the world camera, the map cameras into their textures, the canvas), read back every frame,
/// against MonoGame's SpriteBatch drawing the same quads into the same targets.
/// </summary>
public static class HudBench
{
    const double GoalMs = 2;
    const int Blocks = 10, FramesPerBlock = 100;

    public static void Run()
    {
        Console.WriteLine("run HUD: map run, player walking, run screen + minimap camera (1024²), then the full map (1024 x 2048) over it; headless whole frames, 60 fps");
        Console.WriteLine($"{"case",-28} {"us/frame",9} {"B/frame",9} {"draws",6}");
        foreach (bool full in new[] { false, true })
        {
            using var host = new HeadlessHost(1.0 / 60);
            var frame = Start(host, full);
            var (us, bytes) = SteadyFrames.Measure(frame);
            string verdict = us / 1000 <= GoalMs && bytes == 0 ? "ok" : "OVER";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(full ? "full map open" : "run screen"),-28} {us,9:0.0} {bytes,9:0.##} {Graphics.Renderer.DrawCalls,6}   (goal <= {GoalMs} ms, 0 B) {verdict}"));
        }
        Gpu();
    }

    /// <summary>The drawing half of a frame on the GPU: ours through the MonoGame backend against raw SpriteBatch on the same quads.</summary>
    static void Gpu()
    {
        using var game = RenderBench.StartGame();
        var device = game.GraphicsDevice;
        Console.WriteLine("run HUD: drawing one frame on the GPU (read back each frame), ours against raw SpriteBatch on the quads ours sent");
        foreach (bool full in new[] { false, true })
        {
            using var host = new HeadlessHost(1.0 / 60);
            var backend = new MonoGameRenderBackend(device);
            backend.ResizeScreen(1080, 1920);
            var capture = new CaptureBackend(backend);
            Graphics.Use(capture);
            var frame = Start(host, full);
            for (int w = 0; w < 30; w++) frame(w);
            capture.Capturing = true;
            frame(30);
            capture.Capturing = false;
            using var raw = new RawFrame(device, capture.Passes);
            using var gpu = new RenderBench.GpuSync(device);
            var (ours, rawMs) = RenderBench.TimeDrawing(gpu, i => frame(31 + i), backend.Frame!, raw.Draw, raw.Screen, Blocks, FramesPerBlock);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {(full ? "full map open" : "run screen"),-14} ours {ours,7:0.000} ms/frame, raw {rawMs,7:0.000} ms/frame ({raw.QuadCount} quads in {capture.Passes.Count} targets), ratio {ours / rawMs,5:0.00}   (goal <= {GoalMs} ms)"));
            Graphics.Use(new HeadlessRenderBackend());
        }
    }

    /// <summary>One target's drawing in a frame: the target (null = the screen), its clear colour and the quads drawn into it.</summary>
    sealed class Pass
    {
        public RenderTexture? Target;
        public EColor? Clear;
        public readonly List<(Texture Texture, BatchVertex[] Vertices, ushort[] Indices)> Draws = new();
    }

    /// <summary>Passes everything to the MonoGame backend; while <see cref="Capturing"/>, also records what a frame draws, by target.</summary>
    sealed class CaptureBackend(MonoGameRenderBackend inner) : IRenderBackend
    {
        public bool Capturing;
        public readonly List<Pass> Passes = new();
        Pass? _pass;

        public Vector2 ScreenSize => inner.ScreenSize;
        public float PixelsPerUnit => inner.PixelsPerUnit;
        public void WriteTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> premultipliedRgba) => inner.WriteTexture(texture, region, premultipliedRgba);
        public void CreateRenderTarget(RenderTexture target) => inner.CreateRenderTarget(target);
        public void DestroyTexture(Texture texture) => inner.DestroyTexture(texture);
        public void ReadPixels(RenderTexture target, Span<byte> rgba) => inner.ReadPixels(target, rgba);

        public void SetTarget(RenderTexture? target)
        {
            inner.SetTarget(target);
            if (Capturing) Passes.Add(_pass = new Pass { Target = target });
        }

        public void Clear(EColor color)
        {
            inner.Clear(color);
            if (Capturing && _pass != null) _pass.Clear = color;
        }

        public void Draw(in DrawState state, ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices)
        {
            inner.Draw(state, vertices, indices);
            // Stencil writes colour nothing; SpriteBatch has no stencil to give them.
            if (Capturing && _pass != null && state.Stencil is not (StencilMode.Write or StencilMode.Erase or StencilMode.Mark))
                _pass.Draws.Add((state.Texture, vertices.ToArray(), indices.ToArray()));
        }
    }

    /// <summary>The captured frame drawn the plain MonoGame way: per target, a clear and one SpriteBatch of the quads (each triangle pair's bounds).</summary>
    sealed class RawFrame : IDisposable
    {
        readonly GraphicsDevice _device;
        readonly SpriteBatch _batch;
        readonly List<(RenderTarget2D Target, XColor? Clear, List<(Texture2D Texture, XRect Dest, XRect Source, XColor Color)> Quads)> _passes = new();

        public RenderTarget2D Screen { get; }
        public int QuadCount { get; }

        public RawFrame(GraphicsDevice device, List<Pass> passes)
        {
            _device = device;
            _batch = new SpriteBatch(device);
            Screen = new RenderTarget2D(device, 1080, 1920, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
            foreach (var pass in passes)
            {
                var target = pass.Target?.Native as RenderTarget2D ?? Screen;
                int height = target.Height;
                var quads = new List<(Texture2D, XRect, XRect, XColor)>();
                foreach (var (texture, vertices, indices) in pass.Draws)
                {
                    if (texture.Native is not Texture2D native) continue;
                    for (int t = 0; t + 5 < indices.Length; t += 6)
                    {
                        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
                        for (int k = 0; k < 6; k++)
                        {
                            var v = vertices[indices[t + k]];
                            (x0, y0, x1, y1) = (MathF.Min(x0, v.X), MathF.Min(y0, v.Y), MathF.Max(x1, v.X), MathF.Max(y1, v.Y));
                            (u0, v0, u1, v1) = (MathF.Min(u0, v.U), MathF.Min(v0, v.V), MathF.Max(u1, v.U), MathF.Max(v1, v.V));
                        }
                        var dest = new XRect((int)x0, (int)(height - y1), Math.Max(1, (int)(x1 - x0)), Math.Max(1, (int)(y1 - y0)));
                        var source = new XRect((int)(u0 * native.Width), (int)(v0 * native.Height), Math.Max(1, (int)((u1 - u0) * native.Width)), Math.Max(1, (int)((v1 - v0) * native.Height)));
                        quads.Add((native, dest, source, new XColor(vertices[indices[t]].Color)));
                    }
                }
                QuadCount += quads.Count;
                _passes.Add((target, pass.Clear is { } c ? new XColor(c.r, c.g, c.b, c.a) : null, quads));
            }
        }

        public void Draw()
        {
            foreach (var (target, clear, quads) in _passes)
            {
                _device.SetRenderTarget(target);
                if (clear is { } c) _device.Clear(c);
                _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                foreach (var (texture, dest, source, color) in quads) _batch.Draw(texture, dest, source, color);
                _batch.End();
            }
        }

        public void Dispose()
        {
            _batch.Dispose();
            Screen.Dispose();
        }
    }

    /// <summary>The first clearing centre with nothing to touch or bump into within 4.5 units.</summary>
    static Vector3 ClearSpot()
    {
        var hits = new List<Collider2D>();
        for (float y = 6; y < 200; y += 2)
            for (float x = 6; x < 100; x += 2)
            {
                var p = new Vector2(x, y);
                Physics2D.OverlapCircle(p, 4.5f, ContactFilter2D.NoFilter.SetLayerMask(1), hits);
                if (hits.All(h => h.GetComponent<PlayerController>() != null)) return p;
            }
        throw new InvalidOperationException("no clearing without containers");
    }

    /// <summary>The game scene in a run with the run screen (and the full map) open; each returned call runs one frame with the player walking.</summary>
    internal static Action<int> Start(HeadlessHost host, bool fullMap)
    {
        Haul.Desktop.Dev.GameStart.Start();
        host.Step(2);
        var view = GameView.Ins!;
        view.SetScene(GameView.MapRun);
        var game = Game.Ins!;
        var player = PlayerController.Ins!;
        GameUI.Ins.Open();
        if (!host.RunUntil(() => GameUI.Ins.IsActive, 3000)) throw new InvalidOperationException("the run screen did not open");
        var map = MiniMap.Ins!;
        var scene = view.GetScene(GameView.MapRun)!.GetComponent<SceneView>()!;
        var tracked = scene.boxObjects.First(b => b.sceneObject.activeSelf && b.IsAdBox);
        map.selectBox = tracked;
        map.selectIcon = map.IconOf(tracked);
        map.Follow();
        if (fullMap)
        {
            MapUI.Ins.Open();
            if (!host.RunUntil(() => MapUI.Ins.IsActive, 3000)) throw new InvalidOperationException("the full map did not open");
        }
        // The footsteps are sounds the audio device starts once a second; the frames measured are the screens'.
        AudioMgr.Ins!.EnableSound = false;
        // The walk is a circle in a clearing that touches no container: touching one starts its tweens, which is an
        // event, not a steady frame.
        // A circle of radius speed / turn rate (4 / 1.2 s⁻¹ ≈ 3.3 units) round the spot, starting at its bottom.
        player.SetPosition(ClearSpot() - new Vector3(0, player.moveSpeed / 1.2f, 0));
        host.Step(3);
        return i =>
        {
            float a = i * 0.02f;
            player.Move = new Vector2(MathF.Cos(a), MathF.Sin(a));
            game.runTime = 100 + (i % 600) / 60f; // the clock ticks over the seconds and never runs out
            host.Step();
        };
    }
}
