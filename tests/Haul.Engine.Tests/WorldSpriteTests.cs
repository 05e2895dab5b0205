/*
 * Checks sprites, sprite atlases and materials through the engine's public calls, with no GPU. The
 * constructor swaps the global render backend for WorldTestBackend before a test makes its
 * textures, and Dispose puts a headless one back. Because that backend is shared by the process,
 * the class belongs to the "Graphics" collection, whose tests xUnit does not run in parallel with
 * one another.
 */
using Haul.Engine.Rendering;

namespace Haul.Engine.Tests;

[Collection("Graphics")]
public class WorldSpriteTests : IDisposable
{
    public WorldSpriteTests() => Graphics.Use(new WorldTestBackend());

    public void Dispose() => Graphics.Use(new HeadlessRenderBackend());

    [Fact]
    public void SpriteMapsItsRectToUvAndPivotedWorldBounds()
    {
        var tex = Texture.FromPixels(200, 100, new byte[200 * 100 * 4], "atlas");
        var s = new Sprite(tex, new PixelRect(50, 20, 100, 40), new Vector2(0.5f, 0f), pixelsPerUnit: 20);
        // Pixels divided by the 200x100 texture: 50/200, 20/100, 100/200 and 40/100.
        Assert.Equal(new Rect(0.25f, 0.2f, 0.5f, 0.4f), s.uv);
        // At 20 pixels per unit, 100x40 pixels become 5x2 units. The pivot is the origin, so x
        // starts at -0.5 * 5 = -2.5 and y at 0.
        Assert.Equal(new Rect(-2.5f, 0, 5, 2), s.localBounds);
        // 150 + 60 = 210 passes the 200-pixel width, so the constructor refuses the rect.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(tex, new PixelRect(150, 0, 60, 10), Vector2.zero));
    }

    [Fact]
    public void AtlasSkipsBadEntriesAndKeepsTheRest()
    {
        var tex = Texture.FromPixels(64, 64, new byte[64 * 64 * 4], "ui");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var atlas = SpriteAtlas.Parse("""
                {"texture":"ui.png","sprites":[
                  {"name":"a","x":0,"y":0,"w":32,"h":16,"pivot":[0.5,0],"border":[4,3,2,1]},
                  {"name":"outside","x":40,"y":0,"w":32,"h":16},
                  {"x":0,"y":0,"w":1,"h":1},
                  {"name":"b","x":32,"y":32,"w":32,"h":32}]}
                """, tex, "ui");
            Assert.Equal(2, atlas.Count);
            var a = atlas.GetSprite("a")!;
            Assert.Equal(new SpriteBorder(4, 3, 2, 1), a.border);
            Assert.Equal(new Vector2(0.5f, 0f), a.pivot);
            Assert.Equal(new Vector2(0.5f, 0.5f), atlas.GetSprite("b")!.pivot);
            Assert.Null(atlas.GetSprite("outside"));
            // Numbers are zero-based positions in the array: #1 reaches x = 40 + 32 = 72 in a
            // 64-pixel texture, and #2 has no name.
            Assert.True(log.Contains("sprite #1"));
            Assert.True(log.Contains("sprite #2"));
        }
        finally { Log.RemoveSink(log); }
        // Valid JSON of the wrong shape and cut-off JSON both fail the whole parse, unlike a bad
        // entry.
        Assert.Throws<FormatException>(() => SpriteAtlas.Parse("[1]", tex, "ui"));
        Assert.Throws<FormatException>(() => SpriteAtlas.Parse("{", tex, "ui"));
    }

    [Fact]
    public void MaterialPropertiesAreTypedAndCopiesAreIndependent()
    {
        var m = new Material(Shader.Find("UI/SimpleIrisWipe"));
        int radius = Shader.PropertyToID("_Radius");
        Assert.Equal(radius, Shader.PropertyToID("_Radius"));
        m.SetFloat(radius, 0.75f);
        m.SetColor("_Tint", Color.red);
        Assert.Equal(0.75f, m.GetFloat("_Radius"));
        Assert.Equal(Color.white, m.GetColor("_Radius"));  // a float is not a colour
        Assert.True(m.HasProperty("_Tint"));
        Assert.False(m.HasProperty("_Nothing"));

        var copy = new Material(m);
        copy.SetFloat("_Radius", 0.1f);
        Assert.Equal(0.75f, m.GetFloat("_Radius"));
        Assert.Equal("UI/SimpleIrisWipe", copy.EffectName);
        Assert.Equal(Color.red, copy.GetColor("_Tint"));

        Assert.NotNull(Shader.Find("Sprites/Outline"));
        Assert.Null(Shader.Find("Custom/Missing"));
    }
}
