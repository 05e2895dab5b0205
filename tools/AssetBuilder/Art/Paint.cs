/*
 * Supplies the colour maths, SkiaSharp paints, paths and finished shading effects that sprite
 * painters build on. It keeps no state of its own. Methods that return an SKPaint or SKPath create
 * a new one, which the caller has to dispose, while those that take a canvas draw at once and
 * dispose the paints they make. Shadow belongs before Body for the same path, since Body paints
 * over it.
 */
using SkiaSharp;

namespace Haul.AssetBuilder.Art;

/// <summary>Drawing helpers shared by every sprite: fills, outlines, soft shadows and shading.</summary>
internal static class Paint
{
    /// <summary>
    /// Throws when the string is not a valid colour, so a typo stops the drawing instead of giving
    /// a wrong shade.
    /// </summary>
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Blends each channel, alpha included: t = 0 gives a and t = 1 gives b. The cast drops the
    /// fraction, so 100 mixed 45% towards 255 is 169.75 and becomes 169. Keep t within 0 to 1, as
    /// it is not clamped.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The white target carries the alpha of c, so the blend leaves transparency unchanged; Dark
    /// does the same with black.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);
    public static SKColor Alpha(SKColor c, byte a) => c.WithAlpha(a);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKPaint Dashed(SKColor c, float width, float on, float off)
    {
        var p = Stroke(c, width);
        // Round caps would lengthen each dash by half the stroke width at both ends and could
        // close the gaps.
        p.StrokeCap = SKStrokeCap.Butt;
        p.PathEffect = SKPathEffect.CreateDash([on, off], 0);
        return p;
    }

    /// <summary>Vertical gradient from top colour to bottom colour over the rect.</summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom),
            [top, bottom], SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, [inner, outer], SKShaderTileMode.Clamp),
    };

    /// <summary>A blurred dark copy of the path, offset down, drawn before the shape itself.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float blur, float dy, byte alpha = 90)
    {
        using var p = Fill(new SKColor(40, 24, 12, alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        // Moving the canvas shifts the shadow without altering the caller's path, and Restore
        // undoes the move.
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, close: true);
        return p;
    }

    /// <summary>Flat body with soft shading: base fill, a darker lower-right half, a light rim top-left and an ink outline.</summary>
    public static void Body(SKCanvas c, SKPath path, SKColor color, float outline, SKColor? ink = null)
    {
        var b = path.Bounds;
        using (var fill = Fill(color)) c.DrawPath(path, fill);
        c.Save();
        // The shading is painted as a rectangle over the path's bounds, so the clip is what keeps
        // it inside the shape.
        c.ClipPath(path, antialias: true);
        // White fades out by 0.45 and black begins at 0.55 along the diagonal, leaving a narrow
        // band in the middle with the pure base colour.
        using (var shade = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
                [new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 60)],
                [0f, 0.45f, 0.55f, 1f], SKShaderTileMode.Clamp),
        })
            c.DrawRect(b, shade);
        // The clip must end before the outline is drawn, or the outer half of the stroke would be
        // cut off.
        c.Restore();
        // Zero has to skip the stroke, because Skia draws a width of 0 as a hairline.
        if (outline > 0)
            using (var s = Stroke(ink ?? Palette.Ink, outline)) c.DrawPath(path, s);
    }

    /// <summary>A small white gloss streak, the shine of hard or polished surfaces.</summary>
    public static void Gloss(SKCanvas c, float x, float y, float w, float h, byte alpha = 150)
    {
        using var p = Fill(new SKColor(255, 255, 255, alpha));
        c.DrawOval(new SKRect(x, y, x + w, y + h), p);
    }

    /// <summary>A soft contact shadow ellipse under an object.</summary>
    public static void Ground(SKCanvas c, float cx, float cy, float rx, float ry)
    {
        using var p = Fill(new SKColor(30, 20, 10, 70));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ry * 0.5f);
        c.DrawOval(cx, cy, rx, ry, p);
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90)
    {
        var pts = new SKPoint[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Vertices alternate between the two radii, 180 / points degrees apart: 4 points give
            // 8 vertices at 45-degree steps. Since y grows downwards, the default of -90 aims the
            // first tip up.
            var a = (rotation + i * 180f / points) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Poly(pts);
    }
}
