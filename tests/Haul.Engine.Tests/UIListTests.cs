/*
 * Checks which row objects a virtual list shows, where it places them and which index it binds to
 * each, as the scroll, the count and the direction change. Setup builds the vertical list, hooks a
 * recorder on onBind and refills it; a test then moves the scroll or changes the count, lets a
 * frame run and calls AssertRowsMatchIndexes, which compares the shown rows with the recorder and
 * with plain arithmetic on the 120-unit pitch. The horizontal and grid tests build their own
 * screens and check fixed numbers instead.
 */
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

public sealed class UIListTests : UITest
{
    // viewport 600 high, rows 100 + 20 spacing: 5 or 6 rows overlap the view
    const string ListXml = """
        <Node name="List" size="500,600">
          <Image/>
          <RectMask/>
          <ScrollView content="List/Content" inertia="false"/>
          <VirtualList spacing="20"/>
          <Node name="Content" anchor="top-stretch" pivot="0.5,1">
            <Node name="Row" anchor="top-stretch" size="0,100"><Image/></Node>
          </Node>
        </Node>
        """;

    VirtualList List => Ui.Get<VirtualList>("Canvas/List");
    ScrollView Scroll => Ui.Get<ScrollView>("Canvas/List");

    /// <summary>
    /// Holds the latest index bound to each row object. A reused object overwrites its entry and
    /// nothing is removed, so an entry only means something while its row is shown.
    /// </summary>
    readonly Dictionary<SceneObject, int> _bound = new();
    int _binds;

    void Setup(int count)
    {
        Screen(ListXml);
        // The callback has to be in place before Refill, which binds the first rows; a row bound
        // without it would have no entry in _bound, and the lookup in AssertRowsMatchIndexes would
        // throw.
        List.onBind = (i, row) =>
        {
            _bound[row] = i;
            _binds++;
        };
        List.Refill(count);
        Ui.Frames();
    }

    /// <summary>Each shown row object is bound to its index and sits where that index belongs.</summary>
    void AssertRowsMatchIndexes()
    {
        var rows = List.visibleRows;
        Assert.NotEmpty(rows);
        for (int k = 0; k < rows.Count; k++)
        {
            var (index, row) = rows[k];
            Assert.True(row.activeSelf);
            Assert.Equal(index, _bound[row]);
            // Content hangs from its top edge and y grows upwards, so offsets are negative: index
            // 3 belongs at -360.
            Assert.Equal(-index * 120f, ((RectTransform)row.transform).anchoredPosition.y, 3);
            if (k > 0) Assert.Equal(rows[k - 1].Index + 1, index);
        }
        // the rows shown are exactly those overlapping the viewport
        float top = Scroll.scrollPosition, bottom = top + 600;
        Assert.True(rows[0].Index * 120 + 100 > top);                                   // first overlaps
        // At scroll 130 the first row must be 1, which ends at 220, because row 0 ends at 100. The
        // small tolerance absorbs float rounding when a row's edge lies on the view's edge.
        Assert.True(rows[0].Index == 0 || (rows[0].Index - 1) * 120 + 100 <= top + 1e-3f); // the one before does not
        Assert.True(rows[^1].Index * 120 < bottom);                                      // last overlaps
        Assert.True(rows[^1].Index == List.count - 1 || (rows[^1].Index + 1) * 120 >= bottom - 1e-3f);
    }

    [Fact]
    public void ThousandRowsKeepOnlyVisibleRowsPlusTwoAndBindTheRightIndexes()
    {
        Setup(1000);
        Assert.Equal(0, List.firstVisibleIndex);
        Assert.Equal(4, List.lastVisibleIndex); // 0..4 overlap 600 units (row 5 starts at 600)
        AssertRowsMatchIndexes();
        // Six rows show when the view's top cuts through a row: at scroll 50, row 0 still reaches
        // to 100 and row 5 starts at 600, above the bottom at 650.
        int visibleMax = 6;

        // scroll down by dragging, far, then back up; check after every step
        var positions = new[] { 50f, 130f, 6000f, 59990f, 119380f, 70000f, 365f, 0f };
        // 59990 falls in the gap between row 499, ending at 59980, and row 500; 119380 is the very
        // end, 1000 * 120 - 20 - 600.
        foreach (var p in positions)
        {
            Scroll.scrollPosition = p;
            Ui.Frames();
            Assert.Equal(p, Scroll.scrollPosition, 1);
            AssertRowsMatchIndexes();
            Assert.InRange(List.rowObjectCount, 1, visibleMax + 2);
        }

        // The loop ended at 0 and inertia is off, so the list rests where the drag leaves it.
        Ui.Drag(new Vector2(540, 900), new Vector2(540, 1200), 6); // drag the content up by 300
        Ui.Frames();
        Assert.Equal(300, Scroll.scrollPosition, 1);
        AssertRowsMatchIndexes();
        Assert.InRange(List.rowObjectCount, 1, visibleMax + 2);
    }

