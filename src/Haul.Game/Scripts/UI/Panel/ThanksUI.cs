using Haul.Engine.UI;

namespace Haul;

/// <summary>The thank-you gift of the second login day: coins fly in as the screen opens; OK opens the game's store page.</summary>
public sealed class ThanksUI : UIPanel<ThanksUI>
{
    [AutoBind] Button btnCancel = null!;
    [AutoBind] Button btnOk = null!;
    [AutoBind] RectTransform coinTarget = null!;

    /// <summary>Called by the login sequence: opens the gift on the day it is due.</summary>
    public static void Run()
    {
        if (SaveData.Ins.LoginDays == SaveData.ThanksLoginDay) Ins.Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        btnOk.onClick.AddListener(() => TapHandler.JumpTo(Env.TapAppId));
        btnCancel.onClick.AddListener(Close);
    }

    protected override void OnOpen()
    {
        coinTarget.sceneObject.SetActive(false);
        Gift().Forget("[ThanksUI] the gift failed:");
    }

    protected override void OnClose() => CoinUI.Ins.Close();

    async Task Gift()
    {
        CoinUI.Ins.Open();
        await Frame.Delay(0.5f);
        coinTarget.sceneObject.SetActive(true);
        var data = SaveData.Ins;
        if (data.LoginDays != SaveData.ThanksLoginDay) return; // granted once, on its day only
        CoinUI.Ins.PlayAnim(coinTarget.position, SaveData.ThanksCoins);
        data.GrantThanksGift();
    }
}
