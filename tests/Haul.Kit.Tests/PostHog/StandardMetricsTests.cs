/*
 * Checks StandardMetrics, which sends app_active and ad_impression events, and CustomEventData,
 * which validates and copies event properties. The metrics tests use a recording client, an
 * in-memory store and a clock variable, fields that xunit creates anew for a test case. Sent
 * events end up in client.Captures and the daily stamp in the store, so a second metrics object
 * over the same store acts as a restarted app. The copy tests only feed maps to TryCopy and
 * compare the refusal reason or the copied values.
 */
using Haul.Kit.Tests.Support;
using Lumaro.PostHog;

namespace Haul.Kit.Tests.PostHog;

public class StandardMetricsTests
{
    readonly RecordingPostHogClient client = new();
    readonly Dictionary<string, string> store = new();
    DateTimeOffset now = new(2026, 12, 27, 17, 30, 0, TimeSpan.Zero); // 01:30 on the 28th in Beijing

    /// <summary>
    /// The lambdas read the fields when called, so moving now shifts the day for metrics objects
    /// that already exist. A missing key reads as an empty string; a new object shares only the
    /// client and the store with earlier ones.
    /// </summary>
    StandardMetrics NewMetrics() =>
        new(client, () => now, k => store.TryGetValue(k, out var v) ? v : "", (k, v) => store[k] = v) { Scope = "scope" };

    [Fact]
    public void Activity_is_sent_without_then_with_an_ad_source_and_then_not_again_that_day_even_after_a_restart()
    {
        var metrics = NewMetrics();
        metrics.Activity();
        Assert.True(metrics.AddProvider("tapadn"));
        Assert.False(metrics.AddProvider("tapadn"));
        // The first event went out without an ad source, so connecting one earns a second event on
        // the same day; the calls after it add none.
        metrics.Activity();
        metrics.Activity();
        NewMetrics().Activity();                // a restart; the stamp was stored

        Assert.Equal(["app_active", "app_active"], client.Names);
        Assert.Equal(new Dictionary<string, object?>
        {
            ["tv_metrics_schema"] = 1, ["app_id"] = Haul.Engine.Platform.Application.identifier, ["metrics_day"] = "2026-12-28",
            ["is_editor"] = false, ["ad_source_connected"] = false,
        }, client.Captures[0].Properties);
        Assert.Equal(true, client.Captures[1].Properties!["ad_source_connected"]);
        // A single key holds the stamp for this scope and user. Its value ends in a plus once the
        // event with an ad source is out.
        var key = Assert.Single(store.Keys);
        Assert.Equal("tvnk.activity." + StandardMetrics.Hash("scope\nuser-1"), key);
        Assert.Equal("2026-12-28+", store[key]);

        now = now.AddDays(1);
        var restarted = NewMetrics();
        restarted.AddProvider("tapadn");
        restarted.Activity();                   // a day that starts with an ad source gets one event
        restarted.Activity();
        Assert.Equal(3, client.Captures.Count);

        client.DistinctId = "";
        now = now.AddDays(1);
        restarted.Activity();
        Assert.Equal(3, client.Captures.Count); // nobody to count
    }

    [Fact]
    public void An_impression_is_sent_once_after_the_days_activity_and_again_once_it_left_the_memory()
    {
        var metrics = NewMetrics();
        // No AddProvider or Activity call comes first: the impression itself connects the ad
        // source and sends the day's activity ahead of its own event.
        Assert.True(metrics.Impression("tapadn", "rewarded", "1000101", "rv1-a", "AdBox3"));
        Assert.False(metrics.Impression("tapadn", "rewarded", "1000101", "rv1-a", "AdBox3"));
        Assert.Equal(["app_active", "ad_impression"], client.Names);
        Assert.Equal(true, client.Captures[0].Properties!["ad_source_connected"]);
        var props = client.Captures[1].Properties!;
        Assert.Equal(("tapadn", "rewarded", "1000101", "rv1-a", "AdBox3"),
            (props["ad_provider"], props["ad_type"], props["placement_id"], props["impression_id"], props["ad_scenario"]));
        Assert.Equal("2026-12-28", props["metrics_day"]);

        // 256 further ids are enough to push rv1-a out of the remembered keys, so it is accepted
        // again below.
        for (int i = 0; i < 256; i++) Assert.True(metrics.Impression("tapadn", "rewarded", "1000101", "rv1-other" + i, null));
        Assert.True(metrics.Impression("tapadn", "rewarded", "1000101", "rv1-a", "AdBox3"));
        Assert.True(metrics.Impression("other", "rewarded", "1000101", "rv1-a", "AdBox3")); // another source, another key
    }

