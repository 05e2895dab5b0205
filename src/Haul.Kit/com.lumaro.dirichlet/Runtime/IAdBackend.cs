namespace Lumaro.Dirichlet;

/// <summary>The bridge to the vendor ad SDK that the service drives; results come back on the main thread.</summary>
public interface IAdBackend
{
    bool IsSupported { get; }

    /// <summary>Initializes the vendor SDK from the options; exactly one of the callbacks follows.</summary>
    void Initialize(DirichletOptions options, Action success, Action<AdError> failure);

    /// <summary>Asks for the advertising permissions that are missing; completes once every request was answered.</summary>
    void RequestPermissionsIfNeeded(Action completed, Action<AdError> failure);

    /// <summary>Asks the vendor to prepare a rewarded video; reports nothing back.</summary>
    void Preload(RewardPlacement placement, string? userId);

    /// <summary>Loads and shows a rewarded video, reporting through <paramref name="callbacks"/>.</summary>
    void Show(RewardPlacement placement, string? userId, BackendCallbacks callbacks);
}
