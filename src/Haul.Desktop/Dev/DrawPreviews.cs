using Haul.Engine;
using UI;

namespace Haul.Desktop.Dev;

/// <summary>How the draw and top-up screens open for a look: results are shown over their tab without pulling or granting.</summary>
static class DrawPreviews
{
    /// <summary>A ten-pull with two SSR and two SP (one of each already owned on the rich save), scored for the challenge.</summary>
    [PanelPreview(typeof(ShopDrawCardShowUI), Seconds = 3f)]
    static void TenPull() => OverTab(ShopDrawCardUI.Ins, () => ShopDrawCardShowUI.Ins.Preview(
        [0, 1, 0, 2, 0, 1, 0, 0, 2, 0], [0, 3, 1, 1, 0, 2, 1, 0, 4, 1],
        new SaveData.ChallengeResult { Ssr = 2, Sp = 2, IsContinuousSp = true, AddScore = 17 }));

    [PanelPreview(typeof(Challenge300UI))]
    static void Challenge() => OverTab(ShopDrawCardUI.Ins, Challenge300UI.Ins.Open);

    /// <summary>A ten-pull with a 198 and a 648, with the rich save's VIP bonus.</summary>
    [PanelPreview(typeof(ShopRechargeShowUI), Seconds = 3f)]
    static void TopUp() => OverTab(ShopRechargeUI.Ins, () => ShopRechargeShowUI.Ins.Preview([6, 30, 6, 198, 6, 648, 30, 6, 6, 30]));

    static void OverTab(UIPanel tab, Action then)
    {
        tab.Open();
        Then(tab, then).Forget("[Preview] draw:");
    }

    static async Task Then(UIPanel tab, Action then)
    {
        for (int frame = 0; frame < 600 && tab.Active && !tab.IsLoaded; frame++) await Frame.Next();
        if (tab.IsActive) then();
    }
}
