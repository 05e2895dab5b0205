/*
 * Runs the gradient effect on hand-made quads and on a real image, and checks geometry and colours
 * afterwards. Keys builds a gradient from key times, Quad a mesh whose attributes follow position,
 * and Effect a component to call ModifyMesh on directly, so most tests need no graphic. The last
 * test goes through an Image instead, to cover the rebuild when the effect is switched off.
 */
using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Tests.UI;

/// <summary>The gradient effect: splits at the keys, keeps the winding, replaces colours along its axis.</summary>
public sealed class UIGradientTests : UIScreenTest
{
    static readonly Color Bottom = new(1, 0, 0), Middle = new(0, 1, 0), Top = new(0, 0, 1);

    /// <summary>
    /// Colours are dealt out by index, not by time: a gradient with two colour keys runs from
    /// Bottom to Middle and never reaches Top. Alpha is 1 at each key, so alpha keys add cuts
    /// without changing the colour.
    /// </summary>
    static Gradient Keys(float[] colourTimes, float[] alphaTimes) => new()
    {
        colorKeys = colourTimes.Select((t, i) => new GradientColorKey(new[] { Bottom, Middle, Top }[i % 3], t)).ToArray(),
        alphaKeys = alphaTimes.Select(t => new GradientAlphaKey(1, t)).ToArray(),
    };

    /// <summary>A 100 x 100 quad from (0,0) in one colour, joined (0,1,2) (2,3,0).</summary>
    static MeshBuilder Quad(float height = 100)
    {
        // Both uv sets are linear in position, so a vertex made by a cut can be checked against
        // its own position. The corners run clockwise from the bottom left.
        var m = new MeshBuilder();
        UIVertex V(float x, float y) => new(new Vector2(x, y), new Vector2(x / 100, y / 100), Color.white) { uv1 = new Vector2(x, y) };
        m.AddQuad(V(0, 0), V(0, height), V(100, height), V(100, 0));
        return m;
    }

    UIGradient Effect(Gradient g, UIGradient.Direction direction = UIGradient.Direction.Vertical)
    {
        Screen("""<Node name="G" size="100,100"><UIGradient/></Node>""");
        var e = Ui.Get<UIGradient>("Canvas/G");
        e.gradient = g;
        e.direction = direction;
        return e;
    }

    /// <summary>
    /// Negative for a clockwise triangle, with y pointing up, and zero for a degenerate one.
    /// </summary>
    static float SignedArea(MeshBuilder m, int t)
    {
        Vector2 a = m.Vertices[m.Indices[t]].position, b = m.Vertices[m.Indices[t + 1]].position, c = m.Vertices[m.Indices[t + 2]].position;
        return ((b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x)) / 2;
    }

    /// <summary>
    /// A cut that leaves one corner on one side turns a triangle into three: one piece is a
    /// triangle, the other a four-sided shape made of two. One line through both triangles gives 2
    /// × 3 = 6. With lines at 20 and 48.5 the upper left triangle ends as 7 pieces and the lower
    /// right one as 5, together 12.
    /// </summary>
    public static TheoryData<float[], float[], float[], int> Splits => new()
    {
        // colour key times, alpha key times, the lines every triangle must end up on one side of, triangles after
        { [0, 0.5f, 1], [0, 1], [50], 6 },                     // each of the quad's two triangles split once
        { [0, 0.57f, 1], [0, 0.57f, 1], [57], 6 },             // shared times split once
        { [0, 0.485f, 1], [0.2f, 0.485f, 1], [20, 48.5f], 12 },
        { [0, 1], [0, 1], [], 2 },                             // keys only at the ends: nothing to split
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void TrianglesAreSplitAtEveryInnerKeyAndKeepTheirWinding(float[] colourTimes, float[] alphaTimes, float[] lines, int triangles)
    {
        var m = Quad();
        Effect(Keys(colourTimes, alphaTimes)).ModifyMesh(m);
        Assert.Equal(triangles, m.TriangleCount);
        float total = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            float area = SignedArea(m, t);
            // The small tolerance lets zero-area slivers through while still catching a reversed
            // triangle.
            Assert.True(area <= 1e-3f, "winding flipped");             // the quad's triangles run clockwise
            total += area;
            foreach (float s in lines)
            {
                var ys = Enumerable.Range(0, 3).Select(k => m.Vertices[m.Indices[t + k]].position.y).ToArray();
                // Corners may lie on the line within the tolerance; only a triangle with corners
                // clearly on both sides fails, since its colours would be blended across a key.
                Assert.False(ys.Any(y => y < s - 1e-3f) && ys.Any(y => y > s + 1e-3f), $"a triangle crosses the key line {s}");
            }
        }
        // The pieces must add up to the whole quad, so a cut may neither lose nor duplicate
        // surface.
        Assert.Equal(-100 * 100, total, 1);
    }

