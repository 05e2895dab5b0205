using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// One item drawn in a grid view (and the drag ghost): the quality cell, the picture, the batch-sale toggle and
/// the markers of entries, lock, cover and exhibition. Redrawn only when the item or its change tick differs.
/// </summary>
public sealed class BagItemView : Behaviour
{
    public const int CellSize = 116;

    public Image bgImg = null!;
    [AutoBind] public Image iconImg = null!;
    [AutoBind] public Toggle toggle = null!;
    [AutoBind] public SceneObject entry1 = null!;
    [AutoBind] public SceneObject entry2 = null!;
    [AutoBind] public SceneObject entry3 = null!;
    [AutoBind] public SceneObject entry4 = null!;
    [AutoBind] public SceneObject locked = null!;
    [AutoBind] public SceneObject hide = null!;
    [AutoBind] public SceneObject show = null!;

    /// <summary>The item drawn; null while pooled.</summary>
    public BagItem? value;

    long _tick = -1;
    RectTransform? _rt;
    bool _bound;

    /// <summary>Set by the grid view each frame the item is still in its grid.</summary>
    internal int seenFrame;

    public RectTransform RT => _rt ??= (RectTransform)transform;

    /// <summary>Binds the child nodes and takes the own image as the cell background (once).</summary>
    public void Bind()
    {
        if (_bound) return;
        _bound = true;
        this.AutoBind();
        bgImg = GetComponent<Image>()!;
    }

    /// <summary>Draws <paramref name="item"/> unless this view already shows it at its current tick.</summary>
    public void Check(BagItem item)
    {
        if (ReferenceEquals(value, item) && _tick == item.tick) return;
        value = item;
        _tick = item.tick;
        RT.anchoredPosition = new Vector2(item.x * CellSize, -item.y * CellSize);
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        Build(item);
    }

    /// <summary>Draws the item: quality colour, picture, size and turn, markers.</summary>
    public void Build(BagItem item)
    {
        Bind();
        var system = ItemSystem.Ins;
        var data = item.Data;
        bgImg.color = system.QualityColor(data.quality);
        iconImg.sprite = system.GetItemSprite(item.id);
        float w = data.width * CellSize, h = data.height * CellSize;
        RT.sizeDelta = item.rot ? new Vector2(h, w) : new Vector2(w, h);
        var icon = iconImg.rectTransform;
        icon.sizeDelta = new Vector2(w, h);
        icon.localEulerZ = item.rot ? 90 : 0;

        SetActive(hide, item.hide);
        SetActive(locked, item.locked);
        SetActive(show, item.entryShow);
        toggle.interactable = !item.locked;

        bool check = item.entryCheck;
        SetActive(entry1, check && item.entryValue1 > 0);
        SetActive(entry2, check && item.entryValue2 > 0);
        SetActive(entry3, check && item.entryValue3 > 0);
        SetActive(entry4, check && item.entryValue4 > 0);
    }

    /// <summary>Forgets what was drawn, so the next <see cref="Check"/> draws again.</summary>
    internal void Invalidate() => _tick = -1;

    static void SetActive(SceneObject obj, bool active)
    {
        if (obj.activeSelf != active) obj.SetActive(active);
    }
}
