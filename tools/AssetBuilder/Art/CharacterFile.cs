using System.Globalization;
using System.Text;
using Haul.AssetBuilder.Package;
using SkiaSharp;

namespace Haul.AssetBuilder.Art;

/// <summary>
/// The character JSON the engine reads, in one hand-kept layout (one line per clip), and the writing of a sheet
/// with its JSON files into the package.
/// </summary>
internal static class CharacterFile
{
    internal sealed record Clip(string Name, IReadOnlyList<int> Frames, float Fps, bool Loop);

    /// <summary>A character file over sheet <paramref name="sheet"/>: its skins in order, each with its clips in order.</summary>
    public static string Json(string sheet, int cell, int columns, float pixelsPerUnit, (double X, double Y) pivot,
        IReadOnlyList<(string Skin, IReadOnlyList<Clip> Clips)> skins)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append(inv, $"  \"sheet\": \"{sheet}\",\n");
        sb.Append(inv, $"  \"cell\": [{cell}, {cell}],\n");
        sb.Append(inv, $"  \"columns\": {columns},\n");
        sb.Append(inv, $"  \"pixelsPerUnit\": {pixelsPerUnit},\n");
        sb.Append(inv, $"  \"pivot\": [{pivot.X}, {pivot.Y}],\n");
        sb.Append("  \"skins\": {\n");
        for (var s = 0; s < skins.Count; s++)
        {
            var (skin, clips) = skins[s];
            sb.Append(inv, $"    \"{skin}\": {{\n");
            for (var k = 0; k < clips.Count; k++)
            {
                var clip = clips[k];
                sb.Append(inv, $"      \"{clip.Name}\": {{ \"frames\": [{string.Join(", ", clip.Frames)}], \"fps\": {clip.Fps}, \"loop\": {(clip.Loop ? "true" : "false")} }}");
                sb.Append(k + 1 < clips.Count ? ",\n" : "\n");
            }
            sb.Append(s + 1 < skins.Count ? "    },\n" : "    }\n");
        }
        sb.Append("  }\n}");
        return sb.ToString();
    }

    /// <summary>Writes <paramref name="sheetName"/>.png and each JSON (by file name without extension) into the package folder.</summary>
    public static void Write(string packageRoot, string folder, string sheetName, Func<SKBitmap> draw, IEnumerable<(string Name, string Json)> jsons)
    {
        var dir = Path.Combine(packageRoot, folder);
        Directory.CreateDirectory(dir);
        using (var bmp = draw())
            File.WriteAllBytes(Path.Combine(dir, sheetName + ".png"), Png.Encode(bmp));
        foreach (var (name, json) in jsons)
            Text.WriteLf(Path.Combine(dir, name + ".json"), json);
    }
}
