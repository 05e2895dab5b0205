namespace Haul.Engine.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void HooksRunAwakeEnableStartUpdateLateInOrder()
    {
        var a = new SceneObject("a").AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());

        Host.Step();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Take().Where(c => !c.EndsWith("FixedUpdate")));

        Host.Step();
        Assert.Equal(["a.Update", "a.LateUpdate"], Take().Where(c => !c.EndsWith("FixedUpdate")));
        Assert.True(a.isActiveAndEnabled);
    }

    [Fact]
    public void InactiveObjectIsNotAwakenedUntilActivated()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        obj.AddComponent<Recorder>();
        Host.Step();
        Assert.Empty(Take());

        obj.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());
        obj.SetActive(false);
        Assert.Equal(["a.OnDisable"], Take());
        obj.SetActive(true);
        Assert.Equal(["a.OnEnable"], Take());
    }

    [Fact]
    public void DisabledBehaviourAndObjectsUnderAnInactiveParentGetNoUpdates()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.transform).AddComponent<Recorder>();
        var off = new SceneObject("off").AddComponent<Recorder>();
        off.enabled = false;
        Host.Step();
        Take();

        parent.SetActive(false);
        Assert.False(child.sceneObject.activeInHierarchy);
        Assert.True(child.sceneObject.activeSelf);
        Host.Step(3);
        Assert.Equal(["c.OnDisable"], Take());

        off.enabled = true;
        Host.Step();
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
            if (Time.frameCount == 2) new SceneObject("late").AddComponent<Recorder>();
        };
        Host.Step();
        Take();

        Host.Step();
        var frame2 = Take().Where(c => c.StartsWith("late")).ToArray();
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
        Assert.True(calls.IndexOf("bc.OnDisable") < calls.IndexOf("b.OnDestroy"));
        Assert.Contains("bc.OnDestroy", calls);

        Assert.True(b.sceneObject.IsDestroyed);
        Assert.True(b == null);
        Assert.True(child.sceneObject == null);
        Assert.Same(a, SceneObject.FindFirstObjectByType<Recorder>());
        Host.Step();
        Assert.DoesNotContain(Take(), c => c.StartsWith("b"));
    }

    [Fact]
    public void DestroyOfAnObjectNeverActivatedSkipsItsHooks()
    {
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
        a.onUpdate = _ => b.enabled = false;
        Take();
        Host.Step();
        Assert.DoesNotContain("b.Update", Take());
    }

    [Fact]
    public void ApplicationEventsReachLiveBehaviours()
    {
        new SceneObject("a").AddComponent<Recorder>();
        var off = new SceneObject("off").AddComponent<Recorder>();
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
    [ExecutionOrder(-50)]
    public class Early : Recorder;

    [ExecutionOrder(10)]
    public class Late : Recorder;

    [Fact]
    public void LowerOrderRunsFirstAndEqualOrderKeepsCreationOrder()
    {
        SceneManager.Register("Ordered", _ =>
        {
            new SceneObject("late").AddComponent<Late>();
            new SceneObject("plain1").AddComponent<Recorder>();
            new SceneObject("early").AddComponent<Early>();
            new SceneObject("plain2").AddComponent<Recorder>();
        });
        SceneManager.LoadScene("Ordered");
        Assert.Equal(["early.Awake", "early.OnEnable", "plain1.Awake", "plain1.OnEnable", "plain2.Awake", "plain2.OnEnable", "late.Awake", "late.OnEnable"], Take());

        Host.Step();
        var updates = Take().Where(c => c.EndsWith(".Update")).ToArray();
        Assert.Equal(["early.Update", "plain1.Update", "plain2.Update", "late.Update"], updates);
    }
}

public class FixedStepTests : EngineTest
{
    [Theory]
    [InlineData(new[] { 0.06 }, 3)]            // 60 ms at 50 Hz
    [InlineData(new[] { 0.01, 0.01 }, 1)]      // accumulated across frames
    [InlineData(new[] { 0.019 }, 0)]
    [InlineData(new[] { 0.3 }, 8)]             // capped per frame
    [InlineData(new[] { 5.0, 0.02 }, 9)]       // a stall is capped and the excess dropped, not replayed
    public void FixedStepsAccumulateAndAreCapped(double[] frames, int expectedSteps)
    {
        new SceneObject("f").AddComponent<Recorder>();
        foreach (var dt in frames) Host.Step(1, dt);
        Assert.Equal(expectedSteps, Calls.Count(c => c == "f.FixedUpdate"));
    }

    [Fact]
    public void TimeScaleScalesDeltaButNotUnscaledDelta()
    {
        Time.timeScale = 0.5f;
        Host.Step(1, 0.1);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 5);
        Time.timeScale = 0;
        Host.Step(1, 0.1);
        Assert.Equal(0.05f, Time.time, 5);
        Assert.Equal(0.2f, Time.unscaledTime, 5);
        Assert.Equal(2, Time.frameCount);
    }
}
