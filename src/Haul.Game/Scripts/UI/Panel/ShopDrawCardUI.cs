namespace Haul;

/// <summary>The shop's pet-draw tab; for now only its place beneath the shop, until the pet draws are built.</summary>
public sealed class ShopDrawCardUI : UIPanel<ShopDrawCardUI>
{
    public override UILayer Layer => UILayer.Bottom;
}
