/*
 * Checks the iris, outline and repeating-draw effects and the property store of Material. Drawing
 * goes through a Renderer to WorldTestBackend, which keeps the triangles so tests can query them
 * by point, colour or stencil mode. The constructor installs the backend and opens a frame, a test
 * draws, and EndFrame has to come before the triangles are read. Dispose puts a headless backend
 * back, because the backend is global.
 */
using System.Numerics;
using Haul.Engine.Rendering;
using Vector2 = Haul.Engine.Vector2;

namespace Haul.Engine.Tests;

/// <summary>
/// Shares its collection with WorldCharacterSheetTests, since both replace the global backend and
/// must not run at the same time.
/// </summary>
[Collection("Graphics")]
public class WorldEffectsTests : IDisposable
{
    readonly WorldTestBackend _backend = new(900, 1900);
    readonly Renderer _r;

    public WorldEffectsTests()
    {
        Graphics.Use(_backend);
        // Read only after Use, so that the renderer belongs to the backend installed here.
        _r = Graphics.Renderer;
        _r.BeginFrame(Color.clear);
    }

    public void Dispose() => Graphics.Use(new HeadlessRenderBackend());

    /// <summary>
    /// The default aspect matches the 900 x 1900 rectangle; with another shape the opening is no
    /// longer round.
    /// </summary>
    static Material Iris(float radius, float aspect = 9f / 19f)
    {
        var m = new Material(Shader.Find("UI/SimpleIrisWipe"));
        m.SetFloat("_Radius", radius);
        m.SetFloat("_AspectRatio", aspect);
        m.SetVector("_Center", new Vector3(0.5f, 0.5f, 0));
        return m;
    }

    /// <summary>
    /// Looks for an opaque triangle over the point and tests alpha only, not the colour itself.
    /// </summary>
    bool Black(float x, float y) => _backend.At(null, new Vector2(x, y)).Any(t => WorldTestBackend.Alpha(t.Color) == 255);

    // Points in screen heights from the centre of a 900 x 1900 rectangle; the aspect makes the opening round.
    [Theory]
    [InlineData(1.5f, 0f, 0f, false)]     // fully open: nothing drawn
    [InlineData(1.5f, -0.23f, -0.49f, false)]
    [InlineData(0.3f, 0f, 0f, false)]
    [InlineData(0.3f, 0f, 0.28f, false)]  // inside the circle, straight up
    [InlineData(0.3f, 0.2f, 0.2f, false)] // inside, diagonally (0.283)
    [InlineData(0.3f, 0f, 0.32f, true)]   // just outside
    [InlineData(0.3f, 0.22f, 0.22f, true)] // outside diagonally (0.311)
    [InlineData(0.3f, -0.23f, -0.49f, true)] // corner
    [InlineData(0f, 0f, 0f, true)]        // closed: all black
    public void IrisIsClearInsideAndBlackOutside(float radius, float dx, float dy, bool black)
    {
        // The result is true even at radius 1.5, where nothing is drawn: it says the material was
        // handled, not that triangles came out.
        Assert.True(Effects.DrawRect(_r, Iris(radius), new Rect(0, 0, 900, 1900), Color.white));
        _r.EndFrame();
        // Both offsets are scaled by the height, so they measure true distance. (0.2, 0.2) is
        // 0.283 from the centre and inside radius 0.3; (0.22, 0.22) is 0.311 and outside.
        Assert.Equal(black, Black(450 + dx * 1900, 950 + dy * 1900));
    }

    [Fact]
    public void IrisStaysInsideItsRectangle()
    {
        // With no scissor set, the effect itself has to stay within the rectangle.
        _r.Scissor = null;
        Effects.DrawRect(_r, Iris(0.1f), new Rect(100, 100, 300, 600), Color.white);
        _r.EndFrame();
        // The rectangle covers x 100 to 400 and y 100 to 700, with its centre at (250, 400). The
        // first point is inside it but far from the small opening; the other two are outside it.
        Assert.True(Black(110, 110));
        Assert.False(Black(50, 50));
        Assert.False(Black(500, 500));
    }

    [Fact]
    public void OtherMaterialsAreNotRectangleEffects()
    {
        // False means nothing was handled, both for a sprite effect and for a material without a
        // shader.
        Assert.False(Effects.DrawRect(_r, new Material(Shader.Find("Sprites/Outline")), new Rect(0, 0, 10, 10), Color.white));
        Assert.False(Effects.DrawRect(_r, new Material((Shader?)null), new Rect(0, 0, 10, 10), Color.white));
    }

