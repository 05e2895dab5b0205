namespace Haul;

/// <summary>
/// The layer of the item moves above every screen: its template carries the drag controller <see cref="BagSystem"/>
/// with the drag ghost, the double-tap marker and the shared item popup. Opened once at start-up and kept open.
/// </summary>
public sealed class BagSystemUI : UIPanel<BagSystemUI>
{
    public override UILayer Layer => UILayer.Top;

    /// <summary>The controller on the template, once loaded.</summary>
    public BagSystem? System => Go?.GetComponent<BagSystem>();
}
