namespace Haul;

/// <summary>Options of the store's compliance module.</summary>
public sealed class TapComplianceOptions
{
    /// <summary>The compliance dialogs offer to switch the store account.</summary>
    public bool ShowSwitchAccount { get; init; }

    /// <summary>The check reports the player's age range.</summary>
    public bool UseAgeRange { get; init; }
}
