using System.Numerics;
using Haul.Engine.Rendering;

namespace Haul.Engine.UI;

/// <summary>
/// Draw routines for UI graphics, named like shaders. A graphic whose material's effect has a routine here draws the
/// mesh the routine makes from the graphic's own mesh; the routine reads the per-vertex data the graphic put there:
/// <c>uv</c> = the vertex's offset from the rect's centre, <c>uv1</c> = two parameters, <c>color1</c> = a colour.
/// <list type="bullet">
/// <item><see cref="GridRect"/>: lines every |uv1.x| units from the centre, |uv1.y| units wide, in <c>color1</c>, over
/// the mesh in its vertex colours; a negative parameter moves that axis's lines (x for uv1.x, y for uv1.y) by half
/// a spacing. Unrotated lines sit on whole device pixels and are at least one pixel wide.</item>
/// <item><see cref="RoundedRect"/>: the mesh's bounds with corners of radius uv1.x, filled with the mesh's vertex
/// colours, and a border of width uv1.y inside the edge in <c>color1</c>; edges are anti-aliased over one device pixel.</item>
/// </list>
/// Outputs are rebuilt only when the graphic's mesh or its place on the device changes.
/// </summary>
public static class UIShaders
{
    public const string GridRect = "Hidden/UI/UIGridRect";
    public const string RoundedRect = "Hidden/UI/UIRoundedRect";

    /// <summary>Builds the drawn mesh from a graphic's mesh (both in local units); <paramref name="toPixels"/> maps local units to device pixels.</summary>
    public delegate void Routine(MeshBuilder source, MeshBuilder output, in Matrix3x2 toPixels);

    static readonly Dictionary<string, Routine> Routines = new(StringComparer.Ordinal)
    {
        [GridRect] = GridRectShader.Build,
        [RoundedRect] = RoundedRectShader.Build,
    };

    /// <summary>Adds (or replaces) a routine and declares its effect name.</summary>
    public static void Register(string name, Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Shader.Register(name);
        Routines[name] = routine;
    }

    /// <summary>The routine of an effect, or null when the effect has none.</summary>
    public static Routine? Find(Shader? shader) => shader != null && Routines.TryGetValue(shader.name, out var r) ? r : null;
}

/// <summary>The grid routine of <see cref="UIShaders.GridRect"/>.</summary>
static class GridRectShader
{
    /// <summary>More lines than this on an axis cover it solid.</summary>
    const int MaxLines = 2048;

    static readonly List<(float A, float B)> Columns = new(), Rows = new();

    public static void Build(MeshBuilder source, MeshBuilder output, in Matrix3x2 toPixels)
    {
        if (source.VertexCount == 0) return;
        MeshShapes.CopyFlat(source, output);
        var v0 = source.Vertices[0];
        float spacing = MathF.Abs(v0.uv1.x), width = MathF.Abs(v0.uv1.y);
        var color = v0.color1;
        if (!(spacing > 0) || !(width > 0) || !float.IsFinite(spacing) || !float.IsFinite(width) || color.a <= 0) return;
        var bounds = MeshShapes.Bounds(source);
        var centre = v0.position - v0.uv;
        bool snap = toPixels.M12 == 0 && toPixels.M21 == 0 && toPixels.M11 != 0 && toPixels.M22 != 0;
        Spans(Columns, bounds.xMin, bounds.xMax, centre.x, spacing, v0.uv1.x < 0, width, snap, toPixels.M11, toPixels.M31);
        Spans(Rows, bounds.yMin, bounds.yMax, centre.y, spacing, v0.uv1.y < 0, width, snap, toPixels.M22, toPixels.M32);

        foreach (var (a, b) in Columns) MeshShapes.Quad(output, a, bounds.yMin, b, bounds.yMax, color);
        // Rows are cut between the columns, so crossings are not covered twice.
        foreach (var (a, b) in Rows)
        {
            float x = bounds.xMin;
            foreach (var (c0, c1) in Columns)
            {
                if (c0 > x) MeshShapes.Quad(output, x, a, c0, b, color);
                x = MathF.Max(x, c1);
            }
            if (x < bounds.xMax) MeshShapes.Quad(output, x, a, bounds.xMax, b, color);
        }
    }

