using Haul.Engine;
using Haul.Engine.Assets;
using Lumaro.Dirichlet;
using Lumaro.PostHog;

namespace Haul.Platform;

/// <summary>Installs the desktop stand-ins under the kit (<see cref="KitBootstrap.Run"/> does so first).</summary>
public static class DesktopKit
{
    /// <summary>The analytics client of the current facade (opt-out, flushing).</summary>
    public static LocalPostHogClient? AnalyticsClient { get; private set; }

    static DesktopKit() => Statics.OnReset(() => AnalyticsClient = null);

    public static void Install()
    {
        DirichletPlatform.BackendFactory = () => new DesktopAdBackend(DesktopAdVideoUI.Ins, null);
        DirichletPlatform.FailureDialog = new DesktopFailureDialog();
        PostHogPlatform.ClientFactory = () => AnalyticsClient = new LocalPostHogClient();
        Task.Run(LocalPostHogClient.WarmUp);
        // The project configurations are among the build's preloaded assets.
        ConfigAssets.Load<DirichletConfig>(DirichletConfig.AssetPath);
        ConfigAssets.Load<PostHogConfig>(PostHogConfig.AssetPath);
    }
}
