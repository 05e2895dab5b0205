namespace Haul;

/// <summary>The shop's currency bar; a stand-in that shows nothing until the shop builds it.</summary>
public sealed class ShopCoinUI : UIPanel<ShopCoinUI>
{
    public override UILayer Layer => UILayer.Top;

    /// <summary>Icons of a currency fly from <paramref name="start"/> to the bar; money is not touched.</summary>
    public void PlayAnim(int type, Vector3 start, long value) { }
}
