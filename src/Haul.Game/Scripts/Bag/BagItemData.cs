namespace Haul;

/// <summary>One item catalogue record; the catalogue list is indexed by id.</summary>
public class BagItemData
{
    public int id;
    public int price;
    public int quality;
    public int width;
    public int height;
    public string itemName = "";
    public string itemDesc = "";

    /// <summary>Every record in catalogue order; the index is the item id.</summary>
    public static readonly List<BagItemData> Data = new();

    /// <summary>The records of quality 6 or more, in catalogue order.</summary>
    public static readonly List<BagItemData> Rares = new();

    /// <summary>Item id → index in <see cref="Rares"/>.</summary>
    public static readonly Dictionary<int, int> RareToIndex = new();

    static BagItemData() => Statics.OnReset(Clear);

    internal static void Clear()
    {
        Data.Clear();
        Rares.Clear();
        RareToIndex.Clear();
    }
}
