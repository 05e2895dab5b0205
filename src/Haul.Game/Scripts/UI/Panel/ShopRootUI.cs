using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The shop: one full screen whose three tabs (free top-ups, gift packages, pet draws) are Bottom-layer panels
/// shown beneath it, with the currency bar over it. The last tab shown stays selected between visits.
/// </summary>
public sealed class ShopRootUI : UIPanel<ShopRootUI>
{
    [AutoBind] Toggle _panel1 = null!;
    [AutoBind] Toggle _panel2 = null!;
    [AutoBind] Toggle _panel3 = null!;
    [AutoBind] Button _btnBack = null!;

    UIPanel? _subPanel;
    bool _goToDrawCard;

    public override UILayer Layer => UILayer.Panel;

    /// <summary>The open tab's panel; none while no tab is on.</summary>
    public UIPanel? SubPanel => _subPanel;

    /// <summary>Opens the shop on its pet-draw tab (switching to it when the shop is already showing).</summary>
    public static void GoToDrawCard()
    {
        var shop = Ins;
        if (shop.IsActive)
        {
            shop._panel3.isOn = true;
            return;
        }
        shop._goToDrawCard = true;
        shop.Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        // The group turns the old tab off (closing its panel) before the new one on, so the new panel stays open.
        Wire(_panel1, ShopRechargeUI.Ins);
        Wire(_panel2, ShopPackageUI.Ins);
        Wire(_panel3, ShopDrawCardUI.Ins);
        _subPanel = ShopRechargeUI.Ins;
    }

    void Wire(Toggle toggle, UIPanel panel) => toggle.onValueChanged.AddListener(on => Select(on ? panel : null));

    /// <summary>Closes the open tab's panel and opens <paramref name="panel"/> in its place (none: no tab).</summary>
    public void Select(UIPanel? panel)
    {
        _subPanel?.Close();
        _subPanel = panel;
        panel?.Open();
    }

    protected override void OnOpen()
    {
        ShopCoinUI.Ins.Open();
        if (_goToDrawCard)
        {
            _goToDrawCard = false;
            if (!_panel3.isOn)
            {
                _panel3.isOn = true; // selects the draw tab
                return;
            }
        }
        _subPanel?.Open();
    }

    protected override void OnClose()
    {
        ShopCoinUI.Ins.Close();
        _subPanel?.Close();
    }
}
