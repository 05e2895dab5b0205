using System.Globalization;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The appraisal screen: the item once more in an embedded popup, its entry lines uncovered one after another with
/// a pulsing magnifier, sounds and pop-in markers (waits growing with the line's rank), the gold line with a light
/// sweep, and the price rise floating up at the end. The close button waits for the end of the reveal.
/// </summary>
public sealed class EntryCheckUI : UIPanel<EntryCheckUI>
{
    [AutoBind] Button _black = null!;
    [AutoBind] ItemPopup _itemPopup = null!;
    [AutoBind] CanvasGroup _entry1 = null!;
    [AutoBind] CanvasGroup _entry2 = null!;
    [AutoBind] CanvasGroup _entry3 = null!;
    [AutoBind] CanvasGroup _entry4 = null!;
    [AutoBind] Image _tri1 = null!;
    [AutoBind] Image _tri2 = null!;
    [AutoBind] Image _tri3 = null!;
    [AutoBind] Image _tri4 = null!;
    [AutoBind] Image _find = null!;
    [AutoBind] RectTransform _findRoot = null!;
    [AutoBind] RectTransform _light = null!;
    [AutoBind] SceneObject _tip = null!;
    [AutoBind] CanvasGroup _upRect1 = null!;
    [AutoBind] CanvasGroup _upRect2 = null!;
    [AutoBind] Label _upRect1Text = null!;
    [AutoBind] Label _upRect2Text = null!;
    BagItem? _item;
    Tween? _anim1;
    Tween? _findTween;
    int _run;
    bool _revealing;

    static readonly Color Clear = new(1, 1, 1, 0);

    public override UILayer Layer => UILayer.Popup;

    /// <summary>The item shown, or null.</summary>
    public BagItem? Item => _item;

    /// <summary>The reveal is running (the close button is off).</summary>
    public bool Revealing => _revealing;

    CanvasGroup[] Lines => [_entry1, _entry2, _entry3, _entry4];
    Image[] Markers => [_tri1, _tri2, _tri3, _tri4];

    protected override void OnBind()
    {
        this.AutoBind();
        _black.onClick.AddListener(CloseButton);
    }

    /// <summary>Opens the screen for <paramref name="item"/> and runs the reveal (fire and forget).</summary>
    public void Show(BagItem item) => Reveal(item).Forget("[EntryCheckUI] reveal failed:");

    async Task Reveal(BagItem item)
    {
        int run = ++_run;
        _item = item;
        Open();
        await Frame.WaitUntil(() => IsLoaded || !IsLoading);
        if (!Alive(run)) return;

        _itemPopup.ShowItem(item);
        _itemPopup.SetEntry(item, true);
        LayoutRebuilder.ForceRebuild(_itemPopup.transform);
        _upRect1.alpha = _upRect2.alpha = 0;
        var lines = Lines;
        var markers = Markers;
        bool[] present = [true, item.entryValue2 > 0, item.entryValue3 > 0, item.entryValue4 > 0];

        if (SaveData.Ins.SkipEntryCheck)
        {
            _find.color = Clear;
            for (int i = 1; i < 4; i++)
            {
                lines[i].alpha = 1;
                markers[i].color = present[i] ? Color.white : Clear;
            }
            Finish();
            UpRectAnim(item);
            return;
        }

        _revealing = true;
        _black.interactable = false;
        _tip.SetActive(false);
        for (int i = 0; i < 4; i++)
        {
            lines[i].alpha = 0;
            markers[i].color = Clear;
        }
        _findTween?.Kill();
        var find = _find;
        find.sceneObject.SetActive(true);
        _findTween = Tween.Float(0, 1, 0.25f, p =>
            {
                find.color = new Color(1, 1, 1, 1 - 0.6f * p);
                find.transform.localScale = Vector3.one * (1 - 0.02f * p);
            })
            .SetLoops(-1, LoopType.Yoyo).SetTarget(find);
        _itemPopup.itemPrice.sceneObject.SetActive(false);
        MoveFind(1);
        await Frame.Delay(0.5f);
        if (!Alive(run)) return;

        float[] waits = [0, 1, 1.5f, 2.5f];
        for (int line = 0; line < 4; line++)
        {
            if (!present[line]) continue;
            if (line > 0)
            {
                await Frame.Delay(waits[line]);
                if (!Alive(run)) return;
            }
            AudioMgr.Shot(SeAudio.Entry(line), 1, 1);
            if (line == 3)
            {
                StopFind();
            }
            else
            {
                MoveFind(line + 2);
            }
            await Pop(markers[line]);
            if (!Alive(run)) return;
            var block = lines[line];
            await Tween.To(() => block.alpha, a => block.alpha = a, 1f, 0.4f).SetTarget(block);
            if (!Alive(run)) return;
            if (line == 3) await _light.TweenAnchorPos(new Vector2(540, 0), 0.4f).From(new Vector2(-540, 0)).SetTarget(_light);
        }
        if (!present[3])
        {
            await Frame.Delay(0.5f);
            if (!Alive(run)) return;
            StopFind();
        }
        Finish();
        UpRectAnim(item);
    }

