using Haul.Engine.Templates;

namespace Haul;

public partial class BagSystem
{
    /// <summary>The template of the shared item popup.</summary>
    public const string PopupTemplate = "ItemPopup";

    static ItemPopup? _popup;

    /// <summary>The shared item popup, made on first use above the full screens; null without a panel manager.</summary>
    public static ItemPopup? Popup
    {
        get
        {
            if (_popup != null) return _popup;
            if (UIMgr.Ins is not { } mgr) return null;
            var go = TemplateInstantiator.Instantiate(PopupTemplate, mgr.LayerRoot(UILayer.Up));
            _popup = go?.GetComponent<ItemPopup>();
            if (go != null && _popup == null) Log.Error("[BagSystem] the item popup template has no ItemPopup");
            return _popup;
        }
    }

    /// <summary>Opens the shared item popup for <paramref name="item"/>, tapped at <paramref name="rt"/>, in <paramref name="mode"/>.</summary>
    public static void ShowItem(RectTransform? rt, BagItem item, int mode) => Popup?.ShowItem(rt, item, mode);

    /// <summary>Hides the shared item popup when it is open.</summary>
    public static void HidePopup()
    {
        if (_popup != null) _popup.Hide();
    }
}
