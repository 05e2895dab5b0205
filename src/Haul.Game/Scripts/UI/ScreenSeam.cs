using Haul.Engine.Assets;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// Where the inventory screens reach screens and services that other parts of the game bring: the exchange, the
/// exhibition's stand choice and swap, the map world's key pictures and the game's input module. Each member is
/// the one line that changes when its owner exists; until then the buttons that lead there close the popup only.
/// </summary>
public static class ScreenSeam
{
    /// <summary>The exchange screen is open (the item popup then offers listing).</summary>
    public static bool ExchangeOpen => false;

    /// <summary>Opens the exhibition's stand choice for stand <paramref name="slot"/>.</summary>
    public static void OpenStandChoice(int slot) => Log.Debug($"[ScreenSeam] stand choice {slot}");

    /// <summary>Opens the confirmation that swaps <paramref name="item"/> with the one on its stand.</summary>
    public static void OpenStandSwap(BagItem item) => Log.Debug($"[ScreenSeam] stand swap {item.id}");

    /// <summary>Opens the listing editor for <paramref name="item"/>.</summary>
    public static void OpenListing(BagItem item) => Log.Debug($"[ScreenSeam] listing {item.id}");

    /// <summary>The picture of ad-free key <paramref name="index"/> (map grade × 3 + colour).</summary>
    public static Sprite? AdCardSprite(int index) => AssetPackage.Default.GetSprite("ui/adcard_" + index);

    /// <summary>The pointer is over a UI object at or below <paramref name="target"/>.</summary>
    public static bool IsPointerOverTransform(Transform target)
    {
        var over = (EventSystem.current?.currentInputModule as PointerInputModule)?.currentPointerEnter;
        return over != null && over.transform.IsChildOf(target);
    }
}