    bool Alive(int run) => run == _run && IsActive;

    Tween Pop(Image marker)
    {
        var t = marker.transform;
        _anim1 = Tween.Float(0, 1, 0.3f, p =>
            {
                marker.color = new Color(1, 1, 1, 0.5f + 0.5f * p);
                t.localScale = Vector3.one * (2 - p);
            })
            .SetEase(Ease.OutCubic).SetTarget(marker);
        return _anim1;
    }

    /// <summary>Puts the magnifier on line <paramref name="line"/> (1..4); an absent line sits one row below the one before.</summary>
    void MoveFind(int line)
    {
        var lines = Lines;
        var at = lines[0].transform.position;
        for (int i = 1; i < line && i < 4; i++)
        {
            var t = (RectTransform)lines[i].transform;
            at = t.sceneObject.activeSelf ? t.position : at - new Vector3(0, t.rect.height * t.lossyScale.y, 0);
        }
        _findRoot.position = at;
    }

    void StopFind()
    {
        _findTween?.Kill();
        _findTween = null;
        _find.color = Clear;
    }

    // The end state of a reveal: price shown, close button on with its hint.
    void Finish()
    {
        _revealing = false;
        _itemPopup.itemPrice.sceneObject.SetActive(true);
        _black.interactable = true;
        _tip.SetActive(true);
    }

    /// <summary>When the appraisal raised the price: the rise and the factor float up.</summary>
    public void UpRectAnim(BagItem item)
    {
        long d = item.price - item.Data.price;
        if (d <= 0) return;
        _upRect1Text.text = "+" + Game.PriceFormat(d) + "!";
        _upRect2Text.text = string.Format(CultureInfo.InvariantCulture, "价值翻{0:0.0}倍!", (float)item.price / item.Data.price);
        PlayEndAnim(_upRect1, 0);
        PlayEndAnim(_upRect2, 0.05f);
    }

    /// <summary>Fades a floating text in while it rises 20, rises to 60, then fades out rising to 120.</summary>
    public static Sequence PlayEndAnim(CanvasGroup group, float delay)
    {
        var t = group.transform;
        t.localPosition = Vector3.zero;
        group.alpha = 0;
        float d = delay > 0 ? delay : 0;
        var seq = new Sequence();
        seq.Insert(d, Tween.To(() => group.alpha, a => group.alpha = a, 1f, 0.2f));
        seq.Insert(d, t.TweenLocalMoveY(20, 0.2f).SetEase(Ease.OutQuad));
        seq.Insert(d + 0.2f, t.TweenLocalMoveY(60, 0.4f).SetEase(Ease.Linear));
        seq.Insert(d + 0.6f, Tween.To(() => group.alpha, a => group.alpha = a, 0f, 0.2f));
        seq.Insert(d + 0.6f, t.TweenLocalMoveY(120, 0.2f).SetEase(Ease.InQuad));
        return seq.SetTarget(t);
    }

    void CloseButton()
    {
        if (_item is { } item)
        {
            int count = 1 + (item.entryValue2 > 0 ? 1 : 0) + (item.entryValue3 > 0 ? 1 : 0) + (item.entryValue4 > 0 ? 1 : 0);
            if (count >= 2) AchievementMgr.Ins?.Check(AchvKey.AppraiseAffix, count, '=');
        }
        Close();
    }

    protected override void OnClose()
    {
        // A reveal cut short (closed from code) leaves the screen as a finished one.
        _run++;
        _anim1?.Kill();
        if (!_revealing) return;
        StopFind();
        foreach (var line in Lines) line.alpha = 1;
        foreach (var marker in Markers) marker.color = Color.white;
        Finish();
    }
}
