/*
 * Checks the renderer's basic operations by drawing simple shapes whose result can be worked out
 * by hand and then sampling single pixels. Most tests pass a drawing delegate to Render, which
 * runs it on the game thread inside a pushed render texture and wraps the bytes read back in
 * Pixels. Drawing coordinates have y pointing up while Pixels counts rows from the top, so a point
 * at height y is found in row 63 - y. The showcase test takes the screen path instead and gives
 * Pixels its own width.
 */
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;

namespace Haul.Desktop.Tests.Gpu;

/// <summary>The MonoGame backend drawing known content into render textures, checked pixel by pixel.</summary>
[Collection(GpuCollection.Name)]
public sealed class RenderTests(GpuHost gpu)
{
    const int Size = 64;
    static readonly Color Red = new(1, 0, 0);
    static readonly Color Blue = new(0, 0, 1);

    /// <summary>Draws into a cleared 64² render texture and returns its premultiplied pixels.</summary>
    Pixels Render(Action<Renderer> draw, Color? clear = null) => gpu.Run(r =>
    {
        var rt = RenderTexture.Create(Size, Size);
        r.PushTarget(rt, clear ?? Color.clear);
        draw(r);
        // The target is popped before the read, and the texture is destroyed only once its pixels
        // are in the array.
        r.PopTarget();
        var px = new byte[Size * Size * 4];
        r.Backend.ReadPixels(rt, px);
        rt.Destroy();
        return new Pixels(px);
    });

    [Fact]
    public void FilledQuadCoversItsRectOnly()
    {
        var px = Render(r => r.DrawQuad(null, new Rect(16, 8, 32, 16), Red));
        // Rect y 8..24 (y up) is rows 40..56 from the top.
        Assert.Equal((255, 0, 0, 255), px.At(32, 48));
        // The first covered column and row, 16 and 40; the next two checks sit one pixel outside
        // them, so an offset of a single pixel fails.
        Assert.Equal((255, 0, 0, 255), px.At(16, 40));
        Assert.Equal((0, 0, 0, 0), px.At(15, 48));
        Assert.Equal((0, 0, 0, 0), px.At(32, 39));
        Assert.Equal((0, 0, 0, 0), px.At(32, 20));
    }

    /// <summary>
    /// Over a 0.5 grey target, Alpha gives 1 × 0.5 + 0.5 × 0.5 = 0.75 (191) for red and 0.25 (64)
    /// for the rest. Additive gives 0.5 + 0.5 = 1 (255) and 0.5 (128). Multiply gives 0.5, 0.25 and
    /// 0, which are 128, 64 and 0.
    /// </summary>
    [Theory]
    [InlineData(BlendMode.Alpha, 1f, 0f, 0f, 0.5f, 191, 64, 64)]
    [InlineData(BlendMode.Additive, 1f, 0f, 0f, 0.5f, 255, 128, 128)]
    [InlineData(BlendMode.Multiply, 1f, 0.5f, 0f, 1f, 128, 64, 0)]
    public void BlendModesCombineWithTheTarget(BlendMode mode, float r, float g, float b, float a, int er, int eg, int eb)
    {
        var px = Render(rd =>
        {
            rd.Blend = mode;
            rd.DrawQuad(null, new Rect(0, 0, Size, Size), new Color(r, g, b, a));
        }, new Color(0.5f, 0.5f, 0.5f));
        var (pr, pg, pb, pa) = px.At(32, 32);
        // Two steps of slack absorb the rounding of 0.5 to a byte and of the blend itself; alpha
        // has to stay exactly opaque.
        Assert.InRange(pr, er - 2, er + 2);
        Assert.InRange(pg, eg - 2, eg + 2);
        Assert.InRange(pb, eb - 2, eb + 2);
        Assert.Equal(255, pa);
    }

    [Fact]
    public void TextureTopLeftTexelLandsTopLeftAndTransformMoves()
    {
        byte[] texels =
        [
            255, 0, 0, 255, 0, 255, 0, 255,
            0, 0, 255, 255, 255, 255, 255, 255,
        ];
        var px = Render(r =>
        {
            var tex = Texture.FromPixels(2, 2, texels, "quadrants");
            // Point filtering keeps each texel a flat 16 × 16 block, so the exact colours below
            // hold away from the block centres too.
            tex.Filter = FilterMode.Point;
            // Moves the quad from x 0..32 to 32..64; in y it covers 0..32, which is rows 32..64
            // from the top.
            r.Transform = System.Numerics.Matrix3x2.CreateTranslation(32, 0);
            r.DrawQuad(tex, new Rect(0, 0, 32, 32), Color.white);
            tex.Destroy(); // while its quad is still batched: must be drawn first
        });
        Assert.Equal((255, 0, 0, 255), px.At(40, 40));     // top-left
        Assert.Equal((0, 255, 0, 255), px.At(56, 40));     // top-right
        Assert.Equal((0, 0, 255, 255), px.At(40, 56));     // bottom-left
        Assert.Equal((255, 255, 255, 255), px.At(56, 56)); // bottom-right
        Assert.Equal((0, 0, 0, 0), px.At(20, 48));         // left of the moved quad
    }

