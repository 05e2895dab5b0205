/*
 * Lays out screenshots in rows of up to four, draws them with captions into an off-screen target,
 * reads the pixels back and saves them. Write takes the cell size from the first shot, so shots of
 * another shape are stretched to it. The target and the per-shot textures are destroyed in the
 * finally block, after the pixels have been read.
 */
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;

namespace Haul.Desktop.Dev;

/// <summary>A grid of labelled thumbnails drawn with the renderer into a render texture and written as a PNG.</summary>
public static class ContactSheet
{
    public sealed record Shot(string Name, byte[] Pixels, int Width, int Height);

    const int Columns = 4, Gap = 24, LabelHeight = 56, MaxWidth = 2400;
    static readonly Color Background = new(0.16f, 0.11f, 0.08f, 1f);
    static readonly Color LabelColor = new(1f, 0.9f, 0.72f, 1f);

    /// <summary>Draws the sheet; call inside a frame (between the renderer's begin and end).</summary>
    public static void Write(string path, IReadOnlyList<Shot> shots)
    {
        // An empty list writes no file; the layout below divides by the column count and reads the
        // first shot.
        if (shots.Count == 0) return;
        // Rows round up: 5 shots give 4 columns and (5 + 3) / 4 = 2 rows.
        int cols = Math.Min(Columns, shots.Count), rows = (shots.Count + cols - 1) / cols;
        // Solves the width formula below for the scale, capped at 1 so nothing is enlarged: four
        // shots 1140 wide give (2400 - 120) / 4560 = 0.5.
        float scale = Math.Min(1f, (MaxWidth - Gap * (cols + 1)) / (float)(cols * shots[0].Width));
        // The row count has no limit, so the height must also fit the largest texture.
        scale = Math.Min(scale, (Texture.MaxSize - Gap * (rows + 1) - rows * LabelHeight) / (float)(rows * shots[0].Height));
        int tw = (int)(shots[0].Width * scale), th = (int)(shots[0].Height * scale);
        int width = Gap + cols * (tw + Gap), height = Gap + rows * (th + LabelHeight + Gap);

        var renderer = Graphics.Renderer;
        var target = RenderTexture.Create(width, height, "contact sheet");
        var textures = new List<Texture>();
        var layout = new TextLayout();
        try
        {
            renderer.PushTarget(target, Background);
            for (int i = 0; i < shots.Count; i++)
            {
                var s = shots[i];
                int col = i % cols, row = i / cols;
                // Here y grows upwards, so row 0 starts one gap below the top edge, caption first
                // and thumbnail beneath.
                float x = Gap + col * (tw + Gap), top = height - Gap - row * (th + LabelHeight + Gap);
                var texture = Texture.FromPixels(s.Width, s.Height, s.Pixels, s.Name);
                textures.Add(texture);
                renderer.DrawQuad(texture, new Rect(x, top - LabelHeight - th, tw, th), Color.white);
                layout.Build(s.Name, Fonts.Default, 34, LabelColor, tw, LabelHeight, TextAlign.MiddleCenter, bold: true);
                renderer.DrawText(layout, new Vector2(x, top));
            }
            renderer.PopTarget();
            var pixels = new byte[width * height * 4];
            Graphics.Backend.ReadPixels(target, pixels);
            PngWriter.Write(path, width, height, pixels);
        }
        finally
        {
            foreach (var t in textures) t.Destroy();
            target.Destroy();
        }
    }
}
