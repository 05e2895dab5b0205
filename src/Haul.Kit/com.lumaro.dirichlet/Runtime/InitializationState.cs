namespace Lumaro.Dirichlet;

/// <summary>Where the ad service's initialization stands.</summary>
public enum InitializationState
{
    NotInitialized = 0,
    Initializing = 1,
    Ready = 2,
    Failed = 3,
}
