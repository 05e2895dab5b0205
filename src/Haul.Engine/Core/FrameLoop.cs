namespace Haul.Engine;

/// <summary>Points in the frame where other engine parts plug in, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>First in the frame: read devices into input state.</summary>
    Input,
    /// <summary>After input: the UI event system raycasts and sends pointer events.</summary>
    EventSystem,
    /// <summary>After the fixed updates of each fixed step: physics queries and trigger contacts.</summary>
    Physics,
    /// <summary>After late updates, tweens and the end-of-frame destroys: layout and other pre-draw work.</summary>
    PreRender,
    /// <summary>Last: drawing. <see cref="FrameLoop.Render"/> is raised right after these hooks.</summary>
    Render,
}

/// <summary>
/// Runs one frame of the engine at a time. The desktop backend calls <see cref="RunFrame"/>
/// once per window frame; tests call it with a fake clock.
/// </summary>
/// <remarks>
/// A frame: time → <see cref="FrameStage.Input"/> → <see cref="FrameStage.EventSystem"/> → pending
/// Starts → fixed steps (FixedUpdate, then <see cref="FrameStage.Physics"/>, per step) → Starts of
/// behaviours enabled meanwhile → Update → task continuations → LateUpdate → tweens → destroys
/// requested during the frame → <see cref="FrameStage.PreRender"/> → <see cref="FrameStage.Render"/>
/// and <see cref="Render"/>. Every hook is guarded: an exception is logged and the frame goes on.
/// All engine state is static, so any instance drives the same world.
/// </remarks>
public sealed class FrameLoop
{
    static readonly List<(int Order, long Seq, Action Hook)>[] Hooks =
        Enumerable.Range(0, 5).Select(_ => new List<(int, long, Action)>()).ToArray();
    static readonly Action[][] Snapshots = Enumerable.Range(0, 5).Select(_ => Array.Empty<Action>()).ToArray();
    static long _hookSeq;
    static bool _running;

    static FrameLoop() => Statics.OnReset(() =>
    {
        for (int i = 0; i < Hooks.Length; i++)
        {
            Hooks[i].Clear();
            Snapshots[i] = Array.Empty<Action>();
        }
    });

    /// <summary>Raised at the end of every frame, after tweens and the Render hooks: the backend draws here.</summary>
    public event Action? Render;

    /// <summary>Frames run so far (<see cref="Time.frameCount"/>).</summary>
    public int FrameCount => Time.frameCount;

    /// <summary>True while a frame runs.</summary>
    public static bool IsRunning => _running;

    /// <summary>
    /// Registers <paramref name="hook"/> at <paramref name="stage"/>; lower <paramref name="order"/> runs
    /// first. Hooks are cleared by <see cref="Statics.ResetAll"/>, so register them from a component's
    /// OnEnable (and remove them in OnDisable) or again after a reset.
    /// </summary>
    public static void AddHook(FrameStage stage, Action hook, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(hook);
        var list = Hooks[(int)stage];
        list.Add((order, ++_hookSeq, hook));
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        Snapshots[(int)stage] = list.Select(h => h.Hook).ToArray();
    }

    /// <summary>Removes the first registration of <paramref name="hook"/> at <paramref name="stage"/>.</summary>
    public static void RemoveHook(FrameStage stage, Action hook)
    {
        var list = Hooks[(int)stage];
        int i = list.FindIndex(h => h.Hook == hook);
        if (i < 0) return;
        list.RemoveAt(i);
        Snapshots[(int)stage] = list.Select(h => h.Hook).ToArray();
    }

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        if (_running) throw new InvalidOperationException("A frame is already running.");
        _running = true;
        try
        {
            MainThread.Install();
            int steps = Time.BeginFrame(realDeltaSeconds);
            RunStage(FrameStage.Input);
            RunStage(FrameStage.EventSystem);
            Runtime.RunStarts();
            for (int i = 0; i < steps; i++)
            {
                Time.inFixedTimeStep = true;
                Runtime.RunFixedUpdates();
                RunStage(FrameStage.Physics);
                Time.inFixedTimeStep = false;
                Time.EndFixedStep();
            }
            Runtime.RunStarts();
            Runtime.RunUpdates();
            MainThread.RunContinuations();
            Runtime.RunLateUpdates();
            TweenRunner.Update();
            Runtime.FlushDestroys();
            RunStage(FrameStage.PreRender);
            RunStage(FrameStage.Render);
            if (Render != null)
            {
                try { Render(); }
                catch (Exception e) { Log.Exception(e, "[Engine] render failed:"); }
            }
            Runtime.Compact();
        }
        finally
        {
            Time.inFixedTimeStep = false;
            _running = false;
        }
    }

    static void RunStage(FrameStage stage)
    {
        var hooks = Snapshots[(int)stage];
        for (int i = 0; i < hooks.Length; i++)
        {
            try { hooks[i](); }
            catch (Exception e) { Log.Exception(e, $"[Engine] {stage} hook failed:"); }
        }
    }
}