    [Fact]
    public void GlyphInkStaysInsideItsMeasuredBox()
    {
        var font = Fonts.Default;
        var layout = new TextLayout().Build("汉", font, 40, Color.white);
        var box = layout.Size;
        // The text starts at height 56, which is 64 - 56 = 8 rows from the top, so its box begins
        // at (8, 8) in pixel coordinates.
        var regular = Render(r => r.DrawText(layout, new Vector2(8, 56)));
        var boldLayout = new TextLayout().Build("汉", font, 40, Color.white, bold: true);
        var bold = Render(r => r.DrawText(boldLayout, new Vector2(8, 56)));

        int ink = 0;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Fainter pixels are treated as antialiasing fringe; the same threshold is used for
            // the bold count so that the two can be compared.
            if (regular.At(x, y).A < 16) continue;
            ink++;
            Assert.InRange(x, 8 - 1, 8 + box.x + 1);
            Assert.InRange(y, 8 - 1, 8 + box.y + 1);
        }
        // Guards the loop above, which would pass without checking anything if no glyph had been
        // drawn.
        Assert.True(ink > 150, $"only {ink} ink pixels");
        Assert.True(bold.Count(p => p.A >= 16) > ink, "bold face draws heavier strokes");
    }

    [Fact]
    public void ScissorClipsDrawsToItsRect()
    {
        var px = Render(r =>
        {
            r.Scissor = new Rect(0, 0, 32, 64);
            r.DrawQuad(null, new Rect(0, 0, Size, Size), Red);
            r.Scissor = null;
            // Reaches across the full width, so blue at x 48 shows that the right half can be
            // drawn to again.
            r.DrawQuad(null, new Rect(0, 0, Size, 8), Blue);
        });
        Assert.Equal((255, 0, 0, 255), px.At(16, 20));
        Assert.Equal((0, 0, 0, 0), px.At(48, 20));
        Assert.Equal((0, 0, 255, 255), px.At(48, 60)); // after the scissor is lifted
    }

    [Fact]
    public void NestedMasksIntersectAndEndCleanly()
    {
        var px = Render(r =>
        {
            r.BeginMask();
            r.DrawQuad(null, new Rect(0, 0, 32, 64), Color.white); // left half
            r.ApplyMask();
            // Begun while the outer mask is active, so the red quad that follows is limited to the
            // overlap: the top left quarter.
            r.BeginMask();
            r.DrawQuad(null, new Rect(0, 32, 64, 32), Color.white); // top half
            r.ApplyMask();
            r.DrawQuad(null, new Rect(0, 0, Size, Size), Red);
            r.EndMask();
            r.DrawQuad(null, new Rect(0, 0, Size, 8), Blue); // only the outer mask applies
            r.EndMask();
            r.DrawQuad(null, new Rect(56, 0, 8, Size), Blue); // no mask at all
        });
        Assert.Equal((255, 0, 0, 255), px.At(16, 16));   // top-left: inside both
        Assert.Equal((0, 0, 0, 0), px.At(16, 40));       // bottom-left: outer only
        Assert.Equal((0, 0, 0, 0), px.At(40, 16));       // top-right: inner only
        Assert.Equal((0, 0, 255, 255), px.At(16, 60));   // outer mask still on after the inner ended
        // Outside the outer mask and left of the last quad, which starts at x 56, so nothing may
        // have reached it.
        Assert.Equal((0, 0, 0, 0), px.At(40, 60));
        Assert.Equal((0, 0, 255, 255), px.At(60, 16));   // both ended
        Assert.Equal((0, 0, 255, 255), px.At(60, 60));
    }

    [Fact]
    public void MaskFollowsTheShapesAlpha()
    {
        // A white 16 × 16 square whose alpha alone forms a disc of radius 7 around (7.5, 7.5).
        // Texel (8, 8) has a squared distance of 0.5 and is opaque; corner (0, 0) has 112.5, above
        // 49, and is transparent.
        var disc = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
        {
            float dx = x - 7.5f, dy = y - 7.5f;
            int i = (y * 16 + x) * 4;
            disc[i] = disc[i + 1] = disc[i + 2] = 255;
            disc[i + 3] = (byte)(dx * dx + dy * dy <= 49 ? 255 : 0);
        }
        var px = Render(r =>
        {
            var tex = Texture.FromPixels(16, 16, disc, "disc");
            tex.Filter = FilterMode.Point;
            r.BeginMask();
            r.DrawQuad(tex, new Rect(0, 0, Size, Size), Color.white);
            r.ApplyMask();
            r.DrawQuad(null, new Rect(0, 0, Size, Size), Red);
            r.EndMask();
            tex.Destroy();
        });
        Assert.Equal((255, 0, 0, 255), px.At(32, 32));
        // Each texel covers 4 × 4 pixels, so this falls in the transparent corner texel (0, 0):
        // the quad's rectangle covers it but the mask must not.
        Assert.Equal((0, 0, 0, 0), px.At(1, 1));
        Assert.Equal((0, 0, 0, 0), px.At(62, 62));
    }

    [Fact]
    public void RenderTextureDrawsLikeATextureAndDestroyedTexturesDrawNothing()
    {
        var px = gpu.Run(r =>
        {
            var inner = RenderTexture.Create(8, 8);
            // Pushing and popping with no draw between them still has to apply the clear, which is
            // what makes this texture green.
            r.PushTarget(inner, new Color(0, 1, 0));
            r.PopTarget();
            var gone = Texture.FromPixels(1, 1, [255, 255, 255, 255]);
            // Destroyed before it is drawn, unlike the texture in the quadrants test, so its quad
            // must leave the cleared background.
            gone.Destroy();
            var outer = RenderTexture.Create(Size, Size);
            r.PushTarget(outer, Color.clear);
            r.DrawQuad(inner, new Rect(0, 0, 32, Size), Color.white);
            r.DrawQuad(gone, new Rect(32, 0, 32, Size), Color.white);
            r.PopTarget();
            var data = new byte[Size * Size * 4];
            r.Backend.ReadPixels(outer, data);
            inner.Destroy();
            outer.Destroy();
            return new Pixels(data);
        });
        Assert.Equal((0, 255, 0, 255), px.At(16, 32));
        Assert.Equal((0, 0, 0, 0), px.At(48, 32));
    }

    [Fact]
    public void ShowcaseFrameHasTextSpritesAndPanel()
    {
        // The whole showcase through the screen path: frame target, letterbox, readback.
        var (w, h, px) = gpu.Run(r =>
        {
            var backend = (MonoGameRenderBackend)r.Backend;
            // A 9:16 canvas 90 pixels wide is 160 high, leaving 35 rows for the two bars: row 2
            // lies in the upper bar and row 97 in the canvas.
            backend.ResizeScreen(90, 195);
            var showcase = Showcase.Start(new Haul.Engine.FrameLoop());
            r.BeginFrame(Color.black);
            showcase.Draw(r, 0);
            r.EndFrame();
            var data = backend.ReadFrame(out int fw, out int fh);
            return (fw, fh, data);
        });
        Assert.Equal((90, 195), (w, h));
        var pixels = new Pixels(px, w);
        Assert.Equal((0, 0, 0, 255), pixels.At(45, 2));    // letterbox bar above the 9:16 canvas
        Assert.NotEqual((0, 0, 0, 255), pixels.At(45, 97)); // canvas
        Assert.True(pixels.DistinctColours() > 100, "showcase frame looks blank");
    }

    /// <summary>
    /// Reads tightly packed rows of four bytes per pixel; width must match the image, or At picks
    /// pixels from the wrong row.
    /// </summary>
    readonly struct Pixels(byte[] data, int width = Size)
    {
        public (int R, int G, int B, int A) At(int x, int y)
        {
            int i = (y * width + x) * 4;
            return (data[i], data[i + 1], data[i + 2], data[i + 3]);
        }

        public int Count(Func<(int R, int G, int B, int A), bool> match)
        {
            int n = 0;
            for (int i = 0; i < data.Length; i += 4)
                if (match((data[i], data[i + 1], data[i + 2], data[i + 3]))) n++;
            return n;
        }

        public int DistinctColours()
        {
            var set = new HashSet<int>();
            // Packs the four bytes of a pixel into one int as a set key, so colours that differ
            // only in alpha count separately.
            for (int i = 0; i < data.Length; i += 4) set.Add(BitConverter.ToInt32(data, i));
            return set.Count;
        }
    }
}
