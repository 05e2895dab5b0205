/*
 * Checks which stencil mode and level reach the render backend when stencil writers and inverse
 * readers are drawn, and how many cached material variants stay alive. A recording backend is put
 * in place before a test builds its canvas; each call to Draw empties the record, renders one
 * frame and returns the draw calls in order. The expected counts follow from the steps before
 * them, because a test changes ids and destroys nodes on the same canvas as it goes.
 */
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul.Tests.UI;

/// <summary>The stencil images mark a hole and draw around it through the renderer's marks; their materials come from the shared cache.</summary>
public sealed class StencilImageTests : UIScreenTest
{
    /// <summary>
    /// Lets the renderer run without a GPU: the texture, target and read-back calls do nothing, and
    /// only the stencil state of a draw is kept.
    /// </summary>
    sealed class Recorder : IRenderBackend
    {
        /// <summary>
        /// One entry per draw call rather than per graphic, so graphics that share a batch appear
        /// as a single pair.
        /// </summary>
        public readonly List<(StencilMode Mode, int Level)> Draws = new();
        public Vector2 ScreenSize => new(1080, 1920);
        public float PixelsPerUnit => 1;
        public void WriteTexture(Texture texture, PixelRect region, ReadOnlySpan<byte> premultipliedRgba) { }
        public void CreateRenderTarget(RenderTexture target) { }
        public void DestroyTexture(Texture texture) { }
        public void SetTarget(RenderTexture? target) { }
        public void Clear(Color color) { }
        public void Draw(in DrawState state, ReadOnlySpan<BatchVertex> vertices, ReadOnlySpan<ushort> indices) => Draws.Add((state.Stencil, state.StencilLevel));
        public void ReadPixels(RenderTexture target, Span<byte> rgba) { }
    }

    readonly Recorder _gpu = new();

    /// <summary>
    /// Runs after the base constructor has made the host and before the test body builds a screen,
    /// so the frames of a test are drawn into its own recorder.
    /// </summary>
    public StencilImageTests() => Graphics.Use(_gpu);

    /// <summary>
    /// Returns the live list, which the next call clears, so a result has to be compared before
    /// drawing again.
    /// </summary>
    List<(StencilMode, int)> Draw()
    {
        _gpu.Draws.Clear();
        var r = Graphics.Renderer;
        r.BeginFrame(Color.black);
        Canvas.DrawAll(r);
        r.EndFrame();
        return _gpu.Draws;
    }

    [Fact]
    public void TheWriterMarksItsHoleAndTheReaderDrawsWhereTheMarkIsAbsent()
    {
        Screen("""
            <Node name="Back" anchor="stretch"><Image color="#336699"/></Node>
            <Node name="Hole" size="200,200"><StencilWriter stencilID="2" sprite="ui/circle_white" color="#FFFFFF00"/></Node>
            <Node name="Hole2" pos="300,0" size="200,200"><StencilWriter stencilID="2" sprite="ui/circle_white"/></Node>
            <Node name="Overlay" anchor="stretch"><StencilInverseReader stencilID="2" color="#000000B0"/></Node>
            """);
        // Four graphics give three draws: the plain background, one mark draw for the two writers
        // with id 2, and the overlay.
        Assert.Equal([(StencilMode.None, 0), (StencilMode.Mark, 2), (StencilMode.Unmarked, 2)], Draw());
        Assert.Equal(2, StencilMaterial.Count);               // both writers share one variant

        var reader = Ui.Get<StencilInverseReader>("Canvas/Overlay");
        reader.stencilID = 5;
        reader.SetMaterialDirty();
        Assert.Equal((StencilMode.Unmarked, 5), Draw()[^1]);
        Assert.Equal(2, StencilMaterial.Count);               // the old variant was given back

        SceneObject.DestroyImmediate(Ui.Get("Canvas/Hole"));
        // Hole2 still uses the shared writer variant, so destroying Hole alone leaves two: the
        // writer's id 2 and the reader's id 5.
        Assert.Equal(2, StencilMaterial.Count);
        SceneObject.DestroyImmediate(Ui.Get("Canvas/Hole2"));
        Assert.Equal(1, StencilMaterial.Count);               // the last writer took its variant along
        Assert.Equal([(StencilMode.None, 0), (StencilMode.Unmarked, 5)], Draw());
    }

    [Fact]
    public void ANewStencilIdShowsOnTheNextDrawOfAnUnchangedCanvas()
    {
        Screen("""
            <Node name="Hole" size="200,200"><StencilWriter stencilID="2" sprite="ui/circle_white"/></Node>
            <Node name="Overlay" anchor="stretch"><StencilInverseReader stencilID="2" color="#000000B0"/></Node>
            """);
        Assert.Equal([(StencilMode.Mark, 2), (StencilMode.Unmarked, 2)], Draw());
        Assert.Equal([(StencilMode.Mark, 2), (StencilMode.Unmarked, 2)], Draw()); // replayed as it was

        // Only the ids are assigned here, without a call to SetMaterialDirty, and nothing else on
        // the canvas changes; the next draw must still not replay the old state.
        Ui.Get<StencilWriter>("Canvas/Hole").stencilID = 6;
        Ui.Get<StencilInverseReader>("Canvas/Overlay").stencilID = 6;
        Assert.Equal([(StencilMode.Mark, 6), (StencilMode.Unmarked, 6)], Draw());
        Assert.Equal(2, StencilMaterial.Count); // the variants of id 2 were given back
    }
}
