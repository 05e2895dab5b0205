namespace Haul.Engine.UI;

/// <summary>
/// What image meshes need of a sprite: its pixel size, its texture coordinates ((U0,V0) top-left)
/// and its 9-slice borders in pixels.
/// </summary>
public readonly record struct SpriteFrame(float Width, float Height, float U0, float V0, float U1, float V1,
    float BorderLeft = 0, float BorderBottom = 0, float BorderRight = 0, float BorderTop = 0)
{
    /// <summary>A whole texture of the given size, no borders (an image with no sprite uses 1 × 1 white).</summary>
    public static SpriteFrame Whole(float width, float height) => new(width, height, 0, 0, 1, 1);

    public bool HasBorder => BorderLeft > 0 || BorderBottom > 0 || BorderRight > 0 || BorderTop > 0;
}

/// <summary>How a filled image grows: along x, along y, or round its centre.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, Top/Right/Bottom/Left for radial.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>Builds the meshes of images: simple, 9-sliced and filled (horizontal, vertical, radial).</summary>
public static class ImageMesh
{
    /// <summary>The largest rect of the sprite's aspect inside <paramref name="rect"/>, centred.</summary>
    public static Rect FitAspect(Rect rect, float spriteWidth, float spriteHeight)
    {
        if (spriteWidth <= 0 || spriteHeight <= 0 || rect.width <= 0 || rect.height <= 0) return rect;
        float aspect = spriteWidth / spriteHeight;
        if (rect.width / rect.height > aspect)
        {
            float w = rect.height * aspect;
            return new Rect(rect.x + (rect.width - w) / 2, rect.y, w, rect.height);
        }
        float h = rect.width / aspect;
        return new Rect(rect.x, rect.y + (rect.height - h) / 2, rect.width, h);
    }

    public static void Simple(MeshBuilder mb, Rect rect, in SpriteFrame f, Color color, bool preserveAspect)
    {
        if (preserveAspect) rect = FitAspect(rect, f.Width, f.Height);
        mb.AddRect(rect.xMin, rect.yMin, rect.xMax, rect.yMax, f.U0, f.V0, f.U1, f.V1, color);
    }

