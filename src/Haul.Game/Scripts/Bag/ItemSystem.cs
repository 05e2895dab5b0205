using System.Text;
using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;

namespace Haul;

/// <summary>
/// Owner of the item catalogue: records, loot candidates by quality and size class, quality colours, the item
/// pictures and the pool of item views that grid views borrow. A scene singleton that wakes before the game
/// state; an instance outside every scene (<c>new ItemSystem().Setup(json)</c>) serves the catalogue alone.
/// </summary>
[ExecutionOrder(-100)]
public partial class ItemSystem : MonoSingleton<ItemSystem>
{
    public const int SizeMax = 6;
    public const int LevelMax = 7;

    /// <summary>Where the shipped catalogue lives in the asset package.</summary>
    public const string CatalogueAsset = "Config/ItemCatalogue.json";

    /// <summary>The package's item atlas, one sprite per item name; used when <see cref="itemAtlas"/> is not set.</summary>
    public const string ItemAtlas = "items";

    /// <summary>The item-view template's address; used when <see cref="itemPrefab"/> is not set.</summary>
    public const string ItemViewTemplate = "BagItemView";

    /// <summary>The catalogue JSON, set on the scene object.</summary>
    public byte[]? jsonData;

    /// <summary>The item pictures, set on the scene object.</summary>
    public SpriteAtlas? itemAtlas;

    /// <summary>The template of an item view.</summary>
    public Template? itemPrefab;

    /// <summary>One picture per catalogue record, in catalogue order (null where the atlas has none).</summary>
    public List<Sprite?> itemSprites = new();

    readonly List<List<int>> _map = new();
    readonly Stack<BagItemView> _pool = new();

    public List<Color> qualityColorBgs = new()
    {
        Color.FromBytes(0, 0, 0, 102),
        Color.FromBytes(108, 109, 109, 102),
        Color.FromBytes(20, 65, 32, 102),
        Color.FromBytes(40, 87, 141, 102),
        Color.FromBytes(78, 45, 119, 102),
        Color.FromBytes(145, 91, 8, 102),
        Color.FromBytes(130, 13, 13, 102),
        Color.FromBytes(130, 13, 13, 102),
    };

    public List<Color> qualityColorLines = new()
    {
        Color.FromBytes(0, 0, 0),
        Color.FromBytes(162, 162, 162),
        Color.FromBytes(20, 118, 83),
        Color.FromBytes(17, 101, 180),
        Color.FromBytes(139, 19, 179),
        Color.FromBytes(170, 107, 4),
        Color.FromBytes(204, 30, 30),
        Color.FromBytes(204, 30, 30),
    };

    /// <summary>The registered instance (set when it wakes or by <see cref="Setup"/>).</summary>
    public static new ItemSystem Ins => MonoSingleton<ItemSystem>.Ins ?? throw new InvalidOperationException("ItemSystem is not set up");

    /// <summary>True when an instance is registered.</summary>
    public static bool Exists => MonoSingleton<ItemSystem>.Ins != null;

    protected override void Awake()
    {
        base.Awake();
        if (jsonData != null) Setup(Encoding.UTF8.GetString(jsonData));
    }

    /// <summary>
    /// Registers this instance and builds the catalogue from its JSON text: the record lists,
    /// the rare index, the candidate lists and the pictures. Replaces any catalogue loaded before.
    /// </summary>
    public void Setup(string json)
    {
        Register();
        BagItemData.Clear();
        itemSprites.Clear();
        var records = Serialize.FromJson<List<BagItemData>>(json) ?? new List<BagItemData>();
        foreach (var entry in records)
        {
            // A null entry keeps its slot so that the ids after it stay aligned with their indices.
            var record = entry ?? new BagItemData { id = BagItemData.Data.Count };
            if (record.quality >= 6)
            {
                BagItemData.RareToIndex[record.id] = BagItemData.Rares.Count;
                BagItemData.Rares.Add(record);
            }
            BagItemData.Data.Add(record);
        }

        _map.Clear();
        for (int i = 0; i < SizeMax * LevelMax; i++) _map.Add(new List<int>());
        var data = BagItemData.Data;
        for (int i = 1; i < data.Count; i++)
        {
            int k = CellCount2Size(data[i].width * data[i].height) + data[i].quality * SizeMax - SizeMax;
            // A quality outside 1..7 has no candidate list; such a record is never loot.
            if (k < 0 || k >= _map.Count)
            {
                Log.Warning($"[ItemSystem] item {i} has quality {data[i].quality}; not a loot candidate");
                continue;
            }
            _map[k].Add(i);
        }
    }

