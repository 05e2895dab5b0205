namespace Haul;

/// <summary>A grid of cells holding items; unusable cells hold the shared sentinel.</summary>
public class BagGrid
{
    public int width;
    public int height;
    public long price;
    public BagItem?[] map = [];
    public List<BagItem> items = new();
    public int activeWidth = 8;
    public int activeHeight = 6;
    public int extraCount;

    /// <summary>The sentinel of unusable cells: a hidden empty item shared by every grid.</summary>
    public static readonly BagItem Null = new() { hide = true };

    /// <summary>Sets up a fully usable <paramref name="w"/> × <paramref name="h"/> grid and adds the items that fit.</summary>
    public void Init(List<BagItem>? data, int w, int h)
    {
        width = w;
        height = h;
        activeWidth = w;
        activeHeight = h;
        extraCount = 0;
        map = new BagItem?[w * h];
        items.Clear();
        price = 0;
        if (data == null) return;
        foreach (var item in data) TryAdd(item, true);
    }

    /// <summary>Empties the item list and rebuilds the map; removed items keep their grid reference.</summary>
    public void Clear()
    {
        items.Clear();
        ResetMap();
        price = 0;
    }

    /// <summary>Rebuilds the map from the items and the usable area.</summary>
    public void ResetMap()
    {
        Array.Clear(map);
        foreach (var item in items) SetMapOccupancy(item, true);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (!IsCellActive(x, y)) map[x + y * width] = Null;
    }

    /// <summary>Inside the usable rectangle, or one of the extra cells continuing row by row below it.</summary>
    public bool IsCellActive(int x, int y)
    {
        if (x >= activeWidth) return false;
        if (y < activeHeight) return true;
        int e = x + activeWidth * (y - activeHeight);
        return e >= 0 && e < extraCount;
    }

    /// <summary>Adds the item at its own place (when <paramref name="tryMatch"/> and free) or at the first free place.</summary>
    public bool TryAdd(BagItem item, bool tryMatch)
    {
        if (!(tryMatch && CheckInternal(item)) && !TryFindEmptyPos(item)) return false;
        Add(item);
        return true;
    }

    /// <summary>Appends the item and marks its cells, without a fit test.</summary>
    public void Add(BagItem item)
    {
        items.Add(item);
        item.Grid = this;
        SetMapOccupancy(item, true);
        UpdateCounter(item, true);
    }

    public void Remove(BagItem item)
    {
        if (!items.Remove(item)) return;
        item.Grid = null;
        SetMapOccupancy(item, false);
        UpdateCounter(item, false);
    }

    public void UpdateCounter(BagItem item, bool add) => price += add ? item.price : -item.price;

    /// <summary>
    /// Writes the item into, or clears it from, the cells of its bounds; nothing when they leave the grid.
    /// Sentinel cells are never written, and clearing frees only the cells that hold this item.
    /// </summary>
    public void SetMapOccupancy(BagItem item, bool occupied)
    {
        var (x, y, cw, ch) = item.GetBounds();
        if (x < 0 || y < 0 || x + cw > width || y + ch > height) return;
        for (int j = y; j < y + ch; j++)
        {
            int row = j * width;
            for (int i = x; i < x + cw; i++)
            {
                var cell = map[row + i];
                if (occupied)
                {
                    if (!ReferenceEquals(cell, Null)) map[row + i] = item;
                }
                else if (ReferenceEquals(cell, item))
                {
                    map[row + i] = null;
                }
            }
        }
    }

    /// <summary>The item's bounds lie inside the grid and every cell there is free.</summary>
    public bool CheckInternal(BagItem item)
    {
        var (x, y, cw, ch) = item.GetBounds();
        if (x < 0 || y < 0 || x + cw > width || y + ch > height) return false;
        return IsAreaEmpty(x, y, cw, ch);
    }

    bool IsAreaEmpty(int tx, int ty, int w, int h)
    {
        for (int j = ty; j < ty + h; j++)
        {
            int row = j * width;
            for (int i = tx; i < tx + w; i++)
                if (map[row + i] != null) return false;
        }
        return true;
    }

    /// <summary>
    /// First free place for the item in its current rotation inside the area: hidden items from the
    /// bottom-right leftwards then upwards, visible ones from the top-left rightwards then downwards.
    /// </summary>
    public bool TryFindEmptyPos(BagItem item, int areaX, int areaY, int areaW, int areaH)
    {
        var (cw, ch) = item.GetSize();
        if (cw > areaW || ch > areaH) return false;
        int lastY = Math.Min(height, areaY + areaH) - ch;
        int lastX = Math.Min(width, areaX + areaW) - cw;
        if (item.hide)
        {
            for (int ty = lastY; ty >= areaY; ty--)
                for (int tx = lastX; tx >= areaX; tx--)
                    if (IsAreaEmpty(tx, ty, cw, ch)) return Place(item, tx, ty);
        }
        else
        {
            for (int ty = areaY; ty <= lastY; ty++)
                for (int tx = areaX; tx <= lastX; tx++)
                    if (IsAreaEmpty(tx, ty, cw, ch)) return Place(item, tx, ty);
        }
        return false;
    }

    /// <summary>First free place in the whole grid, in the current rotation and then turned.</summary>
    public bool TryFindEmptyPos(BagItem item)
    {
        bool rot = item.rot;
        if (TryFindEmptyPos(item, 0, 0, width, height)) return true;
        item.rot = !rot;
        if (TryFindEmptyPos(item, 0, 0, width, height)) return true;
        item.rot = rot;
        return false;
    }

    /// <summary>
    /// Drop test of dragging: true when every item under the shadow (other than
    /// <paramref name="ignoreItem"/>) is visible and lies wholly inside it; those items are then
    /// in <paramref name="resultCache"/> with their covered cell counts, in first-touched order.
    /// </summary>
    public bool GetIntersections(BagItem shadow, BagItem? ignoreItem, Dictionary<BagItem, int> resultCache)
    {
        resultCache.Clear();
        var (x, y, cw, ch) = shadow.GetBounds();
        if (x < 0 || y < 0 || x + cw > width || y + ch > height) return false;
        for (int j = y; j < y + ch; j++)
        {
            int row = j * width;
            for (int i = x; i < x + cw; i++)
            {
                var cell = map[row + i];
                if (cell == null || ReferenceEquals(cell, ignoreItem)) continue;
                if (cell.hide) return false;
                resultCache.TryGetValue(cell, out int count);
                resultCache[cell] = count + 1;
            }
        }
        foreach (var (item, count) in resultCache)
            if (count != item.w * item.h) return false;
        return true;
    }

    static bool Place(BagItem item, int x, int y)
    {
        item.x = x;
        item.y = y;
        item.UpdateTick();
        return true;
    }
}
