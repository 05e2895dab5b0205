using System.Diagnostics;
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Templates;
using Haul.Engine.Testing;
using UI;

namespace Haul.Bench;

/// <summary>
/// What a screen test pays around its own lines: a headless host, the package's game scene, one frame, the tear-down.
/// Milliseconds per set-up with the decodes shared across hosts (as tests run) and with every host decoding
/// the package's files itself, plus the very first set-up of the process.
/// </summary>
public static class HostBench
{
    const int SetUps = 20;

    public static void Run()
    {
        Console.WriteLine($"headless host: game scene set-ups, ms each (mean of {SetUps})");
        SharedDecodes.Clear();
        double first = SetUp(share: true);
        for (int i = 0; i < 3; i++) SetUp(share: false); // warm the other path too
        double unshared = Enumerable.Range(0, SetUps).Average(_ => SetUp(share: false));
        double shared = Enumerable.Range(0, SetUps).Average(_ => SetUp(share: true));
        Console.WriteLine($"{"first",8} {"shared",8} {"unshared",9} {"ratio",6}");
        Console.WriteLine($"{first,8:0.0} {shared,8:0.0} {unshared,9:0.0} {unshared / shared,6:0.0}");
    }

    static double SetUp(bool share)
    {
        var sw = Stopwatch.StartNew();
        using (var host = new HeadlessHost())
        {
            SharedDecodes.Enabled = share;
            Log.RemoveSink(ConsoleLogSink.Instance); // the scene's start-up lines are not the figures
            TemplateTypes.Register(typeof(UIMgr).Assembly);
            TemplateSceneFactory.Load("GameScene");
            host.Step();
        }
        return sw.Elapsed.TotalMilliseconds;
    }
}
