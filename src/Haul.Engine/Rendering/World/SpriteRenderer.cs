using System.Numerics;

namespace Haul.Engine.Rendering;

/// <summary>How a sprite renderer lays its sprite over the object.</summary>
public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,
    /// <summary>A 9-slice stretched to <see cref="SpriteRenderer.size"/>: corners kept, edges and centre stretched.</summary>
    Sliced,
    /// <summary>The sprite repeated at its own size over <see cref="SpriteRenderer.size"/> from the bottom-left; only repeats in view are drawn.</summary>
    Tiled,
}

/// <summary>
/// Draws a sprite at its object's transform in the world cameras. A negative scale mirrors it; sorting layer,
/// then order, then the order renderers were enabled decide what is drawn on top. <see cref="layer"/> is
/// what camera culling masks select. Sliced and tiled renderers cover <see cref="size"/> around the pivot.
/// </summary>
public class SpriteRenderer : Behaviour
{
    public Sprite? sprite;
    public Color color = Color.white;

    /// <summary>Sorting layer; higher layers draw later (on top).</summary>
    public int sortingLayer;

    /// <summary>Order within the sorting layer; higher draws later.</summary>
    public int sortingOrder;

    /// <summary>The effect it draws with; null is plain sprite drawing. Shared, never copied. Simple drawing only.</summary>
    public Material? material;

    /// <summary>Render layer 0..31, matched against <see cref="Camera.cullingMask"/>.</summary>
    public int layer;

    public SpriteDrawMode drawMode;

    /// <summary>The covered area in local units for <see cref="SpriteDrawMode.Sliced"/> and <see cref="SpriteDrawMode.Tiled"/>, placed by the sprite's pivot.</summary>
    public Vector2 size = Vector2.one;

    internal long EnableOrder;

    /// <summary>The rectangle the renderer covers in its own units, relative to its object's position.</summary>
    public Rect localBounds
    {
        get
        {
            var s = sprite;
            if (s == null) return default;
            if (drawMode == SpriteDrawMode.Simple) return s.localBounds;
            return new Rect(-s.pivot.x * size.x, -s.pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>World-space bounding rectangle of the sprite (empty at the object's position without a sprite).</summary>
    public Rect bounds
    {
        get
        {
            var m = transform.World;
            if (sprite == null) return new Rect(m.tx, m.ty, 0, 0);
            return WorldDraw.Transform(localBounds, m);
        }
    }

    protected override void OnEnable() => WorldDraw.Register(this);

    protected override void OnDisable() => WorldDraw.Unregister(this);

    /// <summary>Draws through <paramref name="r"/> whose transform maps world space to the target; <paramref name="view"/> is the camera's world rectangle.</summary>
    internal virtual void Draw(Renderer r, in Matrix3x2 worldToTarget, in Rect view)
    {
        var s = sprite;
        if (s == null || color.a <= 0f) return;
        var local = WorldDraw.ToMatrix(transform.World);
        var m = local * worldToTarget;
        switch (drawMode)
        {
            case SpriteDrawMode.Sliced:
                r.Transform = m;
                DrawSliced(r, s, localBounds, color);
                return;
            case SpriteDrawMode.Tiled:
                r.Transform = m;
                DrawTiled(r, s, localBounds, color, local, view);
                return;
        }
        if (material != null && Effects.DrawSprite(r, s, m, color, material)) return;
        r.Transform = m;
        r.DrawQuad(s.texture, s.localBounds, color, s.uv);
    }

    /// <summary>The part of the sprite between pixel columns x0..x1 and rows y0..y1 (from its bottom-left) over <paramref name="area"/>.</summary>
    static void Piece(Renderer r, Sprite s, Rect area, float x0, float y0, float x1, float y1, Color color)
    {
        if (area.width <= 0f || area.height <= 0f) return;
        var t = s.texture;
        var px = s.rect;
        var uv = new Rect((px.X + x0) / t.Width, (px.Y + px.Height - y1) / t.Height, (x1 - x0) / t.Width, (y1 - y0) / t.Height);
        r.DrawQuad(t, area, color, uv);
    }

    static void DrawSliced(Renderer r, Sprite s, Rect area, Color color)
    {
        var b = s.border;
        float ppu = s.pixelsPerUnit, w = s.rect.Width, h = s.rect.Height;
        if (b.IsEmpty)
        {
            Piece(r, s, area, 0, 0, w, h, color);
            return;
        }
        // Border widths in local units, shrunk together when the area is smaller than both borders.
        float l = b.Left / ppu, rt = b.Right / ppu, bt = b.Bottom / ppu, tp = b.Top / ppu;
        float fx = l + rt > area.width && l + rt > 0 ? area.width / (l + rt) : 1f;
        float fy = bt + tp > area.height && bt + tp > 0 ? area.height / (bt + tp) : 1f;
        l *= fx; rt *= fx; bt *= fy; tp *= fy;
        Span<float> xs = [area.xMin, area.xMin + l, area.xMax - rt, area.xMax];
        Span<float> ys = [area.yMin, area.yMin + bt, area.yMax - tp, area.yMax];
        Span<float> us = [0, b.Left, w - b.Right, w];
        Span<float> vs = [0, b.Bottom, h - b.Top, h];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                Piece(r, s, Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), us[i], vs[j], us[i + 1], vs[j + 1], color);
    }

    static void DrawTiled(Renderer r, Sprite s, Rect area, Color color, in Matrix3x2 localToWorld, in Rect view)
    {
        float tw = s.rect.Width / s.pixelsPerUnit, th = s.rect.Height / s.pixelsPerUnit;
        if (tw <= 0f || th <= 0f) return;
        // The part of the area in view, in local units: only those repeats are drawn.
        var visible = area;
        if (Matrix3x2.Invert(localToWorld, out var toLocal))
        {
            var v = WorldDraw.Transform(view, toLocal);
            visible = Rect.MinMaxRect(MathF.Max(area.xMin, v.xMin), MathF.Max(area.yMin, v.yMin), MathF.Min(area.xMax, v.xMax), MathF.Min(area.yMax, v.yMax));
            if (visible.width <= 0f || visible.height <= 0f) return;
        }
        int i0 = (int)MathF.Floor((visible.xMin - area.xMin) / tw), i1 = (int)MathF.Ceiling((visible.xMax - area.xMin) / tw);
        int j0 = (int)MathF.Floor((visible.yMin - area.yMin) / th), j1 = (int)MathF.Ceiling((visible.yMax - area.yMin) / th);
        float pw = s.rect.Width, ph = s.rect.Height;
        for (int j = j0; j < j1; j++)
        {
            float y0 = area.yMin + j * th, y1 = MathF.Min(y0 + th, area.yMax);
            for (int i = i0; i < i1; i++)
            {
                float x0 = area.xMin + i * tw, x1 = MathF.Min(x0 + tw, area.xMax);
                // The last repeat of a row or column is cut, keeping its bottom-left part.
                Piece(r, s, Rect.MinMaxRect(x0, y0, x1, y1), 0, 0, pw * (x1 - x0) / tw, ph * (y1 - y0) / th, color);
            }
        }
    }
}
