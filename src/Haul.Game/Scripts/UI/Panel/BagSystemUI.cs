namespace Haul;

/// <summary>The bag system's layer panel on the Top layer, opened once at start-up; it has no behaviour of its own.</summary>
public sealed class BagSystemUI : UIPanel<BagSystemUI>
{
    public override UILayer Layer => UILayer.Top;
}
