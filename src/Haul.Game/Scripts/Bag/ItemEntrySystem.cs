/*
 * Holds the weighted row tables from which an item's four entry fields are rolled, and turns those
 * fields into a price and display values. Init builds six groups of rows; Add splits each into
 * parallel column lists that share one group index and one row index. Item2Size picks the group
 * from the item's quality and cell count, and BuildEntry stores row numbers counted from 1, with 0
 * meaning an absent line. The other methods subtract 1 to read the same tables, so the group order
 * and row order give stored entries their meaning.
 */
namespace Haul;

/// <summary>Entry tables of rare items: rolling entries, the appraisal price and the exhibition values.</summary>
public class ItemEntrySystem
{
    /// <summary>One row of an entry group.</summary>
    public struct EntryValue(int value, int weight, float level1, float level1Delta, float level2, float level2Delta)
    {
        public int Value = value;
        public int Weight = weight;
        public float Level1 = level1;
        public float Level1Delta = level1Delta;
        public float Level2 = level2;
        public float Level2Delta = level2Delta;
    }

    public static readonly ItemEntrySystem Ins = Create();

    /// <summary>
    /// The outer index is the group from Item2Size and the inner index the row. All six lists must
    /// stay the same shape, because one row number is used across them.
    /// </summary>
    readonly List<List<int>> _size2Value = new();
    readonly List<List<int>> _size2Weight = new();
    readonly List<List<float>> _size2Level1 = new();
    readonly List<List<float>> _size2Level1Delta = new();
    readonly List<List<float>> _size2Level2 = new();
    readonly List<List<float>> _size2Level2Delta = new();
    readonly List<int> _level3Weight;
    readonly List<float> _level3Value;
    readonly List<int> _quality;
    readonly int[] _cellCount2Size;

    ItemEntrySystem()
    {
        // Runs parallel to _level3Value: the index drawn from these weights, plus 1, is stored in
        // entryValue3 and later looks up the value.
        _level3Weight = [32, 8, 3, 8, 3, 2, 3, 2, 2];
        _level3Value = [2, 5, 9, 5, 9, 15, 9, 15, 30];
        _quality = [30, 60, 8, 2];
        // Indexed by cell count: 2 cells give group 1, 4 give 2, 6 give 3, 9 give 4, and other
        // counts up to 10 give 0.
        _cellCount2Size = [0, 0, 1, 0, 2, 0, 3, 0, 0, 4, 0];
    }

    static ItemEntrySystem Create()
    {
        var system = new ItemEntrySystem();
        system.Init();
        return system;
    }

    /// <summary>Rolls all four entry fields of the item.</summary>
    public void BuildEntry(BagItem item)
    {
        int a = UtilExtend.WeightRandom(_quality);
        int g = Item2Size(item);
        // The + 1 turns a row index into a stored number, keeping 0 free to mean no line.
        item.entryValue1 = UtilExtend.WeightRandom(_size2Weight[g]) + 1;
        if (a == 0)
        {
            item.entryValue2 = 0;
            item.entryValue3 = 0;
        }
        else
        {
            item.entryValue2 = UtilExtend.WeightRandom(_size2Weight[g]) + 1;
            item.entryValue3 = a >= 2 ? UtilExtend.WeightRandom(_level3Weight) + 1 : 0;
        }
        item.entryValue4 = a == 3 ? 1 : 0;
    }

    /// <summary>The appraisal price from the current catalogue price and the entries (single precision).</summary>
    public int CalculatePrice(BagItem item)
    {
        int g = Item2Size(item);
        // One twentieth of the catalogue price is the unit for every term: a price of 1000 gives c
        // = 50.
        float c = item.Data.price * 0.05f;
        int r1 = item.entryValue1 - 1;
        float l1 = _size2Level1[g][r1];
        float d1 = _size2Level1Delta[g][r1];
        float l2 = 1f, d2 = 0f;
        if (item.entryValue2 > 0)
        {
            l2 = _size2Level2[g][item.entryValue2 - 1];
            d2 = _size2Level2Delta[g][item.entryValue2 - 1];
        }
        float v3 = item.entryValue3 > 0 ? _level3Value[item.entryValue3 - 1] : 0f;
        float k1 = 1f, k2 = 1f, k3 = 1f;
        if (item.entryValue4 != 0)
        {
            k1 = 30f;
            k2 = 1.5f;
            k3 = 3f;
        }
        float a = l1 * c;
        float b = (d1 + d2) * c;
        float cc = v3 * (c * 10f);
        float price = k1 * (l2 * a) + (k2 * b + k3 * cc);
        return (int)price;
    }