    /// <summary>
    /// A random id of quality <paramref name="level"/> + 1 and size class <paramref name="size"/>,
    /// falling back to smaller classes of the same quality; 0 when there is none.
    /// </summary>
    public int CreateItem(int level, int size)
    {
        if (level < 0 || level >= LevelMax || size < 0 || size >= SizeMax) return 0;
        for (int k = level * SizeMax + size; k >= level * SizeMax; k--)
        {
            var list = _map[k];
            if (list.Count == 1) return list[0];
            if (list.Count >= 2) return UtilExtend.RandomGet(list);
        }
        return 0;
    }

    /// <summary>Loot size class of an item of <paramref name="count"/> cells.</summary>
    public static int CellCount2Size(int count) => count switch
    {
        1 => 0,
        2 => 1,
        3 => 2,
        4 => 3,
        5 => 5,
        6 => 4,
        _ => 5,
    };

    /// <summary>Cell background colour of a quality; entry 0 for one out of range.</summary>
    public Color QualityColor(int quality) =>
        quality < 0 || quality >= qualityColorBgs.Count ? qualityColorBgs[0] : qualityColorBgs[quality];

    /// <summary>Frame colour of a quality; entry 0 for one out of range.</summary>
    public Color QualityColorLine(int quality) =>
        quality < 0 || quality >= qualityColorLines.Count ? qualityColorLines[0] : qualityColorLines[quality];

    /// <summary>The picture of item <paramref name="id"/>; an id past the catalogue gives the picture of id 0.</summary>
    public Sprite? GetItemSprite(int id)
    {
        if (itemSprites.Count != BagItemData.Data.Count) LoadSprites();
        if (itemSprites.Count == 0) return null;
        return id >= 0 && id < itemSprites.Count ? itemSprites[id] : itemSprites[0];
    }

    // From the atlas set on the scene object, or the package's; a name the atlas lacks keeps its slot empty.
    void LoadSprites()
    {
        itemSprites.Clear();
        string? error = null;
        var atlas = itemAtlas ?? AssetPackage.Default.GetAtlas(ItemAtlas, out error);
        if (atlas == null) Log.Error("[ItemSystem] no item atlas: " + error);
        foreach (var record in BagItemData.Data) itemSprites.Add(atlas?.GetSprite(record.itemName));
    }

    /// <summary>A pooled or new item view under <paramref name="parent"/>, bound; the caller activates and fills it.</summary>
    public BagItemView GetItemView(Transform parent)
    {
        while (_pool.Count > 0)
        {
            var pooled = _pool.Pop();
            if (pooled == null) continue; // went with its scene
            pooled.transform.SetParent(parent, false);
            return pooled;
        }
        return CreateItemView(parent);
    }

    /// <summary>A new item view from the template under <paramref name="parent"/>, bound, outside the pool.</summary>
    public BagItemView CreateItemView(Transform parent)
    {
        var go = (itemPrefab != null ? TemplateInstantiator.Instantiate(itemPrefab, parent) : TemplateInstantiator.Instantiate(ItemViewTemplate, parent))
                 ?? throw new InvalidOperationException("[ItemSystem] the item view template does not load");
        var view = go.GetComponent<BagItemView>() ?? go.AddComponent<BagItemView>();
        view.Bind();
        return view;
    }

    /// <summary>Returns a view to the pool: no item, inactive.</summary>
    public void ReleaseItemView(BagItemView view)
    {
        view.value = null;
        view.sceneObject.SetActive(false);
        _pool.Push(view);
    }
}
