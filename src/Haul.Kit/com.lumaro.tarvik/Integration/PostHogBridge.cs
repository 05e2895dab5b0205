using Lumaro.PostHog;

namespace Lumaro.Tarvik;

/// <summary>The analytics facade as module "posthog"; suspended while ready but unable to capture.</summary>
public sealed class PostHogBridge : ITarvikModule
{
    public string Id => "posthog";
    public bool IsReady => TvPostHogSDK.Instance.IsReady;
    public bool IsSuspended => TvPostHogSDK.Instance.IsReady && !TvPostHogSDK.Instance.CanCapture;
    public void Initialize() => TvPostHogSDK.Instance.Initialize();

    public static void Register() => ModuleRegistry.Register(new PostHogBridge());
}
