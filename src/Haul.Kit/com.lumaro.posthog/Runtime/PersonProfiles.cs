namespace Lumaro.PostHog;

/// <summary>When the service keeps person profiles; the same values as the client's own setting.</summary>
public enum PersonProfiles
{
    Always = 0,
    IdentifiedOnly = 1,
    Never = 2,
}
