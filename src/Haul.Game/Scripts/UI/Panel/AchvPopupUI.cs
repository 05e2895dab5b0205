using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The achievement banner: drops in from above, stays, fades; banners asked for while one plays
/// follow it without a gap, and the panel closes after the last.
/// </summary>
public sealed class AchvPopupUI : UIPanel<AchvPopupUI>
{
    /// <summary>How far above its resting place a banner starts.</summary>
    public const float DropHeight = 250;
    public const float MoveSeconds = 0.6f, HoldSeconds = 1.5f, FadeSeconds = 0.4f;

    [AutoBind] CanvasGroup _group = null!;
    [AutoBind] Label _title = null!;
    [AutoBind] Label _desc = null!;

    readonly Queue<(string Name, string Desc)> _queue = new();
    bool _isPlaying;
    Vector2 _originalPos;
    RectTransform? _rect;
    Sequence? _seq;

    public override UILayer Layer => UILayer.Top;

    /// <summary>A banner is on screen.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>Banners waiting behind the one on screen.</summary>
    public int QueuedCount => _queue.Count;

    protected override void OnBind()
    {
        this.AutoBind();
        _rect = Transform;
        _originalPos = _rect!.anchoredPosition;
        _group.alpha = 0;
    }

    /// <summary>Queues a banner; it shows at once when none is playing.</summary>
    public void ShowAchievement(string name, string desc)
    {
        if (UIMgr.Ins == null) return; // no UI to show it on
        if (!Active) _isPlaying = false; // a banner that went with its scene plays no more
        _queue.Enqueue((name, desc));
        if (!_isPlaying) Open();
    }

    protected override void OnOpen()
    {
        if (!_isPlaying && _queue.Count > 0) PlayNext();
    }

    void PlayNext()
    {
        if (_queue.Count == 0)
        {
            _isPlaying = false;
            _seq = null;
            Close();
            return;
        }
        _isPlaying = true;
        var (name, desc) = _queue.Dequeue();
        _title.text = name;
        _desc.text = desc;
        var group = _group;
        var rect = _rect!;
        group.alpha = 1;
        rect.anchoredPosition = _originalPos + new Vector2(0, DropHeight);
        _seq = new Sequence()
            .Append(rect.TweenAnchorPos(_originalPos, MoveSeconds).SetEase(Ease.OutBack))
            .AppendInterval(HoldSeconds)
            .Append(Tween.To(() => group.alpha, a => group.alpha = a, 0f, FadeSeconds))
            .SetTarget(rect)
            .OnComplete(PlayNext);
        AudioMgr.Shot(SeAudio.GetAchv, 1, 1);
    }

    protected override void OnClose()
    {
        _isPlaying = false;
        _queue.Clear();
        var seq = _seq;
        _seq = null;
        seq?.Kill();
    }
}
