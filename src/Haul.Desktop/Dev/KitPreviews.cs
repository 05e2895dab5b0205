using Haul.Engine;

namespace Haul.Desktop.Dev;

/// <summary>How the kit's panels open for a look: a toast on its way up, the confirm dialog, coins flying to the counter.</summary>
static class KitPreviews
{
    [PanelPreview(typeof(TextUI), Seconds = 0.8f)]
    static void Toast() => TextUI.Ins.Add("太满了，整不动！");

    [PanelPreview(typeof(PopupUI))]
    static void Dialog() => PopupUI.Ins.Set("提示", "确定要结束本局吗？\n背包里未撤离的物品将会丢失。", () => TextUI.Ins.Add("已结束"));

    [PanelPreview(typeof(CoinUI), Seconds = 0.9f)]
    static void Coins()
    {
        CoinUI.Ins.Open();
        Reward().Forget("[Preview] coins:");
    }

    static async Task Reward()
    {
        await Frame.WaitUntil(() => CoinUI.Ins.IsLoaded || !CoinUI.Ins.IsLoading);
        CoinUI.Ins.PlayAnim(new Vector3(540, 760, 0), 250_000);
    }
}