    [Fact]
    public void OutlineMarksShiftedSilhouettesThenFillsThenDrawsTheSprite()
    {
        var tex = Texture.FromPixels(10, 10, new byte[400], "t");
        var sprite = Sprite.Create(tex, pixelsPerUnit: 10);
        var m = new Material(Shader.Find("Sprites/Outline"));
        m.SetFloat("_OutlineSize", 2);
        m.SetColor("_OutlineColor", Color.red);
        // The sprite is 10 pixels at 10 per unit, so 1 unit, or 100 target units after scaling.
        // Scaling comes first, then the move, which puts its left edge at 400.
        var toTarget = Matrix3x2.CreateScale(100) * Matrix3x2.CreateTranslation(450, 950);

        Assert.True(Effects.DrawSprite(_r, sprite, toTarget, Color.white, m));
        _r.EndFrame();

        var tris = _backend.Triangles;
        // Eight shifted copies of two triangles each mark the stencil; the fill is then a single
        // quad drawn where the marks are.
        Assert.Equal(8 * 2, tris.Count(t => t.Stencil == StencilMode.Write));
        var fill = tris.Where(t => t.Stencil == StencilMode.Test).ToList();
        Assert.Equal(2, fill.Count);
        Assert.Equal(BatchVertex.Pack(Color.red), fill[0].Color);
        // The fill reaches 2 sprite pixels (0.2 units, 20 target units) beyond the sprite on each side.
        Assert.Equal(450 - 50 - 20, fill.Min(t => MathF.Min(t.A.x, MathF.Min(t.B.x, t.C.x))), 2);
        // The sprite must come last and without a stencil test, or the fill would cover it.
        var last = tris[^1];
        Assert.Equal(StencilMode.None, last.Stencil);
        Assert.Same(tex, last.Texture);
        // The outline's use of the stencil must not leave a mask open for later drawing.
        Assert.Equal(0, _r.MaskDepth);
    }

    [Fact]
    public void RepeatingDrawSplitsAtTheSeamWithTopLeftTextureCoordinates()
    {
        var tex = Texture.FromPixels(4, 4, new byte[64], "t");
        // The texture window starts at 0.25 and is 1 wide, so it passes the texture's edge after
        // 75 of the 100 units. That gives two quads, and the points at 74 and 76 check both sides
        // of the seam.
        Effects.DrawRepeating(_r, tex, new Rect(0, 0, 100, 50), new Rect(0.25f, 0, 1, 1), Color.white);
        _r.EndFrame();
        Assert.Equal(4, _backend.Triangles.Count);
        Assert.NotEmpty(_backend.At(null, new Vector2(74, 25)));
        Assert.NotEmpty(_backend.At(null, new Vector2(76, 25)));
    }

    [Fact]
    public void MaterialPropertiesAreTypedAndCopiesAreIndependent()
    {
        var m = new Material(Shader.Find("UI/SimpleIrisWipe"));
        int radius = Shader.PropertyToID("_Radius");
        Assert.Equal(radius, Shader.PropertyToID("_Radius"));
        // Set by id and read back by name below, so both forms must reach the same property.
        m.SetFloat(radius, 0.75f);
        m.SetColor("_Tint", Color.red);
        Assert.Equal(0.75f, m.GetFloat("_Radius"));
        // Reading a property as the wrong type gives white instead of throwing.
        Assert.Equal(Color.white, m.GetColor("_Radius"));  // a float is not a colour
        Assert.True(m.HasProperty("_Tint"));
        Assert.False(m.HasProperty("_Nothing"));

        var copy = new Material(m);
        // Changing the copy must leave the source at 0.75, while values the copy did not change,
        // such as the tint, carry over.
        copy.SetFloat("_Radius", 0.1f);
        Assert.Equal(0.75f, m.GetFloat("_Radius"));
        Assert.Equal("UI/SimpleIrisWipe", copy.EffectName);
        Assert.Equal(Color.red, copy.GetColor("_Tint"));

        Assert.NotNull(Shader.Find("Sprites/Outline"));
        // An unknown name gives null, which the Material constructor accepts.
        Assert.Null(Shader.Find("Custom/Missing"));
    }
}
