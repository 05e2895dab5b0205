namespace Lumaro.PostHog;

/// <summary>How much the analytics client logs; the same values as the client's own setting.</summary>
public enum PostHogLogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    None = 4,
}
