/*
 * Runs the benchmark suites named on the command line, in the order given, or the whole table in
 * its own order when there are no arguments. Each table entry pairs a name with an action that
 * prints its own results.
 */
namespace Haul.Bench;

/// <summary>Benchmarks; run with the name of a suite, or none for all.</summary>
public static class Program
{
    /// <summary>Suites by name; each prints its own table. Add one line per suite.</summary>
    static readonly (string Name, Action Run)[] Suites =
    [
        ("frame", FrameLoopBench.Run),
        ("save", SaveBench.Run),
        ("ui", () => { UiBench.Run(); TemplateBench.Run(); }),
        ("panels", () => UiBench.Run(UiBench.Panels)),
        ("bag", BagBench.Run),
        ("world", WorldBench.Run),
        ("map", MapBench.Run),
        ("hud", HudBench.Run),
        ("render", RenderBench.Run),
        ("modifiers", () => UiBench.Run(UiBench.Modifiers)),
        ("services", ServicesBench.Run),
        ("start", StartBench.Run),
        ("warehouse", WarehouseBench.Run),
        ("host", HostBench.Run),
    ];

    public static int Main(string[] args)
    {
        // Checked before the suite names, since this argument is a mode of its own whose result
        // becomes the exit code.
        if (args is [StartBench.EmptyWindowArg]) return StartBench.EmptyWindow();
        var wanted = args.Length == 0 ? Suites.Select(s => s.Name).ToArray() : args;
        foreach (var name in wanted)
        {
            // The entries are value tuples, so a failed search yields a default with a null Run.
            // Suites named before the unknown one have already run by then.
            var suite = Suites.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
            if (suite.Run == null)
            {
                Console.Error.WriteLine($"unknown suite '{name}'; suites: {string.Join(", ", Suites.Select(s => s.Name))}");
                return 2;
            }
            suite.Run();
        }
        return 0;
    }
}
