/*
 * Checks the fault switches and the request log of the shared host: a test sets a fault on a path
 * or a prefix, sends a request and looks at what the client gets. The switches would stay on for
 * the other classes of the collection, so Dispose, which xUnit calls after each test, clears them.
 */
using System.Net;
using Haul.DevServices.Traffic;

namespace Haul.DevServices.Tests;

[Collection(ServicesCollection.Name)]
public sealed class TrafficTests(Services services) : IDisposable
{
    /// <summary>
    /// Faults are keyed by the whole path, with /korvo/ in front, while Send takes the path without
    /// it.
    /// </summary>
    const string Clock = "/korvo/Util/GetTimestamp";

    public void Dispose() => services.Host.Faults.ClearAll();

    /// <summary>
    /// Each row holds the kind, the status, the media type and the start of the body; null stands
    /// for an answer without a Content-Type.
    /// </summary>
    public static TheoryData<string, int, string?, string> Answers => new()
    {
        { "status", 503, "text/plain", "maintenance" },
        { "html", 200, "text/html", "<!DOCTYPE html>" },
        { "empty", 200, null, "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_fault_switch_replaces_the_routes_answer(string kind, int status, string? mediaType, string bodyStart)
    {
        services.Host.Faults.Set(Clock, kind switch
        {
            "status" => Fault.Status(503, "maintenance"),
            "html" => Fault.Html,
            _ => Fault.Empty,
        });
        using var response = await services.Send(HttpMethod.Get, "Util/GetTimestamp");
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal(mediaType, response.Content.Headers.ContentType?.MediaType);
        Assert.StartsWith(bodyStart, body);
    }

    [Fact]
    public async Task Dropped_and_hanging_requests_get_no_answer()
    {
        services.Host.Faults.Set(Clock, Fault.Close);
        await Assert.ThrowsAsync<HttpRequestException>(() => services.Send(HttpMethod.Get, "Util/GetTimestamp"));

        services.Host.Faults.Set(Clock, Fault.Hang);
        // A hanging request ends when the client gives up, so this one waits 300 ms where the
        // shared client would wait 30 seconds.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };
        await Assert.ThrowsAsync<TaskCanceledException>(() => impatient.SendAsync(Services.Korvo(services.Host, HttpMethod.Get, "Util/GetTimestamp")));
    }

    [Fact]
    public async Task A_prefix_switch_covers_the_routes_below_it_and_clearing_restores_them()
    {
        var list = Services.NewList();
        // The prefix ends in a slash, so it covers the ranking below List/ but not the path List
        // itself.
        services.Host.Faults.Set("/korvo/List/", Fault.Status(500));
        using (var under = await services.Send(HttpMethod.Get, $"List/{list}/Rank"))
            Assert.Equal(HttpStatusCode.InternalServerError, under.StatusCode);
        using (var beside = await services.Send(HttpMethod.Get, "List"))
            Assert.Equal(HttpStatusCode.OK, beside.StatusCode);

        services.Host.Faults.Clear("/korvo/List/");
        using var restored = await services.Send(HttpMethod.Get, $"List/{list}/Rank");
        Assert.Equal(HttpStatusCode.OK, restored.StatusCode);
    }

    [Fact]
    public async Task The_request_log_keeps_method_path_query_headers_body_and_status()
    {
        var user = await services.NewUser();
        var list = Services.NewList();
        using var _ = await services.Send(HttpMethod.Post, $"List/{list}/User/{user.Id}?score=3", "entry", user.Token);

        // For also finds longer paths that begin with the text given, here the one going on with
        // /User/. The random list name keeps other tests' requests out, so there is a single
        // entry.
        var entry = Assert.Single(services.Host.Requests.For("/korvo/List/" + list));
        Assert.Equal("POST", entry.Method);
        Assert.Equal("?score=3", entry.Query);
        Assert.Equal(user.Token, entry.Header("K-Token"));
        Assert.Equal("\"entry\"", entry.Body);
        Assert.Equal(200, entry.Status);
    }
}
