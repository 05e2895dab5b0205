namespace Lumaro.Dirichlet;

/// <summary>A reward report from the vendor: verified flag, reward name and amount, vendor code and message.</summary>
public delegate void RewardCallback(bool verified, string name, int amount, int code, string message);

/// <summary>What the service hands to <see cref="IAdBackend.Show"/>: where the backend reports one rewarded video.</summary>
public sealed class BackendCallbacks
{
    public required Action Shown { get; init; }
    public Action? Clicked { get; init; }
    public required Action Closed { get; init; }
    public required RewardCallback Reward { get; init; }
    public required Action<AdError?> Failed { get; init; }
}
