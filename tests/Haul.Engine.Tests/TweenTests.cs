/*
 * Checks tweens and sequences by stepping a headless frame loop and comparing values at known
 * frames. Most tests create a tween through Linear or Tween.To, advance with At or Host.Step, then
 * read the animated variable, the callback log or IsActive. Linear easing is set wherever a value
 * is worked out from time, since the default ease is a curve. The last tests check the easing
 * functions directly, without any frames.
 */
namespace Haul.Engine.Tests;

/// <summary>Frames step 0.1 s; a tween created before frame 1 is at time 0 in frame 1, so frame n shows time (n - 1) / 10.</summary>
public class TweenTests : EngineTest
{
    /// <summary>
    /// The variable that Linear's getter and setter work on. xUnit makes a new instance for each
    /// test, so it starts at 0 every time.
    /// </summary>
    float _value;

    /// <summary>Runs to frame <paramref name="frame"/> (1-based) and returns the value there.</summary>
    float At(int frame)
    {
        // Steps by the difference from the current frame, so frames must be asked for in rising
        // order.
        Host.Step(frame - Time.frameCount);
        return _value;
    }

    /// <summary>
    /// Takes no start value: the tween reads it through the getter, so whatever _value holds at
    /// that moment matters.
    /// </summary>
    Tweener<float> Linear(float to, float seconds) =>
        Tween.To(() => _value, v => _value = v, to, seconds).SetEase(Ease.Linear);

