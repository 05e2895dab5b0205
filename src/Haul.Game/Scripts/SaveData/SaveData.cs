using System.Globalization;
using Haul.Engine.Platform;
using KorvoSDK;

namespace Haul;

/// <summary>The whole saved player state, one encrypted record file ("user").</summary>
/// <remarks>
/// The stored members are all declared here, in file order; the topic files (SaveData.*.cs) hold
/// the rules that act on them.
/// </remarks>
public partial class SaveData : FileDataBase<SaveData>
{
    /// <summary>Scale of pet draw chances.</summary>
    public const int PetsWeightMax = 10000;

    /// <summary>Base chances per 10000 of a normal, an SSR and an SP pet in one draw.</summary>
    internal static readonly IReadOnlyList<int> _petsWeights = [9430, 510, 60];

    SafeLong _coin;
    SafeLong _bonds;
    SafeLong _diamond;
    SafeLong _cardBonds;

    public KUserFull? User { get; set; }
    public string Version { get; set; } = "";
    public int LoginDays { get; set; }
    public int PlayCount { get; set; }
    public List<List<BagItem>>? Item { get; set; }
    public bool HasFirst10Pulled { get; set; }
    public int Pity198 { get; set; }
    public int SsrThreshold { get; set; }
    public int SpThreshold { get; set; }
    public RaffleChallengeData? Challenge300Pull { get; set; }
    public List<EmailData> Email { get; set; } = new();
    public List<EmailData> OnEmail { get; set; } = new();

    /// <summary>Unopened plus opened mail; written to the file, ignored when read.</summary>
    public int EmailCount => (Email?.Count ?? 0) + (OnEmail?.Count ?? 0);

    public List<Shelf?>? Shelves { get; set; }
    public int PurchaseCount { get; set; }
    public long ProfitGetTick { get; set; }
    public long FastGetTick { get; set; }
    public double PendingProfit { get; set; }
    public long AccumulatedTicks { get; set; }
    public bool FirstOpenBox { get; set; }
    public int GuideStep { get; set; }
    public bool SettingRedPoint { get; set; }
    public bool SkipSellCheck { get; set; }
    public bool SkipAdBoxTip { get; set; }
    public bool SkipEntryCheck { get; set; }
    public bool AdExtras { get; set; }
    public HashSet<string> Recs { get; set; } = new();
    public bool Challenge300FreePlayed { get; set; }
    public Dictionary<int, int> Props { get; set; } = new();
    public Dictionary<int, PetData> Pets { get; set; } = new();
    public int EquippedPetId { get; set; } = -1;
    public List<BagItem> PetBagItems { get; set; } = new();
    public int Skin { get; set; }
    public int SkinSelect { get; set; }
    public Dictionary<int, int> AchievementStates { get; set; } = new();
    public Dictionary<string, int> Statistics { get; set; } = new();
    public float BgmVolume { get; set; } = 0.5f;
    public float SoundVolume { get; set; } = 0.5f;
    public bool EnableBgm { get; set; } = true;
    public bool EnableSound { get; set; } = true;

    public long Coin { get => _coin; set => _coin = value; }
    public long Bonds { get => _bonds; set => _bonds = value; }
    public long Diamond { get => _diamond; set => _diamond = value; }
    public long CardBonds { get => _cardBonds; set => _cardBonds = value; }

    public List<int> ShopLimitMoeNew { get; set; } = new();
    public List<int> ShopLimitCoin { get; set; } = new();
    public List<int> ShopLimitDay { get; set; } = new();
    public List<int> ShopLimitWeek { get; set; } = new();
    public List<int> ShopLimitDiamond { get; set; } = new();
    public long ShopRecharge1 { get; set; }
    public long ShopRecharge10 { get; set; }
    public long ShopRechargeTotal { get; set; }

    /// <summary>Raised after listings were settled; not saved.</summary>
    public event Action? OnShelvesUpdated;

    public override string FileDataName() => Path.Combine(AppFolders.PersistentDataPath, "user");

    /// <summary>
    /// Writes the record whole. While <see cref="Game"/> lives, the live record is written only through
    /// <see cref="Game.Save"/>, which copies the live grids into it first: a record-only save would
    /// otherwise store pages and safe box as of the last full save.
    /// </summary>
    public override bool Save() =>
        Game.Ins is { } game && ReferenceEquals(this, Ins) ? game.Save() : Write();

