using System.Diagnostics;

namespace Haul.Bench;

/// <summary>Times a per-frame action once it is warm: CPU microseconds and bytes allocated per frame.</summary>
static class SteadyFrames
{
    /// <summary>Frames timed.</summary>
    public const int Frames = 3000;

    /// <summary>
    /// Runs <paramref name="frame"/> 1200 times to warm glyphs, pools, caches and tiered compilation, calls
    /// <paramref name="beforeTimed"/>, then times <see cref="Frames"/> more frames.
    /// </summary>
    public static (double Us, double Bytes) Measure(Action<int> frame, Action? beforeTimed = null)
    {
        for (int i = 0; i < 600; i++) frame(i);
        Thread.Sleep(300); // let tiered compilation finish
        for (int i = 0; i < 600; i++) frame(i);

        const int frames = Frames;
        GC.Collect();
        beforeTimed?.Invoke();
        var sw = new Stopwatch(); // made before the count starts: it is the timer's, not the frames'
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) frame(600 + i);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMicroseconds / frames, (double)allocated / frames);
    }
}
