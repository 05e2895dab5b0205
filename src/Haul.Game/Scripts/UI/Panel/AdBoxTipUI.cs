using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The ad container's prompt: a rewarded video opens it, unless the player owns the ad-free key of its kind. It
/// keeps one offer per ad container and run; a reward opens the container and the bag screen on it. The
/// do-not-ask-again switch makes the open button start the video at once. The first and the third ad container
/// opened in a run count for the achievements.
/// </summary>
public sealed class AdBoxTipUI : UIPanel<AdBoxTipUI>
{
    public const string FreeText = "免广开启宝箱";
    public const string NoAdText = "广告暂不可用，请稍后重试";
    public const string OpenedText = "宝箱已开启";

    [AutoBind] Button _black = null!;
    [AutoBind] Button _btnCancel = null!;
    [AutoBind] Button _btnOk = null!;
    [AutoBind] Toggle _toggle = null!;
    [AutoBind] Image _boxPicture = null!;
    BoxObject? _data;
    int _playId;
    int _adBoxCount;
    readonly Dictionary<BoxObject, RewardedAdOffer> _offers = new();
    RewardedAdOffer? _offer;
    int _offerPlayId = -1;

    public override UILayer Layer => UILayer.Popup;

    /// <summary>The ad container asked about.</summary>
    public BoxObject? Data => _data;

    /// <summary>The offer of <see cref="Data"/>.</summary>
    public RewardedAdOffer? Offer => _offer;

    protected override void OnBind()
    {
        this.AutoBind();
        _black.onClick.AddListener(Close);
        _btnCancel.onClick.AddListener(Close);
        _btnOk.onClick.AddListener(Check);
        _toggle.SetIsOnWithoutNotify(SaveData.Ins.SkipAdBoxTip);
        _toggle.onValueChanged.AddListener(on => SaveData.Ins.SkipAdBoxTip = on);
    }

    /// <summary>Asks for the video of <paramref name="data"/>, or starts it at once when the player chose not to be asked.</summary>
    public void Open(BoxObject? data)
    {
        _data = data;
        int playId = SaveData.Ins.PlayCount;
        if (_offerPlayId != playId)
        {
            _offers.Clear();
            _offerPlayId = playId;
        }
        _offer = null;
        if (data != null && !_offers.TryGetValue(data, out _offer))
        {
            RewardedAdOffer? offer = null;
            offer = new RewardedAdOffer(() => GrantBox(data, playId), () => OnOfferChanged(offer!));
            _offers[data] = _offer = offer;
        }
        RefreshOk();
        if (data != null && SaveData.Ins.SkipAdBoxTip)
        {
            Check();
            return;
        }
        Open();
    }

    protected override void OnOpen()
    {
        // The container as the player sees it in the map: its kind's colour and grade letter.
        if (_data?.sr?.sprite is { } picture) _boxPicture.sprite = picture;
        _btnOk.sceneObject.SetActive(_data != null);
        _toggle.SetIsOnWithoutNotify(SaveData.Ins.SkipAdBoxTip);
        RefreshOk();
    }

    void OnOfferChanged(RewardedAdOffer offer)
    {
        if (ReferenceEquals(offer, _offer)) RefreshOk();
    }

    void RefreshOk()
    {
        if (!IsLoaded) return;
        _btnOk.interactable = _offer == null || (!_offer.IsPending && !_offer.IsClaimed);
    }

    /// <summary>The OK button: opens the container without a video when its key is owned, else starts the video.</summary>
    public void Check()
    {
        var box = _data;
        if (box == null || box.isOpen || _offer == null) return;
        if (box.AdCard)
        {
            TextUI.Ins.Add(FreeText);
            _offer.Grant();
            return;
        }
        if (!AdHandler.Ins.Check())
        {
            TextUI.Ins.Add(NoAdText);
            return;
        }
        _offer.TryShow(string.Format(CultureInfo.InvariantCulture, "AdBox{0}", box.AdType));
    }

    /// <summary>
    /// The reward: the container's loot is made and it opens, with the bag screen on it when the prompt is still about
    /// it. A reward for a container opened meanwhile, of a run that is over, or while the bag screen shows another
    /// container (which would put one item in two containers) opens nothing on screen.
    /// </summary>
    public void GrantBox(BoxObject? box, int playId)
    {
        if (box == null || box.isOpen || playId != SaveData.Ins.PlayCount) return;
        // The play count moves on only when the next run starts: a reward arriving after this run ended is dropped too.
        if (Game.Ins is not { isGame: true, runEnd: 0 }) return;
        BagBox.Build(box, false);
        var bag = BagUI.Ins;
        if (ReferenceEquals(_data, box) && !(bag.Active && !ReferenceEquals(bag.Select, box)))
        {
            Close();
            BagUI.Set(box);
        }
        else
        {
            MiniMap.Ins?.UpdateBox(box);
            TextUI.Ins.Add(OpenedText);
        }

        int run = SaveData.Ins.PlayCount;
        if (_playId != run) _adBoxCount = 0;
        _playId = run;
        if (_adBoxCount == 0) AchievementMgr.Ins?.Check(AchvKey.FirstEvent, 3, '=');
        else if (_adBoxCount == 2) AchievementMgr.Ins?.Check(AchvKey.FirstEvent, 2, '=');
        _adBoxCount++;
    }

    /// <summary>Opens the current container without a video (for a control of the template).</summary>
    public void CheckFinish() => _offer?.Grant();
}
