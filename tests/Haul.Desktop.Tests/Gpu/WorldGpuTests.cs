/*
 * Renders a small scene through a camera and a full-target wipe effect, then compares single
 * pixels with positions worked out from the scene's units. Each test does its drawing, readback
 * and cleanup inside one delegate on the game thread and returns only the bytes, so the assertions
 * touch no graphics objects. Pixels are addressed from the top left, with both scenes centred on
 * (32, 32).
 */
using Haul.Engine;
using Haul.Engine.Rendering;

namespace Haul.Desktop.Tests.Gpu;

/// <summary>World drawing on the real backend: a camera into a render texture, the outline rim and the iris wipe.</summary>
[Collection(GpuCollection.Name)]
public sealed class WorldGpuTests(GpuHost gpu)
{
    const int Size = 64;

    static (int R, int G, int B, int A) At(byte[] px, int x, int y)
    {
        int i = (y * Size + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>
    /// Alpha is always 255, so the sprite's edge is a hard step from opaque to nothing and the rim
    /// starts exactly there.
    /// </summary>
    static byte[] Solid(int n, byte r, byte g, byte b)
    {
        var px = new byte[n * n * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return px;
    }

    [Fact]
    public void CameraDrawsItsLayersIntoItsTextureWithAnOutlinedSprite()
    {
        var px = gpu.Run(r =>
        {
            // Collects every scene object so that all of them are destroyed at the end and none
            // stays behind for a later test on the shared host.
            var made = new List<SceneObject>();
            SpriteRenderer Sprite(string name, Vector2 at, int layer, byte red)
            {
                var obj = new SceneObject(name);
                made.Add(obj);
                obj.transform.position = at;
                var sr = obj.AddComponent<SpriteRenderer>();
                sr.sprite = Haul.Engine.Rendering.Sprite.Create(Texture.FromPixels(4, 4, Solid(4, red, 0, 0), name), pixelsPerUnit: 4); // 1 x 1 unit
                sr.layer = layer;
                return sr;
            }
            var seen = Sprite("seen", new Vector2(-2, 0), 3, 255);
            var outline = new Material(Shader.Find(Effects.Outline));
            outline.SetColor("_OutlineColor", Color.green);
            outline.SetFloat("_OutlineSize", 1);     // a quarter of a unit: 2 texture pixels here
            seen.material = outline;
            Sprite("hidden", new Vector2(2, 0), 0, 128);

            var camObj = new SceneObject("cam");
            made.Add(camObj);
            var cam = camObj.AddComponent<Camera>();
            cam.orthographicSize = 4;                 // 8 units over 64 pixels: 8 pixels a unit
            // Bit 3 alone is set, which admits "seen" on layer 3 and leaves out "hidden" on layer
            // 0.
            cam.cullingMask = 1 << 3;
            cam.backgroundColor = Color.blue;
            cam.targetTexture = RenderTexture.Create(Size, Size);

            WorldDraw.Render(r, cam);
            var data = new byte[Size * Size * 4];
            r.Backend.ReadPixels(cam.targetTexture, data);
            cam.targetTexture.Destroy();
            foreach (var o in made) SceneObject.DestroyImmediate(o);
            return data;
        });
        // "seen" spans x 12..20 (pixels) around row 32; "hidden" would be at x 44..52.
        Assert.Equal((255, 0, 0, 255), At(px, 16, 32));
        // With a rim two pixels wide, green covers x 10..12 and 20..22. Columns 11 and 21 are
        // inside it, and column 8 is already background.
        Assert.Equal((0, 255, 0, 255), At(px, 11, 32));  // the rim just outside the sprite
        Assert.Equal((0, 255, 0, 255), At(px, 21, 32));
        Assert.Equal((0, 0, 255, 255), At(px, 8, 32));   // background beyond the rim
        Assert.Equal((0, 0, 255, 255), At(px, 48, 32));  // the other layer is not drawn
    }

    [Fact]
    public void IrisWipeLeavesTheCentreClearAndTheEdgesBlack()
    {
        var px = gpu.Run(r =>
        {
            var rt = RenderTexture.Create(Size, Size);
            // The white clear stands for the scene under the wipe: it must survive in the centre
            // and be covered by black outside the circle.
            r.PushTarget(rt, Color.white);
            var m = new Material(Shader.Find(Effects.IrisWipe));
            // A quarter of the 64 pixel width is a radius of 16, so the samples at 14 and 18
            // pixels from the centre lie on either side of the edge with room for a soft border.
            m.SetFloat("_Radius", 0.25f);
            m.SetFloat("_AspectRatio", 1f);
            Effects.DrawRect(r, m, new Rect(0, 0, Size, Size), Color.white);
            r.PopTarget();
            var data = new byte[Size * Size * 4];
            r.Backend.ReadPixels(rt, data);
            rt.Destroy();
            return data;
        });
        Assert.Equal((255, 255, 255, 255), At(px, 32, 32));
        Assert.Equal((255, 255, 255, 255), At(px, 32 + 14, 32)); // inside 16 pixels
        Assert.Equal((0, 0, 0, 255), At(px, 32 + 18, 32));       // outside
        Assert.Equal((0, 0, 0, 255), At(px, 1, 1));
    }
}
