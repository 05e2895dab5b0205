/*
 * Checks how cameras and sprites become triangles, using a backend that records them on a 1080 x
 * 1920 target. A test sets up sprites and cameras, calls Frame to render once, and then asks by
 * texture name what was drawn or what lies on top at a point. Most expected numbers follow from
 * the default camera: 10 units over 1920 pixels is 192 pixels a unit, with the view's centre at
 * (540, 960).
 */
using Haul.Engine.Rendering;

namespace Haul.Engine.Tests;

public class WorldRenderTests : EngineTest
{
    readonly WorldTestBackend _backend = new(1080, 1920);
    readonly Renderer _r;

    public WorldRenderTests()
    {
        Graphics.Use(_backend);
        // Read after Graphics.Use, so that it is the renderer that draws into this test's backend.
        _r = Graphics.Renderer;
    }

    static Texture Tex(string name) => Texture.FromPixels(4, 4, new byte[64], name);

    /// <summary>
    /// The texture is 4 pixels wide, so 4 / size pixels per unit makes the sprite exactly size
    /// units wide. The name is also given to the texture, which is how the assertions tell sprites
    /// apart.
    /// </summary>
    static SpriteRenderer SpriteAt(string name, Vector2 at, int layer = 0, float size = 2f)
    {
        var obj = new SceneObject(name);
        obj.transform.position = at;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(Tex(name), pixelsPerUnit: 4f / size);
        sr.layer = layer;
        return sr;
    }

