using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Desktop.Dev;

/// <summary>How the shop and the props bag open for a look on the rich save.</summary>
static class ShopPreviews
{
    /// <summary>The shop on its gift package tab.</summary>
    [PanelPreview(typeof(ShopRootUI))]
    static void Packages() => OnTab(2, () => { });

    /// <summary>The package tab scrolled to the daily group by its tab.</summary>
    [PanelPreview(typeof(ShopPackageUI), Seconds = 0.6f)]
    static void Daily() => OnTab(2, () => ClickNode(ShopPackageUI.Ins, "@Tabs/Tab3"));

    /// <summary>Diamonds and tickets of a package on their way into the bar.</summary>
    [PanelPreview(typeof(ShopCoinUI), Seconds = 0.7f)]
    static void Grant() => OnTab(2, () =>
    {
        ShopCoinUI.Ins.PlayAnim(2, new Vector3(540, 900, 0), 6_480);
        ShopCoinUI.Ins.PlayAnim(3, new Vector3(540, 900, 0), 91);
    });

    [PanelPreview(typeof(ShopDrawCardUI))]
    static void DrawTab() => ShopRootUI.GoToDrawCard();

    [PanelPreview(typeof(ShopRechargeUI))]
    static void RechargeTab() => OnTab(1, () => { });

    /// <summary>The props bag with the card of the fragments that can be combined, beside their cell.</summary>
    [PanelPreview(typeof(PropBagUI))]
    static void Fragments()
    {
        PropBagUI.Ins.Open();
        FragmentCard().Forget("[Preview] props:");
    }

    static async Task FragmentCard()
    {
        var bag = PropBagUI.Ins;
        for (int frame = 0; frame < 600 && bag.Active && !bag.IsLoaded; frame++) await Frame.Next();
        await Frame.Next();
        if (!bag.IsActive) return;
        var cell = bag.Go!.GetComponentsInChildren<PropBagUI.ListItem>().FirstOrDefault(c => c.Key == 8 << 8);
        if (cell != null) bag.ShowPopup(cell.Key, (RectTransform)cell.transform);
    }

    // Opens the shop and turns on tab 1..3, then runs the rest once that tab's panel is in.
    internal static void OnTab(int tab, Action then)
    {
        ShopRootUI.Ins.Open();
        Then(tab, then).Forget("[Preview] shop:");
    }

    static async Task Then(int tab, Action then)
    {
        var shop = ShopRootUI.Ins;
        for (int frame = 0; frame < 600 && shop.Active && !shop.IsLoaded; frame++) await Frame.Next();
        if (!shop.IsActive) return;
        shop.Go!.transform.Find("TabBar/Tabs/@Panel" + tab)!.sceneObject.GetComponent<Toggle>()!.isOn = true;
        var panel = shop.SubPanel;
        for (int frame = 0; frame < 600 && panel is { Active: true, IsLoaded: false }; frame++) await Frame.Next();
        await Frame.Next();
        if (panel is { IsActive: true }) then();
    }

    static void ClickNode(UI.UIPanel panel, string path) =>
        panel.Go!.transform.Find(path)!.sceneObject.GetComponent<Toggle>()!.isOn = true;
}
