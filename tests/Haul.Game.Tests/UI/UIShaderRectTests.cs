/*
 * Checks the vertex data that the grid and rounded rectangles hand to their draw routines, their
 * default materials, and which property changes cause a mesh rebuild. Make puts a graphic and a
 * RebuildCounter on the same node of a new canvas; GetMesh rebuilds if the graphic is dirty, which
 * runs the counter. Rebuild tests therefore build once, note the count, change a property and
 * build again. The rebuild cases also cover the bordered rectangle.
 */
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul.Tests.UI;

/// <summary>Counts the rebuilds of the graphic beside it (mesh modifiers run once per rebuild).</summary>
public sealed class RebuildCounter : Behaviour, IMeshModifier
{
    public int rebuilds;
    public void ModifyMesh(MeshBuilder mesh) => rebuilds++;
}

/// <summary>The grid and rounded rectangles' vertex contract with their draw routines, and when setters rebuild.</summary>
public sealed class UIShaderRectTests : UIScreenTest
{
    /// <summary>
    /// The base constructor registers only the assembly of the game's components; the counter lives
    /// in the test assembly and must be known before Make names it in a template.
    /// </summary>
    public UIShaderRectTests() => Haul.Engine.Templates.TemplateTypes.Register(typeof(RebuildCounter).Assembly);

    /// <summary>
    /// Numbers the canvases, so that a test calling Make several times looks up the graphic it has
    /// just made and not an earlier one.
    /// </summary>
    int _made;

    /// <summary>
    /// The type's name serves as the template element, so T must be a registered component whose
    /// attributes match the given text.
    /// </summary>
    T Make<T>(string attributes = "") where T : Graphic
    {
        string canvas = "Canvas" + ++_made;
        Screen($"""<Node name="G" pos="10,20" size="464,348"><{typeof(T).Name} {attributes}/><RebuildCounter/></Node>""", canvas);
        return Ui.Get<T>(canvas + "/G");
    }

    /// <summary>
    /// Two numbers and two flags share uv1: the magnitudes are spacing and line width, and a
    /// negative sign says that the grid is shifted on x (first value) or y (second value). Spacing
    /// is kept at 0.1 or more before the sign is applied; a shift of exactly 0.01 leaves the sign
    /// positive, while 0.0101 flips it.
    /// </summary>
    [Theory]
    [InlineData(50f, 2f, 0f, 0f, 50f, 2f)]
    [InlineData(0f, 2f, 0f, 0f, 0.1f, 2f)]          // spacing 0 is drawn as 0.1
    [InlineData(-5f, 2f, 0f, 0f, 0.1f, 2f)]
    [InlineData(116f, 3f, 0.5f, 0f, -116f, 3f)]     // shifted axes come out as signs
    [InlineData(116f, 3f, 0f, 0.5f, 116f, -3f)]
    [InlineData(116f, 3f, 0.01f, 0.0101f, 116f, -3f)] // only a shift above 0.01 counts
    [InlineData(116f, -4f, 0f, 0f, 116f, 0f)]       // a negative line width is stored as 0
    public void GridParametersCarrySpacingAndWidthWithTheShiftsAsSigns(float spacing, float width, float sx, float sy, float p0, float p1)
    {
        var g = Make<UIGridRect>();
        g.spacing = spacing;
        g.lineWidth = width;
        g.shift = new Vector2(sx, sy);
        Assert.All(g.GetMesh().Vertices, v => Assert.Equal(new Vector2(p0, p1), v.uv1));
    }

    [Fact]
    public void BothShaderRectsBuildOneQuadWithOffsetsParametersAndColours()
    {
        var grid = Make<UIGridRect>("""color="#10203040" lineColor="#FF8000" """);
        var m = grid.GetMesh();
        Assert.Equal([0, 1, 2, 2, 3, 0], m.Indices);
        // Half of 464 × 348 is 232 × 174. The node's position of 10,20 does not appear, because
        // vertices are relative to the rect's centre.
        Assert.Equal([new Vector2(-232, -174), new Vector2(-232, 174), new Vector2(232, 174), new Vector2(232, -174)], m.Vertices.Select(v => v.position));
        Assert.Equal(m.Vertices.Select(v => v.position), m.Vertices.Select(v => v.uv));   // offsets from the centre
        Assert.All(m.Vertices, v =>
        {
            Assert.Equal(UIGraphicValues.ToColor32(Color.FromBytes(0x10, 0x20, 0x30, 0x40)), v.color);
            Assert.Equal(Color.FromBytes(0xFF, 0x80, 0), v.color1);
        });

        var round = Make<UIRoundedRect>("""radius="24" borderWidth="3" borderColor="#00FF00" """);
        Assert.All(round.GetMesh().Vertices, v => Assert.Equal((new Vector2(24, 3), Color.green), (v.uv1, v.color1)));
    }

    [Fact]
    public void DefaultMaterialsNameTheirRoutinesAndAreMadeOncePerClass()
    {
        var grid = Make<UIGridRect>();
        Assert.Equal(("Default UIGridRect Material", "Hidden/UI/UIGridRect"), (grid.defaultMaterial.name, grid.defaultMaterial.EffectName));
        // The second grid sits on another canvas, yet gets the same material instance.
        Assert.Same(grid.defaultMaterial, Make<UIGridRect>().defaultMaterial);
        Assert.Same(grid.defaultMaterial, grid.materialForRendering);
        Assert.NotNull(UIShaders.Find(grid.defaultMaterial.shader));
        var round = Make<UIRoundedRect>();
        Assert.Equal(("Default UIRoundedRect Material", "Hidden/UI/UIRoundedRect"), (round.defaultMaterial.name, round.defaultMaterial.EffectName));
        // An assigned material takes precedence over the default, even one without a shader.
        var assigned = new Material((Shader?)null);
        round.material = assigned;
        Assert.Same(assigned, round.materialForRendering);
    }

