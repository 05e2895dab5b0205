namespace Haul;

/// <summary>How the draw, top-up and challenge screens claim an offer: without an ad for an ad-free privilege.</summary>
public static class AdFreeOffer
{
    /// <summary>
    /// Grants <paramref name="offer"/> at once while an ad-free privilege is owned; else starts its rewarded ad, or
    /// toasts that none is available.
    /// </summary>
    public static void GrantOrShow(this RewardedAdOffer? offer, string scenario)
    {
        if (offer == null) return;
        if (SaveData.Ins.IsAdFree()) offer.Grant();
        else if (!AdHandler.Ins.Check()) TextUI.Ins.Add("广告暂不可用，请稍后重试");
        else offer.TryShow(scenario);
    }
}
