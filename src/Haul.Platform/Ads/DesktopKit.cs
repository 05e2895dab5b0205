using Haul.Engine.Assets;
using Lumaro.Dirichlet;

namespace Haul.Platform;

/// <summary>Installs the desktop stand-ins under the kit; the desktop executable calls it at start.</summary>
public static class DesktopKit
{
    public static void Install()
    {
        DirichletPlatform.BackendFactory = () => new DesktopAdBackend();
        // The project configuration is one of the build's preloaded assets.
        ConfigAssets.Load<DirichletConfig>(DirichletConfig.AssetPath);
        TvDirichletSDK.Reset();
    }
}