    /// <summary>The line spans of one axis inside [min, max], ascending and merged where they overlap.</summary>
    static void Spans(List<(float A, float B)> spans, float min, float max, float centre, float spacing, bool shift, float width,
        bool snap, float scale, float offset)
    {
        spans.Clear();
        float origin = centre + (shift ? spacing / 2 : 0);
        double k0 = Math.Ceiling((min - width / 2 - origin) / spacing), k1 = Math.Floor((max + width / 2 - origin) / spacing);
        if (k1 - k0 + 1 > MaxLines)
        {
            spans.Add((min, max));
            return;
        }
        for (double k = k0; k <= k1; k++)
        {
            float c = origin + (float)(k * spacing);
            float a = c - width / 2, b = c + width / 2;
            if (snap)
            {
                // whole device pixels, at least one, also where the edge of the rect cuts the line
                float w = MathF.Max(1, MathF.Floor(width * MathF.Abs(scale) + 0.5f));
                float p0 = MathF.Floor(c * scale + offset - w / 2 + 0.5f);
                a = (p0 - offset) / scale;
                b = (p0 + w - offset) / scale;
                if (a > b) (a, b) = (b, a);
                float pixel = 1 / MathF.Abs(scale);
                if (MathF.Min(b, max) - MathF.Max(a, min) < pixel * 0.999f)
                {
                    if (c - min < max - c) (a, b) = (min, min + pixel);
                    else (a, b) = (max - pixel, max);
                }
            }
            a = MathF.Max(a, min);
            b = MathF.Min(b, max);
            if (!(b > a)) continue;
            if (spans.Count > 0 && a <= spans[^1].B) spans[^1] = (spans[^1].A, MathF.Max(b, spans[^1].B));
            else spans.Add((a, b));
        }
    }
}

/// <summary>The rounded-rectangle routine of <see cref="UIShaders.RoundedRect"/>.</summary>
static class RoundedRectShader
{
    const int MaxSegments = 32;

    static readonly List<Vector2> Inner = new(), Outer = new();
    static readonly List<UIVertex> Clip = new(), Clipped = new();

    public static void Build(MeshBuilder source, MeshBuilder output, in Matrix3x2 toPixels)
    {
        if (source.VertexCount == 0) return;
        var r = MeshShapes.Bounds(source);
        if (!(r.width > 0) || !(r.height > 0)) return;
        var v0 = source.Vertices[0];
        float scale = MathF.Sqrt(MathF.Abs(toPixels.M11 * toPixels.M22 - toPixels.M12 * toPixels.M21));
        if (!(scale > 1e-4f) || !float.IsFinite(scale)) scale = 1;
        float f = 1 / scale; // one device pixel
        float half = MathF.Min(r.width, r.height) / 2;
        float radius = Clamp(v0.uv1.x, half), border = Clamp(v0.uv1.y, half);
        var borderColor = v0.color1;
        int n = Segments(radius * scale);

        bool fill = MeshShapes.AnyVisible(source);
        if (border <= 0)
        {
            if (fill) Fill(source, output, r, radius, n, -f / 2, f);
            return;
        }
        if (fill)
        {
            if (borderColor.a >= 0.999f) Fill(source, output, r, radius, n, -border + f / 2, 0); // the border's soft inner edge covers it
            else Fill(source, output, r, radius, n, -border - f / 2, f);
        }
        if (borderColor.a <= 0) return;
        float a = -border + f / 2, b = -f / 2, peak = 1;
        if (a > b)
        {
            // thinner than a pixel: a hairline of partial coverage
            a = b = (a + b) / 2;
            peak = border / f;
        }
        Ring(output, r, radius, n, a - f, a, Fade(borderColor, 0), Fade(borderColor, peak));
        if (b > a) Ring(output, r, radius, n, a, b, Fade(borderColor, peak), Fade(borderColor, peak));
        Ring(output, r, radius, n, b, b + f, Fade(borderColor, peak), Fade(borderColor, 0));
    }

    static float Clamp(float v, float max) => float.IsFinite(v) ? Math.Clamp(v, 0, max) : 0;

    static Color Fade(Color c, float k) => new(c.r, c.g, c.b, c.a * k);

    /// <summary>Corner segments so that a chord strays at most a quarter pixel from the arc.</summary>
    static int Segments(float radiusPixels)
    {
        if (radiusPixels <= 0.25f) return 1;
        float step = 2 * MathF.Acos(1 - 0.25f / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 1, MaxSegments);
    }

