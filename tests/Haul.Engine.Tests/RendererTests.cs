/*
 * Checks what the renderer hands to its backend: how draws are batched, where vertices end up, and
 * how masks, marks, states and targets nest. A recording backend copies each draw call instead of
 * drawing it. The constructor opens a frame, so a test starts drawing at once and calls EndFrame
 * before it reads the recorded draws, because the last batch is only sent then. Screen checks rest
 * on a 1080 × 1920 unit screen at 0.5 pixels per unit unless a test changes the scale.
 */
using System.Numerics;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;
using Vector2 = Haul.Engine.Vector2;

namespace Haul.Engine.Tests;

/// <summary>Batching, geometry and mask bookkeeping of the renderer, seen through a recording backend.</summary>
public sealed class RendererTests
{
    sealed class Recorder : IRenderBackend
    {
        public readonly List<(DrawState State, BatchVertex[] Vertices, ushort[] Indices)> Draws = new();
        /// <summary>
        /// Set once the renderer exists, because the renderer is itself built on this backend; it
        /// is null until then.
        /// </summary>
        public Renderer? Owner;
        public int DrawsWithStaleGlyphs;
        public Vector2 ScreenSize => new(1080, 1920);
        public float PixelsPerUnit { get; set; } = 0.5f;
        public void WriteTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> premultipliedRgba) { }
        public void CreateRenderTarget(RenderTexture target) { }
        public void DestroyTexture(Texture texture) { }
        public void SetTarget(RenderTexture? target) { }
        public void Clear(Color color) { }
        public void Draw(in DrawState state, ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices)
        {
            // A pending upload at this moment means that the batch could sample glyphs which have
            // not reached the texture yet.
            if (Owner?.Glyphs.HasPendingUpload == true) DrawsWithStaleGlyphs++;
            // Spans cannot be stored in a list and are only valid during the call, so their
            // contents are copied.
            Draws.Add((state, vertices.ToArray(), indices.ToArray()));
        }
        public void ReadPixels(RenderTexture target, Span<byte> rgba) { }
    }

    readonly Recorder _gpu = new();
    readonly Renderer _r;
    readonly Texture _a, _b;

    public RendererTests()
    {
        // Has to come first: the renderer read on the next line is the one that draws through this
        // backend.
        Graphics.Use(_gpu);
        _r = Graphics.Renderer;
        _gpu.Owner = _r;
        _a = Texture.FromPixels(1, 1, [255, 255, 255, 255], "a");
        _b = Texture.FromPixels(1, 1, [255, 255, 255, 255], "b");
        _r.BeginFrame(Color.black);
    }

    static readonly Rect Unit = new(0, 0, 10, 10);

    /// <summary>
    /// A batch ends when the texture changes, even if an earlier one returns: "aba" needs three
    /// draws, while "aabb" needs two.
    /// </summary>
    [Theory]
    [InlineData("aaa", 1)]
    [InlineData("aba", 3)]
    [InlineData("aabb", 2)]
    [InlineData("-a-", 3)]   // flat colour uses the glyph page, not texture a
    [InlineData("-T-T", 1)]  // flat colour and text share the glyph page
    public void ConsecutiveDrawsOfOneTextureShareABatch(string sequence, int drawCalls)
    {
        var text = new TextLayout().Build("字", Fonts.Default, 20, Color.white);
        foreach (char c in sequence)
        {
            switch (c)
            {
                case 'a': _r.DrawQuad(_a, Unit, Color.white); break;
                case 'b': _r.DrawQuad(_b, Unit, Color.white); break;
                case '-': _r.DrawQuad(null, Unit, Color.white); break;
                case 'T': _r.DrawText(text, new Vector2(0, 100)); break;
            }
        }
        _r.EndFrame();
        Assert.Equal(drawCalls, _gpu.Draws.Count);
        Assert.Equal(drawCalls, _r.DrawCalls);
    }

    [Fact]
    public void StateChangesSplitBatchesButTransformsDoNot()
    {
        _r.DrawQuad(_a, Unit, Color.white);
        _r.Transform = Matrix3x2.CreateTranslation(100, 0);
        _r.DrawQuad(_a, Unit, Color.white);
        _r.Blend = BlendMode.Additive;
        _r.DrawQuad(_a, Unit, Color.white);
        _r.Scissor = new Rect(0, 0, 500, 500);
        _r.DrawQuad(_a, Unit, Color.white);
        _r.EndFrame();
        Assert.Equal(3, _gpu.Draws.Count);
        // Two quads of four vertices share the first draw. The transform is applied to the
        // vertices on the way in, so changing it does not end the batch.
        Assert.Equal(8, _gpu.Draws[0].Vertices.Length);
        Assert.Equal(BlendMode.Additive, _gpu.Draws[1].State.Blend);
        // Scissor in target pixels, y down: 500 units tall at the bottom of a 1920-unit screen at 0.5 px/unit.
        Assert.Equal(new PixelRect(0, 710, 250, 250), _gpu.Draws[2].State.Scissor);
    }

    [Fact]
    public void TransformAndColourAreBakedIntoVertices()
    {
        // Matrix3x2 multiplies row vectors, so the left factor acts first: scale, then move. The
        // other way round, x = 1 would give (1 + 5) × 2 = 12 instead of 7.
        _r.Transform = Matrix3x2.CreateScale(2) * Matrix3x2.CreateTranslation(5, 7);
        _r.DrawQuad(_a, new Rect(1, 2, 3, 4), new Color(1, 0, 0, 0.5f), new Rect(0.25f, 0, 0.5f, 1));
        _r.EndFrame();
        var v = _gpu.Draws[0].Vertices;
        Assert.Equal((7f, 11f), (v[0].X, v[0].Y));   // bottom-left (1,2) → ×2 + (5,7)
        Assert.Equal((13f, 19f), (v[2].X, v[2].Y));  // top-right (4,6)
        Assert.Equal((0.25f, 1f), (v[0].U, v[0].V)); // bottom of the image is v = 1
        Assert.Equal((0.75f, 0f), (v[2].U, v[2].V));
        // Red 1 × alpha 0.5 rounds to 0x80; without premultiplying, the red byte would be 0xFF.
        Assert.Equal(0x80000080u, v[0].Color);       // premultiplied: half red, half alpha
    }

    [Fact]
    public void MeshIndicesAreOffsetIntoTheBatchAndCheckedForRange()
    {
        Vertex[] tri = [new(new Vector2(0, 0), default, Color.white), new(new Vector2(1, 0), default, Color.white), new(new Vector2(0, 1), default, Color.white)];
        _r.DrawMesh(_a, tri, [0, 1, 2]);
        _r.DrawMesh(_a, tri, [2, 1, 0]);
        // Three vertices allow indices 0 to 2. The rejected mesh leaves nothing behind, as only
        // the first two show up in the batch.
        Assert.Throws<ArgumentException>(() => _r.DrawMesh(_a, tri, [0, 1, 3]));
        _r.EndFrame();
        // The second triangle's vertices follow the first three, so its 2, 1, 0 become 5, 4, 3.
        Assert.Equal(new ushort[] { 0, 1, 2, 5, 4, 3 }, _gpu.Draws[0].Indices);
    }

    [Fact]
    public void NestedMasksWriteTestAndEraseAtTheirLevels()
    {
        // What is drawn between BeginMask and ApplyMask is the mask's shape and goes to the
        // stencil; what follows is content, tested against it until EndMask.
        _r.BeginMask(); _r.DrawQuad(_a, Unit, Color.white); _r.ApplyMask();
        _r.DrawQuad(_b, Unit, Color.white);
        _r.BeginMask(); _r.DrawQuad(_a, Unit, Color.white); _r.ApplyMask();
        _r.DrawQuad(_b, Unit, Color.white);
        _r.EndMask();
        _r.DrawQuad(_b, Unit, Color.white);
        _r.EndMask();
        _r.DrawQuad(_b, Unit, Color.white);
        _r.EndFrame();
        // The level is the nesting depth. Ending the inner mask erases level 2, and content after
        // it is tested at level 1 again, so the outer mask survives.
        var states = _gpu.Draws.Select(d => (d.State.Stencil, d.State.StencilLevel)).ToArray();
        Assert.Equal(new[]
        {
            (StencilMode.Write, 1), (StencilMode.Test, 1),
            (StencilMode.Write, 2), (StencilMode.Test, 2), (StencilMode.Erase, 2),
            (StencilMode.Test, 1), (StencilMode.Erase, 1),
            (StencilMode.None, 0),
        }, states);
        // Erasing replays exactly the shape that was written.
        Assert.Equal(_gpu.Draws[2].Vertices.Select(v => (v.X, v.Y)), _gpu.Draws[4].Vertices.Select(v => (v.X, v.Y)));
    }

    [Fact]
    public void MarksOverrideTheMaskStateAndLeaveItIntact()
    {
        _r.BeginMask(); _r.DrawQuad(_a, Unit, Color.white); _r.ApplyMask();
        _r.Marking = MarkMode.Write;
        // 17 is 10001 in binary, and its low four bits give 1.
        _r.MarkId = 17;                                      // only the low four bits count
        _r.DrawQuad(_b, Unit, new Color(1, 0, 0, 0));        // a transparent colour still marks
        _r.Marking = MarkMode.SkipMarked;
        _r.DrawQuad(_a, Unit, Color.white);
        var rt = RenderTexture.Create(8, 8);
        // A new target starts without marking; popping it brings back both the mode and the id.
        _r.PushTarget(rt);
        Assert.Equal(MarkMode.None, _r.Marking);
        _r.PopTarget();
        Assert.Equal((MarkMode.SkipMarked, 1), (_r.Marking, _r.MarkId));
        _r.Marking = MarkMode.None;
        _r.DrawQuad(_b, Unit, Color.white);
        _r.EndMask();
        _r.EndFrame();
        rt.Destroy();
        var states = _gpu.Draws.Select(d => (d.State.Stencil, d.State.StencilLevel)).ToArray();
        Assert.Equal(new[]
        {
            (StencilMode.Write, 1), (StencilMode.Mark, 1), (StencilMode.Unmarked, 1), (StencilMode.Test, 1), (StencilMode.Erase, 1),
        }, states);
        // Marks are drawn in opaque white whatever colour was asked for, so zero alpha does not
        // lose the shape.
        Assert.All(_gpu.Draws[1].Vertices, v => Assert.Equal(0xFFFFFFFFu, v.Color));
    }

    [Fact]
    public void MasksNestFifteenDeep()
    {
        for (int i = 0; i < 15; i++) _r.BeginMask();
        // The refused sixteenth mask must leave the depth at 15, or the fifteen EndMask calls
        // below would not bring it back to 0.
        Assert.Throws<InvalidOperationException>(() => _r.BeginMask());
        for (int i = 0; i < 15; i++) _r.EndMask();
        Assert.Equal(0, _r.MaskDepth);
    }

    [Fact]
    public void UnbalancedMasksAndTargetsAreClosedAtEndOfFrame()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // Ending or applying a mask when none is open throws at once, and the frame can still
            // be used afterwards.
            Assert.Throws<InvalidOperationException>(() => _r.EndMask());
            Assert.Throws<InvalidOperationException>(() => _r.ApplyMask());
            var rt = RenderTexture.Create(16, 16);
            _r.PushTarget(rt);
            Assert.Equal(new Vector2(16, 16), _r.TargetSize);
            // Target and mask are both left open on purpose; EndFrame has to close them and log
            // it.
            _r.BeginMask();
            _r.EndFrame();
            rt.Destroy();
            // A destroyed target is refused, and the current target remains the screen, which
            // reads as null.
            Assert.Throws<ArgumentException>(() => _r.PushTarget(rt));
            Assert.Null(_r.Target);
            Assert.Equal(0, _r.MaskDepth);
            Assert.True(log.Contains("not popped"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void AStateKeepsTheMarkingItWasPushedWith()
    {
        _r.Marking = MarkMode.SkipMarked;
        _r.MarkId = 3;
        _r.PushState();
        _r.Marking = MarkMode.Write;
        _r.MarkId = 7;
        _r.DrawQuad(_a, Unit, Color.white);
        _r.PopState();
        Assert.Equal((MarkMode.SkipMarked, 3), (_r.Marking, _r.MarkId));
        _r.DrawQuad(_a, Unit, Color.white);
        _r.EndFrame();
        // For marks the level field carries the mark id, so 7 belongs to the draw inside the
        // pushed state and 3 to the one after the pop.
        Assert.Equal(new[] { (StencilMode.Mark, 7), (StencilMode.Unmarked, 3) }, _gpu.Draws.Select(d => (d.State.Stencil, d.State.StencilLevel)));
    }

    [Fact]
    public void StatesNestAndAPopWithoutPushThrows()
    {
        Assert.Throws<InvalidOperationException>(() => _r.PopState());
        _r.PushState();
        _r.Transform = Matrix3x2.CreateTranslation(5, 0);
        _r.Blend = BlendMode.Additive;
        _r.Scissor = new Rect(0, 0, 100, 100);
        _r.PushState();
        // Changes the inner state only; the pop that follows must restore the 100-unit scissor,
        // not clear it.
        _r.Scissor = new Rect(0, 0, 10, 10);
        _r.PopState();
        Assert.Equal(new Rect(0, 0, 100, 100), _r.Scissor);
        _r.DrawQuad(_a, Unit, Color.white);
        _r.PopState();
        _r.DrawQuad(_a, Unit, Color.white);
        _r.EndFrame();
        // The scissor flips to y down and scales by 0.5: (1920 - 100) × 0.5 = 910 from the top, 50
        // pixels each way.
        Assert.Equal((BlendMode.Additive, new PixelRect(0, 910, 50, 50)), (_gpu.Draws[0].State.Blend, _gpu.Draws[0].State.Scissor));
        Assert.Equal((BlendMode.Alpha, (PixelRect?)null), (_gpu.Draws[1].State.Blend, _gpu.Draws[1].State.Scissor));
        Assert.Equal(Matrix3x2.Identity, _r.Transform);

        // States pushed inside a render target do not outlive it, and cannot be popped from outside it.
        _r.BeginFrame(Color.black);
        _r.PushState();
        var rt = RenderTexture.Create(16, 16);
        _r.PushTarget(rt);
        // Never popped by the test: PopTarget discards it, so the depth goes back to the one state
        // pushed before the target.
        _r.PushState();
        _r.PopTarget();
        Assert.Equal(1, _r.StateDepth);
        _r.PopState();
        Assert.Throws<InvalidOperationException>(() => _r.PopState());
        _r.EndFrame();
        rt.Destroy();
    }

    [Fact]
    public void TextIsRasterisedAtTheOnScreenPixelSize()
    {
        var layout = new TextLayout().Build("字", Fonts.Default, 40, Color.white);
        // At this scale 40 units make 20 pixels; the doubled transform below makes it 40, so the
        // glyph is rasterised a second time.
        _gpu.PixelsPerUnit = 0.5f;
        _r.DrawText(layout, new Vector2(0, 100));
        _r.Transform = Matrix3x2.CreateScale(2);
        _r.DrawText(layout, new Vector2(0, 100));
        _r.EndFrame();
        // Four vertices a quad: 0 to 3 are the first glyph and 4 to 7 the second.
        var quads = _gpu.Draws[0].Vertices;
        // Both quads cover the same glyph; the second one is twice as big, drawn from a bitmap twice as big.
        float w1 = quads[2].X - quads[0].X, w2 = quads[6].X - quads[4].X;
        Assert.Equal(2 * w1, w2, 1);
        float uvw1 = quads[2].U - quads[0].U, uvw2 = quads[6].U - quads[4].U;
        // Bitmaps have whole-pixel sizes, so the ratio comes only close to 2.
        Assert.InRange(uvw2 / uvw1, 1.8f, 2.2f);
        Assert.Equal(2, _r.Glyphs.GlyphCount);
    }

    [Fact]
    public void GlyphsReachTheGpuBeforeAnyBatchDrawsThem()
    {
        // Big glyphs fill the first page mid-string, so one DrawText switches pages and flushes inside.
        var layout = new TextLayout().Build("天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往秋收冬藏闰余成岁律吕调阳云腾致雨露结为霜", Fonts.Default, 200, Color.white);
        // One pixel per unit makes each glyph about 200 pixels tall, large enough for this string
        // to need a second page.
        _gpu.PixelsPerUnit = 1f;
        _r.DrawText(layout, new Vector2(0, 1000));
        _r.EndFrame();
        Assert.True(_r.Glyphs.PageCount >= 2);
        Assert.True(_gpu.Draws.Count >= 2);
        Assert.Equal(0, _gpu.DrawsWithStaleGlyphs);
    }

    [Fact]
    public void DestroyedTextureIsSkippedAndDoesNotBreakTheBatch()
    {
        // Destroyed before it is drawn. If its quad were not skipped, it would split the two quads
        // of the other texture into separate batches.
        _b.Destroy();
        _r.DrawQuad(_a, Unit, Color.white);
        _r.DrawQuad(_b, Unit, Color.white);
        _r.DrawQuad(_a, Unit, Color.white);
        _r.EndFrame();
        Assert.Single(_gpu.Draws);
    }
}
