/*
 * Measures the cost of the warehouse screen in two passes, each covering a resting pointer and a
 * held drag. Start builds the scene and returns a delegate that runs one frame, so Run and Gpu
 * drive the same workload and differ in what they time. Run hands that delegate to SteadyFrames
 * and then calls Gpu, which swaps in the MonoGame backend. There RawScene walks the live canvas
 * once and replays the copy with SpriteBatch, so it has to be built after Start has opened the
 * screen and a frame has run.
 */
using System.Diagnostics;
using FontStashSharp;
using Haul.Desktop;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;
using Haul.Engine.Testing;
using Haul.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using EColor = Haul.Engine.Color;
using EVector2 = Haul.Engine.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Haul.Bench;

/// <summary>
/// The warehouse screen with a full bag (8 × 6 with its extra row) and a full page: 96 item views. Whole headless
/// frames, at rest and while an item is dragged back and forth over the page (CPU time, bytes, meshes built, draw
/// calls; the home world behind the screen runs too, as in the game); then the drawing half of a frame on the GPU,
/// the canvas alone, against MonoGame's SpriteBatch and FontStashSharp drawing the same quads and strings, read back
/// every frame so GPU work counts for both.
/// </summary>
public static class WarehouseBench
{
    /// <summary>
    /// Compared with the CPU time per frame in Run; missing it changes the printed verdict and does
    /// not stop the run.
    /// </summary>
    const double GoalMs = 2;
    const int Blocks = 10, FramesPerBlock = 100;

    public static void Run()
    {
        Console.WriteLine("warehouse: bag 48 + page 48 item views, headless whole frames (60 fps fake clock)");
        Console.WriteLine($"{"case",-22} {"us/frame",9} {"B/frame",9} {"builds",7} {"draws",6}");
        foreach (bool drag in new[] { false, true })
        {
            using var host = new HeadlessHost();
            var ui = new UiDriver(host);
            var frame = Start(host, ui, drag);
            long builds = 0;
            // The callback stores the mesh counter at the moment Measure calls it, and the
            // subtraction below leaves the builds made since then.
            var (us, bytes) = SteadyFrames.Measure(frame, () => builds = UIStats.meshBuilds);
            builds = UIStats.meshBuilds - builds;
            // Without this check, a press that picked nothing up would be reported as a cheap
            // drag.
            if (drag && BagSystem.Ins?.dragGrid == null) throw new InvalidOperationException("the item was not dragged");
            // Time arrives in microseconds, so 2000 still passes. Both conditions must hold: a
            // fast frame that allocates is still OVER.
            string verdict = us / 1000 <= GoalMs && bytes == 0 ? "ok" : "OVER";
            // Builds are averaged over the measured frames, while the draw call count is read once
            // after the run.
            Console.WriteLine($"{(drag ? "dragging" : "at rest"),-22} {us,9:0.0} {bytes,9:0.##} {(double)builds / SteadyFrames.Frames,7:0.##} {Graphics.Renderer.DrawCalls,6}   (goal <= {GoalMs} ms, 0 B) {verdict}");
        }
        Gpu();
    }