    /// <summary>
    /// Fills the contour at <paramref name="at"/> with the source's triangles cut to it (so their colours stay as they
    /// were), fading out over <paramref name="feather"/> beyond it.
    /// </summary>
    static void Fill(MeshBuilder source, MeshBuilder output, Rect r, float radius, int n, float at, float feather)
    {
        Contour(Inner, r, radius, at, n);
        var vs = source.Vertices;
        var ix = source.Indices;
        for (int t = 0; t + 2 < ix.Count; t += 3)
        {
            Clip.Clear();
            Clip.Add(Flat(vs[ix[t]]));
            Clip.Add(Flat(vs[ix[t + 1]]));
            Clip.Add(Flat(vs[ix[t + 2]]));
            if (Area(Clip) < 0) Clip.Reverse();
            for (int i = 0; i < Inner.Count && Clip.Count >= 3; i++) ClipBy(Inner[i], Inner[(i + 1) % Inner.Count]);
            if (Clip.Count < 3) continue;
            int start = output.VertexCount;
            foreach (var v in Clip) output.AddVertex(v);
            for (int i = 1; i + 1 < Clip.Count; i++) output.AddTriangle(start, start + i, start + i + 1);
        }
        if (feather <= 0) return;
        Contour(Outer, r, radius, at + feather, n);
        int count = Inner.Count, ring = output.VertexCount;
        foreach (var p in Inner) output.AddVertex(p, default, MeshShapes.Sample(source, p));
        foreach (var p in Outer) output.AddVertex(p, default, Fade(MeshShapes.Sample(source, p), 0));
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            output.AddTriangle(ring + i, ring + count + i, ring + count + j);
            output.AddTriangle(ring + count + j, ring + j, ring + i);
        }
    }

    static UIVertex Flat(in UIVertex v) => new(v.position, default, v.color);

    static float Area(List<UIVertex> poly)
    {
        float a = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            Vector2 p = poly[i].position, q = poly[(i + 1) % poly.Count].position;
            a += p.x * q.y - q.x * p.y;
        }
        return a;
    }

    /// <summary>Keeps the part of the polygon in <see cref="Clip"/> left of the edge p → q, colours interpolated.</summary>
    static void ClipBy(Vector2 p, Vector2 q)
    {
        var e = q - p;
        if (e.sqrMagnitude < 1e-8f) return; // the zero-length sides of a fully rounded end
        Clipped.Clear();
        for (int i = 0; i < Clip.Count; i++)
        {
            var a = Clip[i];
            var b = Clip[(i + 1) % Clip.Count];
            float da = e.x * (a.position.y - p.y) - e.y * (a.position.x - p.x);
            float db = e.x * (b.position.y - p.y) - e.y * (b.position.x - p.x);
            if (da >= 0) Clipped.Add(a);
            if ((da >= 0) != (db >= 0))
            {
                float t = da / (da - db);
                Clipped.Add(new UIVertex(Vector2.LerpUnclamped(a.position, b.position, t), default, Color.Lerp(a.color, b.color, t)));
            }
        }
        Clip.Clear();
        Clip.AddRange(Clipped);
    }

    /// <summary>The band between the contours at <paramref name="from"/> and <paramref name="to"/>, coloured from inside to outside.</summary>
    static void Ring(MeshBuilder output, Rect r, float radius, int n, float from, float to, Color inside, Color outside)
    {
        Contour(Inner, r, radius, from, n);
        Contour(Outer, r, radius, to, n);
        int count = Inner.Count, start = output.VertexCount;
        foreach (var p in Inner) output.AddVertex(p, default, inside);
        foreach (var p in Outer) output.AddVertex(p, default, outside);
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            output.AddTriangle(start + i, start + count + i, start + count + j);
            output.AddTriangle(start + count + j, start + j, start + i);
        }
    }

    /// <summary>The outline of <paramref name="r"/> grown by <paramref name="d"/> (shrunk when negative) with rounded corners: n + 1 points a corner.</summary>
    static void Contour(List<Vector2> points, Rect r, float radius, float d, int n)
    {
        points.Clear();
        float x0 = r.xMin - d, x1 = r.xMax + d, y0 = r.yMin - d, y1 = r.yMax + d;
        if (x1 < x0) x0 = x1 = (x0 + x1) / 2;
        if (y1 < y0) y0 = y1 = (y0 + y1) / 2;
        float rho = Math.Clamp(radius + d, 0, MathF.Min(x1 - x0, y1 - y0) / 2);
        Corner(points, x1 - rho, y1 - rho, rho, 0, n);
        Corner(points, x0 + rho, y1 - rho, rho, 1, n);
        Corner(points, x0 + rho, y0 + rho, rho, 2, n);
        Corner(points, x1 - rho, y0 + rho, rho, 3, n);
    }

    static void Corner(List<Vector2> points, float cx, float cy, float rho, int quarter, int n)
    {
        for (int i = 0; i <= n; i++)
        {
            // exact ends, so the sides between corners run exactly straight
            int step = quarter * n + i;
            float a = (float)step / n * MathF.PI / 2;
            float cos = step % n == 0 ? Quarter(step / n) : MathF.Cos(a), sin = step % n == 0 ? Quarter(step / n + 3) : MathF.Sin(a);
            points.Add(new Vector2(cx + cos * rho, cy + sin * rho));
        }
    }

    /// <summary>cos(k × 90°) exactly.</summary>
    static float Quarter(int k) => (k & 3) switch { 0 => 1, 2 => -1, _ => 0 };
}

