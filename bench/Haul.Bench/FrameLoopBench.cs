/*
 * Measures what one steady frame of the headless frame loop costs in time and bytes, with
 * behaviours alone, tweens alone, both and neither. Run goes through the cases twice and prints
 * the second pass; Measure builds a fresh host for a case, fills it, lets it settle and then times
 * batches of frames.
 */
using System.Diagnostics;
using Haul.Engine;
using Haul.Engine.Testing;

namespace Haul.Bench;

/// <summary>Frame-loop cost: updating behaviours plus running tweens, time and bytes per steady-state frame.</summary>
public static class FrameLoopBench
{
    sealed class Mover : Behaviour
    {
        float _phase;

        protected override void Update()
        {
            // Moving the transform every frame gives each behaviour real work rather than an empty
            // call.
            _phase += Time.deltaTime;
            var p = transform.localPosition;
            p.x = MathF.Sin(_phase);
            transform.localPosition = p;
        }
    }

    public static void Run()
    {
        Console.WriteLine("frame loop (60 fps fake clock)");
        Console.WriteLine($"{"behaviours",10} {"tweens",7} {"ns/frame",10} {"B/frame",8}   (median of 5 x 1000 frames)");
        var cases = new[] { (0, 0), (2000, 0), (0, 500), (2000, 500) };
        // One untimed pass first, so every case is measured with fully compiled code.
        foreach (var (behaviours, tweens) in cases) Measure(behaviours, tweens);
        foreach (var (behaviours, tweens) in cases)
        {
            var (ns, bytes) = Measure(behaviours, tweens);
            Console.WriteLine($"{behaviours,10} {tweens,7} {ns,10:0} {bytes,8:0.##}");
        }
    }

    static (double Ns, double Bytes) Measure(int behaviours, int tweens)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        for (int i = 0; i < behaviours; i++)
            new SceneObject("m" + i, root.transform).AddComponent<Mover>();
        var values = new float[tweens];
        // Durations cycle from 0.5 to 1.1 s so the tweens do not turn in step, and endless loops
        // keep them running through the last frame.
        for (int i = 0; i < tweens; i++)
        {
            // The setter needs its own copy: a captured i would have reached values.Length by the
            // time the tweens run.
            int k = i;
            Tween.Float(0, 1, 0.5f + i % 7 * 0.1f, v => values[k] = v).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        host.Step(300);

        // Five batches; the median batch speaks for the case (other work on the machine only slows batches down).
        const int batches = 5, frames = 1000;
        var perFrame = new double[batches];
        var sw = new Stopwatch();
        // Collects the set-up's garbage first, so it is less likely to be collected inside a timed
        // batch.
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < batches; b++)
        {
            sw.Restart();
            host.Step(frames);
            sw.Stop();
            perFrame[b] = sw.Elapsed.TotalNanoseconds / frames;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(perFrame);
        // After sorting, index 2 of 5 is the median time; bytes are the mean over all 5000 frames.
        return (perFrame[batches / 2], (double)allocated / (batches * frames));
    }
}
