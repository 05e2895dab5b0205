namespace Lumaro.Dirichlet;

/// <summary>The launch facts and the real-time delay that the first-launch preload policy needs.</summary>
public interface IInitialPreloadEnvironment
{
    /// <summary>This process is the first launch of the installation.</summary>
    bool IsFirstLaunch { get; }

    string AppVersion { get; }

    /// <summary>When the package was built, as Unix seconds; 0 when not available.</summary>
    long BuildUtcSeconds { get; }

    /// <summary>When this process launched, as Unix seconds; 0 when not available.</summary>
    long LaunchUtcSeconds { get; }

    /// <summary>Runs <paramref name="completed"/> after <paramref name="seconds"/> of real time unless disposed first.</summary>
    IDisposable Delay(double seconds, Action completed);
}
