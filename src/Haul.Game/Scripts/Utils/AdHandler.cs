namespace Haul;

/// <summary>
/// The rewarded-ad handler interface with one current instance. Every <see cref="Show"/> is answered with
/// exactly one of its callbacks, always through <see cref="EventQueue"/>, never inside <see cref="Show"/>.
/// The base handler answers every request with no reward.
/// </summary>
public class AdHandler
{
    /// <summary>The current handler; never null.</summary>
    public static AdHandler Ins = new();

    /// <summary>Ad outcomes waiting for the next <see cref="Tick"/>, first in first out.</summary>
    public static readonly Queue<Action?> EventQueue = new();

    static AdHandler() => Statics.OnReset(() =>
    {
        Ins = new AdHandler();
        EventQueue.Clear();
    });

    /// <summary>Starts the handler; called once, after login.</summary>
    public virtual void Init() { }

    /// <summary>True when a rewarded ad can be requested now.</summary>
    public virtual bool Check() => false;

    /// <summary>Shows an ad; <paramref name="callback"/> on a verified reward, <paramref name="onNoReward"/> otherwise.</summary>
    public virtual void Show(string showingScenario, Action? callback, Action? onNoReward) => AddEvent(onNoReward);

    public virtual void Dispose() { }

    /// <summary>Once per <see cref="Tick"/> on the current handler, before the queue is drained.</summary>
    protected virtual void Update() { }

    /// <summary>Queues a callback for the next <see cref="Tick"/>; null is accepted and skipped.</summary>
    public static void AddEvent(Action? callback) => EventQueue.Enqueue(callback);

    /// <summary>
    /// Runs the current handler's per-frame check, then the queued callbacks, including those they queue.
    /// A throwing callback leaves the rest queued for the next tick.
    /// </summary>
    public static void Tick()
    {
        Ins.Update();
        while (EventQueue.Count > 0)
        {
            var callback = EventQueue.Dequeue();
            callback?.Invoke();
        }
    }
}
