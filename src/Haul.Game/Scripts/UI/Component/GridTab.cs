/*
 * Runs a strip of page tabs that are created on demand and then kept. Init stores the callback and
 * the unlocked count, creates the tabs and draws them, but selects none; the owner does that
 * through SetSelect. A press on an unlocked tab goes through OnClick to SetSelect and on to the
 * callback. Draw derives a tab's whole look from the selected index and the unlocked count, so
 * both must be set before it runs.
 */
using Haul;
using Haul.Engine.UI;

namespace UI.Component;

/// <summary>
/// The page tab strip: at least <see cref="maxCount"/> tabs, copies of the first; tabs past the
/// unlocked count show a lock and answer a press with a hint instead of selecting.
/// </summary>
public sealed class GridTab : Behaviour
{
    public const string LockedHint = "前往展馆放置藏品可解锁更多仓库格数！";

    /// <summary>The first tab, in the strip, and the template of the others.</summary>
    public SceneObject? template;
    /// <summary>Parent of the copies.</summary>
    public Transform? root;
    public int maxCount = 8;

    readonly List<TabItem> _items = new();
    Action<int>? _onSelect;
    /// <summary>
    /// -1 means no selection yet; Draw ignores it as out of range.
    /// </summary>
    int _selectedIndex = -1;
    int _unlockedCount;

    public int SelectedIndex => _selectedIndex;

    public void Init(int unlockedCount, Action<int> onSelect)
    {
        _onSelect = onSelect;
        _unlockedCount = unlockedCount;
        EnsureItems();
        RefreshAll();
    }

    /// <summary>
    /// Leaves the selection alone, even when the selected tab becomes locked.
    /// </summary>
    public void RefreshUnlocked(int unlockedCount)
    {
        if (unlockedCount == _unlockedCount) return;
        _unlockedCount = unlockedCount;
        EnsureItems();
        RefreshAll();
    }

    /// <summary>
    /// Does not check the lock or the range, which only OnClick does for presses. With trigger set,
    /// the callback runs even if the index is unchanged.
    /// </summary>
    public void SetSelect(int index, bool trigger)
    {
        if (index != _selectedIndex)
        {
            int old = _selectedIndex;
            // Stored before drawing, because Draw compares against it to clear the old tab.
            _selectedIndex = index;
            Draw(old);
            Draw(index);
        }
        if (trigger) _onSelect?.Invoke(index);
    }

    public TabItem? GetItem(int index) => index >= 0 && index < _items.Count ? _items[index] : null;

    void EnsureItems()
    {
        if (template == null) return;
        // With 10 pages unlocked and maxCount 8 there are 10 tabs; if the count later drops to 8,
        // the last two are hidden, not destroyed.
        int target = Math.Max(maxCount, _unlockedCount);
        while (_items.Count < target)
        {
            // Declared inside the loop so that each click handler captures its own index.
            int i = _items.Count;
            // Tab 0 is the template itself and gets its TabItem first, so the later copies already
            // carry one.
            var item = i == 0
                ? template.GetComponent<TabItem>() ?? template.AddComponent<TabItem>()
                : SceneObject.Instantiate(template, root ?? template.transform.parent).GetComponent<TabItem>()!;
            item.Bind();
            item.btn.onClick.RemoveAllListeners();
            item.btn.onClick.AddListener(() => OnClick(i));
            _items.Add(item);
        }
        for (int i = 0; i < _items.Count; i++) _items[i].sceneObject.SetActive(i < target);
    }

    void RefreshAll()
    {
        for (int i = 0; i < _items.Count; i++) Draw(i);
    }

    void Draw(int i)
    {
        if (i < 0 || i >= _items.Count) return;
        var item = _items[i];
        bool selected = i == _selectedIndex, unlocked = i < _unlockedCount;
        item.bg.SetActive(selected);
        // Tab 0 has an icon instead of a number, so with 3 unlocked the strip reads icon, 1, 2,
        // then locks.
        bool showIcon = i == 0 || !unlocked;
        item.icon.sceneObject.SetActive(showIcon);
        // State 2 is the lock. Selected is state 0 here but state 1 for the text below.
        if (showIcon) item.icon.SetState(!unlocked ? 2 : selected ? 0 : 1);
        item.text.sceneObject.SetActive(!showIcon);
        if (!showIcon)
        {
            item.text.SetState(selected ? 1 : 0);
            if (item.text.GetComponent<Label>() is { } label) label.text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    void OnClick(int i)
    {
        if (i < _unlockedCount) SetSelect(i, true);
        else TextUI.Ins.Add(LockedHint);
    }

    /// <summary>One tab: its button, number, icon and the background shown while selected.</summary>
    public sealed class TabItem : Behaviour
    {
        [AutoBind] public Button btn = null!;
        [AutoBind] public TextStateSwitcher text = null!;
        [AutoBind] public ImageStateSwitcher icon = null!;
        [AutoBind] public SceneObject bg = null!;

        public void Bind() => this.AutoBind();
    }
}
