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
            _phase += Time.deltaTime;
            var p = transform.localPosition;
            p.x = MathF.Sin(_phase);
            transform.localPosition = p;
        }
    }

    public static void Run()
    {
        Console.WriteLine("frame loop (60 fps fake clock)");
        Console.WriteLine($"{"behaviours",10} {"tweens",7} {"ns/frame",10} {"B/frame",8}");
        foreach (var (behaviours, tweens) in new[] { (0, 0), (2000, 0), (0, 500), (2000, 500) })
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
        for (int i = 0; i < tweens; i++)
        {
            int k = i;
            Tween.Float(0, 1, 0.5f + i % 7 * 0.1f, v => values[k] = v).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        host.Step(300);

        const int frames = 3000;
        var sw = new Stopwatch();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        host.Step(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalNanoseconds / frames, (double)allocated / frames);
    }
}
