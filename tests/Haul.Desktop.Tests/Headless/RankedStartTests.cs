using Haul.Desktop.Dev;
using Haul.DevServices;
using Haul.Engine;
using Haul.Engine.Testing;
using Haul.Platform;

namespace Haul.Desktop.Tests.Headless;

/// <summary>The game started on the "ranked" save against the seeded development services, as "--fixture ranked" runs it.</summary>
public sealed class RankedStartTests
{
    const string AppId = "qmvtr", AppKey = "test_key_abc";

    [Fact]
    public async Task Logging_in_past_the_boards_settlement_opens_the_honours_and_mails_their_rewards_to_the_home_screen()
    {
        // Started before the host (whose main-thread context runs only while it steps) and stopped after it.
        var options = new DevServicesOptions { Seed = true };
        options.Apps[AppId] = AppKey;
        await using var services = await DevServicesHost.StartAsync(options);
        using var host = new HeadlessHost();
        SaveFixtures.Write("ranked", host.DataDir);
        GameSettings.SetOverride(nameof(Env.ServerUrl), services.KorvoBase);
        GameSettings.SetOverride(nameof(Env.ItemApiUrl), services.NuboBase);
        GameSettings.SetOverride(nameof(Env.AppId), AppId);
        GameSettings.SetOverride(nameof(Env.AppKey), AppKey);
        TapHandler.Store = new FakeTapStore();
        int rewardsBefore = SaveData.Load().Email.Count(m => m.type == EmailData.Type.RankReward);

        GameStart.Start();
        GameStart.Enter(lookAtPanels: false);
        // A guard against a hung login, not a measurement.
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (!(BaseUI.Ins.IsActive && RankTopUI.Ins.IsLoaded))
        {
            Assert.True(DateTime.UtcNow < giveUp, "the login did not reach the home screen with the honours");
            host.Step();
            Thread.Sleep(1);
        }
        host.Step(3);

        var honours = RankingData.Ins.RankNow;
        Assert.NotEmpty(honours);
        Assert.Equal(honours, RankTopUI.Ins.DataList);
        var rewards = SaveData.Ins.Email.Where(m => m.type == EmailData.Type.RankReward).ToList();
        Assert.Equal(rewardsBefore + honours.Count, rewards.Count);
        Assert.All(rewards.TakeLast(honours.Count), m => Assert.True(m.price > 0));
        Assert.True(BaseUI.Ins.Go!.transform.Find("Dock/Buttons/@Email/@EmailRedPoint")!.sceneObject.activeSelf);
        Assert.True(RankingData.Ins.SettleTick > DateTime.UtcNow.Ticks); // the next settlement
    }
}
