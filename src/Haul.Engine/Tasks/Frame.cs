namespace Haul.Engine;

/// <summary>
/// Awaitable waits measured in frames and engine time. Each completes in the task stage of the frame
/// where it is due, and the awaiting code resumes right there on the main thread (after Update,
/// before LateUpdate). Start them on the main thread.
/// </summary>
public static class Frame
{
    /// <summary>Completes in the next frame.</summary>
    public static Task Next(CancellationToken cancel = default) => Frames(1, cancel);

    /// <summary>Completes <paramref name="count"/> frames from now (at least one).</summary>
    public static Task Frames(int count, CancellationToken cancel = default) =>
        Waits.Add(new Wait { Kind = WaitKind.Frame, Frame = Time.frameCount + Math.Max(1, count) }, cancel);

    /// <summary>
    /// Completes once <paramref name="seconds"/> have passed: scaled time by default, real time
    /// (unaffected by the time scale and the frame cap) when <paramref name="realTime"/> is set.
    /// </summary>
    public static Task Delay(float seconds, bool realTime = false, CancellationToken cancel = default)
    {
        double now = realTime ? Time.realtimeSinceStartupAsDouble : Time.timeAsDouble;
        return Waits.Add(new Wait
        {
            Kind = realTime ? WaitKind.RealDelay : WaitKind.Delay,
            Deadline = now + (seconds > 0 ? seconds : 0), // NaN and negatives wait no time
        }, cancel);
    }

    /// <summary>Completes in the first task stage where <paramref name="condition"/> is true (checked once per frame, first in the next one).</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Waits.Add(new Wait { Kind = WaitKind.Until, Condition = condition }, cancel);
    }

    /// <summary>Completes in the first task stage where <paramref name="condition"/> is false.</summary>
    public static Task WaitWhile(Func<bool> condition, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return WaitUntil(() => !condition(), cancel);
    }
}

internal enum WaitKind { Frame, Delay, RealDelay, Until }

internal sealed class Wait
{
    public WaitKind Kind;
    public int Frame;
    public double Deadline;
    public Func<bool>? Condition;
    public CancellationToken Cancel;
    public readonly TaskCompletionSource Source = new();

    public bool IsDue() => Kind switch
    {
        WaitKind.Frame => Time.frameCount >= Frame,
        WaitKind.Delay => Time.timeAsDouble + Time.Epsilon >= Deadline,
        WaitKind.RealDelay => Time.realtimeSinceStartupAsDouble + Time.Epsilon >= Deadline,
        _ => Condition!(),
    };
}

/// <summary>The pending frame, delay and condition waits.</summary>
internal static class Waits
{
    static readonly List<Wait?> Pending = new();

    internal static void Reset() => Pending.Clear();

    public static Task Add(Wait wait, CancellationToken cancel)
    {
        MainThread.Enter();
        if (cancel.IsCancellationRequested) return Task.FromCanceled(cancel);
        wait.Cancel = cancel;
        if (wait.Kind == WaitKind.Until) wait.Frame = Time.frameCount + 1;
        Pending.Add(wait);
        return wait.Source.Task;
    }

    /// <summary>Completes due waits in registration order; waits added meanwhile are looked at next frame.</summary>
    public static void Run()
    {
        int n = Pending.Count;
        bool removed = false;
        for (int i = 0; i < n; i++)
        {
            var w = Pending[i];
            if (w == null) continue;
            if (w.Cancel.IsCancellationRequested)
            {
                Pending[i] = null;
                removed = true;
                w.Source.TrySetCanceled(w.Cancel);
                continue;
            }
            if (w.Kind == WaitKind.Until && Time.frameCount < w.Frame) continue;
            bool due;
            try { due = w.IsDue(); }
            catch (Exception e)
            {
                Pending[i] = null;
                removed = true;
                w.Source.TrySetException(e);
                continue;
            }
            if (!due) continue;
            Pending[i] = null;
            removed = true;
            // Continuations run inline here, on the main thread.
            w.Source.TrySetResult();
        }
        if (removed) Pending.RemoveAll(static w => w == null);
    }
}
