namespace Haul;

/// <summary>Central game state: the live grids, the run flag and the exhibition slots.</summary>
public partial class Game
{
    public bool isGame;
    public BagGrid box = new();
    public List<BagGrid> allGrids = new();
    public BagGrid petBag = new();
    public BagItem?[] showSelect = new BagItem?[11];
    public int adCard;
#pragma warning disable CS0414 // read by the per-step exhibition update
    bool _showDirty = true;
#pragma warning restore CS0414

    static Game? _ins;

    static Game() => Statics.OnReset(() => _ins = null);

    public Game()
    {
        _ins = this;
        box.Init(null, 8, 6);
    }

    /// <summary>The registered instance.</summary>
    public static Game Ins => _ins ?? throw new InvalidOperationException("Game is not set up");

    /// <summary>The bag: warehouse page 0.</summary>
    public BagGrid bag => allGrids[0];

    /// <summary>Toggles the exhibition of a collectible (ids 35 to 45, one slot each).</summary>
    public void ShowItem(BagItem item)
    {
        if (item.id < 35) return;
        int slot = item.id - 35;
        if (slot >= showSelect.Length) return;
        var old = showSelect[slot];
        if (old != null)
        {
            old.entryShow = false;
            old.UpdateTick();
        }
        if (ReferenceEquals(old, item))
        {
            showSelect[slot] = null;
        }
        else
        {
            showSelect[slot] = item;
            item.entryShow = true;
            item.locked = true;
            item.UpdateTick();
        }
        _showDirty = true;
    }
}
