using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

/// <summary>The coin counter, following <see cref="SaveData.Coin"/>, and the flying coins of a reward.</summary>
public sealed class CoinUI : UIPanel<CoinUI>
{
    /// <summary>Coins in flight beyond this are dropped.</summary>
    public const int MaxInFlight = 200;

    [AutoBind] CanvasGroup _group = null!;
    [AutoBind] Label _price = null!;
    [AutoBind] Image _icon = null!;

    long _value = -1;
    int _count;
    readonly Stack<Image> _pool = new();

    public override UILayer Layer => UILayer.Top;

    /// <summary>Coins in flight now.</summary>
    public int InFlight => _count;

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
        for (int i = 0; i < n; i++) Fly(startPos).Forget("[CoinUI] coin failed:");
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

    async Task Fly(Vector3 start)
    {
        if (_count >= MaxInFlight) return;
        int number = _count++;
        try
        {
            await Frame.Delay(number * 0.01f);
            if (_icon == null || Transform == null) return;
            var coin = Take();
            await Path(coin, start);
            if (coin == null) return;
            coin.sceneObject.SetActive(false);
            _pool.Push(coin);
            if (number % 7 == 0)
            {
                AudioMgr.Shot(SeAudio.GetCoin, 1, 1);
                await Pulse();
            }
        }
        finally { _count--; }
    }

    Image Take()
    {
        while (_pool.Count > 0)
        {
            var pooled = _pool.Pop();
            if (pooled != null) return pooled;
        }
        var copy = SceneObject.Instantiate(_icon, Transform);
        copy.sceneObject.name = "Coin";
        copy.raycastTarget = false;
        return copy;
    }

    // Out to a random point within 200 units of the start, then into the counter's icon.
    Sequence Path(Image coin, Vector3 start)
    {
        var t = coin.transform;
        coin.sceneObject.SetActive(true);
        t.position = start;
        var spread = Random.insideUnitCircle * 200;
        var seq = new Sequence();
        seq.Append(t.TweenMove(new Vector3(start.x + spread.x, start.y + spread.y, start.z), 0.5f).SetEase(Ease.OutQuad));
        seq.Append(t.TweenMove(_icon.transform.position, 0.4f).SetEase(Ease.InQuad));
        return seq.SetTarget(t);
    }

    Tweener<Vector3> Pulse() =>
        _icon.transform.TweenScale(new Vector3(1.5f, 1.5f, 1.5f), 0.15f).From(Vector3.one).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
}
