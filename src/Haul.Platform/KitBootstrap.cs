using Lumaro.Dirichlet;
using Lumaro.PostHog;
using Lumaro.Tarvik;

namespace Haul.Platform;

/// <summary>
/// The kit's start-up hooks in their three phases, run once by the executable before the first scene: the
/// platform's stand-ins, then (1) fresh services and caches, (2) the impression bridge on the fresh ad
/// service, (3) the launch facts and the two modules.
/// </summary>
public static class KitBootstrap
{
    public static void Run()
    {
        DesktopKit.Install();

        TvDirichletSDK.Reset();
        DirichletConfigSource.Reset();
        InitialPreloadEnvironment.ResetLaunch();
        TvPostHogSDK.Reset();
        PostHogConfig.ResetSession();
        ModuleRegistry.Reset();

        TapAdnAnalyticsBridge.Register();

        InitialPreloadEnvironment.CaptureLaunch();
        DirichletBridge.Register();
        PostHogBridge.Register();
    }
}