    /// <summary>
    /// Writes the record as it stands, grids as last copied, with the saved items and listings that the loaded
    /// catalogue does not know put back where they were read, so a catalogue without them never deletes them.
    /// </summary>
    internal bool Write()
    {
        if (_heldItems.Count == 0 && _heldSafeBox.Count == 0 && _heldShelves.Count == 0) return base.Save();
        var pages = Item ??= new List<List<BagItem>>();
        var counts = new Dictionary<int, int>();
        foreach (var (page, items) in _heldItems)
        {
            while (pages.Count <= page) pages.Add(new List<BagItem>());
            counts[page] = pages[page].Count;
            pages[page].AddRange(items);
        }
        int safeBox = PetBagItems.Count;
        PetBagItems.AddRange(_heldSafeBox);
        var shelves = Shelves ??= new List<Shelf?>();
        int shelfCount = shelves.Count;
        var placed = new List<int>();
        foreach (var (slot, shelf) in _heldShelves)
        {
            if (slot < shelves.Count && shelves[slot] == null)
            {
                shelves[slot] = shelf;
                placed.Add(slot);
            }
            else shelves.Add(shelf);
        }
        try { return base.Save(); }
        finally
        {
            foreach (var (page, count) in counts) pages[page].RemoveRange(count, pages[page].Count - count);
            PetBagItems.RemoveRange(safeBox, PetBagItems.Count - safeBox);
            shelves.RemoveRange(shelfCount, shelves.Count - shelfCount);
            foreach (var slot in placed) shelves[slot] = null;
        }
    }

    // Read from the file but unknown to the loaded catalogue: out of the live state, written back by Write.
    readonly Dictionary<int, List<BagItem>> _heldItems = new();
    readonly List<BagItem> _heldSafeBox = new();
    readonly List<(int Slot, Shelf Shelf)> _heldShelves = new();

    static bool Known(BagItem item) => (uint)item.id < (uint)BagItemData.Data.Count;

    /// <summary>
    /// Repairs the record after loading: at least 4 pages, items bound to the catalogue (unknown ones kept aside,
    /// out of the live state, and written back with the record), broken listings freed, pet levels within their
    /// caps, a pet equipped, a skin that exists, prop counts the props bag can show, challenge counters in range.
    /// </summary>
    public void Init()
    {
        Log.Debug(FileDataName());

        // Without a catalogue every item would look unknown and be dropped, and the next save would lose them.
        bool bind = BagItemData.Data.Count > 0;
        if (!bind) Log.Error("[SaveData] the item catalogue is not loaded; saved items are left unbound");

        _heldItems.Clear();
        _heldSafeBox.Clear();
        _heldShelves.Clear();
        Item ??= new List<List<BagItem>>();
        for (int i = 0; i < Item.Count; i++)
        {
            var held = new List<BagItem>();
            Item[i] = InitItems(Item[i], bind, held);
            if (held.Count > 0) _heldItems[i] = held;
        }
        while (Item.Count < 4) Item.Add(new List<BagItem>());

        PetBagItems = InitItems(PetBagItems, bind, _heldSafeBox);

        Shelves ??= new List<Shelf?>();
        for (int i = 0; i < Shelves.Count; i++)
        {
            if (bind && Shelves[i] is { Item: { } listed, Count: > 0 } unknown && !Known(listed))
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"[SaveData] a listing of item {listed.id}, which the catalogue does not know, is kept in the record"));
                _heldShelves.Add((i, unknown));
                Shelves[i] = null;
                continue;
            }
            Shelves[i] = InitShelf(Shelves[i], bind);
        }

        Pets ??= new Dictionary<int, PetData>();
        foreach (var key in Pets.Where(p => p.Value == null).Select(p => p.Key).ToList()) Pets.Remove(key);
        ClampPets(); // an edited level would break the pet screens and the perks
        if (Pets.Count == 0)
        {
            Pets[0] = new PetData { id = 0, level = 1, skill = 1, skillTry = 0 };
            EquippedPetId = 0;
        }
        else if (EquippedPetId == -1)
        {
            EquippedPetId = Pets.First().Value.id;
        }

        if (SkinSelect < 0 || SkinSelect >= SkinCount) SkinSelect = 0;

        Challenge300Pull?.Clamp(); // edited counts would break the progress bar and the claim

        Version = Application.version;

        if (Coin < 0) Coin = 0;
        RepairProps();
    }

    /// <summary>
    /// The listing with its item bound and its stage within the table, or a free slot for one that
    /// could never be shown, re-priced or settled: no item, no units, or an item the catalogue lacks.
    /// </summary>
    static Shelf? InitShelf(Shelf? shelf, bool bind)
    {
        if (shelf == null) return null;
        if (shelf.Item == null || shelf.Count <= 0 || (bind && !shelf.Item.Init(shelf.Item.id)))
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"[SaveData] a broken listing (item {shelf.Item?.id}, count {shelf.Count}) frees its slot"));
            return null;
        }
        shelf.RateStage = Math.Clamp(shelf.RateStage, 0, Shelf.PriceRateMap.Count - 1);
        return shelf;
    }

    /// <summary>
    /// A page with every item bound to its catalogue record. Items the catalogue does not know move to
    /// <paramref name="held"/>; the missing pages and items of a damaged file are dropped.
    /// </summary>
    static List<BagItem> InitItems(List<BagItem>? items, bool bind, List<BagItem> held)
    {
        if (items == null) return new List<BagItem>();
        items.RemoveAll(item =>
        {
            if (item == null) return true;
            if (!bind) return false;
            if (Known(item)) return !item.Init(item.id);
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"[SaveData] item {item.id} is not in the catalogue; kept in the record"));
            held.Add(item);
            return true;
        });
        return items;
    }
}
