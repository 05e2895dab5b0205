using System.Runtime.CompilerServices;

namespace Haul.Engine;

/// <summary>How a looping tween starts each new cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle runs from the start again.</summary>
    Restart,
    /// <summary>Odd cycles run backwards, so the value swings between start and end.</summary>
    Yoyo,
}

/// <summary>
/// A timed animation. It starts on its own in the first tween stage after it was created (that stage
/// counts as time 0), waits its delay, then plays <c>loops</c> cycles and kills itself. Awaiting a
/// tween resumes when it ends, completed or killed. A tween whose target component or object was
/// destroyed is killed without completing.
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of a tween unless <see cref="TweenSettings.SetEase{T}"/> says otherwise.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    internal double _duration;
    internal double _delay;
    internal Ease _ease;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal bool _unscaled;
    internal object? _target;
    internal Sequence? _parent;
    internal Action? _onStart, _onUpdate, _onComplete, _onKill;
    TaskCompletionSource? _done;

    internal double _position;
    internal bool _started, _completed, _killed, _paused, _ticked;
    internal int _lastLoop = -1;

    private protected Tween(double duration, Ease ease, bool register = true)
    {
        _duration = double.IsFinite(duration) && duration > 0 ? duration : 0;
        _ease = ease;
        if (register) TweenRunner.Add(this);
    }

    /// <summary>Length of one cycle in seconds.</summary>
    public float duration => (float)_duration;

    /// <summary>Delay plus all cycles; infinity for endless loops.</summary>
    public double FullDuration => _loops < 0 ? double.PositiveInfinity : _delay + _duration * _loops;

    /// <summary>Seconds played, delay included.</summary>
    public float Elapsed => (float)_position;

    public object? target => _target;

    /// <summary>Not yet killed (it is still running or paused).</summary>
    public bool IsActive() => !_killed;

    public bool IsPlaying() => !_killed && !_paused;

    public bool IsComplete() => _completed;

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (_parent != null)
        {
            Log.Warning("[Tween] a tween inside a sequence is controlled by the sequence; kill the sequence instead.");
            return;
        }
        if (complete && !_completed && _loops >= 0) Goto(FullDuration);
        Finish();
    }

    /// <summary>Jumps to the end, runs the completion and kills the tween.</summary>
    public void Complete() => Kill(true);

    /// <summary>Plays again from the beginning (start values kept from the first start).</summary>
    public void Restart()
    {
        if (_killed || _parent != null) return;
        _paused = false;
        _completed = false;
        _lastLoop = -1;
        ResetChildren();
        if (_started) Goto(0);
        else _position = 0;
    }

    /// <summary>A task that completes when the tween ends, completed or killed.</summary>
    public Task AsTask()
    {
        if (_killed) return Task.CompletedTask;
        MainThread.Enter();
        _done ??= new TaskCompletionSource();
        return _done.Task;
    }

    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    /// <summary>Reads the start values; called once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state of cycle <paramref name="loop"/> at eased progress <paramref name="eased"/>.</summary>
    private protected abstract void Render(int loop, bool reversed, float eased);

    private protected virtual void ResetChildren() { }

    internal bool TargetGone => _target switch
    {
        Component c => c._destroyed,
        SceneObject o => o._destroyed,
        _ => false,
    };

    /// <summary>Advances a top-level tween; false once it is dead.</summary>
    internal bool Tick(double dt)
    {
        if (_killed) return false;
        if (_paused) return true;
        if (TargetGone)
        {
            Finish();
            return false;
        }
        Goto(_position + dt);
        if (_completed && !_killed) Finish();
        return !_killed;
    }

    /// <summary>Shows the state at <paramref name="p"/> seconds from the start, firing start and completion once.</summary>
    internal void Goto(double p)
    {
        if (p < 0) p = 0;
        double full = FullDuration;
        bool ends = _loops >= 0 && p + Time.Epsilon >= full;
        if (ends) p = full;
        _position = p;

        if (!ends && p + Time.Epsilon < _delay)
        {
            // Before the delay is over; a started child being rewound by its sequence shows its start.
            if (_started && !TargetGone) Render(0, false, Eases.Evaluate(_ease, 0));
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            Invoke(_onStart, "start");
        }

        int loop;
        double t;
        if (ends)
        {
            loop = Math.Max(0, _loops - 1);
            t = 1;
        }
        else if (_duration <= 0)
        {
            loop = 0;
            t = 1;
        }
        else
        {
            double local = Math.Max(0, p - _delay);
            loop = (int)Math.Floor((local + Time.Epsilon) / _duration);
            if (_loops >= 0 && loop >= _loops) loop = _loops - 1;
            t = Math.Clamp((local - loop * _duration) / _duration, 0, 1);
        }

        if (_lastLoop >= 0 && loop > _lastLoop) RenderLoop(_lastLoop, 1);
        _lastLoop = loop;
        RenderLoop(loop, t);
        Invoke(_onUpdate, "update");

        if (ends && !_completed)
        {
            _completed = true;
            Invoke(_onComplete, "complete");
        }
    }

    void RenderLoop(int loop, double t)
    {
        if (TargetGone) return;
        bool reversed = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        float u = (float)(reversed ? 1 - t : t);
        try { Render(loop, reversed, Eases.Evaluate(_ease, u)); }
        catch (Exception e) { Log.Exception(e, "[Tween] update failed:"); }
    }

    internal void Finish()
    {
        if (_killed) return;
        _killed = true;
        Invoke(_onKill, "kill");
        _done?.TrySetResult();
    }

    /// <summary>Puts a finished child back to its unplayed state for the next cycle of its sequence.</summary>
    internal void Rearm()
    {
        _completed = false;
        _lastLoop = -1;
        ResetChildren();
    }

    static void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, $"[Tween] {what} callback failed:"); }
    }

    // ---- factories ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, Lerps.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, Lerps.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, Lerps.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration, Lerps.Color);

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue) =>
        new Tweener<float>(null, onValue, to, duration, Lerps.Float).From(from);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds (a tween, so it can be killed or awaited).</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var s = new Sequence();
        s.AppendInterval(delay).AppendCallback(callback);
        s._unscaled = unscaled;
        return s;
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Kill(target, complete);

    /// <summary>Kills every running tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    /// <summary>True when a live tween has <paramref name="target"/>.</summary>
    public static bool IsTweening(object target) => TweenRunner.IsTweening(target);

    /// <summary>Running top-level tweens (created ones included).</summary>
    public static int ActiveCount => TweenRunner.Count;
}

/// <summary>Tweens one value of type <typeparamref name="T"/> from its value at start (or <see cref="From"/>) to an end value.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    readonly Func<T>? _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;
    T _from;
    readonly T _to;
    bool _hasFrom;

    internal Tweener(Func<T>? getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
        : base(duration, DefaultEase)
    {
        _getter = getter;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _to = to;
        _lerp = lerp;
    }

    /// <summary>Starts from <paramref name="from"/> instead of the value read at start.</summary>
    public Tweener<T> From(T from)
    {
        _from = from;
        _hasFrom = true;
        return this;
    }

    public T startValue => _from;
    public T endValue => _to;

    private protected override void Startup()
    {
        if (!_hasFrom && _getter != null) _from = _getter();
    }

    private protected override void Render(int loop, bool reversed, float eased) => _setter(_lerp(_from, _to, eased));
}

internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => Haul.Engine.Vector2.LerpUnclamped(a, b, t);
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => Haul.Engine.Vector3.LerpUnclamped(a, b, t);
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) =>
        new Haul.Engine.Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}
