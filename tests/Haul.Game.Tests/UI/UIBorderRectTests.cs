/*
 * Builds bordered rectangles from template attributes and inspects the mesh they generate, without
 * rendering it. Mesh creates the component and returns its geometry; At then tells which colour
 * covers a point, and Area sums the surface painted in one colour. Both helpers recognise fill and
 * border by vertex colour, so the two colours must stay different after rounding to eight bits.
 */
using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Tests.UI;

/// <summary>The bordered rectangle's mesh: inner edges, mitred and bevelled corners, fill and border thresholds.</summary>
public sealed class UIBorderRectTests : UIScreenTest
{
    static readonly Color Fill = new(0.2f, 0.4f, 0.6f), Border = new(0.9f, 0.7f, 0.3f);

    /// <summary>
    /// Adds the test colours only where the attributes don't set their own. The search is
    /// case-sensitive, so "borderColor=" does not count as "color=" and a case may override either
    /// one alone.
    /// </summary>
    MeshBuilder Mesh(string size, string attributes)
    {
        if (!attributes.Contains("color=")) attributes += $" color=\"{Fill.ToHtml()}\"";
        if (!attributes.Contains("borderColor=")) attributes += $" borderColor=\"{Border.ToHtml()}\"";
        Screen($"""<Node name="B" size="{size}"><UIBorderRect {attributes}/></Node>""");
        return Ui.Get<UIBorderRect>("Canvas/B").GetMesh();
    }

    /// <summary>'F' fill, 'B' border or '-' nothing: what the last triangle covering the point is painted with.</summary>
    static char At(MeshBuilder m, float x, float y)
    {
        // Stays '-' when no triangle covers the point. The loop does not stop at a hit, so a later
        // triangle replaces an earlier one, just as it would paint over it.
        char found = '-';
        for (int t = 0; t + 2 < m.Indices.Count; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            Vector2 p0 = a.position, p1 = m.Vertices[m.Indices[t + 1]].position, p2 = m.Vertices[m.Indices[t + 2]].position;
            // The sign of each cross product tells on which side of an edge the point lies. Mixed
            // signs mean outside; all of one sign means inside for either winding, and a zero, a
            // point on an edge, counts as inside.
            float d0 = Cross(p1 - p0, new Vector2(x, y) - p0), d1 = Cross(p2 - p1, new Vector2(x, y) - p1), d2 = Cross(p0 - p2, new Vector2(x, y) - p2);
            bool neg = d0 < 0 || d1 < 0 || d2 < 0, pos = d0 > 0 || d1 > 0 || d2 > 0;
            if (neg && pos) continue;
            // Reads the colour of the first corner only, which is enough as long as a triangle has
            // one colour. A '?' marks a colour that is neither of the two and fails any probe.
            found = a.color == UIGraphicValues.ToColor32(Fill) ? 'F' : a.color == UIGraphicValues.ToColor32(Border) ? 'B' : '?';
        }
        return found;
    }

    static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;

    /// <summary>
    /// Ignores winding, but counts overlapping triangles twice, so a matching total also speaks
    /// against overlaps.
    /// </summary>
    static float Area(MeshBuilder m, Color c)
    {
        float sum = 0;
        for (int t = 0; t + 2 < m.Indices.Count; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            if (a.color != UIGraphicValues.ToColor32(c)) continue;
            sum += MathF.Abs(Cross(m.Vertices[m.Indices[t + 1]].position - a.position, m.Vertices[m.Indices[t + 2]].position - a.position)) / 2;
        }
        return sum;
    }

