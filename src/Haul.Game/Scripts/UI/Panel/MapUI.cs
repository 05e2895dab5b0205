using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The full map: a tap selects the container whose icon it hits (or, while the teleport skill waits, jumps onto a
/// tower ruin and closes), the track button tracks or untracks the selection, with the countdown and the bag's value.
/// Leaving it without a jump drops a waiting teleport.
/// </summary>
public sealed class MapUI : UIPanel<MapUI>
{
    public const string UnfollowText = "取消";
    public const string FollowText = "追踪";

    [AutoBind] Button _btnBack = null!;
    [AutoBind] Button _btnFollow = null!;
    [AutoBind] RawImage _full = null!;
    [AutoBind] RectTransform _select = null!;
    [AutoBind] Transform _ring1 = null!;
    [AutoBind] Image _ring2 = null!;
    [AutoBind] SceneObject _followOk = null!;
    [AutoBind] SceneObject _followNo = null!;
    [AutoBind] Label _followText = null!;
    [AutoBind] Image _followImg = null!;
    [AutoBind] Label _priceText = null!;
    [AutoBind] Label _timeText = null!;
    long _priceTextValue = -1;
    int _timeTextValue = -1;
    Sequence? _ring;
    Sequence? _followSeq;
    BoxObject? _follow;
    bool _isOpened;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        _btnFollow.onClick.AddListener(Follow);
        _full.texture = MiniMap.Ins?.fullTex;
        _full.GetComponent<Button>()?.onClick.AddListener(() => Select(Input.mousePosition));

        _ring = new Sequence()
            .Append(_ring1.TweenScale(new Vector3(1, 1, 1), 0.2f).From(new Vector3(0.8f, 0.8f, 1)).SetEase(Ease.InCubic))
            .Join(_ring2.TweenFade(0, 0.1f).From(0.001f))
            .Append(_ring1.TweenScale(new Vector3(0.8f, 0.8f, 1), 1).From(Vector3.one))
            .Join(_ring2.transform.TweenScale(Vector3.one, 1).From(new Vector3(0.6f, 0.6f, 1)))
            .Join(_ring2.TweenFade(0, 1).From(1))
            .SetEase(Ease.Linear)
            .SetLoops(-1);
        _followSeq = new Sequence()
            .Append(_followImg.TweenFade(0, 1).From(1).SetEase(Ease.Linear))
            .Join(_followImg.transform.TweenScale(new Vector3(2, 2, 1), 1).From(Vector3.one).SetEase(Ease.Linear))
            .AppendInterval(1)
            .SetLoops(-1);
        CloseStep();
    }

    protected override void OnOpen()
    {
        _isOpened = true;
        var map = MiniMap.Ins;
        if (map != null)
        {
            _full.texture = map.fullTex;
            if (map.fullCamera != null) map.fullCamera.enabled = true;
            map.RefreshTeleportIcons();
            map.CircleShow();
        }
        _ring?.Play();
        _followSeq?.Play();
        RefreshFollow();
    }

    protected override void OnClose()
    {
        // A teleport left without a target is dropped; its cool-down never starts.
        if (_isOpened) MiniMap.Ins?.SetTeleportMode(false, 0);
        _isOpened = false;
        CloseStep();
    }

    void CloseStep()
    {
        if (MiniMap.Ins?.fullCamera is { } cam) cam.enabled = false;
        _ring?.Pause();
        _followSeq?.Pause();
        _select.sceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var game = Game.Ins;
        if (game == null) return;
        RunLabels.Price(_priceText, ref _priceTextValue, game.bag.price);
        RunLabels.Countdown(_timeText, ref _timeTextValue, game.Countdown);
        if (RunLabels.TimeIsUp(game)) EnterMapUI.Ins.ExitMap(false);
    }

    /// <summary>A tap on the map at <paramref name="screen"/>: a jump when the teleport waits and a tower ruin is hit, else a selection.</summary>
    public void Select(Vector2 screen)
    {
        var map = MiniMap.Ins;
        if (map == null) return;
        var size = _full.rectTransform.rect.size;
        var local = UIUtility.ScreenToLocal(_full.rectTransform, screen) - _full.rectTransform.rect.min;
        map.Select(local.x / size.x, local.y / size.y);
        if (map.TryTeleport())
        {
            Close();
            return;
        }
        var at = map.FullFollowAlpha();
        _select.sceneObject.SetActive(at != Vector2.zero);
        _select.anchoredPosition = Vector2.Scale(at, size);
        RefreshFollow();
    }

    /// <summary>Tracks the selected container, or stops tracking it.</summary>
    public void Follow()
    {
        MiniMap.Ins?.Follow();
        _followSeq?.Restart();
        RefreshFollow();
    }

    void RefreshFollow()
    {
        var map = MiniMap.Ins;
        var follow = map?.followBox;
        if (!ReferenceEquals(follow, _follow))
        {
            _follow = follow;
            _followImg.enabled = follow != null;
            if (follow != null) _followImg.rectTransform.anchoredPosition = _select.anchoredPosition;
        }
        bool ok = ReferenceEquals(follow, map?.selectBox);
        _followOk.SetActive(ok);
        _followNo.SetActive(!ok);
        _followText.text = ok ? UnfollowText : FollowText;
    }
}
