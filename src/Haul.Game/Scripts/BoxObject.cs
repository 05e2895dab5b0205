using Haul.Engine.Rendering;

namespace Haul;

/// <summary>
/// A container on the map (and a facility at home): its kind, whether it was opened this run, and its loot.
/// The container the player's trigger touches is <see cref="Select"/> and wears the outline.
/// </summary>
public class BoxObject : Behaviour
{
    static readonly string[] Names =
    [
        "鸟窝（小）", "竹篓（小）", "陶罐（小）", "防御塔残骸（小）", "Null", "晶簇",
        "木箱（大）", "紫金宝箱（大）", "红金宝箱（大）",
        "广告箱（蓝）", "广告箱（金）", "广告箱（红）",
        "广告箱（蓝）", "广告箱（金）", "广告箱（红）",
        "广告箱（蓝）", "广告箱（金）", "广告箱（红）",
    ];

    static readonly Color Greyed = new(0.7f, 0.7f, 0.7f, 1f);

    static Material? _outlineMat, _defaultMat;

    /// <summary>The container whose trigger area the player is in; null when none.</summary>
    public static BoxObject? Select;

    static BoxObject() => Statics.OnReset(() =>
    {
        _outlineMat = _defaultMat = null;
        Select = null;
    });

    public int type;
    public bool isOpen;
    public List<BagItem> items = new();
    public SpriteRenderer? sr;
    public SpriteRenderer? tickSr;

    public bool IsAdBox => type > 8;

    /// <summary>The ad kind 0..8: map grade × 3 + colour.</summary>
    public int AdType
    {
        get => type - 9;
        set => type = value + 9;
    }

    /// <summary>1 for a large container, else 0.</summary>
    public int Size => type > 5 ? 1 : 0;

    public int Level => type % 3;

    /// <summary>The player owns the ad-free key of this ad kind.</summary>
    public bool AdCard => IsAdBox && Game.Ins is { } game && (game.adCard >> (type - 9) & 1) != 0;

    /// <summary>Minimap icon code: 6 for a tower wreck; else bit 0 opened, +2 red-gold chest, +4 ad container.</summary>
    public int MiniMapFlag
    {
        get
        {
            if (type == 3) return 6;
            int flag = isOpen ? 1 : 0;
            if (type == 8) flag += 2;
            if (IsAdBox) flag += 4;
            return flag;
        }
    }

    public string Name => type >= 0 && type < Names.Length ? Names[type] : "";

    protected override void Awake()
    {
        if (sr == null) sr = GetComponent<SpriteRenderer>();
        if (_outlineMat == null)
        {
            _outlineMat = new Material(Shader.Find(Effects.Outline));
            _defaultMat = sr?.material;
        }
        // A mirrored container keeps its tick mark readable.
        if (transform.localScale.x < 0 && tickSr != null)
        {
            var t = tickSr.transform;
            t.localScale = new Vector3(-1, 1, 1);
            t.localPosition = new Vector3(-t.localPosition.x, t.localPosition.y, t.localPosition.z);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Select = this;
        if (sr != null) sr.material = _outlineMat;
    }

    protected override void OnTriggerExit2D(Collider2D other) => Leave();

    // A container switched off (hidden for the run, or its scene left) hears no contact end.
    protected override void OnDisable() => Leave();

    void Leave()
    {
        if (ReferenceEquals(Select, this)) Select = null;
        if (sr != null) sr.material = _defaultMat;
    }

    /// <summary>Shows the container's items in <paramref name="grid"/>, its usable rows set by the level.</summary>
    public void Load(BagGrid grid)
    {
        grid.activeWidth = grid.width;
        grid.activeHeight = grid.height + type % 3 - 2;
        grid.extraCount = 0;
        grid.Clear();
        foreach (var item in items) grid.TryAdd(item, true);
    }

    /// <summary>Takes the grid's items back, in grid order, and greys the container.</summary>
    public void Save(BagGrid grid)
    {
        items.Clear();
        items.AddRange(grid.items);
        SetTick(true);
    }

    /// <summary>Greyed look with the tick mark, on or off.</summary>
    public void SetTick(bool b)
    {
        if (sr != null) sr.color = b ? Greyed : Color.white;
        if (tickSr != null) tickSr.sceneObject.SetActive(b);
    }

    /// <summary>The focus frame over the touched container, or none.</summary>
    public static void ShowFocusFX()
    {
        var view = GameView.Ins;
        if (view == null) return;
        if (Select != null && Select.sr != null)
        {
            var b = Select.sr.bounds;
            view.ShowFocusFX(new Vector3(b.center.x, b.center.y, 0), b.size);
        }
        else view.HideFocusFX();
    }
}