/// <summary>Mesh helpers shared by the UI routines.</summary>
static class MeshShapes
{
    public static Rect Bounds(MeshBuilder mesh)
    {
        var vs = mesh.Vertices;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vs)
        {
            x0 = MathF.Min(x0, v.position.x); y0 = MathF.Min(y0, v.position.y);
            x1 = MathF.Max(x1, v.position.x); y1 = MathF.Max(y1, v.position.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The source's triangles in their vertex colours, without texture coordinates.</summary>
    public static void CopyFlat(MeshBuilder source, MeshBuilder output)
    {
        int start = output.VertexCount;
        foreach (var v in source.Vertices) output.AddVertex(v.position, default, v.color);
        foreach (int i in source.Indices) output.Indices.Add(start + i);
    }

    public static bool AnyVisible(MeshBuilder mesh)
    {
        foreach (var v in mesh.Vertices)
            if (v.color.a > 0) return true;
        return false;
    }

    public static void Quad(MeshBuilder mesh, float x0, float y0, float x1, float y1, Color color) =>
        mesh.AddQuad(new UIVertex(new Vector2(x0, y0), default, color), new UIVertex(new Vector2(x0, y1), default, color),
            new UIVertex(new Vector2(x1, y1), default, color), new UIVertex(new Vector2(x1, y0), default, color));

    /// <summary>The mesh's colour at a point, as its triangles interpolate it (the point is first pulled inside the bounds).</summary>
    public static Color Sample(MeshBuilder mesh, Vector2 p)
    {
        var vs = mesh.Vertices;
        var first = vs[0].color;
        bool uniform = true;
        for (int i = 1; i < vs.Count && uniform; i++) uniform = vs[i].color == first;
        if (uniform) return first;
        var b = Bounds(mesh);
        p = new Vector2(Math.Clamp(p.x, b.xMin, b.xMax), Math.Clamp(p.y, b.yMin, b.yMax));
        var ix = mesh.Indices;
        for (int t = 0; t + 2 < ix.Count; t += 3)
        {
            UIVertex a = vs[ix[t]], c = vs[ix[t + 1]], d = vs[ix[t + 2]];
            float den = (c.position.y - d.position.y) * (a.position.x - d.position.x) + (d.position.x - c.position.x) * (a.position.y - d.position.y);
            if (MathF.Abs(den) < 1e-12f) continue;
            float w0 = ((c.position.y - d.position.y) * (p.x - d.position.x) + (d.position.x - c.position.x) * (p.y - d.position.y)) / den;
            float w1 = ((d.position.y - a.position.y) * (p.x - d.position.x) + (a.position.x - d.position.x) * (p.y - d.position.y)) / den;
            float w2 = 1 - w0 - w1;
            const float e = -1e-4f;
            if (w0 < e || w1 < e || w2 < e) continue;
            return new Color(a.color.r * w0 + c.color.r * w1 + d.color.r * w2, a.color.g * w0 + c.color.g * w1 + d.color.g * w2,
                a.color.b * w0 + c.color.b * w1 + d.color.b * w2, a.color.a * w0 + c.color.a * w1 + d.color.a * w2);
        }
        return first;
    }
}
