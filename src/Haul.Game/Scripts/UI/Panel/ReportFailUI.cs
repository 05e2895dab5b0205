using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The result of a run lost to the countdown: the haul's value counts down to nothing between two bobbing flames,
/// the bag and the pet safe box are emptied and the save is written at once, so the loss holds even if the game
/// is closed on this screen.
/// </summary>
public sealed class ReportFailUI : UIPanel<ReportFailUI>
{
    public const string LostZero = "-0";

    [AutoBind] Button _btnBack = null!;
    [AutoBind] Label _price = null!;
    [AutoBind] Label _price2 = null!;
    [AutoBind] RectTransform _fire1 = null!;
    [AutoBind] RectTransform _fire2 = null!;
    [AutoBind] Label _mapLevel = null!;
    [AutoBind] ImageStateSwitcher _actor = null!;
    Tween? _fire;
    Tween? _count;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
    }

    protected override void OnOpen()
    {
        _mapLevel.text = ReportUI.MapLevelText(BagBox.WeightLevelStart);
        var game = Game.Ins;
        long v = game == null ? 0 : game.bag.price + game.petBag.price;
        _price.text = Game.PriceFormat(v);
        _price2.text = LostZero;

        _count?.Kill();
        _count = Tween.Float(0, 1, 1, k =>
        {
            long lost = (long)(v * (double)k);
            _price.text = Game.PriceFormat(v - lost);
            _price2.text = lost == 0 ? LostZero : Game.PriceFormat(-lost);
        }).SetDelay(1).SetEase(Tween.DefaultEase);

        _fire?.Kill();
        _fire = Tween.Float(0, 360, 2, a =>
        {
            float s = MathF.Sin(a * MathF.PI / 180) * 20;
            _fire1.anchoredPosition = new Vector2(0, s);
            _fire2.anchoredPosition = new Vector2(0, -s);
        }).SetEase(Ease.Linear).SetLoops(-1);

        _actor.SetState(SaveData.Ins.SkinSelect);
        if (game == null) return;
        game.bag.Clear();
        game.petBag.Clear();
        game.Save();
    }

    protected override void OnClose()
    {
        _fire?.Kill();
        _fire = null;
        _count?.Kill();
        _count = null;
    }
}
