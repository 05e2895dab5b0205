/*
 * Follows a verified ad reward from the ad service to an analytics event. Install puts a scripted
 * backend and a recording client behind the two platform factories, then resets both services so
 * that the next Instance is built over them; it must run before either Instance is used.
 * TapAdnAnalyticsBridge joins the two sides.
 */
using Haul.Kit.Tests.Support;
using Haul.Testing;
using Lumaro.Dirichlet;
using Lumaro.PostHog;

namespace Haul.Kit.Tests.Dirichlet;

public class ImpressionBridgeTests : KitTest
{
    readonly ScriptedAdBackend backend = new();
    readonly RecordingPostHogClient client = new();

    void Install()
    {
        DirichletPlatform.BackendFactory = () => backend;
        PostHogPlatform.ClientFactory = () => client;
        TvDirichletSDK.Reset();
        TvPostHogSDK.Reset();
    }

    [Fact]
    public void A_verified_reward_becomes_one_impression_of_the_tapadn_source()
    {
        Install();
        TapAdnAnalyticsBridge.Register();
        TapAdnAnalyticsBridge.Register();       // never subscribed twice
        ConfigAssetsFixture.RegisterPostHog();
        TvPostHogSDK.Instance.Initialize();
        Assert.Equal(true, client.Captures.Single().Properties!["ad_source_connected"]); // known from the start

        var service = TvDirichletSDK.Instance;
        Assert.True(service.InitializeOptions(ServiceFixture.Options(), out _, ""));
        backend.SucceedInitialize();
        service.ShowRewarded(new ListenerLog(), "AdBox3");
        backend.LastShow.Shown();
        backend.LastShow.Reward(true, "coin", 1, 0, "");
        // The same reward is reported twice for one show; the list of names below allows just one
        // ad_impression.
        backend.LastShow.Reward(true, "coin", 1, 0, "");
        backend.LastShow.Closed();

        Assert.Equal(["app_active", "ad_impression"], client.Names);
        var props = client.Captures[1].Properties!;
        Assert.Matches("^rv1-[0-9a-f]{32}$", (string)props["impression_id"]!);
        Assert.Equal(("tapadn", "rewarded", ServiceFixture.SpaceId.ToString(), "AdBox3"),
            (props["ad_provider"], props["ad_type"], props["placement_id"], props["ad_scenario"]));
    }

    [Fact]
    public void An_unsupported_ad_service_connects_no_source()
    {
        // Set before the bridge registers and analytics starts, because the first capture already
        // carries ad_source_connected and must say false here.
        backend.IsSupported = false;
        Install();
        TapAdnAnalyticsBridge.Register();
        ConfigAssetsFixture.RegisterPostHog();
        TvPostHogSDK.Instance.Initialize();

        Assert.Equal(false, client.Captures.Single().Properties!["ad_source_connected"]);
    }
}