    /// <summary>
    /// The delay counts once, before the first cycle. In the last row, frame 8 is 0.7 s, less 0.2 s
    /// of delay is 0.5 s, giving 5; frame 23 is 2.0 s into the loops, the end of the backward
    /// cycle, giving 0. The final frame in a row must be the one where the tween ends, because the
    /// test compares it with the completion frame.
    /// </summary>
    public static TheoryData<float, int, LoopType, int[], float[]> Timelines => new()
    {
        // delay, loops, type, frames, values
        { 0f, 1, LoopType.Restart, [1, 6, 11], [0f, 5f, 10f] },
        { 0.5f, 1, LoopType.Restart, [1, 6, 11, 16], [0f, 0f, 5f, 10f] },
        { 0f, 2, LoopType.Yoyo, [6, 11, 16, 21], [5f, 10f, 5f, 0f] },
        { 0f, 2, LoopType.Restart, [6, 11, 16, 21], [5f, 0f, 5f, 10f] }, // a new cycle begins at its boundary
        { 0.2f, 3, LoopType.Yoyo, [8, 13, 18, 23, 28, 33], [5f, 10f, 5f, 0f, 5f, 10f] },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void TweenValuesFollowDelayLoopsAndYoyo(float delay, int loops, LoopType type, int[] frames, float[] values)
    {
        // -1 is no valid frame, so a callback that never ran fails the comparison below.
        int completedAt = -1;
        var t = Linear(10, 1).SetDelay(delay).SetLoops(loops, type).OnComplete(() => completedAt = Time.frameCount);
        for (int i = 0; i < frames.Length; i++)
            Assert.True(Math.Abs(values[i] - At(frames[i])) < 1e-4, $"frame {frames[i]}: expected {values[i]}, got {_value}");
        Assert.Equal(frames[^1], completedAt);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        _value = 2;
        Linear(10, 1).SetDelay(0.3f);
        At(2);
        _value = 4; // changed during the delay
        Assert.Equal(4, At(4));
        // The delay ends in frame 4 with the value at 4. Frame 9 is 0.5 s later, halfway from 4 to
        // 10, which is 7; a start value read at creation would give 6.
        Assert.Equal(7, At(9), 4);
    }

    [Fact]
    public void SequencePlacesAppendJoinInsertIntervalAndCallbacks()
    {
        float x = 0, y = 0;
        var log = new List<(string What, int Frame)>();
        // The timeline comes out as x from 0 to 1 s with y beside it for the first 0.5 s, then the
        // second x move, whose delay counts in its length, from 1 to 2.5 s, then the interval up
        // to 3 s. The callback inserted at 0.25 s does not shift what is appended after it.
        var seq = new Sequence()
            .Append(Tween.To(() => x, v => x = v, 10, 1).SetEase(Ease.Linear))
            .Join(Tween.To(() => y, v => y = v, 4, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => x, v => x = v, 20, 1).SetEase(Ease.Linear).SetDelay(0.5f))
            .InsertCallback(0.25f, () => log.Add(("quarter", Time.frameCount)))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add(("end", Time.frameCount)));
        seq.OnComplete(() => log.Add(("complete", Time.frameCount)));

        Host.Step(6); // 0.5 s
        Assert.Equal((5f, 4f), (x, y));
        Host.Step(5); // 1.0 s: first move done, second waits its 0.5 s delay
        Assert.Equal(10, x, 4);
        Host.Step(5); // 1.5 s
        Assert.Equal(10, x, 4);
        Host.Step(5); // 2.0 s
        Assert.Equal(15, x, 4);
        Host.Step(5); // 2.5 s
        Assert.Equal(20, x, 4);
        Assert.Equal(3.0f, (float)seq.FullDuration, 4);
        Host.Step(5); // 3.0 s
        // 0.25 s falls between frame 3 (0.2 s) and frame 4 (0.3 s), so the callback fires in frame
        // 4. The one at the very end runs before the sequence's own completion, both in frame 31.
        Assert.Equal([("quarter", 4), ("end", 31), ("complete", 31)], log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void LaterItemsOnTheSameValueStartFromWhereEarlierOnesEnded()
    {
        // alpha-and-rise: y to 20 in 0.2 s, then from 0.2 s y to 60 in 0.4 s.
        float y = 0;
        new Sequence()
            .Insert(0, Tween.To(() => y, v => y = v, 20, 0.2f).SetEase(Ease.Linear))
            .Insert(0.2f, Tween.To(() => y, v => y = v, 60, 0.4f).SetEase(Ease.Linear));
        Host.Step(2);
        Assert.Equal(10, y, 4);
        Host.Step(2);
        // Frame 4 is 0.3 s, a quarter into the second item: 20 + 40 * 0.25 = 30. Had that item
        // taken its start when it was inserted, it would have run from 0 and given 15.
        Assert.Equal(30, y, 4);
        Host.Step(10);
        Assert.Equal(60, y, 4);
    }

    [Fact]
    public void YoyoSequenceSwingsBackAndRestartLoopsRefireCallbacks()
    {
        float x = 0;
        int hits = 0;
        var seq = new Sequence()
            .Append(Tween.To(() => x, v => x = v, 10, 1).SetEase(Ease.Linear))
            .AppendCallback(() => hits++)
            .SetLoops(2, LoopType.Yoyo);
        Host.Step(16); // 1.5 s: halfway back
        Assert.Equal(5, x, 4);
        Host.Step(5);
        Assert.Equal(0, x, 4);
        Assert.False(seq.IsActive());

        // Both are reset because the yoyo run has already changed them, and the next sequence
        // reads its start from x.
        x = 0;
        hits = 0;
        new Sequence()
            .Append(Tween.To(() => x, v => x = v, 10, 1).SetEase(Ease.Linear))
            .AppendCallback(() => hits++)
            .SetLoops(3);
        // The new sequence is at time 0 in the next frame, whatever the frame count is by now, so
        // 31 steps reach 3.0 s. The callback sits on the cycle boundary and must fire once per
        // cycle, the last included.
        Host.Step(31);
        Assert.Equal(3, hits);
        Assert.Equal(10, x, 4);
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void KillStopsAndOptionallyCompletes(bool complete, float expected, int completions)
    {
        int done = 0, killed = 0;
        var t = Linear(10, 1).OnComplete(() => done++).OnKill(() => killed++);
        var awaited = t.AsTask();
        At(6);
        // At 0.5 s the value is 5. A plain kill leaves it there and skips OnComplete, while a
        // completing one jumps to 10 and runs it. OnKill fires once either way, and the task ends
        // successfully in both cases, so an awaiting caller is not left hanging.
        t.Kill(complete);
        Host.Step(10);
        Assert.Equal(expected, _value, 4);
        Assert.Equal((completions, 1), (done, killed));
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void KillingASequenceStopsItsChildrenAndCompletingRunsTheirCallbacks()
    {
        var hits = new List<string>();
        var seq = new Sequence()
            .Append(Linear(10, 1).OnComplete(() => hits.Add("a")))
            .AppendCallback(() => hits.Add("cb"));
        Host.Step(3);
        // Completing at 0.2 s has to run what was still ahead, in timeline order: the child's own
        // OnComplete first, then the appended callback. The zero count shows that the nested tween
        // is gone as well.
        seq.Kill(complete: true);
        Assert.Equal(["a", "cb"], hits);
        Assert.Equal(10, _value, 4);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void TargetKillPauseRestartAndDestroyedTargets()
    {
        var obj = new SceneObject("o");
        var move = obj.transform.TweenLocalMoveX(10, 1).SetEase(Ease.Linear);
        var scale = obj.transform.TweenScale(2, 1);
        var other = Linear(10, 1);
        Assert.True(Tween.IsTweening(obj.transform));
        Host.Step(3);
        move.Pause();
        Host.Step(3);
        // 0.2 s had passed at the pause, so the value is 2. The paused frames are not caught up
        // later, and one more step after Play gives 3.
        Assert.Equal(2, obj.transform.localPosition.x, 4);
        move.Play();
        Host.Step(1);
        Assert.Equal(3, obj.transform.localPosition.x, 4);
        move.Restart();
        // Restart puts the start value back at once, with no frame in between.
        Assert.Equal(0, obj.transform.localPosition.x, 4);

        // Returns how many tweens it killed: the move and the scale. The tween made by Linear was
        // not started on this transform and keeps running.
        Assert.Equal(2, Tween.Kill(obj.transform));
        Assert.False(move.IsActive() || scale.IsActive());
        Assert.True(other.IsActive());

        var again = obj.transform.TweenLocalMoveY(5, 1);
        Host.Step();
        SceneObject.Destroy(obj);
        Host.Step(2);
        Assert.False(again.IsActive());
    }

    [Fact]
    public void UnscaledTweensIgnoreTimeScale()
    {
        float scaled = 0;
        Tween.Float(0, 1, 1, v => scaled = v).SetEase(Ease.Linear);
        var unscaled = Linear(10, 1).SetUnscaled();
        Time.timeScale = 0;
        // Eleven steps are 1.0 s of unscaled time, enough to finish, while scaled time does not
        // move at all.
        Host.Step(11);
        Assert.Equal(0, scaled);
        Assert.False(unscaled.IsActive());
        Assert.Equal(10, _value, 4);
    }

    [Fact]
    public void AwaitingATweenResumesAfterItCompletes()
    {
        var frames = new List<int>();
        async Task Flow()
        {
            await Linear(10, 0.5f);
            frames.Add(Time.frameCount);
            await Linear(0, 0.5f);
            frames.Add(Time.frameCount);
        }
        var task = Flow();
        // Flow runs up to its first await when called; the frames it waits for are stepped in
        // here.
        Host.Await(task);
        // The second tween starts at time 0 in the frame the first one ended.
        Assert.Equal([6, 11], frames);
    }

    [Fact]
    public void NestingARunningTweenIsRefused()
    {
        var running = Linear(1, 1);
        // One step gets the tween under way; this refusal is about its state, whereas the one
        // below is about the argument, a loop count of -1.
        Host.Step();
        Assert.Throws<InvalidOperationException>(() => new Sequence().Append(running));
        Assert.Throws<ArgumentException>(() => new Sequence().Append(Linear(1, 1).SetLoops(-1)));
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InCirc)]
    [InlineData(Ease.OutCirc)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutExpo)]
    public void EasesRunFromZeroToOneAndInOutIsSymmetric(Ease ease)
    {
        Assert.Equal(0, Eases.Evaluate(ease, 0), 5);
        Assert.Equal(1, Eases.Evaluate(ease, 1), 5);
        // Catches a curve that reaches 1 just by a special case at the end and would visibly jump
        // on the last frame.
        Assert.True(Math.Abs(1 - Eases.Evaluate(ease, 0.99999f)) < 0.01, "continuous at the end");
        // Picks the symmetric curves by their enum name, so a new InOut ease is checked here as
        // soon as it has a data row.
        if (ease.ToString().StartsWith("InOut"))
            Assert.Equal(0.5f, Eases.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void EaseShapesMatchTheirNames()
    {
        Assert.Equal(0.25f, Eases.Evaluate(Ease.InQuad, 0.5f), 5);
        Assert.Equal(0.75f, Eases.Evaluate(Ease.OutQuad, 0.5f), 5);
        // The Back curves leave the 0 to 1 range on purpose, so code that uses eased values must
        // not assume they stay inside it.
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.8f) > 1);
        Assert.True(Eases.Evaluate(Ease.InBack, 0.2f) < 0);
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
    }
}
