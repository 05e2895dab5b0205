namespace Haul.Bench;

/// <summary>Benchmarks; run with the name of a suite, or none for all.</summary>
public static class Program
{
    /// <summary>Suites by name; each suite registers with one line here.</summary>
    static readonly Dictionary<string, Action> Suites = new()
    {
        ["save"] = SaveBench.Run,
    };

    public static int Main(string[] args)
    {
        var names = args.Length > 0 ? args : Suites.Keys.ToArray();
        foreach (var name in names)
        {
            if (!Suites.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown suite '{name}'; suites: {string.Join(", ", Suites.Keys)}");
                return 1;
            }
            run();
        }
        return 0;
    }
}
