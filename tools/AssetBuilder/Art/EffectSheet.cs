using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

/// <summary>
/// The pet upgrade effects as a character played once: skin "finish" (a golden burst of rays and stars) and
/// skin "failed" (a grey puff with a broken star), eight frames each, ending on the empty first cell so the
/// effect is gone when it has played.
/// </summary>
internal static class EffectSheet
{
    public const string Folder = "Scenes";
    public const string Name = "PetFx";
    public const int Cell = 128;
    public const int Columns = 8;
    public const int Fps = 14;

    /// <summary>(skin, row): cell 0 stays empty; each skin fills one row after it.</summary>
    public static readonly (string Skin, int Row)[] Skins = [("finish", 1), ("failed", 2)];

    public static int[] Frames(int row) => [.. Enumerable.Range(row * Columns, Columns), 0];

    public static SKBitmap Draw()
    {
        var bmp = new SKBitmap(new SKImageInfo(Columns * Cell, 3 * Cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        for (int i = 0; i < Columns; i++)
        {
            float t = i / (float)Columns; // the last drawn frame is still faintly visible
            canvas.Save();
            canvas.Translate(i * Cell, Cell);
            canvas.ClipRect(new SKRect(0, 0, Cell, Cell));
            Burst(canvas, t);
            canvas.Restore();
            canvas.Save();
            canvas.Translate(i * Cell, 2 * Cell);
            canvas.ClipRect(new SKRect(0, 0, Cell, Cell));
            Puff(canvas, t);
            canvas.Restore();
        }
        return bmp;
    }

    static byte Fade(float t, float from = 0.55f) => (byte)(255 * Math.Clamp(t < from ? 1 : 1 - (t - from) / (1 - from), 0, 1));

    /// <summary>Success at time t in [0, 1]: a ring and rays that grow, stars flying out, all fading at the end.</summary>
    static void Burst(SKCanvas c, float t)
    {
        const float m = Cell / 2f;
        byte a = Fade(t);
        using (var glow = Radial(new SKPoint(m, m), 20 + 40 * t, new SKColor(255, 236, 150, (byte)(a * 0.8f)), new SKColor(255, 236, 150, 0)))
            c.DrawCircle(m, m, 20 + 40 * t, glow);
        using (var ring = Stroke(new SKColor(255, 214, 90, a), 6 * (1 - t) + 1.5f)) c.DrawCircle(m, m, 12 + 46 * t, ring);
        using (var ray = Stroke(new SKColor(255, 250, 220, a), 4 * (1 - t) + 1))
        {
            ray.StrokeCap = SKStrokeCap.Round;
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4 + 0.2f;
                float r0 = 10 + 30 * t, r1 = 22 + 40 * t;
                c.DrawLine(m + MathF.Cos(ang) * r0, m + MathF.Sin(ang) * r0, m + MathF.Cos(ang) * r1, m + MathF.Sin(ang) * r1, ray);
            }
        }
        for (int k = 0; k < 5; k++)
        {
            float ang = k * 2 * MathF.PI / 5 - MathF.PI / 2;
            float r = 8 + 44 * MathF.Sqrt(t);
            using var star = Star(m + MathF.Cos(ang) * r, m + MathF.Sin(ang) * r, 9 - 3 * t, 4 - 1.5f * t);
            using var fill = Fill(new SKColor(255, 226, 80, a));
            c.DrawPath(star, fill);
            using var line = Stroke(new SKColor(196, 132, 20, a), 1.5f);
            c.DrawPath(star, line);
        }
    }

    /// <summary>Failure at time t: grey puffs that swell and fade, and a cracked star that drops.</summary>
    static void Puff(SKCanvas c, float t)
    {
        const float m = Cell / 2f;
        byte a = Fade(t, 0.45f);
        (float x, float y, float r)[] puffs = [(-22, 8, 16), (20, 10, 15), (0, -6, 20), (-10, 20, 13), (12, 22, 12)];
        foreach (var (x, y, r) in puffs)
        {
            float grow = 0.5f + 0.7f * t;
            using var p = Fill(new SKColor(150, 146, 156, (byte)(a * 0.85f)));
            c.DrawCircle(m + x * (0.8f + 0.4f * t), m + y - 10 * t, r * grow, p);
        }
        float drop = 26 * t * t;
        foreach (var side in new[] { -1f, 1f })
        {
            c.Save();
            c.Translate(m + side * (2 + 10 * t), m - 4 + drop);
            c.RotateDegrees(side * 25 * t);
            using var half = new SKPath();
            using var star = Star(0, 0, 18, 8);
            half.AddRect(side < 0 ? new SKRect(-20, -20, 0, 20) : new SKRect(0, -20, 20, 20));
            using var piece = star.Op(half, SKPathOp.Intersect);
            if (piece != null)
            {
                using var fill = Fill(new SKColor(120, 116, 128, a));
                c.DrawPath(piece, fill);
                using var line = Stroke(new SKColor(70, 66, 80, a), 1.5f);
                c.DrawPath(piece, line);
            }
            c.Restore();
        }
    }

    public static string Json() => CharacterFile.Json(Name + ".png", Cell, Columns, 100, (0.5, 0.5),
        [.. Skins.Select(s => (s.Skin, (IReadOnlyList<CharacterFile.Clip>)[new CharacterFile.Clip("play", Frames(s.Row), Fps, false)]))]);

    public static void Write(string packageRoot) => CharacterFile.Write(packageRoot, Folder, Name, Draw, [(Name, Json())]);
}
