using Haul.Engine;

namespace Lumaro.Tarvik;

/// <summary>The kit's entry point: one call starts every registered module that is not running yet.</summary>
public static class TarvikSDK
{
    public const string Version = "0.4.5";

    /// <summary>Initializes each installed module that is neither ready nor suspended; a failing module is logged and skipped.</summary>
    public static void Initialize()
    {
        foreach (var module in ModuleRegistry.Installed)
        {
            try
            {
                if (!module.IsReady && !module.IsSuspended) module.Initialize();
            }
            catch (Exception e)
            {
                Log.Error("[Tarvik] " + module.Id + ": " + e.Message);
            }
        }
    }

    /// <summary>The module's readiness; false for an id that is not registered.</summary>
    public static bool IsReady(string moduleId) => ModuleRegistry.Find(moduleId)?.IsReady ?? false;

    public static string[] InstalledModules => ModuleRegistry.Installed.Select(m => m.Id).ToArray();
}
