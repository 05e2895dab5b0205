/*
 * Checks that Frame waits, async flows and posted work resume on the main thread at the expected
 * frame. Each test starts a wait, advances the loop with Host.Step and inspects the outcome
 * between steps, so nothing depends on wall-clock time. A step advances 0.1 s and raises
 * Time.frameCount by one, which is how delays in seconds turn into frame numbers.
 */
namespace Haul.Engine.Tests;

public class TaskTests : EngineTest
{
    [Fact]
    public void DelayResumesOnTheMainThreadInTheFrameItExpires()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedFrame = -1, resumedThread = -1;
        bool afterUpdate = false;
        var r = new SceneObject("a").AddComponent<Recorder>();
        async Task Flow()
        {
            await Frame.Delay(1f);
            resumedFrame = Time.frameCount;
            resumedThread = Environment.CurrentManagedThreadId;
            // With "a.Update" as the latest entry, the flow must have resumed after that frame's
            // Update.
            afterUpdate = Calls.LastOrDefault() == "a.Update";
        }
        var task = Flow();
        Host.Step(9); // 0.9 s
        Assert.Equal(-1, resumedFrame);
        // The tenth step brings the total to 1.0 s, so the delay ends in frame 10.
        Host.Step();
        Assert.Equal(10, resumedFrame);
        Assert.Equal(mainThread, resumedThread);
        Assert.True(afterUpdate);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void ScaledDelayStopsWithTimeScaleAndRealDelayDoesNot()
    {
        var scaled = Frame.Delay(0.5f);
        var real = Frame.Delay(0.5f, realTime: true);
        // Set after both waits began, so a scaled wait must follow the scale while it runs. Five
        // steps give 0.5 s of real time and no scaled time.
        Time.timeScale = 0;
        Host.Step(5);
        Assert.True(real.IsCompleted);
        Assert.False(scaled.IsCompleted);
        Time.timeScale = 1;
        Host.Step(5);
        Assert.True(scaled.IsCompleted);
    }

    [Fact]
    public void NextFrameAndWaitUntilResumeInLaterFrames()
    {
        var frames = new List<int>();
        bool flag = false;
        async Task Flow()
        {
            await Frame.Next();
            frames.Add(Time.frameCount);
            await Frame.Next();
            frames.Add(Time.frameCount);
            await Frame.WaitUntil(() => flag);
            frames.Add(Time.frameCount);
        }
        var task = Flow();
        Host.Step(4);
        // The third wait begins in frame 2 and stays pending through frame 4. The flag changes
        // between steps, so frame 5 is the first that can see it.
        Assert.Equal([1, 2], frames);
        flag = true;
        Host.Step();
        Assert.Equal([1, 2, 5], frames);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void CancelledWaitEndsCancelled()
    {
        using var cts = new CancellationTokenSource();
        var wait = Frame.Delay(10f, cancel: cts.Token);
        Host.Step();
        cts.Cancel();
        // Cancellation is checked after one more step, so the wait may end in the loop rather than
        // inside Cancel.
        Host.Step();
        Assert.True(wait.IsCanceled);
    }

    [Fact]
    public void ForgottenFailuresAreLoggedAndTheLoopGoesOn()
    {
        async Task Fails()
        {
            await Frame.Next();
            throw new InvalidOperationException("flow failed");
        }
        async void FailsVoid()
        {
            await Frame.Next();
            throw new InvalidOperationException("void flow failed");
        }
        var starter = new SceneObject("s").AddComponent<Recorder>();
        starter.onUpdate = r =>
        {
            // Cleared first, so the flows start once although three steps run.
            r.onUpdate = null;
            Fails().Forget("[Test]");
            // An async void method has no task to hold its exception, so it is rethrown on the
            // SynchronizationContext that was current at the call.
            FailsVoid();
        };
        Host.Step(3);
        Assert.True(Host.Logs.Contains("flow failed"));
        Assert.True(Host.Logs.Contains("void flow failed"));
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheMainThread()
    {
        int main = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => MainThread.Context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        t.Start();
        t.Join();
        // Join guarantees the post has happened, so -1 shows the work is queued until the next
        // step.
        Assert.Equal(-1, ranOn);
        Host.Step();
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void AWaitStartedOnAnotherThreadDuringAFrameIsRefused()
    {
        Exception? error = null;
        FrameLoop.AddHook(FrameStage.PreRender, () =>
        {
            var t = new Thread(() =>
            {
                // Caught on the thread itself, since an unhandled exception there would end the
                // process. Starting it from a hook and joining keeps the call inside a running
                // frame.
                try { Frame.Next(); }
                catch (Exception e) { error = e; }
            });
            t.Start();
            t.Join();
        });
        Host.Step();
        Assert.IsType<InvalidOperationException>(error);
    }
}
