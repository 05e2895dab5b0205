namespace Lumaro.PostHog;

/// <summary>One event as the client is about to send it; the before-send hook may change or drop it.</summary>
public sealed class PostHogEvent(string name, Dictionary<string, object?>? properties)
{
    public string Name { get; set; } = name;
    public Dictionary<string, object?>? Properties { get; set; } = properties;
}