    /// <summary>
    /// The data is static and exists before a test instance does, so each case stores a factory
    /// that receives the running test and calls its Make. Each change is applied to a freshly made
    /// graphic, so a case expecting no rebuild states either the default value or one within
    /// tolerance of it.
    /// </summary>
    public static TheoryData<string, Func<UIScreenTest, Graphic>, Action<Graphic>, bool> Setters()
    {
        var data = new TheoryData<string, Func<UIScreenTest, Graphic>, Action<Graphic>, bool>();
        Func<UIScreenTest, Graphic> border = t => ((UIShaderRectTests)t).Make<UIBorderRect>(), grid = t => ((UIShaderRectTests)t).Make<UIGridRect>(),
            round = t => ((UIShaderRectTests)t).Make<UIRoundedRect>();
        void Add(string name, Func<UIScreenTest, Graphic> make, Action<Graphic> change, bool dirty) => data.Add(name, make, change, dirty);

        // The tolerance grows with the value: at 10 it is about 10 × 1e-6 = 1e-5, so a difference
        // of 5e-6 is ignored and 1e-4 in the next case is not.
        Add("border width within 1e-6 of 10", border, g => ((UIBorderRect)g).borderWidth = 10.000005f, false);
        Add("border width 10.0001", border, g => ((UIBorderRect)g).borderWidth = 10.0001f, true);
        Add("border colour a hair off", border, g => ((UIBorderRect)g).borderColor = new Color(1, 1, 1, 1 - 5e-6f), false);
        Add("border colour 0.99 alpha", border, g => ((UIBorderRect)g).borderColor = new Color(1, 1, 1, 0.99f), true);
        Add("multipliers a hair off", border, g => ((UIBorderRect)g).borderWidthMultipliers = new Vector4(1, 1, 1, 1 + 5e-6f), false);
        Add("multipliers doubled", border, g => ((UIBorderRect)g).borderWidthMultipliers = new Vector4(1, 2, 1, 1), true);
        Add("bevel unchanged", border, g => ((UIBorderRect)g).bevelTL = false, false);
        Add("bevel on", border, g => ((UIBorderRect)g).bevelBR = true, true);
        Add("bevels all as they are", border, g => ((UIBorderRect)g).SetBevels(false, false, false, false), false);
        Add("fill unchanged", border, g => ((UIBorderRect)g).fillCenter = true, false);
        // The difference of 3e-5 would be a change at 10, but at 50 the tolerance is about 5e-5.
        Add("spacing within 1e-6", grid, g => ((UIGridRect)g).spacing = 50.00003f, false);
        Add("spacing 51", grid, g => ((UIGridRect)g).spacing = 51, true);
        Add("line width 2", grid, g => ((UIGridRect)g).lineWidth = 2, false);
        Add("line colour a hair off", grid, g => ((UIGridRect)g).lineColor = new Color(0.5f, 0.5f, 0.5f + 5e-6f), false);
        Add("shift a hair off", grid, g => ((UIGridRect)g).shift = new Vector2(0, 5e-6f), false);
        Add("shift half a cell", grid, g => ((UIGridRect)g).shift = new Vector2(0, 0.5f), true);
        // Next to 0 the relative tolerance vanishes and a floor of 8 times the smallest float
        // takes over. Stored as a float, 1e-44 is 7 such steps and is ignored, while 1e-43 is 71
        // steps and counts.
        Add("border from 0 to below 8 × the smallest float", round, g => ((UIRoundedRect)g).borderWidth = 1e-44f, false);
        Add("border from 0 to 1e-43", round, g => ((UIRoundedRect)g).borderWidth = 1e-43f, true);
        Add("radius 10", round, g => ((UIRoundedRect)g).radius = 10, false);
        Add("radius 12", round, g => ((UIRoundedRect)g).radius = 12, true);
        Add("border colour black", round, g => ((UIRoundedRect)g).borderColor = Color.black, false);
        Add("border colour red", round, g => ((UIRoundedRect)g).borderColor = Color.red, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Setters))]
    public void SettersRebuildOnlyOnARealChange(string name, Func<UIScreenTest, Graphic> make, Action<Graphic> change, bool dirty)
    {
        var g = make(this);
        var counter = g.GetComponent<RebuildCounter>()!;
        // The first build and the two frames use up the rebuilds due to creation and layout, so
        // that the count taken next is a stable base.
        g.GetMesh();
        Ui.Frames(2);
        int before = counter.rebuilds;
        change(g);
        // Setters only mark the graphic dirty; asking for the mesh makes a pending rebuild happen
        // now, where it can be counted.
        g.GetMesh();
        Assert.True(dirty == (counter.rebuilds == before + 1), $"{name}: {counter.rebuilds - before} rebuilds");
    }

    [Fact]
    public void SetBevelsSetsAllFourWithOneRebuild()
    {
        var g = Make<UIBorderRect>();
        var counter = g.GetComponent<RebuildCounter>()!;
        g.GetMesh();
        int before = counter.rebuilds;
        // The arguments go clockwise from the top left: TL, TR, BR, BL. Three of the four values
        // change here, yet the mesh may be rebuilt only once.
        g.SetBevels(true, true, false, true);
        g.GetMesh();
        Assert.Equal((true, true, false, true), (g.bevelTL, g.bevelTR, g.bevelBR, g.bevelBL));
        Assert.Equal(before + 1, counter.rebuilds);
    }
}
