/*
 * Pins down when the engine calls behaviour hooks, fixed steps, frame-stage hooks, tasks and
 * tweens. Tests build scene objects that carry a Recorder, move time on by hand with Host.Step or
 * the loop's Update and Draw, and compare the strings logged on the way. Take hands over the calls
 * logged so far and empties the list, so a test calls it between phases to see one phase alone,
 * while Calls is read without emptying it. Creation order matters in many tests, because
 * behaviours of equal execution order run in the order they were created.
 */
namespace Haul.Engine.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void HooksRunAwakeEnableStartUpdateLateInOrder()
    {
        // Adding a component to an active object runs Awake and OnEnable before AddComponent
        // returns, so both are logged before any frame.
        var a = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());

        Host.Step();
        // How many fixed steps a frame holds depends on accumulated time, so FixedUpdate entries
        // are filtered out before the order is compared.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Take().Where(c => !c.EndsWith("FixedUpdate")));

        Host.Step();
        Assert.Equal(["a.Update", "a.LateUpdate"], Take().Where(c => !c.EndsWith("FixedUpdate")));
        Assert.True(a.isActiveAndEnabled);
    }

    [Fact]
    public void InactiveObjectIsNotAwakenedUntilActivated()
    {
        var obj = new SceneObject("a");
        // Must come before AddComponent: on an active object the Recorder would awaken at once and
        // the empty check below would fail.
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        Host.Step();
        Assert.Empty(Take());

        obj.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());
        obj.SetActive(false);
        Assert.Equal(["a.OnDisable"], Take());
        // A second activation gives OnEnable only, since Awake runs once in a component's life.
        obj.SetActive(true);
        Assert.Equal(["a.OnEnable"], Take());
    }

    [Fact]
    public void DisabledBehaviourAndObjectsUnderAnInactiveParentGetNoUpdates()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.transform).AddComponent<Recorder>();
        var off = new SceneObject("off").AddComponent<Recorder>();
        // The component was enabled when added, so it has already had Awake and OnEnable; only its
        // Start is still outstanding.
        off.enabled = false;
        Host.Step();
        Take();

        parent.SetActive(false);
        Assert.False(child.sceneObject.activeInHierarchy);
        // activeSelf is the object's own flag and stays true; activeInHierarchy also takes the
        // parent into account.
        Assert.True(child.sceneObject.activeSelf);
        Host.Step(3);
        // Compared without the FixedUpdate filter, so this also proves that no fixed steps reach
        // the child in the three frames.
        Assert.Equal(["c.OnDisable"], Take());

        off.enabled = true;
        Host.Step();
        // OnEnable comes from the setter itself, before the step; Start then runs in the first
        // frame that finds the behaviour enabled.
        Assert.Equal(["off.OnEnable", "off.Start", "off.Update", "off.LateUpdate"], Take().Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void StartWaitsUntilTheBehaviourIsEnabled()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        r.enabled = false;
        Host.Step(2);
        Assert.DoesNotContain("a.Start", Calls);
        r.enabled = true;
        Host.Step();
        Assert.Single(Calls, "a.Start");
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        spawner.onUpdate = s =>
        {
            // The frame count is 1 during the first step, so the object is created in the second
            // step and not again in the third.
            if (Time.frameCount == 2) new SceneObject("late").AddComponent<Recorder>();
        };
        Host.Step();
        Take();

        Host.Step();
        var frame2 = Take().Where(c => c.StartsWith("late")).ToArray();
        // Awake and OnEnable run inside AddComponent, in the middle of the frame; Start and the
        // updates wait for the next one.
        Assert.Equal(["late.Awake", "late.OnEnable"], frame2);

        Host.Step();
        var frame3 = Take().Where(c => c.StartsWith("late") && !c.EndsWith("FixedUpdate")).ToArray();
        Assert.Equal(["late.Start", "late.Update", "late.LateUpdate"], frame3);
    }

    [Fact]
    public void DestroyDuringUpdateIsDeferredToTheEndOfTheFrame()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        var b = new SceneObject("b").AddComponent<Recorder>();
        var child = new SceneObject("bc", b.transform).AddComponent<Recorder>();
        Host.Step();
        // a was created before b, so its Update runs first and b is still due to update when
        // Destroy is called on it.
        a.onUpdate = _ =>
        {
            SceneObject.Destroy(b.sceneObject);
            SceneObject.Destroy(b.sceneObject); // twice is harmless
            Assert.False(b.sceneObject.IsDestroyed);
        };
        Take();

        Host.Step();
        var calls = Take().Where(c => !c.EndsWith("FixedUpdate")).ToList();
        // b still updates in the frame it was destroyed in; teardown comes after LateUpdate.
        Assert.True(calls.IndexOf("b.Update") < calls.IndexOf("b.OnDisable"));
        Assert.True(calls.IndexOf("b.LateUpdate") < calls.IndexOf("b.OnDisable"));
        // A child is disabled before its parent's OnDestroy runs, so the parent's teardown never
        // meets a child that is still enabled.
        Assert.True(calls.IndexOf("bc.OnDisable") < calls.IndexOf("b.OnDestroy"));
        Assert.Contains("bc.OnDestroy", calls);

        Assert.True(b.sceneObject.IsDestroyed);
        // The variable still holds the managed object; the engine's == operator reports a
        // destroyed one as equal to null.
        Assert.True(b == null);
        Assert.True(child.sceneObject == null);
        Assert.Same(a, SceneObject.FindFirstObjectByType<Recorder>());
        Host.Step();
        // The prefix matches both "b" and its child "bc".
        Assert.DoesNotContain(Take(), c => c.StartsWith("b"));
    }

    [Fact]
    public void DestroyOfAnObjectNeverActivatedSkipsItsHooks()
    {
        // A detached object does not awaken the components added to it. With no Awake behind it,
        // Destroy has no OnDisable or OnDestroy to pair up, yet the object still ends up
        // destroyed.
        var template = SceneObject.CreateDetached("t");
        template.AddComponent<Recorder>();
        SceneObject.Destroy(template);
        Host.Step();
        Assert.Empty(Take());
        Assert.True(template.IsDestroyed);
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        new SceneObject("b").AddComponent<Recorder>();
        // Throws in both frames, and a runs ahead of b, so two b.Update entries show that the
        // exception cut off neither the rest of the frame nor the next one.
        a.onUpdate = _ => throw new InvalidOperationException("boom");
        Host.Step(2);
        Assert.Equal(2, Calls.Count(c => c == "b.Update"));
        Assert.True(Host.Logs.Contains("boom"));
    }

    [Fact]
    public void DisablingAnotherBehaviourDuringUpdateStopsItsUpdateThatFrame()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        var b = new SceneObject("b").AddComponent<Recorder>();
        Host.Step();
        // a updates first, so b is switched off before its own turn in the same frame.
        a.onUpdate = _ => b.enabled = false;
        Take();
        Host.Step();
        Assert.DoesNotContain("b.Update", Take());
    }

    [Fact]
    public void TogglingABehaviourWithinAFrameNeverDoublesItsUpdates()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        var b = new SceneObject("b").AddComponent<Recorder>();
        Host.Step();
        // Each frame b leaves and rejoins the set of updating behaviours twice, once by its own
        // flag and once by its object's. A stale or repeated entry would push the count above one
        // update per frame. Start already ran in the step before, so it must not run again.
        a.onUpdate = _ =>
        {
            b.enabled = false;
            b.enabled = true;
            b.sceneObject.SetActive(false);
            b.sceneObject.SetActive(true);
        };
        Take();
        Host.Step(3);
        Assert.Equal(3, Calls.Count(c => c == "b.Update"));
        Assert.Equal(0, Calls.Count(c => c == "b.Start"));
    }

    [Fact]
    public void DestroyingAComponentIsDeferredAndLeavesTheObject()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        Host.Step();
        Take();
        SceneObject.Destroy(r);
        // Until the end of the frame the component can still be found on its object and goes on
        // updating.
        Assert.Same(r, obj.GetComponent<Recorder>());
        Host.Step();
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Take().Where(c => !c.EndsWith("FixedUpdate")));
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.False(obj.IsDestroyed);
        Assert.True(r == null);
    }

    [Fact]
    public void LoadingASceneFromAnUpdateStopsTheOldSceneAtOnceAndStartsTheNewOneNextFrame()
    {
        SceneManager.Register("Old", _ =>
        {
            // The loader is created first, so its Update asks for the new scene before "old" has
            // had its turn.
            new SceneObject("loader").AddComponent<Recorder>().onUpdate = _ => SceneManager.LoadScene("New");
            new SceneObject("old").AddComponent<Recorder>();
        });
        SceneManager.Register("New", _ => new SceneObject("new").AddComponent<Recorder>());
        SceneManager.LoadScene("Old");
        Take();
        Host.Step();
        var calls = Take().Where(c => !c.EndsWith("FixedUpdate")).ToArray();
        // Both Start calls come before any Update. The load then tears down the old scene straight
        // after loader.Update, so old.Update and both LateUpdate calls are missing, and the new
        // scene awakens within the same frame but starts in the next.
        Assert.Equal(["loader.Start", "old.Start", "loader.Update",
            "loader.OnDisable", "loader.OnDestroy", "old.OnDisable", "old.OnDestroy", "new.Awake", "new.OnEnable"], calls);
        Host.Step();
        Assert.Equal(["new.Start", "new.Update", "new.LateUpdate"], Take().Where(c => !c.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void ApplicationEventsReachLiveBehaviours()
    {
        new SceneObject("a").AddComponent<Recorder>();
        var off = new SceneObject("off").AddComponent<Recorder>();
        // Keeps its object active but disables the behaviour, which is enough to shut it out of
        // the pause, focus and quit events.
        off.enabled = false;
        Take();
        Platform.AppEvents.RaisePause(true);
        Platform.AppEvents.RaiseFocus(false);
        Platform.AppEvents.RaiseQuit();
        Assert.Equal(["a.Pause:True", "a.Focus:False", "a.Quit"], Take());
    }
}

public class ExecutionOrderTests : EngineTest
{
    /// <summary>
    /// Early and Late inherit the Recorder's logging and differ from it only in order; a Recorder
    /// without the attribute sorts between -50 and 10.
    /// </summary>
    [ExecutionOrder(-50)]
    public class Early : Recorder;

    [ExecutionOrder(10)]
    public class Late : Recorder;

    [Fact]
    public void LowerOrderRunsFirstAndEqualOrderKeepsCreationOrder()
    {
        // Objects built by a scene callback awaken after the callback has finished, sorted by
        // execution order. That is why "late", created first, awakens last, while plain1 and
        // plain2 keep their creation order.
        SceneManager.Register("Ordered", _ =>
        {
            new SceneObject("late").AddComponent<Late>();
            new SceneObject("plain1").AddComponent<Recorder>();
            new SceneObject("early").AddComponent<Early>();
            new SceneObject("plain2").AddComponent<Recorder>();
        });
        SceneManager.LoadScene("Ordered");
        // Awake and OnEnable run as a pair for one behaviour before the next one awakens.
        Assert.Equal(["early.Awake", "early.OnEnable", "plain1.Awake", "plain1.OnEnable", "plain2.Awake", "plain2.OnEnable", "late.Awake", "late.OnEnable"], Take());

        Host.Step();
        var frame = Take();
        Assert.Equal(["early.Start", "plain1.Start", "plain2.Start", "late.Start"], frame.Where(c => c.EndsWith(".Start")));
        Assert.Equal(["early.Update", "plain1.Update", "plain2.Update", "late.Update"], frame.Where(c => c.EndsWith(".Update")));
    }
}

public class FixedStepTests : EngineTest
{
    /// <summary>
    /// A fixed step lasts 0.02 s, so 0.3 s gives 15 steps. In the last row 5 s would owe 250: the
    /// first frame runs 16 and drops the rest, and the 0.02 s frame adds one more, which makes 17.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.06 }, 3)]            // 60 ms at 50 Hz
    [InlineData(new[] { 0.01, 0.01 }, 1)]      // accumulated across frames
    [InlineData(new[] { 0.019 }, 0)]
    [InlineData(new[] { 0.3 }, 15)]
    [InlineData(new[] { 5.0, 0.02 }, 17)]      // a stall is capped at 16 steps and the excess dropped, not replayed
    public void FixedStepsAccumulateAndAreCapped(double[] frames, int expectedSteps)
    {
        new SceneObject("f").AddComponent<Recorder>();
        foreach (var dt in frames) Host.Step(1, dt);
        Assert.Equal(expectedSteps, Calls.Count(c => c == "f.FixedUpdate"));
    }

    [Fact]
    public void TheStepCapIsSettable()
    {
        new SceneObject("f").AddComponent<Recorder>();
        // A frame of 0.1 s owes five steps, and the cap lets two of them run.
        Time.maximumFixedStepsPerFrame = 2;
        Host.Step(1, 0.1);
        Assert.Equal(2, Calls.Count(c => c == "f.FixedUpdate"));
        // Fixed time moves only with steps that really ran: 2 × 0.02 = 0.04, not 0.1.
        Assert.Equal(0.04f, Time.fixedTime, 5);
    }

    [Fact]
    public void TimeScaleScalesDeltaButNotUnscaledDelta()
    {
        Time.timeScale = 0.5f;
        Host.Step(1, 0.1);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        // A zero scale freezes scaled time at 0.05, while unscaled time goes on to 0.1 + 0.1 = 0.2
        // and the frame is still counted.
        Time.timeScale = 0;
        Host.Step(1, 0.1);
        Assert.Equal(0.05f, Time.time, 5);
        Assert.Equal(0.2f, Time.unscaledTime, 5);
        Assert.Equal(2, Time.frameCount);
    }
}

public class FrameOrderTests : EngineTest
{
    [Fact]
    public void StagesHooksTasksAndTweensRunInFrameOrder()
    {
        var order = new List<string>();
        foreach (var stage in Enum.GetValues<FrameStage>())
            FrameLoop.AddHook(stage, () => order.Add(stage.ToString()));
        // Added after the plain Input hook but runs before it, because a lower order wins over the
        // order of registration.
        FrameLoop.AddHook(FrameStage.Input, () => order.Add("Input-first"), order: -1);
        Host.Loop.Render += () => order.Add("RenderEvent");
        var r = new SceneObject("r").AddComponent<Recorder>();
        r.onUpdate = _ => order.Add("Update");
        Tween.Float(0, 1, 10, _ => order.Add("Tween"));
        // Runs synchronously up to the await when it is called below, so its continuation is
        // already queued when the frame begins.
        async Task Flow()
        {
            await Frame.Next();
            order.Add("Task");
        }
        var task = Flow();
        var destroyed = new SceneObject("gone").AddComponent<DestroyProbe>();
        destroyed.log = order;
        // Asked for before the frame, but OnDestroy is logged only at the teardown point, which
        // lies after tweens and before PreRender.
        SceneObject.Destroy(destroyed.sceneObject);

        Host.Step(1, 0.02); // exactly one fixed step
        Assert.Equal(["Input-first", "Input", "EventSystem", "Physics", "Update", "Task", "Tween", "OnDestroy",
            "PreRender", "Render", "RenderEvent"], order);
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void RemovedHooksStopAndAFailingHookDoesNotStopTheFrame()
    {
        int calls = 0;
        void Hook() => calls++;
        // Registered ahead of Hook in the same stage, so Hook only gets counted if the loop
        // carries on past the exception.
        FrameLoop.AddHook(FrameStage.PreRender, () => throw new InvalidOperationException("hook broke"));
        FrameLoop.AddHook(FrameStage.PreRender, Hook);
        Host.Step();
        // This builds a new delegate from the same local function. Delegates compare by target and
        // method, so it still matches the one that was added.
        FrameLoop.RemoveHook(FrameStage.PreRender, Hook);
        Host.Step();
        Assert.Equal(1, calls);
        Assert.True(Host.Logs.Contains("hook broke"));
    }

    [Fact]
    public void UpdatesCatchingUpDrawOnceAndTheFrameInputArrivesFirst()
    {
        var order = new List<string>();
        FrameLoop.AddHook(FrameStage.Input, () => order.Add(Input.Input.GetMouseButton(0) ? "Input(down)" : "Input"));
        FrameLoop.AddHook(FrameStage.PreRender, () => order.Add("PreRender"));
        FrameLoop.AddHook(FrameStage.Render, () => order.Add(Rendering.Graphics.Renderer.InFrame ? "Render(in frame)" : "Render"));
        var r = new SceneObject("r").AddComponent<Recorder>();
        r.onUpdate = _ => order.Add("Update");

        // A window running behind: three updates for one presented frame.
        Host.Loop.Update(0.1, new Input.InputState { Buttons = 1 });
        // No input is passed here, so the state from the first update stays in force and the
        // button still reads as down.
        Host.Loop.Update(0.1);
        Host.Loop.Update(0.1);
        // PreRender and Render belong to Draw, so they run once however many updates came before.
        Host.Loop.Draw();
        Assert.Equal(["Input(down)", "Update", "Input(down)", "Update", "Input(down)", "Update", "PreRender", "Render(in frame)"], order);
        Assert.False(Rendering.Graphics.Renderer.InFrame);
        Assert.Equal(1, Host.Loop.FramesDrawn);
    }

    /// <summary>
    /// Each row pairs the words expected in the error log with a drawer that opens something on the
    /// renderer and leaves it open.
    /// </summary>
    public static TheoryData<string, Action<Rendering.Renderer>> LeftOpen => new()
    {
        { "render target(s) not popped", r => r.PushTarget(Rendering.RenderTexture.Create(8, 8)) },
        { "mask(s) not ended", r => r.BeginMask() },
        { "state(s) not popped", r => { r.PushState(); r.Scissor = new Rect(0, 0, 10, 10); } },
    };

    [Theory]
    [MemberData(nameof(LeftOpen))]
    public void AHeadlessFrameRunsTheRendererBracketSoADrawerLeftOpenIsReportedAndClosed(string report, Action<Rendering.Renderer> faulty)
    {
        // Only the first frame misbehaves, so the second one shows whether anything leaked across.
        bool once = true;
        FrameLoop.AddHook(FrameStage.Render, () =>
        {
            if (once) faulty(Rendering.Graphics.Renderer);
            once = false;
        });
        Rect? nextScissor = null;
        Rendering.RenderTexture? nextTarget = null;
        // Order 10 puts this behind the faulty hook. The second frame overwrites what the first
        // one captured, so the check below sees the state of the clean frame.
        FrameLoop.AddHook(FrameStage.Render, () => (nextScissor, nextTarget) = (Rendering.Graphics.Renderer.Scissor, Rendering.Graphics.Renderer.Target), 10);
        Host.Step();
        Assert.Contains(Host.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(report));
        Host.Step(); // the next frame starts clean
        Assert.Equal((null, null), (nextScissor, nextTarget));
        Assert.Equal((0, 0), (Rendering.Graphics.Renderer.StateDepth, Rendering.Graphics.Renderer.MaskDepth));
    }

    /// <summary>
    /// Writes to a list the test supplies, so that teardown can be placed among the stage names;
    /// the list is null until the test sets it after AddComponent.
    /// </summary>
    public class DestroyProbe : Behaviour
    {
        public List<string>? log;
        protected override void OnDestroy() => log?.Add("OnDestroy");
    }
}
