namespace Lumaro.Dirichlet;

/// <summary>State of the one rewarded video the service serves at a time.</summary>
public enum RewardedState
{
    Idle = 0,
    Loading = 1,
    Showing = 2,
}
