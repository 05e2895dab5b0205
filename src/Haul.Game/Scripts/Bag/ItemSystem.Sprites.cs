using Haul.Engine.Assets;
using Haul.Engine.Rendering;

namespace Haul;

public partial class ItemSystem
{
    /// <summary>The atlas of the item pictures, one sprite per item name.</summary>
    public const string ItemAtlas = "items";

    /// <summary>One sprite per catalogue record, in catalogue order (null where the atlas has none).</summary>
    public List<Sprite?> itemSprites = new();

    /// <summary>The picture of item <paramref name="id"/>; an id past the catalogue gives the picture of id 0.</summary>
    public Sprite? GetItemSprite(int id)
    {
        if (itemSprites.Count != BagItemData.Data.Count) LoadSprites();
        if (itemSprites.Count == 0) return null;
        return id >= 0 && id < itemSprites.Count ? itemSprites[id] : itemSprites[0];
    }

    // Taken from the package's item atlas the first time a picture is asked for (the catalogue loads without it).
    void LoadSprites()
    {
        itemSprites.Clear();
        var atlas = AssetPackage.Default.GetAtlas(ItemAtlas, out var error);
        if (atlas == null) Log.Error("[ItemSystem] no item atlas: " + error);
        foreach (var record in BagItemData.Data) itemSprites.Add(atlas?.GetSprite(record.itemName));
    }
}
