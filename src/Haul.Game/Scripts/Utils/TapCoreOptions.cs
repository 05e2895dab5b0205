namespace Haul;

/// <summary>Regions the store SDK serves.</summary>
public enum TapRegion
{
    China,
    Global,
}

/// <summary>Languages the store SDK's own dialogs can prefer.</summary>
public enum TapLanguage
{
    ZhHans,
    ZhHant,
    En,
}

/// <summary>The store SDK's core options. The client token is a credential: it is never logged.</summary>
public sealed class TapCoreOptions
{
    public string ClientId { get; init; } = "";

    [Secret]
    public string ClientToken { get; init; } = "";

    public TapRegion Region { get; init; } = TapRegion.China;

    public TapLanguage PreferredLanguage { get; init; } = TapLanguage.ZhHans;

    /// <summary>The SDK's own logging.</summary>
    public bool EnableLog { get; init; }

    public override string ToString() => $"TapCoreOptions {Region} {PreferredLanguage} log {EnableLog}";
}
