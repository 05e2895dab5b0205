using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The run's bag screen: the opened container's grid beside the bag (or the pet safe box), with the countdown and
/// the value carried. Opening a container here makes its loot (the first container ever opened holds a rare item
/// more); an ad container stops the run clock and asks for its video first.
/// </summary>
public sealed class BagUI : UIPanel<BagUI>
{
    [AutoBind] Button _btnBack = null!;
    [AutoBind] Label _timeText = null!;
    [AutoBind] Label _boxName = null!;
    [AutoBind] Label _priceText = null!;
    [AutoBind] SceneObject _boxRoot = null!;
    [AutoBind] ImageStateSwitcher _boxLevel = null!;
    BoxObject? _select;
    long _priceTextValue = -1;
    int _timeTextValue = -1;
    int _mode;

    /// <summary>The container shown; null for the bag alone and the stations.</summary>
    public BoxObject? Select => _select;

    /// <summary>0 a container or the bag alone, 1 the copy station, 2 the replace station.</summary>
    public int Mode => _mode;

    /// <summary>Opens the screen on <paramref name="box"/> (null: the bag alone); an unopened ad container goes to its prompt instead.</summary>
    public static void Set(BoxObject? box) => Ins.SetBox(box);

    /// <summary>Opens the screen as the replace station of pet skill 5.</summary>
    public static void OpenChangeSkill() => Ins.OpenMode(2);

    /// <summary>Opens the screen as the copy station of pet skill 6.</summary>
    public static void OpenCopySkill() => Ins.OpenMode(1);

    void SetBox(BoxObject? box)
    {
        _select = box;
        _mode = 0;
        if (box != null)
        {
            // Any ad container, opened or not, stops the run clock until the player walks again.
            if (box.IsAdBox && Game.Ins is { } game) game.runScale = 0;
            if (!box.isOpen)
            {
                if (box.IsAdBox)
                {
                    AdBoxTipUI.Ins.Open(box);
                    return;
                }
                var data = SaveData.Ins;
                BagBox.Build(box, !data.FirstOpenBox);
                data.FirstOpenBox = true;
            }
            MiniMap.Ins?.UpdateBox(box);
        }
        Open();
    }

    void OpenMode(int mode)
    {
        _select = null;
        _mode = mode;
        Open();
    }

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
    }

    protected override void OnOpen()
    {
        var game = Game.Ins;
        if (_mode == 0 && _select != null && game != null)
        {
            _boxName.text = _select.Name;
            _select.Load(game.box);
            AudioMgr.Shot(SeAudio.ChestOpen(_select.Level), 1, 1);
            _boxLevel.SetState(_select.Level);
        }
        _boxRoot.SetActive(_mode == 0 && _select != null);
    }

    protected override void OnClose()
    {
        if (_select != null && Game.Ins is { } game) _select.Save(game.box);
    }

    protected override void OnUpdate()
    {
        var game = Game.Ins;
        if (game == null) return;
        if (RunLabels.TimeIsUp(game)) EnterMapUI.Ins.ExitMap(false);
        RunLabels.Price(_priceText, ref _priceTextValue, game.bag.price + game.petBag.price);
        RunLabels.Countdown(_timeText, ref _timeTextValue, game.Countdown);
    }
}
