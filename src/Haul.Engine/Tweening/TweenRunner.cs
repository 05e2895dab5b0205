/*
 * Drives the running tweens and answers queries about them. A new tween waits in a pending list
 * until Update gives it a zero-length tick and moves it to the active list if that tick returns
 * true; a later tick returning false takes it out. Killing and querying cover both lists, so a
 * tween counts before its first tick.
 */
namespace Haul.Engine;

/// <summary>Advances the top-level tweens once per frame, in creation order.</summary>
internal static class TweenRunner
{
    static readonly List<Tween?> Active = new(512);
    static List<Tween> _pending = new();
    static List<Tween> _pendingWork = new();

    static TweenRunner() => Statics.OnReset(() =>
    {
        Active.Clear();
        _pending.Clear();
    });

    public static int Count
    {
        get
        {
            int n = 0;
            foreach (var t in Active)
                if (t is { _killed: false }) n++;
            foreach (var t in _pending)
                if (!t._killed) n++;
            return n;
        }
    }

    public static void Add(Tween tween) => _pending.Add(tween);

    public static void Remove(Tween tween) => _pending.Remove(tween);

    /// <summary>The tween stage: running tweens advance by the frame's delta; new ones start at time 0.</summary>
    public static void Update()
    {
        double dt = Time.DeltaD, udt = Time.UnscaledDeltaD;
        bool dead = false;
        int n = Active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = Active[i];
            if (t == null) continue;
            if (!t.Tick(t._unscaled ? udt : dt))
            {
                // Nulling the slot keeps the indexes steady during the loop; until the RemoveAll
                // below, readers of this list must skip nulls.
                Active[i] = null;
                dead = true;
            }
        }
        // Tweens created since the last stage (also by callbacks above) start now, at time 0.
        for (int round = 0; _pending.Count > 0 && round < 16; round++)
        {
            (_pending, _pendingWork) = (_pendingWork, _pending);
            // After the swap, callbacks add to the other list, so this enumeration stays valid.
            // Their tweens start in the next round; whatever is left after 16 rounds waits for the
            // next Update, so an endless chain cannot hang the frame.
            foreach (var t in _pendingWork)
            {
                // A tween that gained a parent while waiting is dropped here and never becomes
                // active.
                if (t._parent != null || t._killed) continue;
                t._ticked = true;
                if (t.Tick(0)) Active.Add(t);
            }
            _pendingWork.Clear();
        }
        if (dead) Active.RemoveAll(static t => t == null);
    }

    public static int Kill(object target, bool complete)
    {
        int n = 0;
        // Iterates a copy because kill callbacks may add or remove tweens; those created meanwhile
        // are not killed.
        foreach (var t in Snapshot())
            if (!t._killed && Equals(t._target, target))
            {
                t.Kill(complete);
                n++;
            }
        return n;
    }

    public static int KillAll(bool complete)
    {
        int n = 0;
        foreach (var t in Snapshot())
            if (!t._killed)
            {
                t.Kill(complete);
                n++;
            }
        return n;
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in Active)
            if (t is { _killed: false } && Equals(t._target, target)) return true;
        foreach (var t in _pending)
            if (!t._killed && Equals(t._target, target)) return true;
        return false;
    }

    static List<Tween> Snapshot()
    {
        var list = new List<Tween>(Active.Count + _pending.Count);
        foreach (var t in Active)
            if (t != null) list.Add(t);
        list.AddRange(_pending);
        return list;
    }
}
