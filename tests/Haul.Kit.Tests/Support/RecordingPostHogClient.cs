using Lumaro.PostHog;

namespace Haul.Kit.Tests.Support;

/// <summary>An analytics client that records what the kit asks of it.</summary>
public sealed class RecordingPostHogClient : IPostHogClient
{
    public bool IsInitialized { get; set; }
    public bool IsOptedOut { get; set; }
    public string DistinctId { get; set; } = "user-1";

    /// <summary>Setup leaves the client initialized (false: it stays off, as a broken client would).</summary>
    public bool SetupInitializes { get; set; } = true;
    public Exception? CaptureThrows { get; set; }
    public Exception? RegisterThrows { get; set; }

    public List<PostHogClientConfig> Setups { get; } = new();
    public List<(string Name, Dictionary<string, object?>? Properties)> Captures { get; } = new();
    public List<(string Name, object Value)> Registered { get; } = new();
    public int Shutdowns { get; private set; }

    public void Setup(PostHogClientConfig config)
    {
        Setups.Add(config);
        if (SetupInitializes) IsInitialized = true;
    }

    public void Capture(string name, Dictionary<string, object?>? properties)
    {
        if (CaptureThrows != null) throw CaptureThrows;
        Captures.Add((name, properties));
    }

    public void Register(string name, object value)
    {
        if (RegisterThrows != null) throw RegisterThrows;
        Registered.Add((name, value));
    }

    public void Shutdown()
    {
        Shutdowns++;
        IsInitialized = false;
    }

    /// <summary>The names of the captured events, in order.</summary>
    public List<string> Names => Captures.Select(c => c.Name).ToList();
}
