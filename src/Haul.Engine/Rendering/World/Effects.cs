using System.Numerics;

namespace Haul.Engine.Rendering;

/// <summary>
/// The draw routines behind material effects, built from quads, meshes and the stencil (no shaders):
/// "Sprites/Outline" (a coloured rim around a sprite's opaque texels; "_OutlineColor", "_OutlineSize" in sprite
/// pixels) and "UI/SimpleIrisWipe" (black outside a circle; "_Radius" in screen heights, "_Center" normalised,
/// "_AspectRatio" width over height). Also the repeating texture draw for images scrolled past [0, 1].
/// </summary>
public static class Effects
{
    public const string Default = "Sprites/Default";
    public const string Outline = "Sprites/Outline";
    public const string IrisWipe = "UI/SimpleIrisWipe";

    public static readonly int OutlineColorId = Shader.PropertyToID("_OutlineColor");
    public static readonly int OutlineSizeId = Shader.PropertyToID("_OutlineSize");
    public static readonly int RadiusId = Shader.PropertyToID("_Radius");
    public static readonly int CenterId = Shader.PropertyToID("_Center");
    public static readonly int AspectRatioId = Shader.PropertyToID("_AspectRatio");

    /// <summary>Rim colour and width used when a material does not set them.</summary>
    public static readonly Color DefaultOutlineColor = new(1f, 0.9f, 0.35f, 1f);
    public const float DefaultOutlineSize = 3f;

    /// <summary>Segments of the iris circle.</summary>
    const int IrisSegments = 96;

    static readonly Vertex[] IrisVertices = new Vertex[IrisSegments * 2];
    static readonly ushort[] IrisIndices = BuildRingIndices(IrisSegments);

