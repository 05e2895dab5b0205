using SkiaSharp;
using static Haul.AssetBuilder.Art.Paint;

namespace Haul.AssetBuilder.Art;

/// <summary>
/// The player character in its four skins (the sandbox body with a hat each), one sheet for all of them
/// and one character JSON per skin index, so each skin is a character of its own. Skin 1 runs ("paobu2"),
/// the others walk ("move"). The same drawing gives the skin portraits and the minimap icons of the UI atlas.
/// </summary>
internal static class PlayerSheet
{
    public const string Folder = "Scenes";
    public const string SheetName = "PlayerSkins";

    internal enum Hat { None, Headband, Sprout, Crown }

    internal sealed record Skin(SKColor Color, Hat Hat, string MoveClip, HeroSheet.Pose[] MovePoses, float MoveFps);

    public static readonly Skin[] Skins =
    [
        new(Palette.Blue, Hat.None, "move", HeroSheet.Walk, 8),
        new(Palette.Red, Hat.Headband, "paobu2", HeroSheet.Run, 10),
        new(Palette.Green, Hat.Sprout, "move", HeroSheet.Walk, 8),
        new(Palette.Gold, Hat.Crown, "move", HeroSheet.Walk, 8),
    ];

    /// <summary>Package address of skin <paramref name="index"/>'s character JSON.</summary>
    public static string JsonName(int index) => $"PlayerSkin{index}";

    const int Cell = HeroSheet.Cell, Columns = HeroSheet.Columns;

    /// <summary>Skin k's idle clip is on row 2k, its move clip on row 2k + 1.</summary>
    static int[] Frames(int skin, int clip, int count) => Enumerable.Range((2 * skin + clip) * Columns, count).ToArray();

    public static SKBitmap Draw()
    {
        var bmp = new SKBitmap(new SKImageInfo(Columns * Cell, Skins.Length * 2 * Cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        for (int s = 0; s < Skins.Length; s++)
        {
            var skin = Skins[s];
            for (int clip = 0; clip < 2; clip++)
            {
                var poses = clip == 0 ? HeroSheet.Idle : skin.MovePoses;
                var frames = Frames(s, clip, poses.Length);
                for (int i = 0; i < frames.Length; i++)
                {
                    canvas.Save();
                    canvas.Translate(frames[i] % Columns * Cell, frames[i] / Columns * Cell);
                    canvas.ClipRect(new SKRect(0, 0, Cell, Cell));
                    DrawFrame(canvas, skin, poses[i]);
                    canvas.Restore();
                }
            }
        }
        return bmp;
    }

    /// <summary>One pose of a skin in a 48 px cell at the origin.</summary>
    public static void DrawFrame(SKCanvas c, Skin skin, HeroSheet.Pose pose)
    {
        var (cx, cy, rx, ry) = HeroSheet.DrawFrame(c, skin.Color, pose);
        var top = cy - ry;
        switch (skin.Hat)
        {
            case Hat.Headband:
            {
                using var band = new SKPath();
                band.AddRoundRect(new SKRect(cx - rx * 0.92f, top + ry * 0.36f, cx + rx * 0.92f, top + ry * 0.62f), 2, 2);
                Body(c, band, SKColors.White, 1f, Dark(skin.Color, 0.5f));
                using var tails = Poly(new(cx - rx * 0.85f, top + ry * 0.45f), new(cx - rx * 1.3f, top + ry * 0.2f),
                    new(cx - rx * 1.2f, top + ry * 0.55f), new(cx - rx * 1.35f, top + ry * 0.85f));
                using var tail = Stroke(SKColors.White, 2.2f);
                tail.StrokeCap = SKStrokeCap.Round;
                c.DrawPath(tails, tail);
                break;
            }
            case Hat.Sprout:
            {
                using (var stem = Stroke(Hex("#3E7A32"), 1.4f)) c.DrawLine(cx, top + 1, cx, top - 4, stem);
                foreach (var side in new[] { -1f, 1f })
                {
                    using var leaf = new SKPath();
                    leaf.AddOval(new SKRect(cx + side * 1 - (side < 0 ? 7 : 0), top - 8, cx + side * 1 + (side > 0 ? 7 : 0), top - 3));
                    Body(c, leaf, Hex("#8AD86A"), 0.9f, Hex("#3E7A32"));
                }
                break;
            }
            case Hat.Crown:
            {
                float w = rx * 0.9f, h = 7f, b = top + 2.5f;
                using var crown = Poly(new(cx - w / 2, b), new(cx - w / 2, b - h * 0.75f), new(cx - w / 4, b - h * 0.4f),
                    new(cx, b - h), new(cx + w / 4, b - h * 0.4f), new(cx + w / 2, b - h * 0.75f), new(cx + w / 2, b));
                Body(c, crown, Hex("#FFE27A"), 1f, Palette.GoldDark);
                using (var gem = Fill(Palette.Red)) c.DrawCircle(cx, b - h * 0.35f, 1.1f, gem);
                break;
            }
        }
    }

    /// <summary>A skin's idle pose drawn <paramref name="size"/> px square on a soft disc: the skin screen's picture.</summary>
    public static void Portrait(SKCanvas c, int index, int size)
    {
        var skin = Skins[index];
        float k = size / (float)Cell;
        using (var disc = Radial(new SKPoint(size / 2f, size * 0.45f), size * 0.5f, Light(skin.Color, 0.75f), Light(skin.Color, 0.45f)))
            c.DrawCircle(size / 2f, size / 2f, size * 0.47f, disc);
        using (var rim = Stroke(SKColors.White, size * 0.025f)) c.DrawCircle(size / 2f, size / 2f, size * 0.47f, rim);
        c.Save();
        c.Translate(0, size * 0.06f);
        c.Scale(k);
        DrawFrame(c, skin, HeroSheet.Idle[0]);
        c.Restore();
    }

    /// <summary>The minimap's player icon for a skin: a ring in the skin colour with the character's head.</summary>
    public static void MapIcon(SKCanvas c, int index, int size)
    {
        var skin = Skins[index];
        float r = size * 0.44f, m = size / 2f;
        using (var back = Fill(SKColors.White)) c.DrawCircle(m, m, r, back);
        using (var ring = Stroke(Dark(skin.Color, 0.2f), size * 0.09f)) c.DrawCircle(m, m, r - size * 0.045f, ring);
        c.Save();
        float k = size / (float)Cell * 1.25f;
        c.Translate(m - Cell / 2f * k, m - (HeroSheet.Ground - 17) * k);
        c.Scale(k);
        DrawFrame(c, skin, HeroSheet.Idle[0]);
        c.Restore();
    }

    /// <summary>Character JSON of skin <paramref name="index"/>: the shared sheet, one skin named "skin" + index with its two clips.</summary>
    public static string Json(int index)
    {
        var skin = Skins[index];
        return CharacterFile.Json(SheetName + ".png", Cell, Columns, HeroSheet.PixelsPerUnit, HeroSheet.Pivot,
        [
            ($"skin{index}", [
                new CharacterFile.Clip("daiji", Frames(index, 0, HeroSheet.Idle.Length), 2, true),
                new CharacterFile.Clip(skin.MoveClip, Frames(index, 1, skin.MovePoses.Length), skin.MoveFps, true),
            ]),
        ]);
    }

    /// <summary>Writes PlayerSkins.png and PlayerSkin0.json … into the package's Scenes folder.</summary>
    public static void Write(string packageRoot) =>
        CharacterFile.Write(packageRoot, Folder, SheetName, Draw, Enumerable.Range(0, Skins.Length).Select(i => (JsonName(i), Json(i))));
}
