/*
 * Checks what a full-screen RawImage sends to the recording backend when its texture scrolls or an
 * iris material is set. The constructor installs the backend, FullScreenImage builds the canvas,
 * and Draw or Host.Step fills the triangle list that the assertions read.
 */
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

/// <summary>Raw images with world effects: a scrolling texture rectangle and the iris wipe material.</summary>
public class WorldRawImageTests : UITest
{
    readonly WorldTestBackend _backend = new();

    public WorldRawImageTests() => Graphics.Use(_backend);

    RawImage FullScreenImage()
    {
        var root = Screen("""<Node name="Img" anchor="stretch"><RawImage/></Node>""");
        var img = root.transform.Find("Img")!.sceneObject.GetComponent<RawImage>()!;
        img.texture = Texture.FromPixels(2, 2, new byte[16], "tex");
        return img;
    }

    void Draw() => _backend.DrawCanvases();

    [Fact]
    public void ScrolledUvRectRepeatsTheTextureAcrossTheSeam()
    {
        var img = FullScreenImage();
        // The texture runs from 0.25 to 1.25 and wraps at 1, which is 0.75 across the 1080-wide
        // image. The probes at 0.74 and 0.76 check that no gap opens at that cut.
        img.uvRect = new Rect(0.25f, 0, 1, 1);
        Draw();
        var tex = _backend.Triangles.Where(t => t.Texture == img.texture).ToList();
        Assert.Equal(4, tex.Count);                    // two quads, cut where the texture repeats
        Assert.NotEmpty(_backend.At(null, new Vector2(1080 * 0.74f, 960)));
        Assert.NotEmpty(_backend.At(null, new Vector2(1080 * 0.76f, 960)));

        img.uvRect = new Rect(0, 0, 1, 1);
        Draw();
        Assert.Equal(2, _backend.Triangles.Count(t => t.Texture == img.texture));
    }

    [Fact]
    public void IrisMaterialDrawsBlackOutsideTheOpening()
    {
        var img = FullScreenImage();
        var mat = new Material(Shader.Find("UI/SimpleIrisWipe"));
        mat.SetFloat("_AspectRatio", 9f / 16f);
        mat.SetVector("_Center", new Vector3(0.5f, 0.5f, 0));
        mat.SetFloat("_Radius", 0.2f);
        img.material = mat;
        Draw();
        Assert.DoesNotContain(_backend.Triangles, t => t.Texture == img.texture);
        Assert.Empty(_backend.At(null, new Vector2(540, 960)));
        // The probe is a quarter of the screen height above the centre, beyond the opening's
        // radius of 0.2.
        Assert.NotEmpty(_backend.At(null, new Vector2(540, 960 + 1920 * 0.25f)));

        mat.SetFloat("_Radius", 1.5f);                 // wide open: nothing covers the screen
        Draw();
        Assert.Empty(_backend.At(null, new Vector2(20, 20)));
    }

    [Fact]
    public void TheCanvasDrawsOverTheWorldCameras()
    {
        var img = FullScreenImage();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var sr = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(Texture.FromPixels(2, 2, new byte[16], "world"));
        // Emptied so that the order comes from this one frame. The canvas was created before the
        // camera, so its being on top cannot come from creation order.
        _backend.Triangles.Clear();
        Host.Step();
        var order = _backend.Triangles.Select(t => t.Texture.Name).ToList();
        Assert.Contains("world", order);
        Assert.True(order.LastIndexOf("world") < order.IndexOf("tex"), string.Join(",", order));
    }
}
