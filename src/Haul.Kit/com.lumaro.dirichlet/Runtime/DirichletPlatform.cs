using Haul.Engine;

namespace Lumaro.Dirichlet;

/// <summary>
/// The platform pieces the ad service runs on, installed by the host before the service starts
/// (<see cref="TvDirichletSDK.Reset"/> builds the service over them). Nothing installed: the service
/// reports itself unsupported and the failure dialog text goes to the warning log.
/// </summary>
public static class DirichletPlatform
{
    static DirichletPlatform() => Statics.OnReset(() =>
    {
        BackendFactory = null;
        FailureDialog = null;
        Clock = null;
    });

    /// <summary>Makes the vendor bridge of a new service.</summary>
    public static Func<IAdBackend>? BackendFactory { get; set; }

    /// <summary>Shows the final-failure dialog text.</summary>
    public static IFailureDialogView? FailureDialog { get; set; }

    /// <summary>The monotonic clock (seconds) of a new service; the stopwatch when null.</summary>
    public static Func<double>? Clock { get; set; }

    internal static IAdBackend CreateBackend() => BackendFactory?.Invoke() ?? new UnsupportedAdBackend();
}
