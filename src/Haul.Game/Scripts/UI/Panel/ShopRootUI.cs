namespace Haul;

/// <summary>The shop; a stand-in until the shop issue builds it as a panel.</summary>
public class ShopRootUI
{
    /// <summary>Opens the shop on its pet-draw tab.</summary>
    public static void GoToDrawCard() => Log.Info("[ShopRootUI] draw tab"); // the shop arrives with the shop issue
}
