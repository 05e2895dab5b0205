namespace Lumaro.Dirichlet;

/// <summary>What the ad service waits for now.</summary>
public enum OperationStage
{
    Idle = 0,
    WaitingPermissions = 1,
    InitializingSdk = 2,
    LoadingReward = 3,
    ShowingReward = 4,
}
