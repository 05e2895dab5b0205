namespace Haul.Engine;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places after everything so far,
/// <see cref="Join"/> at the start of the last placed item, <see cref="Insert"/> at a time. A nested
/// tween's delay shifts it within the timeline. Sequences default to <see cref="Ease.Linear"/>.
/// Items on the same value should not overlap; where they do, the one placed later in time wins.
/// Configure a tween (delay, loops) before adding it: its length is taken when it is placed.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<(double At, Tween Tween)> _items = new();
    double _lastStart;
    int _renderLoop = -1;

    public Sequence() : base(0, Ease.Linear) { }

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        return Place(_duration, tween);
    }

    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        return Place(_lastStart, tween);
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Adopt(tween);
        return Place(Math.Max(0, atSeconds), tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckEditable();
        _lastStart = _duration;
        _duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Moves everything placed so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckEditable();
        double d = Math.Max(0, seconds);
        for (int i = 0; i < _items.Count; i++) _items[i] = (_items[i].At + d, _items[i].Tween);
        _duration += d;
        _lastStart += d;
        return this;
    }

    public Sequence AppendCallback(Action callback) => Place(_duration, new CallbackTween(callback, this));

    public Sequence InsertCallback(float atSeconds, Action callback) => Place(Math.Max(0, atSeconds), new CallbackTween(callback, this));

    void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckEditable();
        if (ReferenceEquals(tween, this) || tween._parent != null || tween._ticked || tween._killed)
            throw new InvalidOperationException("Only a fresh tween that is not running or nested elsewhere can join a sequence.");
        if (tween._loops < 0) throw new ArgumentException("A tween with endless loops cannot be nested.", nameof(tween));
        TweenRunner.Remove(tween);
        tween._parent = this;
    }

    void CheckEditable()
    {
        if (_started || _killed) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    Sequence Place(double at, Tween tween)
    {
        CheckEditable();
        // Keep items sorted by start time (stable), so later starts render last.
        int i = _items.Count;
        while (i > 0 && _items[i - 1].At > at) i--;
        _items.Insert(i, (at, tween));
        _lastStart = at;
        _duration = Math.Max(_duration, at + tween.FullDuration);
        return this;
    }

    private protected override void Startup() { }

    private protected override void ResetChildren()
    {
        _renderLoop = -1;
        foreach (var (_, t) in _items) t.Rearm();
    }

    private protected override void Render(int loop, bool reversed, float eased)
    {
        double pos = eased * _duration;
        if (loop != _renderLoop)
        {
            if (!reversed && _renderLoop >= 0)
                foreach (var (_, t) in _items) t.Rearm();
            _renderLoop = loop;
        }
        // Rewind what lies ahead (latest first), then play what has been reached (earliest first).
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var (at, t) = _items[i];
            if (at > pos + Time.Epsilon && t._started) t.Goto(0);
        }
        for (int i = 0; i < _items.Count; i++)
        {
            var (at, t) = _items[i];
            if (at > pos + Time.Epsilon) continue;
            double local = pos - at;
            if (t._completed && local + Time.Epsilon >= t.FullDuration) continue;
            t.Goto(local);
        }
    }

    /// <summary>A zero-length item that runs a callback when the timeline reaches it.</summary>
    sealed class CallbackTween : Tween
    {
        public CallbackTween(Action callback, Sequence parent) : base(0, Ease.Linear, register: false)
        {
            _onComplete = callback ?? throw new ArgumentNullException(nameof(callback));
            _parent = parent;
        }

        private protected override void Startup() { }
        private protected override void Render(int loop, bool reversed, float eased) { }
    }
}