    [Fact]
    public void ColoursAreReplacedAlongTheAxisAndSplitVerticesInterpolateEveryAttribute()
    {
        var m = Quad();
        Effect(Keys([0, 0.5f, 1], [0, 1])).ModifyMesh(m);
        foreach (var v in m.Vertices)
        {
            // With a single inner key at 0.5, vertices can lie only at heights 0, 50 and 100; any
            // other height is reported as a failure.
            var expected = v.position.y switch { 0 => Bottom, 50 => Middle, 100 => Top, _ => throw new Xunit.Sdk.XunitException($"vertex at {v.position}") };
            Assert.Equal(expected, v.color);
            Assert.Equal(v.position / 100, v.uv);                        // attributes follow the cut
            Assert.Equal(v.position, v.uv1);
        }

        var h = Quad();
        Effect(Keys([0, 1], [0, 1]), UIGradient.Direction.Horizontal).ModifyMesh(h);
        Assert.All(h.Vertices, v => Assert.Equal(v.position.x == 0 ? Bottom : Middle, v.color));   // time 0 on the left
    }

    [Fact]
    public void AFlatMeshAnEmptyMeshAndADisabledEffectAreLeftAlone()
    {
        // With no height there is no extent along the vertical axis to map key times onto, so the
        // mesh must keep both its vertices and its white colour.
        var flat = Quad(height: 0);
        var effect = Effect(Keys([0, 0.5f, 1], [0, 1]));
        effect.ModifyMesh(flat);
        Assert.Equal(4, flat.VertexCount);
        Assert.All(flat.Vertices, v => Assert.Equal(Color.white, v.color));

        var empty = new MeshBuilder();
        effect.ModifyMesh(empty);
        Assert.Equal(0, empty.VertexCount);

        var m = Quad();
        effect.enabled = false;
        effect.ModifyMesh(m);
        Assert.All(m.Vertices, v => Assert.Equal(Color.white, v.color));
    }

    [Fact]
    public void TheDefaultGoesFromWhiteAtTheBottomToGreyAtTheTopOnTheGraphic()
    {
        Screen("""<Node name="G" size="100,100"><Image color="#FF0000"/><UIGradient/></Node>""");
        var img = Ui.Get<Image>("Canvas/G");
        var mesh = img.GetMesh();
        // The image is red, so multiplying by the gradient's white would have left red at the
        // bottom.
        Assert.Equal(Color.white, mesh.Vertices.First(v => v.position.y < 0).color);   // replaced, not multiplied
        Assert.Equal(UIGraphicValues.ToColor32(new Color(0.5f, 0.5f, 0.5f)), mesh.Vertices.First(v => v.position.y > 0).color);

        Ui.Get<UIGradient>("Canvas/G").enabled = false;                                // switching it marks the graphic dirty
        Assert.All(img.GetMesh().Vertices, v => Assert.Equal(Color.red, v.color));
    }
}
