using Haul.Engine.UI;

namespace Haul;

/// <summary>The toast layer: short messages that rise 150 units in 2 s and fade during their second second.</summary>
public sealed class TextUI : UIPanel<TextUI>
{
    [AutoBind] SceneObject _item = null!;
    readonly Stack<ListItem> _pool = new();

    public override UILayer Layer => UILayer.Top;

    protected override void OnBind()
    {
        this.AutoBind();
        _item?.SetActive(false);
    }

    /// <summary>Shows <paramref name="text"/> as a toast.</summary>
    public void Add(string text) => Add(text, null);

    /// <summary>Shows <paramref name="text"/> while <paramref name="isValid"/> holds (nothing when it is false now), 2 s at most.</summary>
    public void Add(string text, Func<bool>? isValid)
    {
        if (isValid != null && !isValid()) return;
        if (!IsLoaded && UIMgr.Ins == null) return; // no UI to show it on
        Play(text, isValid).Forget("[TextUI] toast failed:");
    }

    async Task Play(string text, Func<bool>? isValid)
    {
        // Toasts raised before the layer's template is in (start-up) wait for it.
        if (!IsLoaded)
        {
            Open();
            await Frame.WaitUntil(() => IsLoaded || !IsLoading);
            if (!IsLoaded) return;
        }
        var item = Take();
        if (item == null) return;
        var seq = item.Show(text);
        if (isValid == null) await seq;
        else
        {
            while (seq.IsActive() && isValid()) await Frame.Next();
            if (seq.IsActive()) seq.Kill();
        }
        if (item == null) return; // the layer went with its scene
        item.sceneObject.SetActive(false);
        _pool.Push(item);
    }

    ListItem? Take()
    {
        while (_pool.Count > 0)
        {
            var pooled = _pool.Pop();
            if (pooled != null) return pooled;
        }
        if (_item == null || Transform == null) return null;
        var copy = SceneObject.Instantiate(_item, Transform);
        return copy.GetComponent<ListItem>() ?? copy.AddComponent<ListItem>();
    }

    /// <summary>One toast: a fading group with the message label.</summary>
    public sealed class ListItem : Behaviour
    {
        [AutoBind] CanvasGroup _rect = null!;
        [AutoBind] Label _text = null!;

        protected override void Awake() => this.AutoBind();

        /// <summary>Activates the item at the start point with its text and starts the rise and fade.</summary>
        internal Sequence Show(string text)
        {
            sceneObject.SetActive(true);
            var t = transform;
            t.localPosition = Vector3.zero;
            _text.text = text;
            _rect.alpha = 1;
            var group = _rect;
            var seq = new Sequence();
            seq.Append(t.TweenLocalMove(new Vector3(0, 150, 0), 2f).SetEase(Ease.OutQuad));
            seq.Join(Tween.To(() => group.alpha, a => group.alpha = a, 0f, 1f).SetDelay(1f));
            return seq.SetTarget(t);
        }
    }
}
