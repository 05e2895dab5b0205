namespace Haul;

/// <summary>Loot generation for containers: a few hidden items for ordinary ones, a full pack for ad containers.</summary>
public static class BagBox
{
    /// <summary>The selected map grade × 3, set when a run starts.</summary>
    public static int WeightLevelStart;

    static readonly List<List<int>> _itemCount = [[0, 3, 1], [0, 0, 4, 2, 1]];
    static readonly List<List<int>> _itemWeightSize = [[36, 18, 12, 9, 0, 0], [36, 18, 12, 9, 6, 4]];
    static readonly List<List<int>> _itemWeightLevel =
    [
        [13000, 13000, 5585, 1800, 387, 50, 2],
        [0, 13000, 5585, 1800, 387, 50, 2],
        [0, 0, 5585, 1800, 387, 50, 2],
        [0, 1500, 1500, 750, 250, 50, 2],
        [0, 0, 1500, 750, 250, 50, 2],
        [0, 0, 0, 750, 250, 50, 2],
        [0, 140, 188, 188, 125, 50, 2],
        [0, 0, 188, 188, 125, 50, 2],
        [0, 0, 0, 188, 125, 50, 2],
    ];
    static BagGrid? _addGrid;
    static readonly int[] _hcMap = [1, 2, 4, 2, 4, 6, 4, 6, 6];

    static readonly Comparison<BagItem> ByCell = (a, b) => (a.x + a.y * 256).CompareTo(b.x + b.y * 256);

    static BagBox() => Statics.OnReset(() =>
    {
        WeightLevelStart = 0;
        _addGrid = null;
    });

    /// <summary>Generates the container's loot and marks it opened.</summary>
    public static void Build(BoxObject box, bool first)
    {
        box.isOpen = true;
        if (box.IsAdBox)
        {
            FullBuild(box.items, box.type - 9);
            return;
        }
        int s = box.Size;
        Build(box.items, _itemWeightSize[s], _itemWeightLevel[WeightLevelStart + box.type % 3], _itemCount[s], first);
    }

    /// <summary>
    /// Ordinary fill: a drawn number of hidden items at column 255 (the grid's search places them);
    /// the first container ever opened gets one more of quality 6 and a shuffled list.
    /// </summary>
    public static void Build(List<BagItem> items, List<int> sizes, List<int> levels, List<int> counts, bool first)
    {
        var system = ItemSystem.Ins;
        items.Clear();
        int n = UtilExtend.WeightRandom(counts) + 1;
        for (int i = 0; i < n; i++)
        {
            int size = UtilExtend.WeightRandom(sizes);
            int level = UtilExtend.WeightRandom(levels);
            items.Add(BagItem.Create(system.CreateItem(level, size), 255, 0, false, true));
        }
        if (!first) return;
        int extra = UtilExtend.WeightRandom(sizes);
        items.Add(BagItem.Create(system.CreateItem(5, extra), 255, 0, false, true));
        UtilExtend.Shuffle(items);
    }

    /// <summary>
    /// Ad container fill for ad kind <paramref name="level"/>: packs the usable area of the scratch grid
    /// until no cell is free, the first attempts making quality-6 items at random places.
    /// </summary>
    public static void FullBuild(List<BagItem> result, int level)
    {
        var system = ItemSystem.Ins;
        var grid = _addGrid;
        if (grid == null)
        {
            grid = _addGrid = new BagGrid();
            grid.Init(null, 8, 6);
        }
        grid.activeWidth = 8;
        grid.activeHeight = 4 + level % 3;
        grid.extraCount = 0;
        grid.Clear();
        var sizes = _itemWeightSize[1];
        var levels = _itemWeightLevel[level];
        int hc = _hcMap[level];

        bool hadFree;
        do
        {
            hadFree = Array.IndexOf(grid.map, null) >= 0;
            bool placed = false;
            var item = new BagItem { hide = true };
            int size = UtilExtend.WeightRandom(sizes);
            while (size >= 0)
            {
                if (hc > 0)
                {
                    Bind(item, system.CreateItem(5, size));
                    var (cw, ch) = item.GetSize();
                    // An item larger than the area keeps its place and is left to the grid's own search.
                    if (cw <= 8 && ch <= grid.activeHeight)
                    {
                        item.x = UtilExtend.Rand(8 - cw + 1);
                        item.y = UtilExtend.Rand(grid.activeHeight - ch + 1);
                    }
                    hc--;
                }
                else
                {
                    Bind(item, system.CreateItem(UtilExtend.WeightRandom(levels), size));
                }
                if (grid.TryAdd(item, true))
                {
                    placed = true;
                    size = -1;
                }
                else size--;
            }
            // A free cell no candidate fits means a catalogue without 1-cell items; stop rather than spin.
            if (hadFree && !placed) break;
        }
        while (hadFree);

        grid.items.Sort(ByCell);
        result.Clear();
        result.AddRange(grid.items);
    }

    static void Bind(BagItem item, int id)
    {
        item.entryValue1 = 0;
        item.entryValue2 = 0;
        item.entryValue3 = 0;
        item.entryValue4 = 0;
        item.Init(id);
    }
}
