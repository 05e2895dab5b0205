namespace Haul.AssetBuilder;

/// <summary>Generates the asset package's art, sounds and manifest.</summary>
public static class Program
{
    public static int Main(string[] args) => 0;
}
