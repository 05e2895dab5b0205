using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The one-time ad bonus: one rewarded ad grants coins, skin 1 (or its price) and the lasting bonus of a lower
/// sales tax and map fees. The offer view gives way to the received view once it is taken.
/// </summary>
public sealed class AdExtrasUI : UIPanel<AdExtrasUI>
{
    [AutoBind] Button black = null!;
    [AutoBind] Button btnOk = null!;
    [AutoBind] Button btnCancel = null!;
    [AutoBind] SceneObject group1 = null!;
    [AutoBind] SceneObject group2 = null!;

    RewardedAdOffer offer = null!;

    protected override void OnBind()
    {
        this.AutoBind();
        offer = new RewardedAdOffer(CheckFinish, () =>
        {
            if (Go != null) btnOk.interactable = !offer.IsPending && !offer.IsClaimed;
        });
        black.onClick.AddListener(Close);
        btnCancel.onClick.AddListener(Close);
        btnOk.onClick.AddListener(() =>
        {
            if (AdHandler.Ins.Check()) offer.TryShow("AdExtras");
            else TextUI.Ins.Add("广告暂不可用，请稍后重试");
        });
    }

    protected override void OnOpen()
    {
        CoinUI.Ins.Open();
        // Taken in an earlier session: the received view, so no ad is watched for nothing.
        bool taken = SaveData.Ins.AdExtras;
        group1.SetActive(!taken);
        group2.SetActive(taken);
    }

    protected override void OnClose() => CoinUI.Ins.Close();

    /// <summary>The reward of the ad: the bonus once; a second reward grants nothing.</summary>
    void CheckFinish()
    {
        long coins = SaveData.Ins.GrantAdExtras();
        if (coins == 0) return;
        TextUI.Ins.Add("获取成功！");
        CoinUI.Ins.PlayAnim(coins);
        group1.SetActive(false);
        group2.SetActive(true);
    }
}
