/*
 * Draws the cooldown texts, button states and VIP block from SaveData on opening and on updates,
 * doing the work only when the UTC second has changed. It only reads the saved timers: a press
 * ends in ShopRechargeShowUI, whose Show1 and Show10 move them, and the next redraw picks that up.
 * A ten-pull pressed before its timer ends goes through a RewardedAdOffer, which is kept for as
 * long as that timer value stands.
 */
using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The shop's free top-up tab: a single pull free every minute, a ten-pull free every eight hours or for a
/// rewarded ad, and the VIP level that the lifetime top-up total reaches.
/// </summary>
public sealed class ShopRechargeUI : UIPanel<ShopRechargeUI>
{
    [AutoBind] Label _vipLevel = null!;
    [AutoBind] Label _vipDesc1 = null!;
    [AutoBind] Label _vipDesc2 = null!;
    [AutoBind] Slider _slider = null!;
    [AutoBind] Label _sliderDesc2 = null!;
    [AutoBind] Button _btn1 = null!;
    [AutoBind] Button _btn10 = null!;
    [AutoBind] Label _timeText1 = null!;
    [AutoBind] Label _timeText2 = null!;
    [AutoBind] SceneObject _btn10AdIcon = null!;

    long _seconds = -1;
    long _total = -1;
    RewardedAdOffer? _tenPullOffer;
    long _tenPullOfferTick = -1;

    public override UILayer Layer => UILayer.Bottom;

    /// <summary>The ten-pull's ad offer for the current timer; null before the first.</summary>
    public RewardedAdOffer? TenPullOffer => _tenPullOffer;

    protected override void OnBind()
    {
        this.AutoBind();
        _btn1.onClick.AddListener(OnClick1);
        _btn10.onClick.AddListener(OnClick10);
    }

    protected override void OnOpen()
    {
        // No real second or total is -1, so both gates in Redraw open and everything is repainted,
        // even on reopening within the same second.
        _seconds = -1;
        _total = -1;
        Redraw();
    }

    protected override void OnUpdate() => Redraw();

    // Once per UTC second: the two timers, and the VIP block when the total moved.
    void Redraw()
    {
        var data = SaveData.Ins;
        long now = TimeManager.UtcNow.Ticks;
        if (!UtilExtend.Change(ref _seconds, now / TimeSpan.TicksPerSecond)) return;
        _timeText1.text = TimerText(now, data.ShopRecharge1);
        _timeText2.text = TimerText(now, data.ShopRecharge10);
        _btn10AdIcon.SetActive(now <= data.ShopRecharge10);
        _btn1.interactable = now > data.ShopRecharge1;
        // Reached only after the second has changed, so a new total shows at the next tick rather
        // than at once.
        if (!UtilExtend.Change(ref _total, data.ShopRechargeTotal)) return;
        int level = data.VipLevel(), target = data.VipTarget();
        // The cap keeps the bar full once the total passes the target; 30 of 120 gives 0.25.
        _slider.value = Math.Min(1f, _total / (float)target);
        _vipLevel.text = level.ToString(CultureInfo.InvariantCulture);
        _vipDesc1.text = string.Format(CultureInfo.InvariantCulture, "v{0}特权: 氪金加成", level);
        _vipDesc2.text = GameNumberFormatter.WholePercent(data.VipBonus());
        _sliderDesc2.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _total, target);
    }

    /// <summary>
    /// A timer 90 seconds ahead reads 00:01:30; hh prints only the hours component, which the
    /// eight-hour wait fits.
    /// </summary>
    static string TimerText(long now, long timer) => now > timer
        ? "免费氪金已准备"
        : string.Format(CultureInfo.InvariantCulture, @"{0:hh\:mm\:ss}后免费氪金", new TimeSpan(timer - now));

    void OnClick1()
    {
        if (TimeManager.UtcNow.Ticks < SaveData.Ins.ShopRecharge1) TextUI.Ins.Add("冷却中！");
        else ShopRechargeShowUI.Ins.Show1();
    }

    void OnClick10()
    {
        var data = SaveData.Ins;
        // Ad-free players skip both the wait and the ad, though Show10 still restarts the timer.
        if (TimeManager.UtcNow.Ticks >= data.ShopRecharge10 || data.IsAdFree())
        {
            ShopRechargeShowUI.Ins.Show10();
            return;
        }
        if (!AdHandler.Ins.Check())
        {
            TextUI.Ins.Add("广告暂不可用，请稍后重试");
            return;
        }
        // The saved timer value identifies the offer: pressing again under the same timer reuses
        // it, while a ten-pull moves the timer and so makes the next early press build a new one.
        if (_tenPullOffer == null || _tenPullOfferTick != data.ShopRecharge10)
        {
            RewardedAdOffer? offer = null;
            offer = new RewardedAdOffer(ShopRechargeShowUI.Ins.Show10, () =>
            {
                // The callback captures its own offer, so one that has since been replaced cannot
                // change the button.
                if (IsLoaded && ReferenceEquals(offer, _tenPullOffer)) _btn10.interactable = !offer!.IsPending;
            });
            _tenPullOffer = offer;
            _tenPullOfferTick = data.ShopRecharge10;
        }
        _tenPullOffer.TryShow("ShopRecharge10");
    }
}
