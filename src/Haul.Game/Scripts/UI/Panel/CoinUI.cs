using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

/// <summary>The coin counter, following <see cref="SaveData.Coin"/>, and the flying coins of a reward.</summary>
public sealed class CoinUI : UIPanel<CoinUI>
{
    /// <summary>Coins in flight beyond this are dropped.</summary>
    public const int MaxInFlight = IconFlight.MaxInFlight;

    [AutoBind] CanvasGroup _group = null!;
    [AutoBind] Label _price = null!;
    [AutoBind] Image _icon = null!;

    long _value = -1;
    readonly IconFlight _coins = new("Coin");

    public override UILayer Layer => UILayer.Top;

    /// <summary>Coins in flight now.</summary>
    public int InFlight => _coins.InFlight;

    protected override void OnBind()
    {
        this.AutoBind();
        _group.blocksRaycasts = false; // the counter never takes presses meant for the screen below
    }

    protected override void OnUpdate()
    {
        if (UtilExtend.Change(ref _value, SaveData.Ins.Coin)) _price.text = Game.PriceFormat(_value);
    }

    /// <summary>Coins fly from the pointer to the counter; money is not touched.</summary>
    public void PlayAnim(long price) => PlayAnim((Vector3)Input.mousePosition, price);

    /// <summary>Coins fly from <paramref name="startPos"/> (screen units) to the counter; money is not touched.</summary>
    public void PlayAnim(Vector3 startPos, long price)
    {
        if (!IsLoaded) return; // the counter is opened by the screens that show money
        int n = CoinCount(price);
        for (int i = 0; i < n; i++) _coins.Fly(_icon, Transform, startPos).Forget("[CoinUI] coin failed:");
    }

    /// <summary>How many coins a reward of <paramref name="price"/> shows.</summary>
    public static int CoinCount(long price) => price switch
    {
        < 100 => 1,
        < 5_000 => 3,
        < 20_000 => 5,
        < 100_000 => 8,
        < 1_000_000 => 12,
        < 2_000_000 => 20,
        _ => 30,
    };
}