    /// <summary>
    /// Draws a sprite with a material's effect; <paramref name="m"/> maps the sprite's local space to the target.
    /// Returns false when the effect is plain sprite drawing, which the caller then does itself.
    /// </summary>
    public static bool DrawSprite(Renderer r, Sprite s, in Matrix3x2 m, Color color, Material material)
    {
        if (material.EffectName != Outline) return false;
        float size = material.GetFloat(OutlineSizeId, DefaultOutlineSize) / s.pixelsPerUnit;
        var rim = material.GetColor(OutlineColorId, DefaultOutlineColor);
        rim.a *= color.a;
        var b = s.localBounds;

        // The sprite's silhouette shifted eight ways marks the stencil; a flat quad fills it; the sprite goes on top.
        r.BeginMask();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            r.Transform = Matrix3x2.CreateTranslation(MathF.Cos(a) * size, MathF.Sin(a) * size) * m;
            r.DrawQuad(s.texture, b, Color.white, s.uv);
        }
        r.ApplyMask();
        r.Transform = m;
        r.DrawQuad(null, new Rect(b.x - size, b.y - size, b.width + 2 * size, b.height + 2 * size), rim);
        r.EndMask();
        r.DrawQuad(s.texture, b, color, s.uv);
        return true;
    }

    /// <summary>
    /// Draws a rectangle (a UI graphic) with a material's effect, under the renderer's current transform.
    /// Returns false when the material has no rectangle effect.
    /// </summary>
    public static bool DrawRect(Renderer r, Material material, Rect rect, Color color)
    {
        if (material.EffectName != IrisWipe) return false;
        var c = material.GetVector(CenterId, new Vector3(0.5f, 0.5f, 0f));
        float aspect = material.GetFloat(AspectRatioId, rect.height > 0 ? rect.width / rect.height : 1f);
        float radius = material.GetFloat(RadiusId, 1.5f);
        DrawIris(r, rect, new Vector2(c.x, c.y), radius, aspect, color.a);
        return true;
    }

    /// <summary>
    /// Black outside an ellipse that is a circle of <paramref name="radius"/> screen heights when
    /// <paramref name="aspect"/> is the rectangle's width over height; transparent inside.
    /// </summary>
    public static void DrawIris(Renderer r, Rect rect, Vector2 center, float radius, float aspect, float alpha = 1f)
    {
        var black = new Color(0f, 0f, 0f, alpha);
        if (alpha <= 0f || rect.width <= 0f || rect.height <= 0f) return;
        if (!(radius > 0f) || !(aspect > 0f))
        {
            r.DrawQuad(null, rect, black);
            return;
        }
        float cx = rect.x + center.x * rect.width, cy = rect.y + center.y * rect.height;
        float rx = radius * rect.width / aspect, ry = radius * rect.height;
        float fx = MathF.Max(MathF.Abs(rect.xMin - cx), MathF.Abs(rect.xMax - cx)) / rx;
        float fy = MathF.Max(MathF.Abs(rect.yMin - cy), MathF.Abs(rect.yMax - cy)) / ry;
        if (fx * fx + fy * fy <= 1f) return; // the farthest corner is inside the opening: nothing to cover

        // A ring from the ellipse out past every corner, clipped to the rectangle.
        float outer = MathF.Sqrt(MathF.Max((rect.xMax - cx) * (rect.xMax - cx), (rect.xMin - cx) * (rect.xMin - cx))
            + MathF.Max((rect.yMax - cy) * (rect.yMax - cy), (rect.yMin - cy) * (rect.yMin - cy)));
        outer = outer / MathF.Cos(MathF.PI / IrisSegments) + MathF.Max(rx, ry) + 1f;
        for (int i = 0; i < IrisSegments; i++)
        {
            float a = i * 2f * MathF.PI / IrisSegments, cos = MathF.Cos(a), sin = MathF.Sin(a);
            IrisVertices[i * 2] = new Vertex(new Vector2(cx + cos * rx, cy + sin * ry), default, black);
            IrisVertices[i * 2 + 1] = new Vertex(new Vector2(cx + cos * outer, cy + sin * outer), default, black);
        }
        r.PushState();
        r.Scissor = Intersect(r.Scissor, TransformedBounds(rect, r.Transform));
        r.DrawMesh(null, IrisVertices, IrisIndices);
        r.PopState();
    }

    /// <summary>
    /// Draws a texture over <paramref name="rect"/> with a texture rectangle (normalised, y up, as an image's
    /// UV rectangle) that may run past [0, 1]: the texture repeats.
    /// </summary>
    public static void DrawRepeating(Renderer r, Texture texture, Rect rect, Rect uvRect, Color color)
    {
        Span<(Rect part, Rect uv)> pieces = stackalloc (Rect, Rect)[UvTiling.MaxPieces];
        int n = UvTiling.Split(rect, uvRect, pieces);
        for (int i = 0; i < n; i++)
        {
            var (part, uv) = pieces[i];
            // The renderer's texture coordinates start at the top-left.
            r.DrawQuad(texture, part, color, new Rect(uv.x, 1f - uv.yMax, uv.width, uv.height));
        }
    }

    static Rect? Intersect(Rect? a, Rect b)
    {
        if (a is not { } x) return b;
        float x0 = MathF.Max(x.xMin, b.xMin), y0 = MathF.Max(x.yMin, b.yMin);
        float x1 = MathF.Min(x.xMax, b.xMax), y1 = MathF.Min(x.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    static Rect TransformedBounds(Rect r, in Matrix3x2 m)
    {
        var p0 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.xMin, r.yMin), m);
        var p1 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.xMax, r.yMax), m);
        var p2 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.xMin, r.yMax), m);
        var p3 = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.xMax, r.yMin), m);
        float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)), y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    static ushort[] BuildRingIndices(int segments)
    {
        var ix = new ushort[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            ushort a = (ushort)(i * 2), b = (ushort)(i * 2 + 1), c = (ushort)(j * 2 + 1), d = (ushort)(j * 2);
            ix[i * 6] = a; ix[i * 6 + 1] = b; ix[i * 6 + 2] = c;
            ix[i * 6 + 3] = a; ix[i * 6 + 4] = c; ix[i * 6 + 5] = d;
        }
        return ix;
    }
}