    /// <summary>
    /// Nine quads: the corners keep their pixel size, edges stretch along one axis, the centre along both.
    /// When the rect is smaller than two borders, both borders shrink in proportion.
    /// </summary>
    public static void Sliced(MeshBuilder mb, Rect rect, in SpriteFrame f, Color color, bool fillCenter)
    {
        if (!f.HasBorder)
        {
            Simple(mb, rect, f, color, false);
            return;
        }
        float l = f.BorderLeft, r = f.BorderRight, b = f.BorderBottom, t = f.BorderTop;
        float sx = l + r > rect.width && l + r > 0 ? rect.width / (l + r) : 1;
        float sy = b + t > rect.height && b + t > 0 ? rect.height / (b + t) : 1;
        float du = f.Width > 0 ? (f.U1 - f.U0) / f.Width : 0;
        float dv = f.Height > 0 ? (f.V1 - f.V0) / f.Height : 0;

        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + l * sx, rect.xMax - r * sx, rect.xMax };
        Span<float> us = stackalloc float[] { f.U0, f.U0 + l * du, f.U1 - r * du, f.U1 };
        // rows bottom to top; v runs top to bottom, so the bottom row has the largest v
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + b * sy, rect.yMax - t * sy, rect.yMax };
        Span<float> vs = stackalloc float[] { f.V1, f.V1 - b * dv, f.V0 + t * dv, f.V0 };

        for (int iy = 0; iy < 3; iy++)
        for (int ix = 0; ix < 3; ix++)
        {
            if (!fillCenter && ix == 1 && iy == 1) continue;
            if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
            mb.AddRect(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], us[ix], vs[iy + 1], us[ix + 1], vs[iy], color);
        }
    }

    /// <summary>A part of the image given by <paramref name="amount"/> in [0, 1]; radial fills sweep clockwise unless told otherwise.</summary>
    public static void Filled(MeshBuilder mb, Rect rect, in SpriteFrame f, Color color, FillMethod method, FillOrigin origin,
        float amount, bool clockwise, bool preserveAspect)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0) return;
        if (preserveAspect) rect = FitAspect(rect, f.Width, f.Height);
        float x0 = rect.xMin, x1 = rect.xMax, y0 = rect.yMin, y1 = rect.yMax;
        float u0 = f.U0, u1 = f.U1, vTop = f.V0, vBottom = f.V1;
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == FillOrigin.Right)
                {
                    x0 = x1 - rect.width * amount;
                    u0 = u1 - (f.U1 - f.U0) * amount;
                }
                else
                {
                    x1 = x0 + rect.width * amount;
                    u1 = u0 + (f.U1 - f.U0) * amount;
                }
                mb.AddRect(x0, y0, x1, y1, u0, vTop, u1, vBottom, color);
                return;
            case FillMethod.Vertical:
                if (origin == FillOrigin.Top)
                {
                    y0 = y1 - rect.height * amount;
                    vBottom = vTop + (f.V1 - f.V0) * amount;
                }
                else
                {
                    y1 = y0 + rect.height * amount;
                    vTop = vBottom - (f.V1 - f.V0) * amount;
                }
                mb.AddRect(x0, y0, x1, y1, u0, vTop, u1, vBottom, color);
                return;
            default:
                Radial(mb, rect, f, color, origin, amount, clockwise);
                return;
        }
    }

    // A fan from the centre over the rect's outline, swept in the rect's normalised square so a
    // quarter of the amount is always exactly one quadrant.
    static void Radial(MeshBuilder mb, Rect rect, in SpriteFrame f, Color color, FillOrigin origin, float amount, bool clockwise)
    {
        float start = origin switch { FillOrigin.Top => 90f, FillOrigin.Right => 0f, FillOrigin.Bottom => 270f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? -1 : 1);
        var fr = f;

        UIVertex At(float nx, float ny)
        {
            float px = rect.x + (nx + 1) / 2 * rect.width, py = rect.y + (ny + 1) / 2 * rect.height;
            float u = fr.U0 + (nx + 1) / 2 * (fr.U1 - fr.U0), v = fr.V1 - (ny + 1) / 2 * (fr.V1 - fr.V0);
            return new UIVertex(new Vector2(px, py), new Vector2(u, v), color);
        }

        static (float, float) Edge(float degrees)
        {
            float a = degrees * Mathf.Deg2Rad, cx = MathF.Cos(a), cy = MathF.Sin(a);
            float m = MathF.Max(MathF.Abs(cx), MathF.Abs(cy));
            return (cx / m, cy / m);
        }

        int centre = mb.AddVertex(At(0, 0));
        var (sx, sy) = Edge(start);
        int prev = mb.AddVertex(At(sx, sy));
        // corners lie at 45 + 90k degrees; walk them in sweep order
        float dir = MathF.Sign(sweep);
        float end = start + sweep;
        float corner = dir < 0 ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (corner == start) corner += 90f * dir;
        while (dir < 0 ? corner > end : corner < end)
        {
            var (cx, cy) = Edge(corner);
            int c = mb.AddVertex(At(cx, cy));
            Tri(mb, centre, prev, c, dir);
            prev = c;
            corner += 90f * dir;
        }
        var (ex, ey) = Edge(end);
        int last = mb.AddVertex(At(ex, ey));
        Tri(mb, centre, prev, last, dir);
    }

    // keep the winding of quads (clockwise with y up) whichever way the fill sweeps
    static void Tri(MeshBuilder mb, int centre, int a, int b, float dir)
    {
        if (dir < 0) mb.AddTriangle(centre, a, b);
        else mb.AddTriangle(centre, b, a);
    }
}
