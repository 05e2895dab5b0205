using Haul.Engine.Assets;
using Haul.Engine.Platform;
using Lumaro.PostHog;

namespace Haul.Kit.Tests.Support;

/// <summary>Project configurations registered as loaded assets, with their secrets in the settings.</summary>
public static class ConfigAssetsFixture
{
    public const string ApiKey = "phc_TestProjectToken0123456789";
    public const string Host = "https://ph.example.com/";

    /// <summary>A valid analytics configuration asset, its key and host set as in-process settings.</summary>
    public static PostHogConfig RegisterPostHog(Action<PostHogOptions>? change = null)
    {
        BuildSettings.SetOverride(PostHogConfig.ApiKeySetting, ApiKey);
        BuildSettings.SetOverride(PostHogConfig.HostSetting, Host);
        var config = new PostHogConfig { name = "PostHogConfig" };
        change?.Invoke(config.options);
        ConfigAssets.Register(config);
        return config;
    }
}
