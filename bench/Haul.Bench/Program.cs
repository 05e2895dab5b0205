namespace Haul.Bench;

/// <summary>Benchmarks; run with the name of a suite, or none for all.</summary>
public static class Program
{
    public static int Main(string[] args) => 0;
}
