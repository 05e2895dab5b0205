namespace Haul;

/// <summary>Stand-in for the coin counter panel: writes each reward animation to the log.</summary>
public class CoinUI
{
    public static CoinUI Ins { get; } = new();

    public void PlayAnim(long price) => Log.Info("[CoinUI] " + price);
}
