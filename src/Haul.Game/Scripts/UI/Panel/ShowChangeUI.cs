/*
 * Draws two item popups from one pending BagItem: the item in the slot of Game's showSelect that
 * the candidate's id points to, and the candidate itself. Show must store the candidate before
 * opening, since drawing reads it from the field and does nothing without one.
 */
using Haul.Engine.UI;

namespace Haul;

/// <summary>Compare and swap: the item on the candidate's stand above, the candidate below; 替换 puts the candidate up.</summary>
public sealed class ShowChangeUI : UIPanel<ShowChangeUI>
{
    [AutoBind] ItemPopup _up = null!;
    [AutoBind] ItemPopup _down = null!;
    [AutoBind] Button _change = null!;
    [AutoBind] Button _back = null!;

    BagItem? _pendingItem;
    BagItem? _select;
    BagItem? _upShown;

    public override UILayer Layer => UILayer.Popup;

    /// <summary>Opens the popup for <paramref name="item"/>, a candidate for its own stand.</summary>
    public void Show(BagItem item)
    {
        _pendingItem = item;
        // Redraws a popup that is already showing, so it switches to the new candidate.
        if (IsActive) Draw();
        Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _back.onClick.AddListener(Close);
        _change.onClick.AddListener(() =>
        {
            if (_pendingItem != null) Game.Ins?.ShowItem(_pendingItem);
            Close();
        });
    }

    protected override void OnOpen() => Draw();

    void Draw()
    {
        var candidate = _pendingItem;
        if (candidate == null) return;
        var game = Game.Ins;
        // Ids map to stands from 35 up: 35 is slot 0, 37 is slot 2. An id outside the array, or no
        // running game, counts as an empty stand and hides the upper popup.
        int slot = candidate.id - 35;
        var current = game != null && slot >= 0 && slot < game.showSelect.Length ? game.showSelect[slot] : null;
        // Refills only when a different object stands there. An empty stand is remembered too, so
        // an item that returns is filled again.
        if (!ReferenceEquals(current, _upShown))
        {
            _upShown = current;
            if (current != null) Fill(_up, current);
        }
        _up.sceneObject.SetActive(current != null);
        if (!ReferenceEquals(candidate, _select))
        {
            _select = candidate;
            Fill(_down, candidate);
        }
    }

    static void Fill(ItemPopup view, BagItem item)
    {
        view.ShowItem(item);
        view.SetEntry(item, false);
    }
}