    [Fact]
    public void ExtendInPlaceKeepsTheScrollAndRefreshRebindsTheSameRows()
    {
        Setup(10);
        Scroll.scrollPosition = 10 * 120 - 20 - 600; // the end
        Ui.Frames();
        AssertRowsMatchIndexes();
        Assert.Equal(9, List.lastVisibleIndex);
        float before = Scroll.scrollPosition;

        List.ExtendInPlace(1000);
        Ui.Frames();
        Assert.Equal(before, Scroll.scrollPosition, 2);
        AssertRowsMatchIndexes();
        // The view now spans 820 to 1420: row 11 starts at 1320, row 12 only at 1440.
        Scroll.scrollPosition = before + 240; // rows past the old end appear
        Ui.Frames();
        AssertRowsMatchIndexes();
        Assert.Equal(11, List.lastVisibleIndex);

        int binds = _binds;
        List.RefreshVisible();
        Assert.Equal(binds + List.visibleRows.Count, _binds);
        AssertRowsMatchIndexes();

        // Three rows fill 340 units, so none would overlap a view left at 820; the check below
        // demands shown rows, hence the scroll must come back as well.
        List.ExtendInPlace(3); // shrinking past the view removes the rows beyond the end
        Ui.Frames();
        Assert.All(List.visibleRows, r => Assert.InRange(r.Index, 0, 2));
        AssertRowsMatchIndexes();
    }

    [Fact]
    public void ScrollToIndexAndRefillResetToTheirRows()
    {
        Setup(1000);
        List.ScrollToIndex(500);
        Ui.Frames();
        Assert.Equal(500, List.firstVisibleIndex);
        AssertRowsMatchIndexes();
        List.ScrollToIndex(5000); // clamped to the last screenful
        Ui.Frames();
        Assert.Equal(999, List.lastVisibleIndex);
        AssertRowsMatchIndexes();
        List.Refill(20);
        Ui.Frames();
        Assert.Equal(0, Scroll.scrollPosition, 3);
        Assert.Equal(0, List.firstVisibleIndex);
        AssertRowsMatchIndexes();
        List.Refill(0);
        Ui.Frames();
        Assert.Empty(List.visibleRows);
    }

    [Fact]
    public void HorizontalListPlacesRowsLeftToRight()
    {
        Screen("""
            <Node name="List" size="600,200">
              <ScrollView content="List/Content" horizontal="true" vertical="false"/>
              <VirtualList vertical="false" spacing="10"/>
              <Node name="Content" anchor="left-stretch">
                <Node name="Cell" anchor="left-stretch" size="140,0"><Image/></Node>
              </Node>
            </Node>
            """);
        var bound = new List<int>();
        List.onBind = (i, _) => bound.Add(i);
        List.Refill(100);
        // Read without running a frame, because Refill itself binds the first cells. A fifth cell
        // would start at 600, just outside the view.
        Assert.Equal(new[] { 0, 1, 2, 3 }, bound); // 600 / 150 = 4 cells
        Scroll.horizontalNormalizedPosition = 1;
        Ui.Frames();
        Assert.Equal(99, List.lastVisibleIndex);
        Assert.Equal(99 * 150f, ((RectTransform)List.visibleRows[^1].Row.transform).anchoredPosition.x, 3);
        Assert.InRange(List.rowObjectCount, 4, 6);
    }

    [Fact]
    public void GridCellsFillEachLineBeforeTheNextAndOnlyLinesInViewExist()
    {
        // 3 cells of 150 + 10 per line, lines 100 + 20: 23 cells are 8 lines, the view holds 5
        Screen("""
            <Node name="List" size="500,600">
              <ScrollView content="List/Content" inertia="false"/>
              <VirtualList spacing="20" columns="3" cellSpacing="10" paddingStart="5"/>
              <Node name="Content" anchor="top-stretch" pivot="0.5,1">
                <Node name="Cell" anchor="top-left" pivot="0,1" pos="12,0" size="150,100"><Image/></Node>
              </Node>
            </Node>
            """);
        var bound = new List<int>();
        List.onBind = (i, _) => bound.Add(i);
        List.Refill(23);

        Assert.Equal(5 + 8 * 120 - 20f, Scroll.contentSize.y, 3);
        Assert.Equal(Enumerable.Range(0, 15), bound); // lines 0..4
        var at = List.visibleRows.ToDictionary(r => r.Index, r => ((RectTransform)r.Row.transform).anchoredPosition);
        Assert.Equal(new Vector2(12, -5), at[0]);
        Assert.Equal(new Vector2(12 + 2 * 160, -5), at[2]);
        Assert.Equal(new Vector2(12 + 160, -125), at[4]);

        List.ScrollToIndex(22); // the last line, as far as the content allows
        Ui.Frames();
        Assert.Equal((9, 22), (List.firstVisibleIndex, List.lastVisibleIndex)); // lines 3..7; the last line holds 21, 22
        Assert.Equal(new Vector2(12 + 160, -5 - 7 * 120), ((RectTransform)List.visibleRows[^1].Row.transform).anchoredPosition);
        Assert.InRange(List.rowObjectCount, 14, 18);
    }
}
