/*
 * Checks how ModuleRegistry stores modules by id and how TarvikSDK initializes them. The registry
 * is static, so the class builds on KitTest, which resets statics around a test and captures the
 * log. Most behaviour is shown with FakeModule, whose flags the test sets by hand; the last test
 * runs the real analytics module over a recording client to see when it reports ready or
 * suspended.
 */
using Haul.Engine;
using Haul.Kit.Tests.Support;
using Lumaro.PostHog;
using Lumaro.Tarvik;

namespace Haul.Kit.Tests.Tarvik;

public class ModuleRegistryTests : KitTest
{
    sealed class FakeModule(string id) : ITarvikModule
    {
        public string Id { get; } = id;
        public bool IsReady { get; set; }
        public bool IsSuspended { get; set; }
        public Exception? Throws { get; set; }
        public int Initialized { get; private set; }

        public void Initialize()
        {
            // Counted before the throw, so a failed attempt still shows as one call.
            Initialized++;
            if (Throws != null) throw Throws;
        }
    }

    [Fact]
    public void Modules_keep_their_registration_order_and_a_replacement_keeps_its_place()
    {
        DirichletBridge.Register();
        PostHogBridge.Register();
        ModuleRegistry.Register(new FakeModule("extra"));
        Assert.Equal(["dirichlet", "posthog", "extra"], TarvikSDK.InstalledModules);

        // The same id replaces the entry in its old slot, so lookups and IsReady answer from the
        // new object while the order stays.
        var replacement = new FakeModule("posthog") { IsReady = true };
        ModuleRegistry.Register(replacement);

        Assert.Equal(["dirichlet", "posthog", "extra"], TarvikSDK.InstalledModules);
        Assert.Same(replacement, ModuleRegistry.Find("posthog"));
        Assert.True(TarvikSDK.IsReady("posthog"));
        Assert.False(TarvikSDK.IsReady("nothing"));
        Assert.Null(ModuleRegistry.Find("Posthog")); // ids compare ordinally

        ModuleRegistry.Reset();
        Assert.Empty(TarvikSDK.InstalledModules);
    }

    public static TheoryData<string?> BadIds => new() { null, "", " ", "\t" };

    [Theory]
    [MemberData(nameof(BadIds))]
    public void A_module_without_an_id_is_refused(string? id)
    {
        // Assert.Throws accepts only the exact type, so a null module must also raise
        // ArgumentException and not a subclass of it.
        var e = Assert.Throws<ArgumentException>(() => ModuleRegistry.Register(new FakeModule(id!)));
        Assert.StartsWith("Module id is required.", e.Message);
        Assert.StartsWith("Module id is required.", Assert.Throws<ArgumentException>(() => ModuleRegistry.Register(null!)).Message);
        Assert.Empty(ModuleRegistry.Installed);
    }

    [Fact]
    public void Initialize_skips_ready_and_suspended_modules_and_a_throwing_one_does_not_stop_the_rest()
    {
        var ready = new FakeModule("ready") { IsReady = true };
        var suspended = new FakeModule("suspended") { IsSuspended = true };
        var broken = new FakeModule("broken") { Throws = new InvalidOperationException("no network") };
        var last = new FakeModule("last");
        // The broken module is registered ahead of the last one, so the last one's count of 1
        // proves that the loop went on after the exception.
        foreach (var m in new[] { ready, suspended, broken, last }) ModuleRegistry.Register(m);

        TarvikSDK.Initialize();

        Assert.Equal((0, 0, 1, 1), (ready.Initialized, suspended.Initialized, broken.Initialized, last.Initialized));
        var line = Assert.Single(Logs.Lines, l => l.Message.StartsWith("[Tarvik] ", StringComparison.Ordinal));
        Assert.Equal("[Tarvik] broken: no network", line.Message);
        Assert.Equal(LogLevel.Error, line.Level);
    }

    [Fact]
    public void The_analytics_module_is_suspended_while_ready_but_unable_to_capture()
    {
        var client = new RecordingPostHogClient();
        // The factory must be in place before Initialize, or the module would not set up the
        // recording client.
        PostHogPlatform.ClientFactory = () => client;
        TvPostHogSDK.Reset();
        ConfigAssetsFixture.RegisterPostHog();
        PostHogBridge.Register();
        var module = ModuleRegistry.Find("posthog")!;
        Assert.False(module.IsReady || module.IsSuspended);

        TarvikSDK.Initialize();
        Assert.True(module.IsReady);
        Assert.False(module.IsSuspended);

        // Opting out makes the module suspended although it was set up, and the second Initialize
        // must skip it: Setups still holds one entry.
        client.IsOptedOut = true;
        Assert.True(module.IsSuspended);
        TarvikSDK.Initialize();
        Assert.Single(client.Setups);
    }
}
