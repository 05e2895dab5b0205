/*
 * Checks how a graphic's material decides what reaches the renderer: a named routine that rewrites
 * the mesh, a modifier that swaps the material, and the cache that hands out stencil variants. The
 * constructor installs a recording backend and registers a test routine, Img builds a one-image
 * screen, and Draw makes the canvases emit triangles into the backend. Tests then read those
 * triangles together with the call counters, which show whether cached results were reused. The
 * routine counter and the stencil cache are static, so they outlive a single test object.
 */
using System.Numerics;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

/// <summary>Swaps a graphic's material for a stencil variant, counting how often it is asked.</summary>
public sealed class StencilSwap : Behaviour, IMaterialModifier
{
    public int asked;
    public StencilOp op;
    public CompareFunction compare;
    public ColorWriteMask mask;

    /// <summary>
    /// The reference is fixed at 3, the level the stencil test expects on the recorded triangles;
    /// the other settings come from the template's attributes.
    /// </summary>
    public Material GetModifiedMaterial(Material baseMaterial)
    {
        asked++;
        return StencilMaterial.Add(baseMaterial, 3, op, compare, mask);
    }
}

/// <summary>Graphics drawing through materials: routines named by the effect, modifiers and stencil variants.</summary>
public sealed class UIMaterialTests : UITest
{
    readonly WorldTestBackend _backend = new();
    static int _routineRuns;

    public UIMaterialTests()
    {
        Graphics.Use(_backend);
        Templates.TemplateTypes.Register(typeof(StencilSwap).Assembly);
        // Copies positions and indices but forces green and drops the texture coordinates, so its
        // output can't be mistaken for the image's own mesh. It touches only static state and so
        // doesn't depend on the test object that registered it.
        UIShaders.Register("Test/Copy", (MeshBuilder source, MeshBuilder output, in Matrix3x2 _) =>
        {
            _routineRuns++;
            foreach (var v in source.Vertices) output.AddVertex(v.position, default, Color.green);
            foreach (int i in source.Indices) output.Indices.Add(i);
        });
        // A new test object is built for each test, but the static counter would carry over the
        // runs of the one before.
        _routineRuns = 0;
    }

    void Draw() => _backend.DrawCanvases();

    Image Img(string extra = "")
    {
        Screen($"""<Node name="Img" size="200,100"><Image sprite="ui/btn_green"/>{extra}</Node>""");
        return Ui.Get<Image>("Canvas/Img");
    }

    [Fact]
    public void AMaterialsRoutineDrawsItsMeshAndRunsOnlyWhenTheMeshOrItsPlaceChanged()
    {
        var img = Img();
        Assert.Same(Canvas.GetDefaultCanvasMaterial(), img.material);
        img.material = new Material(Shader.Find("Test/Copy"));
        Draw();
        Draw();
        Assert.Equal(1, _routineRuns);
        Assert.All(_backend.Triangles, t => Assert.Equal(BatchVertex.Pack(Color.green), t.Color));
        Assert.DoesNotContain(_backend.Triangles, t => t.Texture == img.sprite!.texture); // routines draw flat

        img.rectTransform.anchoredPosition = new Vector2(5, 0);
        Draw();
        img.SetVerticesDirty();
        Draw();
        // One run for the first draw, one for the move and one for the dirtied vertices; the
        // second unchanged draw added none.
        Assert.Equal(3, _routineRuns);

        img.material = null;                                 // back to the default: the sprite again
        Draw();
        Assert.Equal(3, _routineRuns);
        Assert.Contains(_backend.Triangles, t => t.Texture == img.sprite!.texture);
    }

    /// <summary>
    /// Each row maps stencil settings to the modes expected in draw order. Replace leaves a mark,
    /// and with colour on the image is drawn plainly first; NotEqual draws where the mark is
    /// absent, and with colour off nothing is left to draw.
    /// </summary>
    public static TheoryData<StencilOp, CompareFunction, ColorWriteMask, StencilMode[]> StencilUses => new()
    {
        { StencilOp.Replace, CompareFunction.Always, ColorWriteMask.None, [StencilMode.Mark] },
        { StencilOp.Replace, CompareFunction.Always, ColorWriteMask.All, [StencilMode.None, StencilMode.Mark] },
        { StencilOp.Keep, CompareFunction.NotEqual, ColorWriteMask.All, [StencilMode.Unmarked] },
        { StencilOp.Keep, CompareFunction.NotEqual, ColorWriteMask.None, [] },
        { StencilOp.Keep, CompareFunction.Always, ColorWriteMask.All, [StencilMode.None] },
    };

    [Theory]
    [MemberData(nameof(StencilUses))]
    public void StencilVariantsDrawThroughTheRenderersMarks(StencilOp op, CompareFunction compare, ColorWriteMask mask, StencilMode[] draws)
    {
        var img = Img($"""<StencilSwap op="{op}" compare="{compare}" mask="{mask}"/>""");
        var swap = Ui.Get<StencilSwap>("Canvas/Img");
        Draw();
        Draw();
        Assert.Equal(1, swap.asked);                         // asked again only after the material changed
        // Distinct keeps the order of first appearance, so the row with two modes also checks that
        // the plain drawing comes before the mark.
        var modes = _backend.Triangles.Where(t => t.Texture == img.sprite!.texture).Select(t => t.Stencil).Distinct().ToArray();
        Assert.Equal(draws, modes);
        var marked = _backend.Triangles.Where(t => t.Stencil is StencilMode.Mark or StencilMode.Unmarked).ToList();
        Assert.All(marked, t => Assert.Equal(3, t.StencilLevel));
        Assert.All(marked.Where(t => t.Stencil == StencilMode.Mark), t => Assert.Equal(0xFFFFFFFFu, t.Color)); // texel alpha alone marks

        img.SetMaterialDirty();
        Draw();
        Assert.Equal(2, swap.asked);
    }

    [Fact]
    public void TheStencilCacheSharesOneVariantPerBaseAndSettingUntilItsLastUserGoes()
    {
        var baseMat = new Material((Shader?)null);
        var a = StencilMaterial.Add(baseMat, 1, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.None);
        var b = StencilMaterial.Add(baseMat, 1, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.None);
        var c = StencilMaterial.Add(baseMat, 2, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.None);
        var d = StencilMaterial.Add(new Material((Shader?)null), 1, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.None);
        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.NotSame(a, d);
        Assert.Equal(new StencilSettings(1, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.None), a.stencil);
        Assert.Null(baseMat.stencil);
        // Four Add calls leave three variants, as a and b are one. The total is absolute, so the
        // cache must be empty when this test starts.
        Assert.Equal(3, StencilMaterial.Count);
        // The shared variant has two users, so the first Remove only gives up one use and the
        // second drops it, leaving c and d.
        StencilMaterial.Remove(a);
        Assert.Equal(3, StencilMaterial.Count);
        StencilMaterial.Remove(b);
        StencilMaterial.Remove(baseMat);                     // not a variant: ignored
        Assert.Equal(2, StencilMaterial.Count);
        // The same key gives a new object, which shows that the dropped variant was forgotten and
        // not kept for reuse.
        Assert.NotSame(a, StencilMaterial.Add(baseMat, 1, StencilOp.Replace, CompareFunction.Always, ColorWriteMask.None));
    }
}
