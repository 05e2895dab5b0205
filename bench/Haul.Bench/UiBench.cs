using System.Diagnostics;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;
using Haul.Engine.Testing;
using Haul.Engine.UI;

namespace Haul.Bench;

/// <summary>The widget gallery laid out and drawn each frame (headless renderer): CPU time and bytes per frame.</summary>
public static class UiBench
{
    public static void Run()
    {
        Console.WriteLine("ui: gallery layout + draw (headless renderer, 60 fps fake clock)");
        Console.WriteLine($"{"case",-22} {"us/frame",9} {"B/frame",9} {"draws",6}");
        foreach (var scrolling in new[] { false, true })
        {
            var (us, bytes, draws) = Measure(scrolling);
            Console.WriteLine($"{(scrolling ? "list scrolling" : "static"),-22} {us,9:0.0} {bytes,9:0.##} {draws,6}");
        }
    }

    static (double Us, double Bytes, int Draws) Measure(bool scrolling)
    {
        using var host = new HeadlessHost();
        Haul.Desktop.GalleryDemo.Load();
        var list = SceneObject.Find("GalleryScene/Canvas/Gallery/Lists/Rows")!.GetComponent<ScrollView>()!;
        var renderer = Graphics.Renderer;
        int draws = 0;
        void Frame(int i)
        {
            // back and forth over ~40 rows, so rows keep being recycled and bound
            if (scrolling) list.scrollPosition = 2000 + 2000 * MathF.Sin(i * 0.05f);
            host.Step();
            draws = renderer.DrawCalls;
        }
        for (int i = 0; i < 600; i++) Frame(i); // warm: glyphs, pools, caches
        Thread.Sleep(300);                      // let tiered compilation finish
        for (int i = 0; i < 600; i++) Frame(i);

        const int frames = 3000;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(600 + i);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMicroseconds / frames, (double)allocated / frames, draws);
    }
}
