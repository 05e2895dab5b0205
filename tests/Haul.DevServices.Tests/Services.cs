/*
 * Holds what the service tests share: one running host, one HttpClient, and helpers that build and
 * sign requests. Json and NewUser go through Send to the shared host, while a test with its own
 * host builds the message with Korvo and sends it itself. Start gives such hosts the same keys, so
 * the same signing works for them.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Haul.DevServices.Korvo;

namespace Haul.DevServices.Tests;

/// <summary>Running services with an in-memory database, and a client that signs its requests the way the game does.</summary>
public sealed class Services : IAsyncLifetime
{
    public const string AppId = "qmvtr";
    public const string AppKey = "test_key_abc";
    public const string MasterKey = "test_master_key";
    public const string AnalyticsKey = "phc_test_project_token";

    public DevServicesHost Host { get; private set; } = null!;
    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public async Task InitializeAsync() => Host = await Start(null);

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
    }

    public static Task<DevServicesHost> Start(string? dataDir)
    {
        var options = new DevServicesOptions { DataDir = dataDir, MasterKey = MasterKey };
        options.Apps[AppId] = AppKey;
        options.AnalyticsKeys.Add(AnalyticsKey);
        return DevServicesHost.StartAsync(options);
    }

    /// <summary>
    /// The signature is the lower-case MD5 hex of the milliseconds with the key right behind them,
    /// then a comma and the milliseconds again: for 5 and the key k, the hash of "5k" followed by
    /// ",5".
    /// </summary>
    public static string Sign(long ms, string key = AppKey) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(ms.ToString(CultureInfo.InvariantCulture) + key))) + "," +
        ms.ToString(CultureInfo.InvariantCulture);

    public static string SignNow() => Sign(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    /// <summary>A request to the backend, signed now with the right key unless headers are given.</summary>
    public static HttpRequestMessage Korvo(DevServicesHost host, HttpMethod method, string path, object? body = null, string? token = null,
        string? appId = AppId, string? sign = null)
    {
        var request = new HttpRequestMessage(method, host.KorvoBase + path);
        // A null appId leaves the header out, while a null sign means a fresh signature.
        if (appId != null) request.Headers.Add("K-Id", appId);
        request.Headers.Add("K-Sign", sign ?? SignNow());
        if (token != null) request.Headers.Add("K-Token", token);
        // The body is serialized by its runtime type, so an anonymous object is written with its
        // members and a string becomes a quoted JSON string.
        if (body != null) request.Content = JsonContent.Create(body, body.GetType());
        return request;
    }

    public Task<HttpResponseMessage> Send(HttpMethod method, string path, object? body = null, string? token = null) =>
        Client.SendAsync(Korvo(Host, method, path, body, token));

    public async Task<T> Json<T>(HttpMethod method, string path, object? body = null, string? token = null)
    {
        using var response = await Send(method, path, body, token);
        // Read before the status check, so a failure message can show the server's own words.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{method} {path}: {(int)response.StatusCode} {text}");
        return JsonSerializer.Deserialize<T>(text)!;
    }

    /// <summary>A new user logged in by a fresh store account.</summary>
    public Task<WireUserFull> NewUser() =>
        Json<WireUserFull>(HttpMethod.Post, "OAuth/TapTap", new { clientId = "c", openId = Guid.NewGuid().ToString("N"), macKey = "m", kid = "k" });

    public static string NewList() => "list_" + Guid.NewGuid().ToString("N")[..12];
}

/// <summary>
/// Classes marked with this name share one Services instance, and xUnit does not run them in
/// parallel with one another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ServicesCollection : ICollectionFixture<Services>
{
    public const string Name = "Services";
}
