using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul.Desktop.Tests.Gpu;

/// <summary>The UI graphics modifiers on the real backend: grid lines on the cell edges, and stencil marks beside masks.</summary>
[Collection(GpuCollection.Name)]
public sealed class ModifierGpuTests(GpuHost gpu)
{
    const int Cell = 116;

    /// <summary>Draws into a cleared render texture and returns its pixels, top row first.</summary>
    byte[] Render(int w, int h, Color clear, Action<Renderer> draw) => gpu.Run(r =>
    {
        var rt = RenderTexture.Create(w, h);
        r.PushTarget(rt, clear);
        draw(r);
        r.PopTarget();
        var px = new byte[w * h * 4];
        r.Backend.ReadPixels(rt, px);
        rt.Destroy();
        return px;
    });

    /// <summary>The pixel covering (x, y) in target units, y up.</summary>
    static (int R, int G, int B, int A) At(byte[] px, int w, int h, int x, int y)
    {
        int i = ((h - 1 - y) * w + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Centres of the runs of line-coloured pixels along a row (or a column).</summary>
    static List<float> Runs(Func<int, bool> isLine, int length)
    {
        var centres = new List<float>();
        for (int i = 0; i < length; i++)
        {
            if (!isLine(i)) continue;
            int start = i;
            while (i + 1 < length && isLine(i + 1)) i++;
            centres.Add((start + i + 1) / 2f);
        }
        return centres;
    }

    [Theory]
    [InlineData(4, 3, 0f, 0.5f)]    // the bag: lines on every cell edge
    [InlineData(3, 3, 0.5f, 0.5f)]
    [InlineData(4, 3, 0f, 0f)]      // no shift on the odd axis: lines through the middle row instead
    public void GridLinesLandOnTheCellEdgesOnlyWhereTheOddAxisIsShifted(int cols, int rows, float shiftX, float shiftY)
    {
        int w = cols * Cell + 16, h = rows * Cell + 12;
        var px = Render(w, h, Color.clear, r =>
        {
            var obj = new SceneObject("grid", rect: true);
            var rt = (RectTransform)obj.transform;
            rt.sizeDelta = new Vector2(cols * Cell, rows * Cell);
            obj.transform.position = new Vector3(w / 2f, h / 2f, 0);
            var grid = obj.AddComponent<UIGridRect>();
            grid.color = Color.clear;
            grid.spacing = Cell;
            grid.lineWidth = 2;
            grid.lineColor = Color.red;
            grid.shift = new Vector2(shiftX, shiftY);
            grid.Draw(r, 1);
            SceneObject.DestroyImmediate(obj);
        });

        float x0 = 8, y0 = 6;
        bool Red((int R, int G, int B, int A) p) => p.R > 200 && p.A > 200;
        // along a row a quarter cell above the bottom edge (off every line): the vertical lines
        var columns = Runs(x => Red(At(px, w, h, x, (int)(y0 + Cell / 4))), w);
        var expectedX = Lines(x0, cols, shiftX > 0.01f == (cols % 2 == 1));
        Assert.Equal(expectedX.Count, columns.Count);
        foreach (var (c, e) in columns.Zip(expectedX)) Assert.InRange(c, e - 1, e + 1);
        // along a column a quarter cell right of the left edge: the horizontal lines
        var rowLines = Runs(y => Red(At(px, w, h, (int)(x0 + Cell / 4), y)), h);
        var expectedY = Lines(y0, rows, shiftY > 0.01f == (rows % 2 == 1));
        Assert.Equal(expectedY.Count, rowLines.Count);
        foreach (var (c, e) in rowLines.Zip(expectedY)) Assert.InRange(c, e - 1, e + 1);
        Assert.Equal((0, 0, 0, 0), At(px, w, h, (int)(x0 + Cell / 4), (int)(y0 + Cell / 4)));
    }

    /// <summary>
    /// Where lines measured from the centre fall on an axis of <paramref name="cells"/> cells from <paramref name="start"/>:
    /// on the cell edges when the shift matches the parity of the count, otherwise half a cell off them (and the edges
    /// themselves are then not lines).
    /// </summary>
    static List<float> Lines(float start, int cells, bool onEdges)
    {
        var lines = new List<float>();
        for (int i = 0; i <= cells; i++)
        {
            float edge = start + i * Cell;
            if (onEdges) lines.Add(i == 0 ? edge + 0.5f : i == cells ? edge - 0.5f : edge);  // edge lines are cut to their inner pixel
            else if (i < cells) lines.Add(edge + Cell / 2f);
        }
        return lines;
    }

    [Fact]
    public void MarksCutAHoleInAnOverlayWithoutDisturbingMasks()
    {
        const int S = 64;
        var px = Render(S, S, Color.white, r =>
        {
            r.Marking = MarkMode.Write;                        // the hole: marked, not drawn
            r.MarkId = 1;
            r.DrawQuad(null, new Rect(16, 16, 32, 32), Color.clear);
            r.Marking = MarkMode.SkipMarked;                   // the overlay: everywhere else
            r.DrawQuad(null, new Rect(0, 0, S, S), Color.black);
            r.Marking = MarkMode.None;
            r.BeginMask();                                     // a mask over the left half still clips as before
            r.DrawQuad(null, new Rect(0, 0, 32, S), Color.white);
            r.ApplyMask();
            r.DrawQuad(null, new Rect(0, 40, S, 24), Color.red);
            r.EndMask();
            r.Marking = MarkMode.SkipMarked;                   // another id passes over the hole
            r.MarkId = 2;
            r.DrawQuad(null, new Rect(28, 28, 8, 8), Color.green);
            r.Marking = MarkMode.None;
        });
        Assert.Equal((0, 0, 0, 255), At(px, S, S, 8, 8));          // overlay
        Assert.Equal((255, 255, 255, 255), At(px, S, S, 24, 24));  // the hole
        Assert.Equal((255, 0, 0, 255), At(px, S, S, 20, 44));      // masked draw over the hole's marked area
        Assert.Equal((255, 0, 0, 255), At(px, S, S, 10, 56));
        Assert.Equal((255, 255, 255, 255), At(px, S, S, 40, 44));  // right half: outside the mask, inside the hole
        Assert.Equal((0, 0, 0, 255), At(px, S, S, 56, 56));
        Assert.Equal((0, 255, 0, 255), At(px, S, S, 32, 32));
    }
}