    // A 100 x 80 rect centred on the origin: outer edges ±50, ±40; with sides of 10 the inner edges are ±40, ±30.
    public static TheoryData<string, string, int, (float X, float Y, char What)[]> Cases => new()
    {
        { "mitred corners", "", 10, [(-49, 39, 'B'), (-45, 0, 'B'), (0, 35, 'B'), (0, 0, 'F')] },
        { "four bevels", """bevelTL="true" bevelTR="true" bevelBR="true" bevelBL="true" """, 14,
            [(-49, 39, '-'), (49, 39, '-'), (49, -39, '-'), (-49, -39, '-'), (-41, 31, 'B'), (41, -31, 'B'), (-45, 0, 'B'), (0, 0, 'F')] },
        { "bevels with no top side", """borderWidthMultipliers="1,0,1,1" bevelTL="true" bevelTR="true" bevelBR="true" bevelBL="true" """, 10,
            [(-45, 39, 'B'), (45, 39, 'B'), (0, 39, 'F'), (-49, -39, '-'), (-41, -31, 'B')] },
        { "one bevel", """bevelBR="true" """, 11, [(49, -39, '-'), (-49, -39, 'B'), (41, -31, 'B')] },
        { "per-side widths", """borderWidthMultipliers="2,1,0.5,0" """, 8, [(-31, 0, 'B'), (-29, 0, 'F'), (46, 0, 'B'), (44, 0, 'F'), (0, -39, 'F')] },
        { "no fill", """fillCenter="false" """, 8, [(0, 0, '-'), (-45, 0, 'B')] },
        { "invisible border", """borderColor="#FFFFFF00" """, 2, [(0, 0, 'F'), (-45, 0, '-')] },
        { "invisible fill", """color="#FFFFFF00" """, 8, [(0, 0, '-'), (-45, 0, 'B')] },
    };

    /// <summary>
    /// Plain corners take 10 triangles: 2 for the fill and 2 for each of four sides. Dropping the
    /// fill or one side leaves 8, and an invisible border leaves 2. In "per-side widths" the
    /// multipliers run left, top, right, bottom: 2 puts the left inner edge at -50 + 20 = -30, so x
    /// = -31 is border and x = -29 is fill.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void SidesCornersAndFillCoverWhatTheyShould(string name, string attributes, int triangles, (float X, float Y, char What)[] probes)
    {
        var m = Mesh("100,80", attributes);
        Assert.True(triangles == m.TriangleCount, $"{name}: {m.TriangleCount} triangles");
        foreach (var (x, y, what) in probes) Assert.True(what == At(m, x, y), $"{name}: ({x}, {y}) is '{At(m, x, y)}', expected '{what}'");
    }

    [Fact]
    public void ABorderWiderThanHalfTheRectLeavesNoFillStrip()
    {
        // Two sides of 10 need 20 units but the rect is 15 wide, so unclamped inner edges would
        // cross. The border must cover exactly 15 × 100 = 1500 with no fill left over.
        var m = Mesh("15,100", "borderWidth=\"10\"");
        Assert.Equal(0, Area(m, Fill), 3);
        Assert.Equal(15 * 100, Area(m, Border), 1);  // left and right meet in the middle
        Assert.Equal('B', At(m, -6, 0));
        Assert.Equal('B', At(m, 6, 0));
    }

    [Fact]
    public void QuadsKeepTheirOrderWindingAndEightBitColours()
    {
        var m = Mesh("100,80", "");
        // The fill quad comes first, at the inner edges ±40 and ±30, going clockwise from the
        // bottom left.
        Assert.Equal([0, 1, 2, 2, 3, 0], m.Indices.Take(6));
        Assert.Equal([new Vector2(-40, -30), new Vector2(-40, 30), new Vector2(40, 30), new Vector2(40, -30)], m.Vertices.Take(4).Select(v => v.position));
        Assert.All(m.Vertices, v =>
        {
            Assert.Equal(Vector2.zero, v.uv);
            // A channel rounded to eight bits is a whole number when multiplied by 255. The
            // border's 0.7 would give 178.5 if it were passed on unrounded.
            foreach (float c in new[] { v.color.r, v.color.g, v.color.b, v.color.a }) Assert.Equal(MathF.Round(c * 255), c * 255, 3);
        });
    }
}
