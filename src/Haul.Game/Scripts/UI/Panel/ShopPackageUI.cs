namespace Haul;

/// <summary>The gift package tab of the shop.</summary>
public sealed partial class ShopPackageUI : UIPanel<ShopPackageUI>
{
    public override UILayer Layer => UILayer.Bottom;
}
