using Haul.Engine.Platform;

namespace Haul.Desktop.Dev;

/// <summary>Saves to start the desktop build from (development only). Only a first start exists so far.</summary>
public static class SaveFixtures
{
    /// <summary>"fresh": a first start, nothing saved.</summary>
    public static IReadOnlyList<string> Names { get; } = ["fresh"];

    /// <summary>Points the app folders at <paramref name="dataDir"/> (the folder "--data-dir" names) and writes the save <paramref name="name"/> there.</summary>
    /// <exception cref="ArgumentException">No fixture has that name.</exception>
    public static void Write(string name, string dataDir)
    {
        if (!Names.Contains(name))
            throw new ArgumentException($"no save fixture '{name}'; fixtures: {string.Join(", ", Names)}", nameof(name));
        AppFolders.Configure(dataDir);
    }
}
