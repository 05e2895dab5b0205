using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Platform;

namespace Lumaro.PostHog;

/// <summary>
/// The project's analytics configuration asset, "Assets/TVSDK/Settings/PostHogConfig.asset" in the package.
/// The file holds neither the project token nor the host: both come from the build settings "AnalyticsApiKey"
/// and "AnalyticsHost" when the asset is selected (at the first initialization), so a host set at start-up is seen.
/// </summary>
public sealed class PostHogConfig : IConfigAsset
{
    public const string AssetPath = "Assets/TVSDK/Settings/PostHogConfig.asset";
    public const string ApiKeySetting = "AnalyticsApiKey";
    public const string HostSetting = "AnalyticsHost";

    public PostHogOptions options = new();

    public string name { get; set; } = "";

    /// <summary>Made at run time: never selected.</summary>
    public bool dontSave { get; set; }

    static PostHogConfig? cached;

    static PostHogConfig() => Statics.OnReset(ResetSession);

    /// <summary>
    /// The one project configuration among the loaded ones, selected once and cached; null when none is loaded.
    /// Two different qualifying assets are an invalid-operation error.
    /// </summary>
    public static PostHogConfig? Project
    {
        get
        {
            if (cached != null) return cached;
            PostHogConfig? found = null;
            foreach (var config in ConfigAssets.FindAll<PostHogConfig>())
            {
                if (config == null || config.dontSave) continue;
                if (found != null && !ReferenceEquals(found, config)) throw new InvalidOperationException("已加载多份 PostHogConfig。");
                found = config;
            }
            if (found == null) return null;
            found.options ??= new PostHogOptions();
            found.options.apiKey = BuildSettings.Get(ApiKeySetting);
            found.options.host = BuildSettings.Get(HostSetting);
            return cached = found;
        }
    }

    /// <summary>Forgets the selection.</summary>
    public static void ResetSession() => cached = null;
}
