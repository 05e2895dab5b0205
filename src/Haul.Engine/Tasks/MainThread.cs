using System.Collections.Concurrent;

namespace Haul.Engine;

/// <summary>
/// The engine's main thread and its <see cref="SynchronizationContext"/>: work posted from any thread
/// (await continuations, callbacks) runs in the next frame's task stage, after Update. A failing
/// callback is logged and the frame goes on.
/// </summary>
public static class MainThread
{
    static readonly MainThreadContext ContextInstance = new();
    static readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> Queue = new();
    static int _threadId = -1;

    static MainThread() => Statics.OnReset(() =>
    {
        Queue.Clear();
        Waits.Reset();
        AdoptCallers = false;
    });

    /// <summary>The context the frame loop installs on its thread.</summary>
    public static SynchronizationContext Context => ContextInstance;

    /// <summary>True on the thread that runs frames (or, before the first frame, any thread).</summary>
    public static bool IsCurrent => _threadId == -1 || _threadId == Environment.CurrentManagedThreadId;

    /// <summary>Makes the calling thread the main thread and installs the context on it.</summary>
    public static void Install()
    {
        _threadId = Environment.CurrentManagedThreadId;
        if (SynchronizationContext.Current != ContextInstance) SynchronizationContext.SetSynchronizationContext(ContextInstance);
    }

    /// <summary>Queues <paramref name="action"/> for the next task stage; callable from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue((static s => ((Action)s!)(), action));
    }

    /// <summary>
    /// Set by the headless host: a caller between frames becomes the main thread (test bodies may run
    /// on another thread than the one that built the host).
    /// </summary>
    internal static bool AdoptCallers;

    /// <summary>
    /// Called where code starts an engine wait: makes sure the awaiting code captures the engine
    /// context, and refuses other threads, whose waits would race the frame loop.
    /// </summary>
    internal static void Enter()
    {
        if (!IsCurrent && (FrameLoop.IsRunning || !AdoptCallers))
            throw new InvalidOperationException("Engine waits must be started on the main thread.");
        Install();
    }

    /// <summary>The task stage: posted work queued before it began, then frame, delay and condition waits.</summary>
    internal static void RunContinuations()
    {
        int n = Queue.Count;
        for (int i = 0; i < n && Queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Exception(e, "[Task] unhandled exception:"); }
        }
        Waits.Run();
    }

    sealed class MainThreadContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => Queue.Enqueue((d, state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (IsCurrent) { d(state); return; }
            using var done = new ManualResetEventSlim();
            Exception? error = null;
            Queue.Enqueue((_ =>
            {
                try { d(state); }
                catch (Exception e) { error = e; }
                finally { done.Set(); }
            }, null));
            done.Wait();
            if (error != null) throw new AggregateException(error);
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
