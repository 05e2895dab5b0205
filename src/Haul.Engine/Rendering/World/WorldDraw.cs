using System.Numerics;

namespace Haul.Engine.Rendering;

/// <summary>
/// The world render pass: every enabled camera, lowest depth first, draws the sprite renderers its culling mask
/// selects into its viewport (of the screen or of its render texture). Runs before the UI canvas is drawn.
/// </summary>
public static class WorldDraw
{
    static readonly List<SpriteRenderer> Renderers = new(256);
    static readonly List<SpriteRenderer> Visible = new(256);
    static readonly List<Camera> Cameras = new(4);
    static long _enableCounter;
    static readonly Action DrawFrame = () => Render(Graphics.Renderer);
    static bool _hooked;

    /// <summary>Order in the frame loop's render stage: well before the UI canvas.</summary>
    public const int RenderOrder = -1000;

    static WorldDraw() => Statics.OnReset(() =>
    {
        Renderers.Clear();
        Visible.Clear();
        Cameras.Clear();
        _hooked = false;
    });

    /// <summary>Joins the render stage (again after a reset) once a camera exists.</summary>
    internal static void EnsureHooked()
    {
        if (_hooked) return;
        _hooked = true;
        FrameLoop.AddHook(FrameStage.Render, DrawFrame, RenderOrder);
    }

    /// <summary>Enabled sprite renderers, in enable order.</summary>
    public static IReadOnlyList<SpriteRenderer> All => Renderers;

    internal static void Register(SpriteRenderer r)
    {
        r.EnableOrder = ++_enableCounter;
        if (!Renderers.Contains(r)) Renderers.Add(r);
    }

    internal static void Unregister(SpriteRenderer r) => Renderers.Remove(r);

    /// <summary>Draws all cameras through <paramref name="r"/>, leaving the screen as the target.</summary>
    public static void Render(Renderer r)
    {
        Camera.DrawOrder(Cameras);
        foreach (var cam in Cameras) Render(r, cam);
        Cameras.Clear();
    }

    /// <summary>Draws one camera: clear its viewport (unless it overlays), then its visible renderers in sorting order.</summary>
    public static void Render(Renderer r, Camera cam)
    {
        var proj = cam.Projection;
        var target = cam.targetTexture;
        if (target != null)
        {
            if (!target.IsValid) return;
            r.PushTarget(target);
        }
        var pixels = proj.pixelRect;
        if (pixels.width > 0 && pixels.height > 0)
        {
            r.PushState();
            r.Transform = Matrix3x2.Identity;
            r.Scissor = null;
            if (cam.clearFlags == CameraClearFlags.SolidColor)
            {
                var full = r.TargetSize;
                if (pixels.x <= 0 && pixels.y <= 0 && pixels.xMax >= full.x && pixels.yMax >= full.y) r.Clear(cam.backgroundColor);
                else DrawOpaque(r, pixels, cam.backgroundColor);
            }
            r.Scissor = pixels;
            var view = proj.WorldView;
            Collect(cam.cullingMask, view);
            var toTarget = proj.WorldToTarget();
            foreach (var sr in Visible) sr.Draw(r, toTarget, view);
            Visible.Clear();
            r.PopState();
        }
        if (target != null) r.PopTarget();
    }

    /// <summary>Renderers a camera sees: live, on a selected layer, overlapping the view; sorted for drawing.</summary>
    static void Collect(int mask, Rect view)
    {
        Visible.Clear();
        foreach (var sr in Renderers)
        {
            if (!sr.isActiveAndEnabled || sr.sprite == null || (mask & (1 << (sr.layer & 31))) == 0) continue;
            var b = sr.bounds;
            if (b.xMax < view.xMin || b.xMin > view.xMax || b.yMax < view.yMin || b.yMin > view.yMax) continue;
            Visible.Add(sr);
        }
        Visible.Sort(BySorting);
    }

    static void DrawOpaque(Renderer r, Rect pixels, Color color)
    {
        r.PushState();
        r.Blend = BlendMode.Alpha;
        r.DrawQuad(null, pixels, color);
        r.PopState();
    }

    internal static Matrix3x2 ToMatrix(in Affine m) => new(m.a, m.b, m.c, m.d, m.tx, m.ty);

    /// <summary>Bounding rectangle of a local rectangle under a transform.</summary>
    internal static Rect Transform(Rect local, in Affine m)
    {
        var p0 = m.MultiplyPoint(new Vector3(local.xMin, local.yMin));
        var p1 = m.MultiplyPoint(new Vector3(local.xMax, local.yMin));
        var p2 = m.MultiplyPoint(new Vector3(local.xMax, local.yMax));
        var p3 = m.MultiplyPoint(new Vector3(local.xMin, local.yMax));
        float x0 = MathF.Min(MathF.Min(p0.x, p1.x), MathF.Min(p2.x, p3.x)), x1 = MathF.Max(MathF.Max(p0.x, p1.x), MathF.Max(p2.x, p3.x));
        float y0 = MathF.Min(MathF.Min(p0.y, p1.y), MathF.Min(p2.y, p3.y)), y1 = MathF.Max(MathF.Max(p0.y, p1.y), MathF.Max(p2.y, p3.y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Bounding rectangle of a rectangle under a matrix.</summary>
    internal static Rect Transform(Rect r, in Matrix3x2 m)
    {
        var p0 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.xMin, r.yMin), m);
        var p1 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.xMax, r.yMin), m);
        var p2 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.xMax, r.yMax), m);
        var p3 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.xMin, r.yMax), m);
        return Rect.MinMaxRect(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
            MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
    }

    // A cached delegate: sorting through an IComparer allocates one per call.
    static readonly Comparison<SpriteRenderer> BySorting = static (a, b) =>
        a.sortingLayer != b.sortingLayer ? a.sortingLayer.CompareTo(b.sortingLayer)
        : a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder)
        : a.EnableOrder.CompareTo(b.EnableOrder);
}
