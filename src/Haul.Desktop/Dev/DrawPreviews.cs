namespace Haul.Desktop.Dev;

/// <summary>How the draw and top-up screens open for a look: results are shown in the shop over their tab, without pulling or granting.</summary>
static class DrawPreviews
{
    /// <summary>A ten-pull with two SSR and two SP (one of each already owned on the rich save), scored for the challenge.</summary>
    [PanelPreview(typeof(ShopDrawCardShowUI), Seconds = 3f)]
    static void TenPull() => ShopPreviews.OnTab(3, () => ShopDrawCardShowUI.Ins.Preview(
        [0, 1, 0, 2, 0, 1, 0, 0, 2, 0], [0, 3, 1, 1, 0, 2, 1, 0, 4, 1],
        new SaveData.ChallengeResult { Ssr = 2, Sp = 2, IsContinuousSp = true, AddScore = 17 }));

    [PanelPreview(typeof(Challenge300UI))]
    static void Challenge() => ShopPreviews.OnTab(3, Challenge300UI.Ins.Open);

    /// <summary>A ten-pull with a 198 and a 648, with the rich save's VIP bonus; at the end the bonds fly to the bar.</summary>
    [PanelPreview(typeof(ShopRechargeShowUI), Seconds = 3.2f)]
    static void TopUp() => ShopPreviews.OnTab(1, () => ShopRechargeShowUI.Ins.Preview([6, 30, 6, 198, 6, 648, 30, 6, 6, 30]));
}
