/*
 * Prices the confirm dialog in three ways: the bare close and open calls, the same pair with a
 * frame after each call, and a steady frame with both panels open. Run does it all in one host, in
 * sequence, with untimed repetitions before each measurement, and one stopwatch serves all three.
 */
using System.Diagnostics;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Testing;
using UI;

namespace Haul.Bench;

/// <summary>The confirm dialog opened and closed over a full screen (the widget gallery) in the game scene, headless renderer.</summary>
public static class PanelBench
{
    /// <summary>A full screen showing the gallery template.</summary>
    sealed class GalleryScreen : UIPanel<GalleryScreen>
    {
        public override string ResPath => "Gallery";
    }

    public static void Run()
    {
        Console.WriteLine("panels: PopupUI over a full-screen panel (gallery), game scene, headless renderer, 60 fps fake clock");
        using var host = new HeadlessHost();
        Haul.Desktop.Dev.GameStart.Start();
        var renderer = Graphics.Renderer;
        void Frame()
        {
            renderer.BeginFrame(Color.black);
            host.Step();
            renderer.EndFrame();
        }

        GalleryScreen.Ins.Open();
        // No Open call follows; the wait below relies on Set to bring the popup up.
        Haul.PopupUI.Ins.Set("提示", "确定要结束本局吗？", null);
        // Panels become active over several frames; if they do not in time, the suite prints a
        // message and ends without figures.
        if (!host.RunUntil(() => GalleryScreen.Ins.IsActive && Haul.PopupUI.Ins.IsActive))
        {
            Console.WriteLine("panels: the templates did not load");
            return;
        }
        var popup = Haul.PopupUI.Ins;
        for (int i = 0; i < 600; i++) Frame(); // warm: glyphs, meshes, caches
        Thread.Sleep(300);                     // let tiered compilation finish

        const int cycles = 20_000;
        // No frame runs between these calls, so work put off to the next frame stays out of the
        // figure.
        for (int i = 0; i < 2_000; i++) { popup.Close(); popup.Open(); }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < cycles; i++) { popup.Close(); popup.Open(); }
        sw.Stop();
        double callsUs = sw.Elapsed.TotalMicroseconds / cycles;

        const int roundTrips = 1_000;
        // Here a whole frame follows each call, so the figure holds two frames plus whatever the
        // change makes them redo.
        for (int i = 0; i < 200; i++) { popup.Close(); Frame(); popup.Open(); Frame(); }
        sw.Restart();
        for (int i = 0; i < roundTrips; i++) { popup.Close(); Frame(); popup.Open(); Frame(); }
        sw.Stop();
        double roundUs = sw.Elapsed.TotalMicroseconds / roundTrips;

        const int frames = 3_000;
        // Lets the effects of the last reopening settle before the steady frames are counted.
        for (int i = 0; i < 600; i++) Frame();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // This reading is used directly in the table below, so the stopwatch must not be restarted
        // before then.
        sw.Restart();
        for (int i = 0; i < frames; i++) Frame();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"{"case",-40} {"value",10}");
        Console.WriteLine($"{"close + open calls (us per pair)",-40} {callsUs,10:0.00}");
        Console.WriteLine($"{"close, frame, open, frame (us)",-40} {roundUs,10:0.0}");
        Console.WriteLine($"{"steady frame, both open (us)",-40} {sw.Elapsed.TotalMicroseconds / frames,10:0.0}");
        Console.WriteLine($"{"steady frame, both open (B/frame)",-40} {(double)allocated / frames,10:0.##}");
    }
}