    /// <summary>(collection value, move-speed bonus) of lines 1 and 2; without line 2 the second is the first row's value.</summary>
    public (int, int) GetItemValue(BagItem item)
    {
        var v = _size2Value[Item2Size(item)];
        // Clamping lets an absent line read row 0 instead of throwing. In group 0, entryValue1 = 4
        // reads index 3 and gives 18.
        return (v[Math.Max(item.entryValue1 - 1, 0)], v[Math.Max(item.entryValue2 - 1, 0)]);
    }

    /// <summary>(first, last) row value of the item's entry group.</summary>
    public (int, int) GetValueRange(BagItem item)
    {
        var v = _size2Value[Item2Size(item)];
        // First and last are also lowest and highest, because values never fall from row to row in
        // any group.
        return (v[0], v[^1]);
    }

    /// <summary>Every entry lies inside the item's group (line 1 rolled, lines 2 and 3 absent or in range).</summary>
    public bool IsValid(BagItem item)
    {
        int rows = _size2Value[Item2Size(item)].Count;
        return item.entryValue1 >= 1 && item.entryValue1 <= rows
            && item.entryValue2 <= rows
            && item.entryValue3 <= _level3Value.Count;
    }

    /// <summary>Logs the broken entries of an item and rolls them again.</summary>
    internal void Repair(BagItem item)
    {
        // Logged before the reroll, because BuildEntry overwrites all four fields and the broken
        // values would be lost.
        Log.Warning(string.Format("{0}\n({1}x{2})", Serialize.ToJson(item), item.w, item.h));
        TextUI.Ins.Add("出问题了！(CalculatePrice)");
        BuildEntry(item);
    }

    /// <summary>
    /// Quality 7 uses group 5 whatever its size; other items need a cell count within the lookup
    /// array, 0 to 10.
    /// </summary>
    int Item2Size(BagItem item) => item.Data.quality == 7 ? 5 : _cellCount2Size[item.w * item.h];

    void Add(List<EntryValue> groupData)
    {
        _size2Value.Add(groupData.Select(e => e.Value).ToList());
        _size2Weight.Add(groupData.Select(e => e.Weight).ToList());
        _size2Level1.Add(groupData.Select(e => e.Level1).ToList());
        _size2Level1Delta.Add(groupData.Select(e => e.Level1Delta).ToList());
        _size2Level2.Add(groupData.Select(e => e.Level2).ToList());
        _size2Level2Delta.Add(groupData.Select(e => e.Level2Delta).ToList());
    }

