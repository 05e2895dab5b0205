/*
 * Runs a real LocalPostHogClient against the in-process development services and checks when
 * events are queued, sent, retried or dropped. A test captures events, settles them by waiting on
 * WhenIdle or FlushAsync or by calling Shutdown, and then compares the lines left in the queue
 * file, the batch requests that reached the services and the events they stored. Clients of one
 * test share the host's data folder and preferences, and the same queue namespace, so a later
 * client picks up the file and the distinct id an earlier one left.
 */
using System.Text.Json.Nodes;
using Haul.DevServices.Traffic;
using Haul.Engine;
using Haul.Engine.Platform;
using Haul.Engine.Testing;
using Haul.Platform.Tests.Support;
using Lumaro.PostHog;

namespace Haul.Platform.Tests.Analytics;

public sealed class LocalPostHogClientTests : IDisposable
{
    /// <summary>
    /// Setup accepts exactly this form, 64 lower-case hex digits. It contains letters, so its
    /// upper-case copy is a different string, which the refusal test relies on.
    /// </summary>
    const string Namespace = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    readonly HeadlessHost host = new();
    readonly Services services = new();
    readonly List<LocalPostHogClient> clients = new();

    public void Dispose()
    {
        // Clients go first because Shutdown may still flush to the services and touch the queue
        // file in the host's data folder. Some tests have already shut their client down, so a
        // second Shutdown must be harmless.
        foreach (var c in clients) c.Shutdown();
        services.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A null hostUrl means the running services, while an empty one is passed on and means no
    /// host. SendOnce is true for every name except app_active and ad_impression, so only those two
    /// go through the queue file; a name such as level_up is sent directly.
    /// </summary>
    PostHogClientConfig Config(string? hostUrl = null, string key = Services.Key, int maxQueue = 1000) => new()
    {
        ApiKey = key,
        Host = hostUrl ?? services.AnalyticsHost,
        FlushAt = 10,
        FlushIntervalSeconds = 10,
        MaxBatchSize = 50,
        MaxQueueSize = maxQueue,
        SendOnce = name => name is not ("app_active" or "ad_impression"),
        EventQueueNamespace = Namespace,
    };

    LocalPostHogClient Start(PostHogClientConfig? config = null)
    {
        var client = new LocalPostHogClient();
        client.Setup(config ?? Config());
        // Registered only after Setup has succeeded, so Dispose shuts down clients that really
        // started.
        clients.Add(client);
        return client;
    }

    /// <summary>
    /// Task.Wait rethrows a failure of the task, so a crashed worker fails the test just as a
    /// timeout does.
    /// </summary>
    static void Wait(Task task) => Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the analytics worker did not finish");

    /// <summary>
    /// A null path or a missing file counts as an empty queue, because File.Exists returns false
    /// for both.
    /// </summary>
    string[] QueueLines(LocalPostHogClient client) =>
        File.Exists(client.QueueFile) ? File.ReadAllLines(client.QueueFile!).Where(l => l.Length > 0).ToArray() : [];

    [Fact]
    public void Queued_events_wait_in_the_file_and_go_out_with_super_properties_and_the_distinct_id()
    {
        var client = Start();
        client.Register("game_title", "Haul");
        client.Capture("app_active", new Dictionary<string, object?> { ["tv_metrics_schema"] = 1 });
        // Two events stay below FlushAt (10), so both must be on disk with no request made until
        // the explicit flush.
        client.Capture("app_active", null);
        Wait(client.WhenIdle());

        Assert.Equal(2, QueueLines(client).Length);
        Assert.Equal(Path.Combine(AppFolders.PersistentDataPath, "posthog", Namespace, "queue.jsonl"), client.QueueFile);
        Assert.Equal(0, services.Batches);

        Wait(client.FlushAsync());
        Assert.Empty(QueueLines(client));
        var stored = services.Events;
        Assert.Equal(["app_active", "app_active"], stored.Select(e => e.Event));
        Assert.Equal(client.DistinctId, stored[0].DistinctId);
        // The capture did not pass game_title; it comes from Register and is merged into the
        // event.
        Assert.Equal("Haul", (string)stored[0].Properties["game_title"]!);
        Assert.Equal(1, (int)stored[0].Properties["tv_metrics_schema"]!);
        Assert.True(DateTimeOffset.TryParse(stored[0].Timestamp, out _));

        Assert.Equal(client.DistinctId, Preferences.GetString(LocalPostHogClient.DistinctIdKey));
        Assert.Equal(client.DistinctId, Start().DistinctId); // kept for the installation
    }

    [Fact]
    public void Ten_queued_events_are_sent_without_a_flush()
    {
        var client = Start();
        // Nine is one short of FlushAt, so nothing may leave yet. The tenth capture below reaches
        // it and sends all ten in a single request.
        for (int i = 0; i < 9; i++) client.Capture("ad_impression", null);
        Wait(client.WhenIdle());
        Assert.Equal(0, services.Batches);

        client.Capture("ad_impression", null);
        Wait(client.WhenIdle());
        Assert.Equal(1, services.Batches);
        Assert.Equal(10, services.Events.Count);
    }

    [Fact]
    public void While_the_service_is_down_events_stay_in_the_file_and_are_sent_once_in_batches_of_50_when_it_is_back()
    {
        var client = Start();
        // A refused request still counts in Batches, so the failed attempts can be counted too.
        services.Host.Faults.Set("/batch/", Fault.Status(503));
        for (int i = 0; i < 120; i++) client.Capture("app_active", new Dictionary<string, object?> { ["n"] = i });
        Wait(client.WhenIdle());
        Assert.Equal(1, services.Batches);      // tried once at ten, then it waits for the timer or a flush
        Assert.Equal(120, QueueLines(client).Length);

        client.Shutdown();                      // its one flush fails too
        Assert.Equal(2, services.Batches);
        var restarted = Start();                // a restart reads the file
        services.Host.Faults.ClearAll();
        Wait(restarted.FlushAsync());
        Wait(restarted.FlushAsync());

        // Two failed attempts plus three good ones: 120 events at 50 a batch make 50, 50 and 20. A
        // repeated or empty request from the second flush would raise the count.
        Assert.Equal(2 + 3, services.Batches);
        // Comparing the whole sequence 0 to 119 proves order as well as no loss and no duplicate.
        Assert.Equal(Enumerable.Range(0, 120), services.Events.Select(e => (int)e.Properties["n"]!));
        Assert.Empty(QueueLines(restarted));
    }

    [Fact]
    public void Send_once_events_go_out_at_once_and_are_never_stored_even_when_they_fail()
    {
        var client = Start();
        // One event is far below FlushAt, yet it arrives without a flush because SendOnce is true
        // for its name.
        client.Capture("level_up", new Dictionary<string, object?> { ["level"] = 2 });
        Wait(client.WhenIdle());
        Assert.Equal(["level_up"], services.Events.Select(e => e.Event));

        services.Host.Faults.Set("/batch/", Fault.Status(503));
        client.Capture("level_up", null);
        Wait(client.WhenIdle());
        services.Host.Faults.ClearAll();
        // The service works again here, so an event stored after the failure would go out now and
        // make two.
        Wait(client.FlushAsync());

        Assert.Single(services.Events);
        Assert.Empty(QueueLines(client));
    }

    [Fact]
    public void The_queue_keeps_the_newest_events_up_to_its_size_and_skips_lines_it_cannot_read()
    {
        // With no host the flush cannot send, so the queue is only trimmed: of events 0 to 7 with
        // room for 5, the oldest three go and 3 to 7 remain.
        var client = Start(Config(hostUrl: "", maxQueue: 5));
        for (int i = 0; i < 8; i++) client.Capture("app_active", new Dictionary<string, object?> { ["n"] = i });
        Wait(client.FlushAsync());
        Assert.Equal(5, QueueLines(client).Length);
        client.Shutdown();
        // Appended after Shutdown so that the first client no longer writes the file. One line is
        // broken JSON, the other valid JSON that is not an object. Neither takes a place from the
        // five good events.
        File.AppendAllText(client.QueueFile!, "{broken\n[1]\n");

        var sender = Start(Config(maxQueue: 5));
        Wait(sender.FlushAsync());

        Assert.Equal([3, 4, 5, 6, 7], services.Events.Select(e => (int)e.Properties["n"]!));
        Assert.Contains(host.Logs.Lines, l => l.Message == "[TvPostHog] 统计队列中有 2 行无法读取，已跳过。");
    }

    public static TheoryData<string> Silent => new() { "opted out", "no host", "plain http off loopback" };

    [Theory]
    [MemberData(nameof(Silent))]
    public void Nothing_leaves_the_machine_when_opted_out_without_a_host_or_over_plain_http_elsewhere(string situation)
    {
        // Set before the client starts, as an earlier run would have left it. This situation then
        // uses the default configuration, with a working host, so only the preference holds events
        // back.
        if (situation == "opted out") Preferences.SetInt(LocalPostHogClient.OptOutKey, 1);
        var config = situation switch
        {
            "no host" => Config(hostUrl: ""),
            "plain http off loopback" => Config(hostUrl: "http://192.0.2.10"),
            _ => Config(),
        };
        var client = Start(config);
        client.Capture("level_up", null);
        client.Capture("app_active", null);
        Wait(client.FlushAsync());

        Assert.Equal(0, services.Batches);
        Assert.Equal(situation == "opted out", client.IsOptedOut);
        // Without opting out one line remains: app_active is queued, while level_up is send-once
        // and is never stored. Opted out, neither is kept.
        Assert.Equal(situation == "opted out" ? 0 : 1, QueueLines(client).Length);
        if (situation == "plain http off loopback")
            Assert.Contains(host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("只能是 HTTPS"));
    }

    [Fact]
    public void Only_https_or_loopback_http_hosts_are_sent_to()
    {
        // The trailing slash of the host must not double up in front of the batch path.
        Assert.Equal("https://ph.example.com/batch/", LocalPostHogClient.Endpoint("https://ph.example.com/")!.AbsoluteUri);
        Assert.NotNull(LocalPostHogClient.Endpoint("http://127.0.0.1:5000"));
        Assert.NotNull(LocalPostHogClient.Endpoint("http://localhost:5000"));
        Assert.Null(LocalPostHogClient.Endpoint("http://ph.example.com"));
        // Loopback only excuses plain HTTP; another scheme is refused even there.
        Assert.Null(LocalPostHogClient.Endpoint("ftp://127.0.0.1"));
        Assert.Null(LocalPostHogClient.Endpoint(" "));
    }

    [Fact]
    public void Opting_out_forgets_the_queue_and_a_wrong_key_keeps_it_without_logging_the_key()
    {
        const string wrong = "phc_NotTheProjectToken";
        var client = Start(Config(key: wrong));
        client.Capture("app_active", null);
        Wait(client.FlushAsync());

        Assert.Equal(401, services.Host.Requests.For("/batch/").Single().Status);
        // A refused key is treated like an outage: the event stays queued for a later try.
        Assert.Single(QueueLines(client));
        Assert.Contains(host.Logs.Lines, l => l.Message == "[TvPostHog] 统计事件发送失败：HTTP 401，稍后重试");
        Assert.DoesNotContain(host.Logs.Lines, l => l.Message.Contains(wrong) || l.Message.Contains(Services.Key));

        client.OptOut();
        Wait(client.WhenIdle());
        Assert.Empty(QueueLines(client));
        client.Capture("level_up", null);
        Wait(client.FlushAsync());
        // Still the one request that got the 401, so neither the capture nor the flush after
        // opting out sent anything.
        Assert.Equal(1, services.Batches);
        Assert.Equal(1, Preferences.GetInt(LocalPostHogClient.OptOutKey));
    }

    [Fact]
    public void Shutdown_flushes_once_and_the_before_send_hook_may_change_or_drop_events()
    {
        var config = Config();
        // Not made through Start, so Dispose does not know this client and the test must shut it
        // down itself.
        var client = new LocalPostHogClient();
        client.Setup(new PostHogClientConfig
        {
            ApiKey = config.ApiKey, Host = config.Host, FlushAt = 10, MaxBatchSize = 50, MaxQueueSize = 1000,
            EventQueueNamespace = Namespace, SendOnce = _ => false,
            BeforeSend = e => e!.Name == "$identify" ? null : PostHogModule.SuppressPersonProfiles(e),
        });
        // SendOnce is false for every name here, so both events wait in the queue and Shutdown's
        // flush is what sends them. The hook returns null for this one, which drops it.
        client.Capture("$identify", null);
        client.Capture("app_active", new Dictionary<string, object?> { ["$set"] = new Dictionary<string, object?> { ["a"] = 1 } });
        client.Shutdown();
        client.Capture("app_active", null);     // after shutdown: nothing

        var stored = Assert.Single(services.Events);
        Assert.Equal("app_active", stored.Event);
        // SuppressPersonProfiles takes out the person properties and marks the event as not
        // building a profile.
        Assert.False(stored.Properties.ContainsKey("$set"));
        Assert.False((bool)stored.Properties["$process_person_profile"]!);
        Assert.False(client.IsInitialized);
    }

    [Fact]
    public void A_namespace_that_is_not_64_lower_case_hex_digits_is_refused()
    {
        var client = new LocalPostHogClient();
        var bad = Config();
        // The namespace becomes a folder name in the queue path, so a value with path parts must
        // not get through. A refused Setup leaves the client uninitialized.
        Assert.Throws<ArgumentException>(() => client.Setup(new PostHogClientConfig { Host = bad.Host, EventQueueNamespace = Namespace.ToUpperInvariant() }));
        Assert.Throws<ArgumentException>(() => client.Setup(new PostHogClientConfig { Host = bad.Host, EventQueueNamespace = "../x" }));
        Assert.False(client.IsInitialized);
    }
}
