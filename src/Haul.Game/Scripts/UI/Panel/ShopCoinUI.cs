using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The currency bar over the shop and the props bag: coins, bonds, diamonds and draw tickets, each label rewritten
/// only when its balance changed, and the flying icons of a grant. Visual only: the amounts change elsewhere.
/// </summary>
public sealed class ShopCoinUI : UIPanel<ShopCoinUI>
{
    [AutoBind] CanvasGroup _group = null!;
    [AutoBind] Label _coin = null!;
    [AutoBind] Label _bonds = null!;
    [AutoBind] Label _diamond = null!;
    [AutoBind] Label _cardBonds = null!;
    [AutoBind] Image _bondsIcon = null!;
    [AutoBind] Image _diamondIcon = null!;
    [AutoBind] Image _cardBondsIcon = null!;

    long _vCoin = -1, _vBonds = -1, _vDiamond = -1, _vCard = -1;

    // One pool and in-flight count per type: 0 coins, 1 bonds, 2 diamonds, 3 tickets.
    readonly IconFlight[] _pools = [new("Coin"), new("Bond"), new("Diamond"), new("Ticket")];

    public override UILayer Layer => UILayer.Top;

    /// <summary>Icons of a type (0..3) in flight now.</summary>
    public int InFlight(int type) => _pools[type].InFlight;

    protected override void OnBind()
    {
        this.AutoBind();
        _group.blocksRaycasts = false; // the bar never takes presses meant for the screen below
    }

    protected override void OnUpdate()
    {
        var data = SaveData.Ins;
        if (UtilExtend.Change(ref _vCoin, data.Coin)) _coin.text = Game.PriceFormat(_vCoin);
        if (UtilExtend.Change(ref _vBonds, data.Bonds)) _bonds.text = Game.PriceFormat(_vBonds);
        if (UtilExtend.Change(ref _vDiamond, data.Diamond)) _diamond.text = Game.PriceFormat(_vDiamond);
        if (UtilExtend.Change(ref _vCard, data.CardBonds)) _cardBonds.text = Game.PriceFormat(_vCard);
    }

    /// <summary>
    /// Icons of <paramref name="type"/> (0 coins, 1 bonds, 2 diamonds, 3 tickets) fly from <paramref name="start"/>
    /// (screen units) into the bar, as many as <see cref="IconCount"/> gives for <paramref name="value"/>. Coins have
    /// no target here and show nothing; nothing shows while the bar is not loaded.
    /// </summary>
    public void PlayAnim(int type, Vector3 start, long value)
    {
        if (!IsLoaded || type < 0 || type >= _pools.Length) return;
        var target = type switch { 1 => _bondsIcon, 2 => _diamondIcon, 3 => _cardBondsIcon, _ => null };
        int n = IconCount(type, value);
        for (int i = 0; i < n; i++) _pools[type].Fly(target, Transform, start).Forget("[ShopCoinUI] icon failed:");
    }

    /// <summary>How many icons a grant of <paramref name="value"/> of a currency type shows.</summary>
    public static int IconCount(int type, long value) => type switch
    {
        1 => value switch { <= 30 => 3, <= 100 => 5, <= 300 => 8, <= 800 => 12, <= 2000 => 18, _ => 25 },
        2 => value switch { <= 150 => 3, <= 800 => 6, <= 2500 => 10, <= 4500 => 15, <= 8000 => 22, _ => 30 },
        3 => value switch { <= 3 => 3, <= 10 => 5, <= 20 => 8, <= 36 => 12, <= 60 => 16, _ => 20 },
        _ => value switch { <= 10 => 3, <= 50 => 6, <= 200 => 10, _ => 15 },
    };
}
