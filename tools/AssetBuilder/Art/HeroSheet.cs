using SkiaSharp;

namespace Haul.AssetBuilder.Art;

/// <summary>
/// The sandbox character: a round body with eyes and two feet, facing right, in a blue and a red skin. Each
/// animation fills one row of the sheet from the left; the JSON beside it names the skins, clips and cells.
/// </summary>
internal static class HeroSheet
{
    public const string Folder = "Scenes";
    public const string Name = "SandboxHero";
    public const int Cell = 48;
    public const int Columns = 4;
    public const int PixelsPerUnit = 32;
    public static readonly (double X, double Y) Pivot = (0.5, 0.1);

    /// <summary>Where the feet stand, in pixels from the cell's top: the pivot height.</summary>
    internal static readonly float Ground = (float)(Cell * (1 - Pivot.Y));

    /// <summary>
    /// One frame's posture. Offsets are in pixels, x forward (right), y up; Squash widens and flattens the body
    /// (0.05 = 5 %). Both feet sit behind the body, the near one over the far one.
    /// </summary>
    internal readonly record struct Pose(float BodyX, float BodyY, float Squash, float FarX, float FarLift, float NearX, float NearLift);

    internal sealed record Clip(string Name, float Fps, bool Loop, Pose[] Poses);

    internal sealed record Skin(string Name, SKColor Color, Clip[] Clips);

    internal static readonly Pose[] Idle =
    [
        new(0, 0, 0, -6, 0, 6, 0),
        new(0, -1, 0.06f, -6, 0, 6, 0),
    ];

    internal static readonly Pose[] Walk =
    [
        new(0, 0, 0, -7, 0, 7, 0),
        new(0, 1, -0.03f, 3, 0, -2, 2),
        new(0, 0, 0, 7, 0, -7, 0),
        new(0, 1, -0.03f, -2, 2, 3, 0),
    ];

    internal static readonly Pose[] Run =
    [
        new(1, 0, 0.04f, -9, 1, 9, 0),
        new(1.5f, 2, -0.04f, 4, 0, -4, 2.5f),
        new(1, 0, 0.04f, 9, 0, -9, 1),
        new(1.5f, 2, -0.04f, -4, 2.5f, 4, 0),
    ];

    public static readonly Skin[] Skins =
    [
        new("blue", Palette.Blue, [new("daiji", 2, true, Idle), new("move", 8, true, Walk)]),
        new("red", Palette.Red, [new("daiji", 2, true, Idle), new("paobu2", 10, true, Run)]),
    ];

    /// <summary>Every clip of every skin with the sheet cells it plays; clip k of the whole list sits on row k.</summary>
    public static IEnumerable<(Skin Skin, Clip Clip, int[] Frames)> Layout()
    {
        var row = 0;
        foreach (var skin in Skins)
            foreach (var clip in skin.Clips)
            {
                if (clip.Poses.Length > Columns) throw new InvalidOperationException($"{skin.Name}/{clip.Name}: more frames than columns");
                var first = row++ * Columns;
                yield return (skin, clip, Enumerable.Range(first, clip.Poses.Length).ToArray());
            }
    }

    public static SKBitmap Draw()
    {
        var rows = Layout().Count();
        var bmp = new SKBitmap(new SKImageInfo(Columns * Cell, rows * Cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        foreach (var (skin, clip, frames) in Layout())
            for (var i = 0; i < frames.Length; i++)
            {
                canvas.Save();
                canvas.Translate(frames[i] % Columns * Cell, frames[i] / Columns * Cell);
                canvas.ClipRect(new SKRect(0, 0, Cell, Cell));
                DrawFrame(canvas, skin.Color, clip.Poses[i]);
                canvas.Restore();
            }
        return bmp;
    }

    /// <summary>Draws one pose in a cell at the origin; returns the body's centre and radii for accessories.</summary>
    internal static (float Cx, float Cy, float Rx, float Ry) DrawFrame(SKCanvas c, SKColor color, Pose p)
    {
        const float radius = 13.5f, footW = 5f, footH = 2.8f;
        var line = Paint.Dark(color, 0.45f);
        var cx = Cell / 2f + p.BodyX;
        var ground = Ground;

        // The shadow stays on the ground and shrinks a little as the body rises.
        Paint.Ground(c, Cell / 2f, ground - 0.3f, 13f - p.BodyY * 0.8f, 1.6f);

        using (var far = Paint.Fill(Paint.Dark(color, 0.55f)))
            c.DrawOval(Cell / 2f + p.FarX, ground - footH - p.FarLift, footW, footH, far);
        using (var near = Paint.Fill(Paint.Dark(color, 0.4f)))
            c.DrawOval(Cell / 2f + p.NearX, ground - footH - p.NearLift, footW, footH, near);

        var rx = radius * (1 + p.Squash);
        var ry = radius * (1 - p.Squash);
        var cy = ground - 2 * footH + 1.5f - ry - p.BodyY;
        using (var body = new SKPath())
        {
            body.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
            Paint.Body(c, body, color, 1.3f, line);
        }
        Paint.Gloss(c, cx - rx * 0.62f, cy - ry * 0.7f, rx * 0.55f, ry * 0.32f, 120);

        using (var eye = Paint.Fill(new SKColor(36, 24, 26)))
        {
            c.DrawOval(cx + rx * 0.38f, cy, 2f, 2.9f, eye);
            c.DrawOval(cx + rx * 0.74f, cy, 1.8f, 2.8f, eye);
        }
        using (var glint = Paint.Fill(new SKColor(255, 255, 255, 210)))
        {
            c.DrawCircle(cx + rx * 0.38f - 0.6f, cy - 1.2f, 0.65f, glint);
            c.DrawCircle(cx + rx * 0.74f - 0.6f, cy - 1.2f, 0.6f, glint);
        }
        return (cx, cy, rx, ry);
    }

    /// <summary>The character JSON the engine reads.</summary>
    public static string Json() => CharacterFile.Json(Name + ".png", Cell, Columns, PixelsPerUnit, Pivot,
        [.. Skins.Select(skin => (skin.Name, (IReadOnlyList<CharacterFile.Clip>)[.. Layout().Where(l => l.Skin == skin)
            .Select(l => new CharacterFile.Clip(l.Clip.Name, l.Frames, l.Clip.Fps, l.Clip.Loop))]))]);

    /// <summary>Writes SandboxHero.png and SandboxHero.json into the package's Scenes folder.</summary>
    public static void Write(string packageRoot) => CharacterFile.Write(packageRoot, Folder, Name, Draw, [(Name, Json())]);
}
