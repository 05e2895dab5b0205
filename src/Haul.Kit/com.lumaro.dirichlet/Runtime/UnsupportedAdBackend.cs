namespace Lumaro.Dirichlet;

/// <summary>The backend of a platform without an ad SDK: not supported, so the service refuses every call.</summary>
public sealed class UnsupportedAdBackend : IAdBackend
{
    public bool IsSupported => false;

    public void Initialize(DirichletOptions options, Action success, Action<AdError> failure) => throw Unsupported();
    public void RequestPermissionsIfNeeded(Action completed, Action<AdError> failure) => throw Unsupported();
    public void Preload(RewardPlacement placement, string? userId) => throw Unsupported();
    public void Show(RewardPlacement placement, string? userId, BackendCallbacks callbacks) => throw Unsupported();

    static NotSupportedException Unsupported() => new("no ad SDK on this platform");
}
