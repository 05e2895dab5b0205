using System.ComponentModel;
using Newtonsoft.Json;

namespace Haul;

/// <summary>An item instance: a rectangle of cells in one grid, with its flags, entries and price.</summary>
public class BagItem
{
    public int id;
    public int x;
    public int y;
    [JsonIgnore] public int w;
    [JsonIgnore] public int h;
    public bool rot;
    [JsonIgnore] public bool hide;
    int _oldX;
    int _oldY;
    bool _oldRot;
    [JsonProperty(DefaultValueHandling = DefaultValueHandling.Ignore)] public bool locked;
    [JsonProperty("check", DefaultValueHandling = DefaultValueHandling.Ignore)] public bool entryCheck;
    [JsonProperty("v1", DefaultValueHandling = DefaultValueHandling.Ignore)] public int entryValue1;
    [JsonProperty("v2", DefaultValueHandling = DefaultValueHandling.Ignore)] public int entryValue2;
    [JsonProperty("v3", DefaultValueHandling = DefaultValueHandling.Ignore)] public int entryValue3;
    [JsonProperty("v4", DefaultValueHandling = DefaultValueHandling.Ignore)] public int entryValue4;
    [JsonProperty("show", DefaultValueHandling = DefaultValueHandling.Ignore)] public bool entryShow;
    [JsonIgnore] public int price;
    [JsonIgnore] public long tick;
    [JsonIgnore] public BagGrid? Grid;

    /// <summary>The item's catalogue record.</summary>
    [JsonIgnore] public BagItemData Data => BagItemData.Data[id];

    /// <summary>A new item at the given place, bound to catalogue record <paramref name="id"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The catalogue has no record <paramref name="id"/>.</exception>
    public static BagItem Create(int id, int x = 0, int y = 0, bool rot = false, bool hide = false)
    {
        var item = new BagItem { x = x, y = y, rot = rot, hide = hide };
        if (!item.Init(id)) throw new ArgumentOutOfRangeException(nameof(id), id, "no such catalogue record");
        return item;
    }

    /// <summary>Columns and rows covered, after the quarter turn.</summary>
    public (int, int) GetSize() => rot ? (h, w) : (w, h);

    /// <summary>Top-left cell and covered size.</summary>
    public (int, int, int, int) GetBounds() => rot ? (x, y, h, w) : (x, y, w, h);

    /// <summary>Remembers position and rotation for a later rollback.</summary>
    public void RecordState()
    {
        _oldX = x;
        _oldY = y;
        _oldRot = rot;
    }

    /// <summary>Returns to the recorded position and rotation; the tick stays.</summary>
    public void Rollback()
    {
        x = _oldX;
        y = _oldY;
        rot = _oldRot;
    }

    public void ApplyState(int tx, int ty, bool trot)
    {
        x = tx;
        y = ty;
        rot = trot;
        UpdateTick();
    }

    public void SetHide(bool b)
    {
        hide = b;
        UpdateTick();
    }

    public void SetLocked(bool b)
    {
        locked = b;
        UpdateTick();
    }

    /// <summary>
    /// Binds the item to catalogue record <paramref name="nid"/>: size and price from the catalogue,
    /// entries rolled or repaired and the appraisal price recomputed for a rare item, exhibition
    /// registered. False, with a log line and nothing else changed, for an id outside the catalogue:
    /// the caller drops such an item.
    /// </summary>
    public bool Init(int nid)
    {
        if ((uint)nid >= (uint)BagItemData.Data.Count)
        {
            Log.Warning($"[BagItem] unknown catalogue id {nid}, item dropped");
            return false;
        }
        id = nid;
        var data = Data;
        w = data.width;
        h = data.height;
        price = data.price;
        if (data.quality >= 6)
        {
            var entries = ItemEntrySystem.Ins;
            if (entryValue1 == 0) entries.BuildEntry(this);
            else if (!entryCheck && !entries.IsValid(this)) entries.Repair(this);
            if (entryCheck) EntryCheck();
        }
        if (entryShow) Game.Ins?.ShowItem(this);
        return true;
    }

    /// <summary>Appraises the item: entries revealed, price set to the appraisal price.</summary>
    public void EntryCheck()
    {
        entryCheck = true;
        var entries = ItemEntrySystem.Ins;
        try
        {
            price = entries.CalculatePrice(this);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error(e.Message + "\n" + e.StackTrace);
            entries.Repair(this);
            price = entries.CalculatePrice(this);
        }
        UpdateTick();
    }

    /// <summary>
    /// Marks a visible change. Ticks come from one process-wide counter, so every change gets a tick no view has
    /// drawn yet, however close together the changes come or however the clock moves; ticks are not saved.
    /// </summary>
    public void UpdateTick() => tick = ++_lastTick;

    static long _lastTick;

    /// <summary>A copy of the item as it stands now, in no grid.</summary>
    internal BagItem Snapshot()
    {
        var copy = (BagItem)MemberwiseClone();
        copy.Grid = null;
        return copy;
    }
}
