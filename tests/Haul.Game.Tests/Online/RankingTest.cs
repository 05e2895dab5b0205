using Haul.Tests.Bag;
using Haul.Tests.Support;
using KorvoSDK;

namespace Haul.Tests.Online;

/// <summary>
/// Base of the leaderboard tests: the development services, the shipped catalogue (eleven rare kinds, ids 35..45),
/// a fixed clock in UTC+8 that moves the trusted clock and the backend client's together, and a freshly logged-in
/// backend user signing with the master key (so the clock may travel days).
/// </summary>
public abstract class RankingTest : OnlineTest
{
    protected readonly FakeClock Clock = new();

    protected RankingTest(DevServer server) : base(server)
    {
        BagTestKit.ShippedCatalogue();
        TimeManager.Clock = Clock;
        TimeManager.Init(Clock.DeviceUtcTicks);
        KorvoCore.Init(Host.KorvoBase, DevServer.AppId, DevServer.AppKey, DevServer.MasterKey);
        KorvoCore.Http!.Clock = new DeviceTime(Clock);
        Me = Run(KorvoCore.TapOAuthLogin(Env.TapId, Guid.NewGuid().ToString("N"), "mac", "kid"))!;
        Host.Requests.Clear();
    }

    protected KUserFull Me { get; }

    protected static RankingData Ranking => RankingData.Ins;

    protected static Haul.SaveData Data => Haul.SaveData.Ins;

    /// <summary>Real time passes on the device: the trusted clock and the server-aligned time move together.</summary>
    protected void Wait(TimeSpan span) => Clock.Advance(span);

    /// <summary>An appraised rare item of catalogue id <paramref name="id"/> with these entries, priced by them.</summary>
    protected static BagItem Appraised(int id, int v1 = 1, int v2 = 0, int v3 = 0, int v4 = 0)
    {
        var item = new BagItem { entryValue1 = v1, entryValue2 = v2, entryValue3 = v3, entryValue4 = v4 };
        Assert.True(item.Init(id));
        item.EntryCheck();
        return item;
    }

    /// <summary>The saved pages become the bag and one warehouse page holding <paramref name="items"/>.</summary>
    protected static void Own(params BagItem[] items) => Data.Item = [new List<BagItem>(), items.ToList()];

    protected int Refresh() => Run(Ranking.Refresh());

    protected List<string> Paths() => Host.Requests.Entries.Select(e => e.Method + " " + e.Path).ToList();

    /// <summary>The device clock as the backend client reads it.</summary>
    sealed class DeviceTime(FakeClock clock) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(clock.DeviceUtcTicks, TimeSpan.Zero);
    }
}
