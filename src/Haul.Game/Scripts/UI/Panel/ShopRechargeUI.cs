namespace Haul;

/// <summary>The shop's free top-up tab; for now only its place beneath the shop, until the top-ups are built.</summary>
public sealed class ShopRechargeUI : UIPanel<ShopRechargeUI>
{
    public override UILayer Layer => UILayer.Bottom;
}