    /// <summary>
    /// A provider of 256 characters passes and one of 257 fails; a trailing space, an empty id or a
    /// control character refuses the whole impression. A blank or null scenario costs only the
    /// ad_scenario property.
    /// </summary>
    public static TheoryData<string, string, string?, bool> Impressions => new()
    {
        { new string('p', 256), "rv1-x", "AdBox3", true },
        { new string('p', 257), "rv1-x", "AdBox3", false },
        { "tapadn ", "rv1-x", "AdBox3", false },
        { "tapadn", "", "AdBox3", false },
        { "tapadn", "rv1-\u0007", "AdBox3", false },
        { "tapadn", "rv1-x", " ", true },
        { "tapadn", "rv1-x", null, true },
    };

    [Theory]
    [MemberData(nameof(Impressions))]
    public void Impressions_need_valid_names_and_keep_a_scenario_only_when_it_is_one(string provider, string id, string? scenario, bool sent)
    {
        Assert.Equal(sent, NewMetrics().Impression(provider, "rewarded", "1000101", id, scenario));
        Assert.Equal(sent, client.Names.Contains("ad_impression"));
        // The activity event goes first, so the last capture is the impression.
        if (sent) Assert.Equal(scenario == "AdBox3", client.Captures[^1].Properties!.ContainsKey("ad_scenario"));
    }

    /// <summary>
    /// Builds from the inside out: Nested(2) gives root, n, n, leaf, so depth counts the maps below
    /// the outermost one.
    /// </summary>
    static Dictionary<string, object?> Nested(int depth)
    {
        object? value = "leaf";
        for (int i = 0; i < depth; i++) value = new Dictionary<string, object?> { ["n"] = value };
        return new Dictionary<string, object?> { ["root"] = value };
    }

    /// <summary>
    /// A null reason marks an accepted map. The size limits are pinned from both sides: 1023 items
    /// and depth 8 pass, 1024 items and depth 9 fail. Reserved names are refused at the top level
    /// but pass when nested, while a tab in a key is refused in both places.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, string?> Copies => new()
    {
        { "$ prefix", new() { ["$set"] = 1 }, "reserved_property_name" },
        { "standard field", new() { ["app_id"] = "x" }, "reserved_property_name" },
        { "tab in a key", new() { ["a\tb"] = 1 }, "invalid_property_name" },
        { "tab in a nested key", new() { ["a"] = new Dictionary<string, object?> { ["b\tc"] = 1 } }, "invalid_property_name" },
        { "nested key not text", new() { ["a"] = new Dictionary<int, string> { [1] = "x" } }, "invalid_property_name" },
        { "float NaN", new() { ["a"] = float.NaN }, "non_finite_number" },
        { "double infinity", new() { ["a"] = double.PositiveInfinity }, "non_finite_number" },
        { "two-dimensional array", new() { ["a"] = new int[2, 2] }, "unsupported_property_type" },
        { "a set", new() { ["a"] = new HashSet<int> { 1 } }, "unsupported_property_type" },
        { "1024 items", new() { ["a"] = new int[1024] }, "property_structure_too_large" },
        { "1023 items", new() { ["a"] = new int[1023] }, null },
        { "depth 9", Nested(9), "property_structure_too_large" },
        { "depth 8", Nested(8), null },
        { "nested $ key", new() { ["a"] = new Dictionary<string, object?> { ["$set"] = 1, ["app_id"] = 2 } }, null },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void Custom_properties_are_checked_as_they_are_copied(string situation, Dictionary<string, object?> properties, string? reason)
    {
        Assert.True(situation.Length > 0);
        Assert.Equal(reason == null, CustomEventData.TryCopy(properties, out _, out var why));
        Assert.Equal(reason, why);
    }

    [Fact]
    public void Small_numbers_widen_and_the_copy_owns_its_maps_and_lists()
    {
        // sbyte and ushort come back as int, uint as long, and ulong.MaxValue as decimal because
        // it exceeds the range of long.
        var list = new List<object?> { (sbyte)-1, (ushort)2, 3u, ulong.MaxValue, 1.5f, "x", null, DateTimeOffset.UnixEpoch };
        var map = new Dictionary<string, object?> { ["list"] = list, ["map"] = new SortedDictionary<string, int> { ["k"] = 1 } };

        Assert.True(CustomEventData.TryCopy(map, out var copy, out _));
        // Emptying the source after the copy must leave the eight copied items in place.
        list.Clear();

        var items = (List<object?>)copy["list"]!;
        Assert.Equal([-1, 2, 3L, (decimal)ulong.MaxValue, 1.5f, "x", null, DateTimeOffset.UnixEpoch], items);
        Assert.Equal(typeof(int), items[0]!.GetType());
        Assert.Equal(new Dictionary<string, object?> { ["k"] = 1 }, copy["map"]);
        Assert.True(CustomEventData.TryCopy(null, out var empty, out _) && empty.Count == 0);
    }
}
