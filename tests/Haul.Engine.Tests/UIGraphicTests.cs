/*
 * Checks when an Image's mesh is rebuilt, what a mesh modifier does to it, and how points and
 * bounds convert between an Image's rect and the screen. RightHalf is attached through template
 * text and counts its runs, so a test changes the image, asks for the mesh and compares the count.
 */
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

/// <summary>Rewrites the triangle stream: drops every triangle in the left half and paints the rest.</summary>
public sealed class RightHalf : Behaviour, IMeshModifier
{
    public int runs;
    readonly List<UIVertex> _stream = new();

    public void ModifyMesh(MeshBuilder mesh)
    {
        runs++;
        mesh.GetTriangleStream(_stream);
        var kept = new List<UIVertex>();
        for (int i = 0; i < _stream.Count; i += 3)
        {
            // The sum of the three x values has the sign of the triangle's centre, so no division
            // is needed. Corners at -100, 0 and 50 sum to -50 and are dropped; a sum of exactly 0
            // is kept.
            if (_stream[i].position.x + _stream[i + 1].position.x + _stream[i + 2].position.x < 0) continue;
            for (int k = 0; k < 3; k++)
            {
                var v = _stream[i + k];
                v.color = Color.blue;
                kept.Add(v);
            }
        }
        mesh.SetTriangleStream(kept);
    }
}

public sealed class UIGraphicTests : UITest
{
    public UIGraphicTests() => Templates.TemplateTypes.Register(typeof(RightHalf).Assembly);

    [Fact]
    public void MeshModifiersRewriteTheBuiltMeshAndRunOnlyWhenDirty()
    {
        Screen("""
            <Node name="Img" size="200,100"><Image type="Filled" fillMethod="Radial360" fillAmount="1"/><RightHalf/></Node>
            """);
        var img = Ui.Get<Image>("Canvas/Img");
        var mod = Ui.Get<RightHalf>("Canvas/Img");
        var mesh = img.GetMesh();
        Assert.NotEqual(0, mesh.TriangleCount);
        Assert.All(mesh.Vertices, v => Assert.Equal(Color.blue, v.color));
        Assert.All(mesh.Indices.Chunk(3), t => Assert.True(t.Sum(i => mesh.Vertices[i].position.x) >= 0));
        // Only differences from this count are checked, so the number of builds during setup does
        // not matter.
        int runs = mod.runs;
        Ui.Frames(3);
        Assert.Equal(runs, mod.runs);        // nothing changed: no rebuild
        img.fillAmount = 0.5f;
        img.GetMesh();
        Assert.Equal(runs + 1, mod.runs);
        ((RectTransform)img.transform).sizeDelta = new Vector2(300, 100); // a new rect rebuilds too
        img.GetMesh();
        Assert.Equal(runs + 2, mod.runs);
        // Disabling the modifier is followed by an explicit dirty mark, so the next GetMesh
        // rebuilds, and the white vertices show that the modifier was left out.
        mod.enabled = false;
        img.SetVerticesDirty();
        Assert.Contains(img.GetMesh().Vertices, v => v.color == Color.white);
    }

    [Fact]
    public void NativeSizeAndScreenConversionsFollowTheSprite()
    {
        Screen("""<Node name="Img" pos="100,50" scale="2"><Image sprite="ui/btn_green"/></Node>""");
        var img = Ui.Get<Image>("Canvas/Img");
        img.SetNativeSize();
        var rt = img.rectTransform;
        Assert.Equal(new Vector2(128, 112), rt.rect.size);
        // The node's centre is (540 + 100, 960 + 50) = (640, 1010). Scale 2 turns 128 × 112 into
        // 256 × 224, so the edges lie 128 and 112 from that centre. Going back to local space
        // halves the offset: (64, 56) becomes (32, 28).
        Assert.Equal(new Rect(640 - 128, 1010 - 112, 256, 224), UIUtility.ScreenBounds(rt));
        Assert.Equal(new Vector2(32, 28), UIUtility.ScreenToLocal(rt, new Vector2(640 + 64, 1010 + 56)));
        Assert.True(UIUtility.RectangleContainsScreenPoint(rt, new Vector2(640 + 127, 1010)));
        Assert.False(UIUtility.RectangleContainsScreenPoint(rt, new Vector2(640 + 129, 1010)));
    }
}
