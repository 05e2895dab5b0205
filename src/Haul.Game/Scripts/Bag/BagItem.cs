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

    /// <summary>Remembers position and rotation for a later rollback.</summary>
    public void RecordState()
    {
        _oldX = x;
        _oldY = y;
        _oldRot = rot;
    }

    /// <summary>Returns to the recorded position and rotation.</summary>
    public void Rollback()
    {
        x = _oldX;
        y = _oldY;
        rot = _oldRot;
    }

    /// <summary>Binds the item to catalogue record <paramref name="nid"/>.</summary>
    public void Init(int nid)
    {
        id = nid;
    }
}
