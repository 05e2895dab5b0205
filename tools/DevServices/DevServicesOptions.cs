using System.Collections.Concurrent;

namespace Haul.DevServices;

/// <summary>How <see cref="DevServicesHost"/> starts.</summary>
public sealed class DevServicesOptions
{
    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder of the services' database file; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; set; }

    /// <summary>Application ids and the keys that sign their backend requests.</summary>
    public Dictionary<string, string> Apps { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, a request whose "K-Sign" equals it needs no computed signature.</summary>
    public string? MasterKey { get; set; }

    /// <summary>How far a signature's time stamp may be from the server's clock.</summary>
    public TimeSpan SignatureWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>The backend's key-value data ("Data/"): name → the value as JSON text. Read on every request.</summary>
    public ConcurrentDictionary<string, string> KorvoValues { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Item API records by number, as JSON objects with snake_case members. Read on every request, so tests
    /// may change them while the services run. "{origin}" in a record stands for the services' own origin.
    /// </summary>
    public ConcurrentDictionary<int, string> NuboRecords { get; } = new(Nubo.NuboSeed.Records());

    /// <summary>Analytics project tokens that "/batch/" accepts.</summary>
    public HashSet<string> AnalyticsKeys { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The package folder the content server serves (its manifest.json and files); null serves nothing. Read on
    /// every request, so tests may point it elsewhere while the services run.
    /// </summary>
    public string? ContentRoot { get; set; }
    /// <summary>Seeds the backend with players that have avatars and scores on every leaderboard of the game (once per database).</summary>
    public bool Seed { get; set; }

    /// <summary>How long "/img/slow" takes to answer.</summary>
    public TimeSpan SlowImageDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Warnings of the web host on the console (the standalone tool); off in process.</summary>
    public bool ConsoleLog { get; set; }
}