    /// <summary>
    /// The camera stands at z = -10, in front of sprites at z = 0. The size is half the visible
    /// height, so 5 shows 10 units.
    /// </summary>
    static Camera Cam(string name, Vector2 at, float size = 5f)
    {
        var obj = new SceneObject(name);
        obj.transform.position = new Vector3(at.x, at.y, -10);
        var cam = obj.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>
    /// Renders the world without the frame loop. The recorded lists are emptied first, or the
    /// triangles of an earlier frame would still be counted.
    /// </summary>
    void Frame()
    {
        _backend.Triangles.Clear();
        _backend.Clears.Clear();
        _r.BeginFrame(Color.black);
        WorldDraw.Render(_r);
        _r.EndFrame();
    }

    /// <summary>
    /// A set of texture names, so the number of triangles per sprite does not matter. Glyph
    /// textures are left out, since text drawn along with the world is no sprite.
    /// </summary>
    HashSet<string> Drawn(RenderTexture? target) =>
        _backend.Triangles.Where(t => t.Target == target && t.Texture.Name != "glyphs").Select(t => t.Texture.Name).Where(n => !n.StartsWith("glyph")).ToHashSet();

    /// <summary>
    /// Triangles are recorded in drawing order, so the last one covering the point is the visible
    /// one. Gives null where nothing was drawn.
    /// </summary>
    string? TopAt(RenderTexture? target, Vector2 p) => _backend.At(target, p).LastOrDefault()?.Texture.Name;

    [Fact]
    public void RenderTextureCameraDrawsOnlyItsLayers()
    {
        SpriteAt("world", Vector2.zero, layer: 0);
        SpriteAt("icon", Vector2.zero, layer: 8);
        var main = Cam("main", Vector2.zero);
        main.cullingMask = ~(1 << 8);
        var map = Cam("map", Vector2.zero, 20);
        map.cullingMask = 1 << 8;
        map.backgroundColor = Color.clear;
        map.targetTexture = RenderTexture.Create(1024, 1024, "mapTex");

        Frame();

        Assert.Equal(new HashSet<string> { "world" }, Drawn(null));
        Assert.Equal(new HashSet<string> { "icon" }, Drawn(map.targetTexture));
        Assert.Contains(_backend.Clears, c => c.Target == map.targetTexture && c.Color == Color.clear);
        // The icon sits in the middle of the 1024 x 1024 texture, 2 of 40 world units wide.
        Assert.Equal("icon", TopAt(map.targetTexture, new Vector2(512 + 20, 512)));
        // 40 units over 1024 pixels is 25.6 pixels a unit, so the icon reaches 25.6 pixels from
        // the centre: 20 is on it and 30 is not.
        Assert.Null(TopAt(map.targetTexture, new Vector2(512 + 30, 512)));

        map.enabled = false;
        Frame();
        Assert.Empty(Drawn(map.targetTexture));
        Assert.Same(main, Camera.main);
    }

    [Fact]
    public void SortingLayerThenOrderThenEnableOrderDecideWhatIsOnTop()
    {
        Cam("main", Vector2.zero);
        var a = SpriteAt("a", Vector2.zero);
        var b = SpriteAt("b", Vector2.zero);
        var c = SpriteAt("c", Vector2.zero);
        var centre = new Vector2(540, 960);

        Frame();
        Assert.Equal("c", TopAt(null, centre));      // same layer and order: the last enabled

        a.sortingOrder = 5;
        Frame();
        Assert.Equal("a", TopAt(null, centre));

        b.sortingLayer = 1;                          // a higher sorting layer beats any order
        Frame();
        Assert.Equal("b", TopAt(null, centre));

        b.sceneObject.SetActive(false);
        // With b inactive and c transparent, a is the only one left to draw, although b has the
        // higher sorting layer.
        c.color = new Color(1, 1, 1, 0);             // invisible sprites are skipped
        Frame();
        Assert.Equal("a", TopAt(null, centre));
        Assert.DoesNotContain("b", Drawn(null));
        Assert.DoesNotContain("c", Drawn(null));
    }

    [Fact]
    public void ViewportRectLimitsClearAndDrawing()
    {
        var cam = Cam("main", Vector2.zero);
        cam.rect = new Rect(0, 0, 1, 0.5f);          // bottom half: 1080 x 960, aspect 1.125
        cam.backgroundColor = Color.red;
        SpriteAt("big", Vector2.zero, size: 40);

        Frame();

        Assert.Equal(1.125f, cam.aspect, 4);
        Assert.Equal("big", TopAt(null, new Vector2(540, 100)));
        // At 96 pixels a unit the 40-unit sprite would reach far above this point, so only the
        // scissor can keep it empty.
        Assert.Null(TopAt(null, new Vector2(540, 1500)));  // above the viewport: scissored away
        Assert.DoesNotContain(_backend.Clears, c => c.Color == Color.red); // a part of the screen is filled, not cleared
        Assert.Contains(_backend.At(null, new Vector2(540, 900)), t => t.Color == BatchVertex.Pack(Color.red));
    }

    [Fact]
    public void MirroredSpriteDrawsAndBoundsOnTheOtherSide()
    {
        Cam("main", Vector2.zero);
        var sr = SpriteAt("s", Vector2.zero);
        // With the pivot on the left edge the sprite covers x from 0 to 2. Mirroring must move
        // that to -2 to 0 while the width of the bounds stays positive.
        sr.sprite = new Sprite(sr.sprite!.texture, new PixelRect(0, 0, 4, 4), new Vector2(0, 0.5f), default, 2f, "s");  // 2 x 2 units, pivot on its left edge
        Assert.Equal(new Rect(0, -1, 2, 2), sr.bounds);

        sr.transform.localScale = new Vector3(-1, 1, 1);
        Assert.Equal(new Rect(-2, -1, 2, 2), sr.bounds);
        Frame();
        float unit = 1920 / 10f;
        Assert.Equal("s", TopAt(null, new Vector2(540 - unit, 960)));
        Assert.Null(TopAt(null, new Vector2(540 + unit, 960)));
    }

    [Fact]
    public void OffscreenRenderersAreCulled()
    {
        Cam("main", Vector2.zero);
        // The view is about 2.8 units wide to each side. This sprite covers 1 to 3, so it is cut
        // by the edge and must still be drawn, while "far" starts at 39.
        SpriteAt("near", new Vector2(2, 2));
        SpriteAt("far", new Vector2(40, 0));
        Frame();
        Assert.Equal(new HashSet<string> { "near" }, Drawn(null));
    }

    [Fact]
    public void OutlineMaterialDrawsTheRimUnderTheSprite()
    {
        Cam("main", Vector2.zero);
        var sr = SpriteAt("box", Vector2.zero);
        var outline = new Material(Shader.Find("Sprites/Outline"));
        outline.SetColor("_OutlineColor", Color.green);
        sr.material = outline;
        Frame();
        // The sprite's edge is 1 unit, or 192 pixels, from the centre. Two pixels further out only
        // the rim can be hit.
        var atEdge = _backend.At(null, new Vector2(540 + 192 + 2, 960)); // just outside the 2-unit sprite
        Assert.Contains(atEdge, t => t.Color == BatchVertex.Pack(Color.green) && t.Stencil == StencilMode.Test);
        Assert.Equal("box", TopAt(null, new Vector2(540, 960)));

        sr.material = null;
        Frame();
        Assert.DoesNotContain(_backend.Triangles, t => t.Stencil != StencilMode.None);
    }

    [Fact]
    public void CameraConversionsUseTheScreenAndKeepDepth()
    {
        var cam = Cam("main", new Vector2(10, 20));
        // The height works out to 1, so the camera still fills the screen.
        cam.rect = new Rect(0, 0, 1, 1080f / 1920f / (9f / 16f));
        var screen = cam.WorldToScreenPoint(new Vector3(10, 20, 0));
        Assert.Equal(540f, screen.x, 2);
        Assert.Equal(960f, screen.y, 1);
        Assert.Equal(10f, screen.z, 3);    // distance in front of the camera
        // A depth of 10 from a camera at z = -10 lands on the plane z = 0.
        var back = cam.ScreenToWorldPoint(new Vector3(100, 300, 10));
        Assert.Equal(0f, back.z, 3);
        Assert.True((cam.WorldToScreenPoint(back) - new Vector3(100, 300, 10)).magnitude < 1e-2f);
        // A value set by hand holds until ResetAspect, which goes back to the one from the screen,
        // 1080 / 1920.
        cam.aspect = 2f;
        Assert.Equal(2f, cam.aspect);
        cam.ResetAspect();
        Assert.Equal(9f / 16f, cam.aspect, 3);
    }

    [Fact]
    public void TheFrameLoopDrawsCamerasInItsRenderStage()
    {
        Cam("main", Vector2.zero);
        SpriteAt("s", Vector2.zero);
        Host.Step();
        Assert.Contains("s", Drawn(null));
    }

    /// <summary>A 40 × 40 px sprite at 10 px a unit (4 × 4 units) with a 10 px border, pivot in the middle.</summary>
    static Sprite Bordered(string name) =>
        new(Texture.FromPixels(40, 40, new byte[40 * 40 * 4], name), new PixelRect(0, 0, 40, 40), new Vector2(0.5f, 0.5f), new SpriteBorder(10, 10, 10, 10), 10f, name);

    /// <summary>
    /// Returns triangles, two for each quad, so the counts checked below are twice the number of
    /// pieces.
    /// </summary>
    List<WorldTestBackend.Tri> Quads(string texture) => _backend.Triangles.Where(t => t.Texture.Name == texture).ToList();

    [Fact]
    public void SlicedSpriteCoversItsSizeWithNinePiecesAndKeepsItsCorners()
    {
        var obj = new SceneObject("wall");
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = Bordered("wall");
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(8, 6);
        Cam("main", Vector2.zero, 5);

        Assert.Equal(new Rect(-4, -3, 8, 6), sr.bounds);
        Frame();
        Assert.Equal(18, Quads("wall").Count); // nine quads
        // 1 world unit is 192 target units here (5 units half-height over 960): corners stay 1 unit wide.
        float unit = 1920f / 10;
        // The distinct x values are the cut lines between pieces. Four of them mean three columns,
        // with 1-unit corners from the 10-pixel border at 10 pixels a unit.
        var xs = Quads("wall").SelectMany(t => new[] { t.A.x, t.B.x, t.C.x }).Distinct().Order().ToArray();
        Assert.Equal(new[] { 540 - 4 * unit, 540 - 3 * unit, 540 + 3 * unit, 540 + 4 * unit }, xs, new ToleranceComparer(0.01f));

        // a height below the two borders shrinks them together, and the middle row goes
        sr.size = new Vector2(8, 1);
        Frame();
        // The two borders need 2 units but only 1 is there, so each shrinks to 0.5 and they meet
        // at the centre. Two rows of three pieces remain, which is 12 triangles.
        Assert.Equal(12, Quads("wall").Count);
        var ys = Quads("wall").SelectMany(t => new[] { t.A.y, t.B.y, t.C.y }).Distinct().Order().ToArray();
        Assert.Equal(new[] { 960 - unit / 2, 960f, 960 + unit / 2 }, ys, new ToleranceComparer(0.01f));
    }

    [Fact]
    public void TiledSpriteDrawsOnlyTheRepeatsInViewAndCutsTheLastOne()
    {
        var obj = new SceneObject("floor");
        obj.transform.position = new Vector3(50, 50, 0);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = Bordered("floor");
        sr.drawMode = SpriteDrawMode.Tiled;
        // The area runs from 1 to 99 on both axes. The 24 whole repeats take 96 units, so the last
        // one starts at 97 and is cut to 2 units.
        sr.size = new Vector2(98, 98); // 4-unit repeats: 24 whole ones and a 2-unit one per row
        var near = Cam("near", new Vector2(3, 3), 1.5f); // sees about 2.2 … 3.8 by 1.5 … 4.5

        Frame();
        // the view is inside the repeat from 1 to 5 (the area starts at 1): one quad
        Assert.Equal(2, Quads("floor").Count);

        // Both cameras draw to the screen, so this one has to be off or its quad would be counted
        // with the far camera's.
        near.enabled = false;
        Cam("far", new Vector2(98, 98), 0.8f); // in the last repeat, which the area cuts at 99
        Frame();
        var last = Quads("floor");
        Assert.Equal(2, last.Count);
        // This camera shows 1.6 units over 1920 pixels, or 1200 pixels a unit, so the cut repeat
        // is 2400 pixels wide.
        float unit = 1920f / 1.6f;
        var xs = last.SelectMany(t => new[] { t.A.x, t.B.x, t.C.x }).ToArray();
        Assert.Equal(2 * unit, xs.Max() - xs.Min(), 1f); // 97 … 99: half a repeat
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values that count as equal must share a hash, and nearness within a tolerance gives no
        /// finer grouping that guarantees this. One constant does, and leaves the decision to
        /// Equals.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
