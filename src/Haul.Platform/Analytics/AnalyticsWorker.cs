/*
 * Stores analytics events and POSTs them in batches, keeping unsent ones in a JSON-lines file from
 * one run to the next. Callers and the flush timer only write commands to a channel; one loop
 * loads the queue file before the first command and awaits each command to its end before taking
 * the next, so the queue and its flags need no lock. A flushed batch stays in the queue and the
 * file until the service has taken or refused it. Once Stop has completed the channel, further
 * commands are dropped.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Haul.Engine;
using Lumaro.PostHog;

namespace Haul.Platform;

/// <summary>
/// The analytics client's one worker: owns the queue (in memory and in its JSON-lines file) and the transport.
/// Commands arrive from the main thread through a channel and run one at a time, in order.
/// </summary>
internal sealed class AnalyticsWorker
{
    /// <summary>
    /// Pooled connections are replaced after two minutes, so a changed DNS entry is picked up. The
    /// client's own timeout is off because Send cancels each request itself.
    /// </summary>
    static readonly HttpClient Http = new(new SocketsHttpHandler { UseCookies = false, PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    static readonly UTF8Encoding Utf8 = new(false);

    readonly Channel<Func<Task>> commands = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    readonly List<string> queue = new();
    readonly PostHogClientConfig config;
    readonly Uri? endpoint;
    readonly Timer? timer;
    readonly Task loop;
    bool loaded;

    // After a failed send the count rule waits for the timer (or an explicit flush), so an unreachable
    // service is not asked again for every new event.
    bool backingOff;

    public AnalyticsWorker(string folder, PostHogClientConfig config, Uri? endpoint)
    {
        this.config = config;
        this.endpoint = endpoint;
        QueueFile = Path.Combine(folder, LocalPostHogClient.QueueFileName);
        // Starts after the assignments above, since the loop runs on another thread and may need
        // them at once.
        loop = Task.Run(Run);
        if (config.FlushTimer && config.FlushIntervalSeconds > 0)
        {
            var interval = TimeSpan.FromSeconds(config.FlushIntervalSeconds);
            timer = new Timer(_ => Post(FlushQueue), null, interval, interval);
        }
    }

    public string QueueFile { get; }

    /// <summary>Opted out: nothing is sent.</summary>
    public volatile bool Paused;

    int MaxQueue => config.MaxQueueSize > 0 ? config.MaxQueueSize : 1000;
    int BatchSize => config.MaxBatchSize > 0 ? config.MaxBatchSize : 50;

    public void Enqueue(string line) => Post(() =>
    {
        queue.Add(line);
        // Over the limit the oldest events go: with a limit of 1000, the 1001st pushes out the
        // first. Appending cannot remove a line, so the file is then rewritten.
        if (queue.Count > MaxQueue)
        {
            queue.RemoveRange(0, queue.Count - MaxQueue);
            Rewrite();
        }
        else Append(line);
        // A FlushAt of zero or less counts as 1, so every event asks for a flush. During back-off
        // the event is only stored.
        return queue.Count >= Math.Max(1, config.FlushAt) && !backingOff ? FlushQueue() : Task.CompletedTask;
    });

    /// <summary>One event sent at once; never stored, so a failed send loses it.</summary>
    public void SendNow(string line) => Post(async () =>
    {
        if (endpoint == null || Paused) return;
        await Send([line]).ConfigureAwait(false);
    });

    public void Clear() => Post(() =>
    {
        queue.Clear();
        Rewrite();
        return Task.CompletedTask;
    });

    public Task Flush() => Completion(FlushQueue);

    /// <summary>
    /// An empty command: when its turn comes, the commands posted before it have finished.
    /// </summary>
    public Task Idle() => Completion(static () => Task.CompletedTask);

    /// <summary>Flushes once, then ends the worker.</summary>
    public Task Stop()
    {
        timer?.Dispose();
        // The last flush must enter the channel before the channel is completed, which refuses
        // anything later. The loop still works through what is already there and then ends.
        var done = Completion(FlushQueue);
        commands.Writer.TryComplete();
        return Task.WhenAll(done, loop);
    }

    Task Completion(Func<Task> work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A completed channel refuses the command; the task is then completed here, so that its
        // caller does not wait forever.
        if (!commands.Writer.TryWrite(async () =>
            {
                // The task completes even when the work throws; the exception goes on to Run,
                // which logs it, so the caller sees no fault.
                try { await work().ConfigureAwait(false); }
                finally { done.TrySetResult(); }
            }))
            done.TrySetResult();
        return done.Task;
    }

    void Post(Func<Task> work) => commands.Writer.TryWrite(work);

    async Task Run()
    {
        await foreach (var command in commands.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try
            {
                if (!loaded) Load();
                await command().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Warning("[TvPostHog] 统计队列处理失败：" + e.Message);
            }
        }
    }

    async Task FlushQueue()
    {
        if (endpoint == null || Paused) return;
        while (queue.Count > 0)
        {
            // With 120 events and a batch size of 50, the rounds take 50, 50 and 20. No other
            // command runs during the await, so the lines removed from the front afterwards are
            // the ones sent.
            int take = Math.Min(BatchSize, queue.Count);
            var outcome = await Send(queue.GetRange(0, take)).ConfigureAwait(false);
            backingOff = outcome == Outcome.Retry;
            if (backingOff) return;
            queue.RemoveRange(0, take);
            Rewrite();
        }
    }

    enum Outcome { Sent, Refused, Retry }

    /// <summary>POSTs one batch; a refused batch (malformed, too large) would never pass, so it is not retried.</summary>
    async Task<Outcome> Send(IReadOnlyList<string> lines)
    {
        var body = new StringBuilder("{\"api_key\":").Append(JsonSerializer.Serialize(config.ApiKey)).Append(",\"batch\":[");
        for (int i = 0; i < lines.Count; i++) body.Append(i == 0 ? "" : ",").Append(lines[i]);
        body.Append("]}");
        using var cancel = new CancellationTokenSource(LocalPostHogClient.SendTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint)
            {
                Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json"),
            };
            using var response = await Http.SendAsync(request, cancel.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (response.IsSuccessStatusCode) return Outcome.Sent;
            // 400 and 413 blame the batch itself; other failures, such as 429 or 500, keep it for
            // a later try.
            bool refused = response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge;
            Log.Warning("[TvPostHog] 统计事件发送失败：HTTP " + code.ToString(CultureInfo.InvariantCulture) + (refused ? "，已丢弃该批事件" : "，稍后重试"));
            return refused ? Outcome.Refused : Outcome.Retry;
        }
        catch (Exception e)
        {
            Log.Warning("[TvPostHog] 统计事件发送失败，稍后重试：" + (cancel.IsCancellationRequested ? "超时" : e.GetType().Name));
            return Outcome.Retry;
        }
    }

    /// <summary>Reads the queue file once, skipping lines that are not JSON objects and keeping the newest events.</summary>
    void Load()
    {
        // Set before reading, so a file that cannot be read is not tried again at the next
        // command.
        loaded = true;
        try
        {
            if (!File.Exists(QueueFile)) return;
            int bad = 0;
            foreach (var line in File.ReadAllLines(QueueFile, Encoding.UTF8))
            {
                if (line.Length == 0) continue;
                if (IsEvent(line)) queue.Add(line);
                else bad++;
            }
            if (queue.Count > MaxQueue) queue.RemoveRange(0, queue.Count - MaxQueue);
            if (bad > 0)
            {
                Log.Warning("[TvPostHog] 统计队列中有 " + bad.ToString(CultureInfo.InvariantCulture) + " 行无法读取，已跳过。");
                Rewrite();
            }
        }
        catch (Exception e)
        {
            Log.Warning("[TvPostHog] 统计队列读取失败：" + e.Message);
        }
    }

    static bool IsEvent(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            // The kind is checked first because TryGetProperty throws on anything but an object.
            // {"event":"login"} passes, while [1] and {"event":5} do not.
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("event", out var name) && name.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    void Append(string line)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(QueueFile)!);
        File.AppendAllText(QueueFile, line + "\n", Utf8);
    }

    /// <summary>Writes the whole queue to a temporary file and moves it over the old one.</summary>
    void Rewrite()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(QueueFile)!);
        var tmp = QueueFile + ".tmp";
        // The final newline makes the next Append start on a line of its own.
        File.WriteAllText(tmp, queue.Count == 0 ? "" : string.Join("\n", queue) + "\n", Utf8);
        File.Move(tmp, QueueFile, overwrite: true);
    }
}
