/*
 * Sends analytics batches to the development services over HTTP and checks the answer and what
 * AnalyticsStore holds afterwards. The running services are shared through the xUnit collection,
 * so the store may already contain events; each test therefore counts them first and looks only at
 * the difference. Tests in one collection do not run side by side, which keeps that count valid.
 */
using System.Net;
using System.Text;
using Haul.DevServices.PostHog;

namespace Haul.DevServices.Tests;

[Collection(ServicesCollection.Name)]
public class AnalyticsTests(Services services)
{
    Task<HttpResponseMessage> Post(string body) =>
        services.Client.PostAsync(services.Host.Bases[PostHogRoutes.Name] + "batch/", new StringContent(body, Encoding.UTF8, "application/json"));

    /// <summary>
    /// events is inserted as raw JSON, which lets the refusal cases pass something that is not an
    /// array.
    /// </summary>
    static string Batch(string key, string events) => "{\"api_key\":\"" + key + "\",\"batch\":" + events + "}";

    [Fact]
    public async Task A_batch_with_the_projects_key_is_stored_event_by_event_without_the_key()
    {
        var store = services.Host.Find<AnalyticsStore>()!;
        int before = store.Events().Count;
        using var response = await Post(Batch(Services.AnalyticsKey, """
            [{"event":"app_active","properties":{"distinct_id":"u1","metrics_day":"2026-12-28"},"timestamp":"2026-12-27T17:30:00Z"},
             {"event":"ad_impression","properties":{"distinct_id":"u1","ad_scenario":"AdBox3"},"timestamp":"2026-12-27T17:31:00Z"}]
            """));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("{\"status\":1}", await response.Content.ReadAsStringAsync());
        var stored = store.Events().Skip(before).ToList();
        // Events must keep the order of the batch and the timestamps they were sent with.
        Assert.Equal([("app_active", "u1", "2026-12-27T17:30:00Z"), ("ad_impression", "u1", "2026-12-27T17:31:00Z")],
            stored.Select(e => (e.Event, e.DistinctId, e.Timestamp)));
        Assert.Equal("AdBox3", (string)stored[1].Properties["ad_scenario"]!);
        // The key only admits the batch and must not end up in the stored properties.
        Assert.DoesNotContain(stored, e => e.Properties.ToJsonString().Contains(Services.AnalyticsKey));
    }

    public static TheoryData<string, HttpStatusCode> Refusals => new()
    {
        { Batch("phc_other", "[{\"event\":\"x\"}]"), HttpStatusCode.Unauthorized },
        { "{\"batch\":[{\"event\":\"x\"}]}", HttpStatusCode.Unauthorized },
        { "{\"api_key\":7,\"batch\":[]}", HttpStatusCode.Unauthorized },
        { "not json", HttpStatusCode.BadRequest },
        { "[]", HttpStatusCode.BadRequest },
        { Batch(Services.AnalyticsKey, "{}"), HttpStatusCode.BadRequest },
        { Batch(Services.AnalyticsKey, "[{\"properties\":{}}]"), HttpStatusCode.BadRequest },
        { Batch(Services.AnalyticsKey, "[{\"event\":\"x\",\"properties\":[1]}]"), HttpStatusCode.BadRequest },
        { "more than a megabyte", HttpStatusCode.RequestEntityTooLarge },
    };

    /// <summary>
    /// A wrong, missing or non-string key gives 401; with the right key, a batch that is not an
    /// array or an event without a name gives 400.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_batch_that_is_not_one_or_has_a_wrong_key_is_refused_and_stores_nothing(string body, HttpStatusCode status)
    {
        var store = services.Host.Find<AnalyticsStore>()!;
        int before = store.Events().Count;
        // The case only names the oversized body, which is built here: MaxBodyBytes characters
        // plus the JSON around them go just over the limit.
        if (body == "more than a megabyte") body = Batch(Services.AnalyticsKey, "[\"" + new string('x', PostHogRoutes.MaxBodyBytes) + "\"]");
        using var response = await Post(body);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(before, store.Events().Count);
    }
}
