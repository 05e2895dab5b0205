using Lumaro.PostHog;

namespace Lumaro.Dirichlet;

/// <summary>Reports every verified rewarded video of the ad service as an "ad_impression" of source "tapadn".</summary>
public static class TapAdnAnalyticsBridge
{
    public const string Provider = "tapadn";

    /// <summary>Connects the current ad service to the analytics (once, however often it is called).</summary>
    public static void Register()
    {
        var service = TvDirichletSDK.Instance;
        if (!service.IsSupported) return;
        TvPostHogSDK.Instance.RegisterAdProvider(Provider);
        service.RewardVerified -= ReportVerifiedReward;
        service.RewardVerified += ReportVerifiedReward;
    }

    public static void ReportVerifiedReward(DirichletImpression impression) =>
        TvPostHogSDK.Instance.ReportAdImpression(Provider, "rewarded", impression.PlacementId, "rv1-" + impression.Id, impression.Scenario);
}
