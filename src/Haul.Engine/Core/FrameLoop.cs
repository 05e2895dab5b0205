using Haul.Engine.Audio;
using Haul.Engine.Input;
using Haul.Engine.Rendering;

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
    /// <summary>First in a drawn frame (after the updates, tweens and destroys of the frames before it): layout and other pre-draw work.</summary>
    PreRender,
    /// <summary>Last: drawing. <see cref="FrameLoop.Render"/> is raised right after these hooks.</summary>
    Render,
}

/// <summary>
/// Runs the engine one frame at a time, in two halves: <see cref="Update"/> (simulation) and <see cref="Draw"/>
/// (layout and drawing inside the renderer's frame bracket). Every host ticks through it: the desktop window
/// calls <see cref="Update"/> from MonoGame's update and <see cref="Draw"/> once per presented frame, so a
/// fixed-step catch-up of several updates draws once; the headless host and tests call <see cref="RunFrame"/>,
/// which is both, with a fake clock.
/// </summary>
/// <remarks>
/// Update: time → the frame's input → audio → <see cref="FrameStage.Input"/> → <see cref="FrameStage.EventSystem"/>
/// → pending Starts → fixed steps (FixedUpdate, then <see cref="FrameStage.Physics"/>, per step) → Starts of
/// behaviours enabled meanwhile → Update → task continuations → LateUpdate → tweens → destroys requested during
/// the frame. Draw: the renderer's <see cref="Renderer.BeginFrame"/> → <see cref="FrameStage.PreRender"/> →
/// <see cref="FrameStage.Render"/> and <see cref="Render"/> → <see cref="Renderer.EndFrame"/>, whose checks close
/// what a drawer left open. Every hook is guarded: an exception is logged and the frame goes on. All engine
/// state is static, so any instance drives the same world.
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

    /// <summary>Raised at the end of every drawn frame, after the Render hooks: the backend draws here.</summary>
    public event Action? Render;

    /// <summary>Colour the screen is cleared to before each drawn frame.</summary>
    public Color ClearColor { get; set; } = Color.black;

    /// <summary>Frames run so far (<see cref="Time.frameCount"/>).</summary>
    public int FrameCount => Time.frameCount;

    /// <summary>Frames drawn by this loop so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>True while a frame half runs.</summary>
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

    /// <summary>Runs one whole frame that lasted <paramref name="realDeltaSeconds"/> of real time: <see cref="Update"/>, then <see cref="Draw"/>.</summary>
    public void RunFrame(double realDeltaSeconds, InputState? input = null)
    {
        Update(realDeltaSeconds, input);
        Draw();
    }

    /// <summary>
    /// The simulation half of a frame that lasted <paramref name="realDeltaSeconds"/>: <paramref name="input"/>
    /// (when given) becomes the frame's input, then behaviours, tasks, tweens and destroys run.
    /// </summary>
    public void Update(double realDeltaSeconds, InputState? input = null)
    {
        Enter();
        try
        {
            int steps = Time.BeginFrame(realDeltaSeconds);
            if (input != null) Input.Input.NextFrame(input);
            try { AudioSystem.Update(realDeltaSeconds); }
            catch (Exception e) { Log.Exception(e, "[Engine] audio update failed:"); }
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
            Runtime.Compact();
        }
        finally { Leave(); }
    }

    /// <summary>
    /// The drawing half: opens the renderer's frame (cleared to <see cref="ClearColor"/>), runs the pre-render
    /// work (layout) and the render stage, and closes the frame, which reports and closes any target, mask or
    /// state a drawer left open.
    /// </summary>
    public void Draw()
    {
        Enter();
        var renderer = Graphics.Renderer;
        try
        {
            renderer.BeginFrame(ClearColor);
            RunStage(FrameStage.PreRender);
            RunStage(FrameStage.Render);
            if (Render != null)
            {
                try { Render(); }
                catch (Exception e) { Log.Exception(e, "[Engine] render failed:"); }
            }
        }
        finally
        {
            try { renderer.EndFrame(); }
            catch (Exception e) { Log.Exception(e, "[Engine] ending the frame failed:"); }
            FramesDrawn++;
            Leave();
        }
    }

    static void Enter()
    {
        if (_running) throw new InvalidOperationException("A frame is already running.");
        _running = true;
        MainThread.Install();
    }

    static void Leave()
    {
        Time.inFixedTimeStep = false;
        _running = false;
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