    /// <summary>The game scene with the warehouse open over a full bag and page; each returned call runs one frame.</summary>
    static Action<int> Start(HeadlessHost host, UiDriver ui, bool drag)
    {
        Haul.Desktop.Dev.GameStart.Start();
        host.Step();
        var game = Game.Ins!;
        game.bagCell = 8;
        game.bag.extraCount = 8;
        // A one-cell item lets 48 of them fill 48 cells exactly. First throws if the data holds no
        // such item.
        int one = BagItemData.Data.First(d => d.id > 0 && d.width == 1 && d.height == 1).id;
        foreach (var grid in new[] { game.bag, game.allGrids[1] })
        {
            grid.Clear();
            for (int i = 0; i < 48; i++) grid.TryAdd(BagItem.Create(one, 255), true);
        }
        HubUI.Ins.Open();
        // The grid views used below belong to the open screen, so a timeout stops the run and
        // carries the logged warnings and errors as its explanation.
        if (!host.RunUntil(() => HubUI.Ins.IsActive && BagSystemUI.Ins.IsActive, 3000))
            throw new InvalidOperationException("the warehouse did not open: " + string.Join("\n", host.Logs.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message)));
        host.Step(3);
        var hub = HubUI.Ins;
        var first = game.bag.items[0];
        // Cell rows count downwards while local y points up, hence the minus; the half steps to
        // the middle of the cell. Cell (0, 2) becomes (0.5, -2.5) times CellSize.
        EVector2 Centre(BagGridView view, float x, float y) =>
            view.transform.Find("@Root")!.TransformPoint(new Vector3((x + 0.5f) * BagGridView.CellSize, -(y + 0.5f) * BagGridView.CellSize, 0));
        if (!drag)
        {
            ui.MoveTo(new EVector2(540, 1000)); // a pointer resting on the screen
            return _ => host.Step();
        }
        // The order matters: the pointer reaches the item before the press, and the first move
        // afterwards carries it to the page. There is no release, so the item stays held for every
        // later frame.
        var from = Centre(hub.GridBag, first.x, first.y);
        var a = Centre(hub.GridBox, 0, 2);
        var b = Centre(hub.GridBox, 7, 3);
        ui.MoveTo(from);
        ui.Press();
        ui.MoveTo(a);
        // The cosine eases the pointer between the two cells: step 0 gives weight 0 (a), step 63
        // about 1 (b), and step 126 is back near a.
        return i => ui.MoveTo(EVector2.Lerp(a, b, 0.5f - 0.5f * MathF.Cos(i * 0.05f)));
    }

    /// <summary>The drawing half of a frame: ours through the MonoGame backend against raw SpriteBatch on the same quads.</summary>
    static void Gpu()
    {
        using var game = RenderBench.StartGame();
        var device = game.GraphicsDevice;
        Console.WriteLine("warehouse: drawing one frame on the GPU (read back each frame), ours against raw SpriteBatch + FontStashSharp");
        foreach (bool drag in new[] { false, true })
        {
            using var host = new HeadlessHost();
            var ui = new UiDriver(host);
            var backend = new MonoGameRenderBackend(device);
            backend.ResizeScreen(1080, 1920);
            // Installed before Start, so the scene is built and drawn on the real device; AddMesh
            // needs graphics whose native texture is a Texture2D and otherwise uses plain white.
            Graphics.Use(backend);
            var frame = Start(host, ui, drag);
            // the world behind the full-screen warehouse is not what is compared: both sides draw the canvas only
            SceneObject.Find("GameScene/World")?.SetActive(false);
            frame(0);
            // The copy is a snapshot: later changes to the tree do not reach it, apart from the
            // ghost position passed to Draw.
            using var raw = new RawScene(device, SceneObject.Find("GameScene/Canvas")!.transform, BagSystem.Ins!.Ghost!.transform);
            using var gpu = new RenderBench.GpuSync(device);
            var ghost = BagSystem.Ins!.Ghost!.transform;
            // Frame 0 has already run, so the steps continue from 1. The ghost position is read at
            // each raw draw, which keeps the copied ghost where the engine last put it.
            var (ours, rawMs) = RenderBench.TimeDrawing(gpu, i => frame(i + 1), backend.Frame!, () => raw.Draw(ghost.position), raw.Target, Blocks, FramesPerBlock);
            // A ratio above 1 means our drawing took longer than the raw one.
            Console.WriteLine($"  {(drag ? "dragging" : "at rest"),-9} ours {ours,7:0.000} ms/frame, raw {rawMs,7:0.000} ms/frame ({raw.QuadCount} quads, {raw.TextCount} strings), ratio {ours / rawMs,5:0.00}");
            // Headless drawing is put back before the using declarations dispose the raw scene and
            // the host at the end of this pass.
            Graphics.Use(new HeadlessRenderBackend());
        }
    }

    /// <summary>
    /// The quads and strings of a UI tree as our canvas draws them, taken once, drawn with SpriteBatch (the ghost's
    /// quads follow it) and FontStashSharp (labels as plain strings in their rects).
    /// </summary>
    sealed class RawScene : IDisposable
    {
        readonly GraphicsDevice _device;
        readonly SpriteBatch _batch;
        readonly Texture2D _white;
        readonly FontSystem _regular = new(), _bold = new();
        /// <summary>
        /// Kept in tree order, which is also the drawing order. At is the upper-left corner in
        /// pixels with y down, and Scale turns source pixels into screen pixels.
        /// </summary>
        readonly List<(Texture2D Texture, XVector2 At, XRect Source, XVector2 Scale, float Angle, XColor Color, bool Ghost)> _quads = new();
        readonly List<(string Text, XVector2 At, float Size, bool Bold, XColor Color)> _texts = new();
        /// <summary>
        /// Where the ghost stood when its quads were collected; Draw shifts them by the distance
        /// moved since.
        /// </summary>
        readonly Vector3 _ghostAt;

        public RenderTarget2D Target { get; }
        public int QuadCount => _quads.Count;
        public int TextCount => _texts.Count;

        public RawScene(GraphicsDevice device, Transform root, Transform ghost)
        {
            _device = device;
            _batch = new SpriteBatch(device);
            // The same size as the backend's screen; the 1920 in the y flips below is this height.
            Target = new RenderTarget2D(device, 1080, 1920, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
            _white = new Texture2D(device, 1, 1);
            _white.SetData([XColor.White]);
            var fonts = Path.Combine(Haul.Engine.Platform.AppFolders.PackageRoot, "Fonts");
            _regular.AddFont(File.ReadAllBytes(Path.Combine(fonts, Fonts.RegularFile)));
            _bold.AddFont(File.ReadAllBytes(Path.Combine(fonts, Fonts.BoldFile)));
            _ghostAt = ghost.position;
            // Comes last because AddMesh uses _white as its fallback texture.
            Collect(root, 1, false, ghost);
        }

        /// <summary>
        /// Visits parents before children, so children land on top. Alpha multiplies down the tree
        /// (0.5 inside 0.5 gives 0.25), and an inactive or fully transparent object drops its whole
        /// subtree. A disabled graphic is skipped, but its children are still visited.
        /// </summary>
        void Collect(Transform t, float alpha, bool inGhost, Transform ghost)
        {
            var obj = t.sceneObject;
            if (!obj.activeInHierarchy) return;
            inGhost |= t == ghost;
            if (obj.GetComponent<CanvasGroup>() is { enabled: true } group) alpha *= group.alpha;
            if (alpha <= 0) return;
            var g = obj.GetComponent<Graphic>();
            if (g != null && g.enabled)
            {
                if (g is Label label) AddText(label, alpha);
                else AddMesh(g, alpha, inGhost);
            }
            for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), alpha, inGhost, ghost);
        }

        void AddMesh(Graphic g, float alpha, bool inGhost)
        {
            var mesh = g.GetMesh();
            var world = UIUtility.WorldMatrix(g.transform);
            // Some materials have a routine that rebuilds the mesh on the CPU; running it here
            // gives SpriteBatch the resulting quads instead of the plain ones.
            if (UIShaders.Find(g.materialForRendering.shader) is { } routine)
            {
                var shaded = new MeshBuilder();
                routine(mesh, shaded, world);
                mesh = shaded;
            }
            var texture = g.mainTexture?.Native as Texture2D ?? _white;
            var v = mesh.Vertices;
            // Four vertices make a quad; an incomplete group at the end is ignored, so 10 vertices
            // give 2 quads.
            for (int q = 0; q + 3 < v.Count; q += 4)
            {
                // lower-left, upper-left, upper-right (the mesh's quad order), in screen units with y down
                var p0 = NVector2.Transform(new NVector2(v[q].position.x, v[q].position.y), world);
                var p1 = NVector2.Transform(new NVector2(v[q + 1].position.x, v[q + 1].position.y), world);
                var p2 = NVector2.Transform(new NVector2(v[q + 2].position.x, v[q + 2].position.y), world);
                var at = new XVector2(p1.X, 1920 - p1.Y);
                var across = p2 - p1;
                // Edge lengths, unlike a bounding box, keep the true size of a rotated quad.
                float w = across.Length(), h = (p1 - p0).Length();
                // Opposite corners are sorted so that a flipped quad still gives a positive source
                // rectangle.
                float u0 = MathF.Min(v[q].uv.x, v[q + 2].uv.x), u1 = MathF.Max(v[q].uv.x, v[q + 2].uv.x);
                float t0 = MathF.Min(v[q].uv.y, v[q + 2].uv.y), t1 = MathF.Max(v[q].uv.y, v[q + 2].uv.y);
                // At least one pixel each way, since the scale below divides by this size. On a
                // 256 pixel wide texture, u from 0.25 to 0.5 gives X 64 and width 64; drawn 128
                // wide, its scale is 2.
                var source = new XRect((int)(u0 * texture.Width), (int)(t0 * texture.Height),
                    Math.Max(1, (int)((u1 - u0) * texture.Width)), Math.Max(1, (int)((t1 - t0) * texture.Height)));
                var c = v[q].color * g.tint;
                var color = new XColor(c.r, c.g, c.b, c.a * alpha);
                // The angle changes sign because y was flipped: an edge rising to the right has to
                // turn the other way on a y-down screen.
                _quads.Add((texture, at, source, new XVector2(w / source.Width, h / source.Height), -MathF.Atan2(across.Y, across.X), color, inGhost));
            }
        }

        void AddText(Label label, float alpha)
        {
            if (string.IsNullOrEmpty(label.text)) return;
            var r = UIUtility.ScreenBounds(label.rectTransform);
            var c = label.color;
            // The rect's top edge is yMax with y up, so it is flipped to become the y of the
            // text's upper-left corner.
            _texts.Add((label.text, new XVector2(r.xMin, 1920 - r.yMax), label.fontSize, label.bold, new XColor(c.r, c.g, c.b, c.a * alpha)));
        }

        public void Draw(Vector3 ghostAt)
        {
            // A ghost moved by (10, 20) in world units shifts its quads by (10, -20) on the y-down
            // target.
            var shift = new XVector2(ghostAt.x - _ghostAt.x, -(ghostAt.y - _ghostAt.y));
            _device.SetRenderTarget(Target);
            _device.Clear(XColor.Black);
            // Deferred sorting keeps the order of the calls, which stands in for depth as the
            // depth test is off.
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            foreach (var q in _quads)
                _batch.Draw(q.Texture, q.Ghost ? q.At + shift : q.At, q.Source, q.Color, q.Angle, XVector2.Zero, q.Scale, SpriteEffects.None, 0);
            // Strings follow all quads in the batch and stay at their collected positions.
            foreach (var t in _texts) (t.Bold ? _bold : _regular).GetFont(t.Size).DrawText(_batch, t.Text, t.At, t.Color);
            _batch.End();
        }

        /// <summary>
        /// Releases what the constructor made; the textures in _quads come from the engine's
        /// graphics and are left alone, apart from _white.
        /// </summary>
        public void Dispose()
        {
            _batch.Dispose();
            Target.Dispose();
            _white.Dispose();
            _regular.Dispose();
            _bold.Dispose();
        }
    }
}