    void Init()
    {
        // Call order sets the group index, 0 to 5, that Item2Size returns, so inserting or moving
        // a call changes which table an item uses.
        Add(Group(3, 15,
            [18, 19, 20], [3.2f, 4f, 5f], [4.8f, 6f, 7.5f], [2.4f, 3f, 3.75f], [9.6f, 12f, 15f],
            [23, 24, 25], [6.4f, 8f, 10f], [9.6f, 12f, 15f], [4f, 5f, 6.25f], [16f, 20f, 25f]));
        Add(Group(4, 20,
            [24, 25, 26, 27], [3.2f, 3.71f, 4.3f, 5f], [4.8f, 5.57f, 6.46f, 7.5f], [2.4f, 2.78f, 3.23f, 3.75f],
            [9.6f, 11.14f, 12.93f, 15f],
            [32, 33, 34, 35], [6.4f, 7.43f, 8.62f, 10f], [9.6f, 11.14f, 12.93f, 15f], [4f, 4.64f, 5.39f, 6.25f],
            [16f, 18.57f, 21.54f, 25f]));
        Add(Group(6, 30,
            [36, 37, 38, 39, 40, 41], [3.2f, 3.5f, 3.83f, 4.18f, 4.57f, 5f], [4.8f, 5.25f, 5.74f, 6.27f, 6.86f, 7.5f],
            [2.4f, 2.62f, 2.87f, 3.14f, 3.43f, 3.75f], [9.6f, 10.5f, 11.48f, 12.55f, 13.72f, 15f],
            [45, 46, 47, 48, 49, 50], [6.4f, 7f, 7.65f, 8.37f, 9.15f, 10f], [9.6f, 10.5f, 11.48f, 12.55f, 13.72f, 15f],
            [4f, 4.37f, 4.78f, 5.22f, 5.72f, 6.25f], [16f, 17.49f, 19.13f, 20.91f, 22.87f, 25f]));
        Add(Group(7, 40,
            [47, 48, 49, 50, 51, 52, 53], [3.2f, 3.44f, 3.71f, 4f, 4.3f, 4.64f, 5f],
            [4.8f, 5.17f, 5.57f, 6f, 6.46f, 6.96f, 7.5f], [2.4f, 2.59f, 2.78f, 3f, 3.23f, 3.48f, 3.75f],
            [9.6f, 10.34f, 11.14f, 12f, 12.93f, 13.92f, 15f],
            [60, 61, 62, 63, 64, 65, 66], [6.4f, 6.89f, 7.43f, 8f, 8.62f, 9.28f, 10f],
            [9.6f, 10.34f, 11.14f, 12f, 12.93f, 13.92f, 15f], [4f, 4.31f, 4.64f, 5f, 5.39f, 5.8f, 6.25f],
            [16f, 17.24f, 18.57f, 20f, 21.54f, 23.2f, 25f]));
        // These arrays feed both of the last two groups, so an edit here changes groups 4 and 5
        // together.
        float[] top1 = [6.4f, 6.73f, 7.07f, 7.43f, 7.8f, 8.2f, 8.62f, 9.06f, 9.52f, 10f];
        float[] topD1 = [9.6f, 10.09f, 10.6f, 11.14f, 11.7f, 12.3f, 12.93f, 13.58f, 14.27f, 15f];
        float[] top2 = [4f, 4.2f, 4.42f, 4.64f, 4.88f, 5.13f, 5.39f, 5.66f, 5.95f, 6.25f];
        float[] topD2 = [16f, 16.81f, 17.67f, 18.57f, 19.51f, 20.5f, 21.54f, 22.64f, 23.8f, 25f];
        float[] midD1 = [4.8f, 5.04f, 5.3f, 5.57f, 5.85f, 6.15f, 6.46f, 6.79f, 7.14f, 7.5f];
        float[] mid2 = [2.4f, 2.52f, 2.65f, 2.78f, 2.93f, 3.08f, 3.23f, 3.4f, 3.57f, 3.75f];
        Add(Group(10, 55,
            Run(65, 10), [3.2f, 3.36f, 3.53f, 3.71f, 3.9f, 4.1f, 4.3f, 4.53f, 4.76f, 5f], midD1, mid2,
            [9.6f, 10.09f, 10.6f, 11.14f, 11.7f, 12.3f, 12.93f, 13.58f, 14.27f, 15f],
            Run(81, 10), top1, topD1, top2, topD2));
        Add(Group(10, 70,
            Run(80, 10), [3.2f, 3.36f, 3.53f, 3.71f, 3.9f, 4.1f, 4.31f, 4.53f, 4.76f, 5f], midD1, mid2,
            [9.6f, 10.09f, 10.6f, 11.14f, 11.7f, 12.3f, 12.92f, 13.58f, 14.27f, 15f],
            Run(96, 10), top1, topD1, top2, topD2));
    }

    static int[] Run(int first, int count) => Enumerable.Range(first, count).ToArray();

    /// <summary>A group of three equal tiers: n alike rows of weight 55, then tiers of weight 30 and 15.</summary>
    static List<EntryValue> Group(int n, int baseValue,
        int[] midValue, float[] mid1, float[] midD1, float[] mid2, float[] midD2,
        int[] topValue, float[] top1, float[] topD1, float[] top2, float[] topD2)
    {
        var rows = new List<EntryValue>(3 * n);
        // Weights per group total 100 × n, so the tiers keep shares of 55, 30 and 15 percent for
        // any n. Each array passed in needs at least n elements.
        for (int i = 0; i < n; i++) rows.Add(new EntryValue(baseValue, 55, 2.4f, 1.6f, 1.2f, 3.2f));
        for (int i = 0; i < n; i++) rows.Add(new EntryValue(midValue[i], 30, mid1[i], midD1[i], mid2[i], midD2[i]));
        for (int i = 0; i < n; i++) rows.Add(new EntryValue(topValue[i], 15, top1[i], topD1[i], top2[i], topD2[i]));
        return rows;
    }
}
