namespace Haul;

/// <summary>The shop; a placeholder screen.</summary>
public sealed class ShopRootUI : PlaceholderUI<ShopRootUI>
{
    protected override string Title => "商城";

    /// <summary>Opens the shop on its pet-draw tab.</summary>
    public static void GoToDrawCard() => Ins.Open();
}
