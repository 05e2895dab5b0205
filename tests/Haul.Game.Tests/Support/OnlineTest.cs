using System.Net;
using System.Net.Sockets;
using Haul.DevServices;
using Haul.Engine.Testing;

namespace Haul.Tests.Support;

/// <summary>The development services, started once per test class with an in-memory database.</summary>
public class DevServer : IAsyncLifetime
{
    public const string AppId = "qmvtr";
    public const string AppKey = "test_key_abc";
    public const string MasterKey = "test_master_key";

    public DevServicesOptions Options { get; } = new() { MasterKey = MasterKey };
    public DevServicesHost Host { get; private set; } = null!;

    /// <summary>Whether the boards hold the seeded players.</summary>
    protected virtual bool Seeded => false;

    public async Task InitializeAsync()
    {
        Options.Apps[AppId] = AppKey;
        Options.Seed = Seeded;
        Host = await DevServicesHost.StartAsync(Options);
    }

    public async Task DisposeAsync() => await Host.DisposeAsync();
}

/// <summary>The development services with the seeded players on every leaderboard.</summary>
public sealed class SeededDevServer : DevServer
{
    protected override bool Seeded => true;
}

/// <summary>
/// Base of a test that talks to the development services: a headless engine whose frames run while the
/// test waits for a network flow, and clean fault switches and request log.
/// </summary>
public abstract class OnlineTest : IClassFixture<DevServer>, IDisposable
{
    protected readonly DevServer Server;
    protected readonly HeadlessHost Engine = new();

    protected OnlineTest(DevServer server)
    {
        Server = server;
        Server.Host.Faults.ClearAll();
        Server.Host.Requests.Clear();
    }

    protected DevServicesHost Host => Server.Host;

    /// <summary>Runs frames until <paramref name="flow"/> ends (it waits for real network answers), then returns its result.</summary>
    protected T Run<T>(Task<T> flow)
    {
        Run((Task)flow);
        return flow.GetAwaiter().GetResult();
    }

    protected void Run(Task flow)
    {
        // A guard against a hung flow, not a measurement.
        var giveUp = DateTime.UtcNow.AddSeconds(30);
        while (!flow.IsCompleted)
        {
            if (DateTime.UtcNow > giveUp) throw new TimeoutException("the flow did not finish");
            Engine.Step();
            Thread.Sleep(1);
        }
        flow.GetAwaiter().GetResult();
    }

    /// <summary>A loopback port where nothing listens.</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public virtual void Dispose()
    {
        Server.Host.Faults.ClearAll();
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
