namespace Haul;

/// <summary>The settings popup; a stand-in until the home screens are built: a title and a way back.</summary>
public sealed class SettingUI : UIPanel<SettingUI>
{
    [AutoBind] Haul.Engine.UI.Button _btnBlack = null!;

    public override UILayer Layer => UILayer.Popup;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBlack.onClick.AddListener(Close);
    }
}
