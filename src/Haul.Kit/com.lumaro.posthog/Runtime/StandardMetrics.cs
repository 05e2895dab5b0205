using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Haul.Engine.Platform;

namespace Lumaro.PostHog;

/// <summary>
/// The kit's two standard events with their fixed schema: "app_active" at most once per day and user (plus
/// one upgrade once an ad source is connected), and "ad_impression" once per verified impression.
/// </summary>
public sealed class StandardMetrics
{
    public const string ActivityEvent = "app_active";
    public const string ImpressionEvent = "ad_impression";
    public const string ActivityKeyPrefix = "tvnk.activity.";

    /// <summary>How many impression keys the de-duplication remembers.</summary>
    public const int RecentImpressions = 256;

    static readonly TimeSpan BeijingOffset = TimeSpan.FromHours(8);

    readonly IPostHogClient client;
    readonly Func<DateTimeOffset> clock;
    readonly Func<string, string> read;
    readonly Action<string, string> write;
    readonly HashSet<string> providers = new(StringComparer.Ordinal);
    readonly HashSet<string> impressions = new(StringComparer.Ordinal);
    readonly Queue<string> recent = new();
    string? lastId, key, lastStamp;

    public StandardMetrics(IPostHogClient client, Func<DateTimeOffset>? clock = null, Func<string, string>? read = null,
        Action<string, string>? write = null)
    {
        this.client = client ?? throw new ArgumentNullException(nameof(client));
        this.clock = clock ?? (static () => DateTimeOffset.UtcNow);
        this.read = read ?? (static k => Preferences.GetString(k, ""));
        this.write = write ?? (static (k, v) =>
        {
            Preferences.SetString(k, v);
            Preferences.Save();
        });
    }

    /// <summary>The client's event-queue namespace; part of the activity key.</summary>
    public string Scope { get; set; } = "";

    /// <summary>Today in Beijing (UTC+08:00), "yyyy-MM-dd".</summary>
    public string Day => clock().ToOffset(BeijingOffset).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public bool HasProvider => providers.Count > 0;

    /// <summary>Lower-case hexadecimal SHA-256 of the UTF-8 bytes.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>A valid name of at most 256 characters.</summary>
    public static bool Valid(string? text) => CustomEventData.IsValidName(text) && text!.Length <= 256;

    /// <summary>Adds a valid ad source; true when it was new.</summary>
    public bool AddProvider(string? provider) => Valid(provider) && providers.Add(provider!);

    public void Activity() => Activity(Day);

    /// <summary>Sends "app_active" unless today's stamp for this scope and user already covers it.</summary>
    public void Activity(string day)
    {
        var id = client.DistinctId;
        if (string.IsNullOrEmpty(id)) return;
        if (id != lastId || key == null)
        {
            key = ActivityKeyPrefix + Hash(Scope + "\n" + id);
            lastStamp = read(key);
            lastId = id;
        }
        var stamp = day + (HasProvider ? "+" : "-");
        if (lastStamp == stamp || lastStamp == day + "+") return;
        client.Capture(ActivityEvent, Fields(day));
        write(key, stamp);
        lastStamp = stamp;
    }

    /// <summary>Sends "ad_impression" once per provider and impression id (among the last 256).</summary>
    public bool Impression(string provider, string format, string placement, string id, string? scenario)
    {
        if (!Valid(provider) || !Valid(format) || !Valid(placement) || !Valid(id)) return false;
        var dedup = provider + "\n" + id;
        if (impressions.Contains(dedup)) return false;
        providers.Add(provider);
        var day = Day;
        Activity(day);
        var properties = Fields(day);
        properties["ad_provider"] = provider;
        properties["ad_type"] = format;
        properties["placement_id"] = placement;
        properties["impression_id"] = id;
        if (Valid(scenario)) properties["ad_scenario"] = scenario;
        client.Capture(ImpressionEvent, properties);
        impressions.Add(dedup);
        recent.Enqueue(dedup);
        while (recent.Count > RecentImpressions) impressions.Remove(recent.Dequeue());
        return true;
    }

    Dictionary<string, object?> Fields(string day) => new(StringComparer.Ordinal)
    {
        ["tv_metrics_schema"] = 1,
        ["app_id"] = Application.identifier,
        ["metrics_day"] = day,
        ["is_editor"] = Application.isEditor,
        ["ad_source_connected"] = HasProvider,
    };
}
