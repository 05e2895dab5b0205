using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The interest income screen: what accrued and for how long, the daily income, collection, and once a
/// day one more day of income for a rewarded ad.
/// </summary>
public sealed class ProfitUI : UIPanel<ProfitUI>
{
    /// <summary>Ticks of the fast collection's cool-down: 24 hours.</summary>
    public const long FastCooldownTicks = 864_000_000_000;

    [AutoBind] Button _black = null!;
    [AutoBind] Label _tipText = null!;
    [AutoBind] Label _time = null!;
    [AutoBind] Label _profitValue = null!;
    [AutoBind] Label _output = null!;
    [AutoBind] Button _btnFast = null!;
    [AutoBind] Button _btnGet = null!;

    long diffMs = -1;
    RewardedAdOffer? fastOffer;
    long fastOfferTick = -1;

    /// <summary>The offer of the fast collection now, or null before the first.</summary>
    public RewardedAdOffer? FastOffer => fastOffer;

    /// <summary>Income of <paramref name="timeDays"/> days at the exhibition's current totals.</summary>
    public static double GetProfit(double timeDays)
    {
        var game = Game.Ins;
        if (game == null) return 0;
        return game.showPrice * timeDays * (game.profitValue + 50) * 0.001;
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _black.onClick.AddListener(Close);
        _btnGet.onClick.AddListener(ProfitGet);
        _btnFast.onClick.AddListener(FastGetCheck);
    }

    protected override void OnOpen()
    {
        CoinUI.Ins.Open();
        var game = Game.Ins;
        int profitValue = game?.profitValue ?? 0;
        _output.text = "+" + Game.PriceFormat(GetProfit(1)) + "/天";
        _tipText.text = string.Format(CultureInfo.InvariantCulture, "当前利率：{0}\n当前挂机时长上限: {1}:00:00",
            GameNumberFormatter.Percent((profitValue + 50) * 0.001f), (game?.petInterestHours ?? 0) + SaveData.ProfitCapHours);
        _btnFast.interactable = (game?.showPrice ?? 0) > 0 && fastOffer is not { IsPending: true };
        diffMs = -1;
        Refresh();
    }

    protected override void OnClose() => CoinUI.Ins.Close();

    protected override void OnUpdate() => Refresh();

    void Refresh()
    {
        var data = SaveData.Ins;
        data.SettleProfit();
        long seconds = data.AccumulatedTicks / TimeSpan.TicksPerSecond;
        if (!UtilExtend.Change(ref diffMs, seconds)) return;
        _time.text = string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}:{2:D2}", seconds / 3600, seconds / 60 % 60, seconds % 60);
        _profitValue.text = Game.PriceFormat(data.PendingProfit);
    }

    /// <summary>Collects the accrued income; its fraction of a coin is lost.</summary>
    public void ProfitGet()
    {
        var data = SaveData.Ins;
        data.SettleProfit();
        double amount = data.PendingProfit;
        data.PendingProfit = 0;
        data.AccumulatedTicks = 0;
        data.ProfitGetTick = TimeManager.UtcNow.Ticks;
        AchievementMgr.Ins?.Check(AchvKey.FirstEvent, 6, '=');
        Add((long)amount);
        diffMs = -1;
        Refresh();
    }

    /// <summary>The fast collection: once per 24 hours, one day of income for a rewarded ad.</summary>
    public void FastGetCheck()
    {
        var data = SaveData.Ins;
        long left = data.FastGetTick - TimeManager.UtcNow.Ticks;
        if (left > 0)
        {
            TextUI.Ins.Add(string.Format(CultureInfo.InvariantCulture, "冷却中 ({0:0.0}小时)", left / (double)TimeSpan.TicksPerHour));
            return;
        }
        if (!AdHandler.Ins.Check())
        {
            TextUI.Ins.Add("广告暂不可用，请稍后重试");
            return;
        }
        if (fastOffer == null || fastOfferTick != data.FastGetTick)
        {
            fastOfferTick = data.FastGetTick;
            long amount = (long)GetProfit(1);
            RewardedAdOffer? offer = null;
            offer = new RewardedAdOffer(() => FastGet(amount), () =>
            {
                if (IsLoaded && ReferenceEquals(offer, fastOffer)) _btnFast.interactable = !offer!.IsPending;
            });
            fastOffer = offer;
        }
        fastOffer.TryShow("AdFastGet");
    }

    /// <summary>The fast collection's grant: a day of income on top of the accrued one, and 24 hours of cool-down.</summary>
    public void FastGet(long amount)
    {
        SaveData.Ins.FastGetTick = TimeManager.UtcNow.Ticks + FastCooldownTicks;
        Add(amount);
    }

    /// <summary>Credits <paramref name="price"/> coins with a save and the coin animation; nothing at all for 0 or less.</summary>
    public void Add(long price)
    {
        if (price <= 0) return;
        SaveData.Ins.Coin += price;
        if (Game.Ins is { } game) game.Save();
        else SaveData.Ins.Save();
        CoinUI.Ins.PlayAnim(price);
    }
}
