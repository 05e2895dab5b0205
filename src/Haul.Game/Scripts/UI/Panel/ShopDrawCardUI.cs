using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The shop's pet-draw tab: single and ten pulls paid with tickets or diamonds, the SP pity progress, and the
/// 300-pull challenge's button.
/// </summary>
public sealed class ShopDrawCardUI : UIPanel<ShopDrawCardUI>
{
    [AutoBind] Button _btn1 = null!;
    [AutoBind] Button _btn10 = null!;
    [AutoBind] Button _btnChallenge300 = null!;
    [AutoBind] Slider _slider = null!;
    [AutoBind] Label _counter = null!;
    [AutoBind] StateSwitcher _btn1State = null!;
    [AutoBind] StateSwitcher _btn10State = null!;
    [AutoBind] SceneObject _redPoint300 = null!;

    int _sp = -1, _price1 = -1, _price10 = -1, _marker = -1;

    public override UILayer Layer => UILayer.Bottom;

    protected override void OnBind()
    {
        this.AutoBind();
        _btn1.onClick.AddListener(() =>
        {
            if (ShopDrawCardShowUI.Ins.Busy) return;
            if (SaveData.Ins.Challenge300Pull != null) TextUI.Ins.Add("正在进行抽卡挑战，无法进行单抽~");
            else OnClickDraw(1, SaveData.DrawDiamonds1);
        });
        _btn10.onClick.AddListener(() => OnClickDraw(10, SaveData.DrawDiamonds10));
        _btnChallenge300.onClick.AddListener(Challenge300UI.Ins.Open);
    }

    protected override void OnOpen()
    {
        _sp = _price1 = _price10 = _marker = -1;
        Refresh();
    }

    // The counters also change from the result popup and the challenge screen.
    protected override void OnUpdate() => Refresh();

    /// <summary>
    /// Pays <paramref name="count"/> pulls (tickets, else <paramref name="diamondCost"/> diamonds) and shows their
    /// result; nothing while a result is loading or shown.
    /// </summary>
    public void OnClickDraw(int count, int diamondCost)
    {
        var show = ShopDrawCardShowUI.Ins;
        if (show.Busy) return;
        if (!SaveData.Ins.PayDraw(count, diamondCost))
        {
            TextUI.Ins.Add("钻石不足！");
            return;
        }
        if (count == 10) show.Show10();
        else show.Show1();
        Refresh();
    }

    /// <summary>Redraws what changed: SP progress, the two price states, the challenge marker.</summary>
    public void Refresh()
    {
        var data = SaveData.Ins;
        if (UtilExtend.Change(ref _sp, data.SpThreshold))
        {
            _slider.value = _sp / 90f;
            _counter.text = string.Format(CultureInfo.InvariantCulture, "{0}/90", _sp);
        }
        if (UtilExtend.Change(ref _price1, data.CardBonds <= 0 ? 1 : 0)) _btn1State.SetState(_price1);
        if (UtilExtend.Change(ref _price10, data.CardBonds < 10 ? 1 : 0)) _btn10State.SetState(_price10);
        var challenge = data.Challenge300Pull;
        bool marker = challenge == null || challenge.PullTimes == SaveData.RaffleChallengeData.MaxPulls;
        if (UtilExtend.Change(ref _marker, marker ? 1 : 0)) _redPoint300.SetActive(marker);
    }
}
