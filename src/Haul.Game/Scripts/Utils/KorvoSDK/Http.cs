using System.Collections;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Haul;
using Newtonsoft.Json;

namespace KorvoSDK;

/// <summary>
/// The studio backend's client: builds the URL, signs the request with the app key and the server-aligned
/// time, sends it and turns the answer into a typed result. A failed request yields the result type's
/// empty value and leaves the failure in <see cref="LastError"/>; only a success whose body is not JSON of
/// the result type fails the call.
/// </summary>
public class Http
{
    /// <summary>Tick count of 1970-01-01 00:00 UTC.</summary>
    public const long UnixEpochTicks = 621355968000000000;

    /// <summary>How long a request waits for its answer before it counts as a connection failure.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    // The library's defaults: names as declared, nulls written; read ignoring case.
    static readonly JsonSerializerSettings WireSettings = new();

    readonly string? _refusal;

    public Http(string serverUrl, string appId, string? appKey = null, string? masterKey = null)
    {
        ServerUrl = (serverUrl ?? "").TrimEnd('/') + "/";
        AppId = appId;
        AppKey = appKey;
        MasterKey = masterKey;
        _refusal = CheckServerUrl(ServerUrl);
        if (_refusal != null) Log.Warning("[Http] " + _refusal);
    }

    /// <summary>The base URL, ending in exactly one "/".</summary>
    public string ServerUrl { get; }

    /// <summary>Application id, sent as "K-Id".</summary>
    public string AppId { get; }

    /// <summary>Application key; it enters every signature and is never sent or logged.</summary>
    public string? AppKey { get; }

    /// <summary>When set, sent as the signature itself.</summary>
    public string? MasterKey { get; }

    /// <summary>Token of the logged-in backend user, sent as "K-Token" when set; never logged.</summary>
    public string? UserToken { get; set; }

    /// <summary>Server Unix time minus device Unix time, in milliseconds.</summary>
    public long TimestampOffset { get; set; }

    /// <summary>Whether a failed request makes the call fail with its <see cref="HttpException"/>.</summary>
    public bool EnableThrow { get; set; }

    /// <summary>The failure of the most recently completed request; null after a success.</summary>
    public HttpException? LastError { get; set; }

    /// <summary>How long a request waits for its answer (<see cref="DefaultTimeout"/>).</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>The device clock; tests install a fixed one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Raised when the server answers 401 or 403 to a request that carried a token: the token is dead or not this user's.</summary>
    public event Action<HttpException>? TokenRejected;

    public Task<T?> Get<T>(string path, IEnumerable<KeyValuePair<string, object?>>? query = null) =>
        Request<T>(path, "GET", null, query);

    public Task<T?> Post<T>(string path, object? data = null, IEnumerable<KeyValuePair<string, object?>>? query = null) =>
        Request<T>(path, "POST", data, query);

    public Task<string?> Delete(string path, IEnumerable<KeyValuePair<string, object?>>? query = null) =>
        Request<string>(path, "DELETE", null, query);

    /// <summary>One signed request. Runs on the main thread; the answer is awaited by checking once per frame.</summary>
    public async Task<T?> Request<T>(string path, string method, object? data, IEnumerable<KeyValuePair<string, object?>>? query = null)
    {
        var url = BuildUrl(path, query);
        var refusal = _refusal ?? CheckPath(path);
        HttpRequestMessage? request = null;
        if (refusal == null)
        {
            try { request = new HttpRequestMessage(new HttpMethod(method), url); }
            catch (Exception e) when (e is UriFormatException or ArgumentException or FormatException) { refusal = "not a valid request URL: " + e.Message; }
        }
        if (request == null) return Fail<T>(method, path, new HttpException(0, "", new InvalidOperationException(refusal)));

        if (method == "POST" && data != null)
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(data, WireSettings)));
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        request.Headers.TryAddWithoutValidation("K-Id", AppId);
        request.Headers.TryAddWithoutValidation("K-Sign", GetSign());
        bool withToken = UserToken != null;
        if (withToken) request.Headers.TryAddWithoutValidation("K-Token", UserToken);

        var answer = await WebTransfer.Send(request, Timeout);
        if (answer.Success)
        {
            LastError = null;
            // An empty answer (a DELETE's, a proxy's) carries no value rather than broken JSON.
            if (string.IsNullOrWhiteSpace(answer.Body)) return default;
            return JsonConvert.DeserializeObject<T>(answer.Body, WireSettings);
        }

        var error = new HttpException(answer.Code, answer.Body, answer.Failure);
        if (withToken && error.Code is 401 or 403) GuardedEvent.Raise(TokenRejected, error, "[Http] TokenRejected handler threw:");
        return Fail<T>(method, path, error);
    }

    /// <summary>
    /// <see cref="ServerUrl"/> + <paramref name="path"/> (unchanged), then the query: pairs in the map's order,
    /// null values left out, a string sequence as one pair per non-empty item, keys and values escaped.
    /// </summary>
    public string BuildUrl(string path, IEnumerable<KeyValuePair<string, object?>>? query)
    {
        var url = ServerUrl + path;
        if (query == null) return url;
        var pairs = new StringBuilder();
        foreach (var (key, value) in query)
        {
            switch (value)
            {
                case null:
                    break;
                case string text:
                    AddPair(pairs, key, text);
                    break;
                case IEnumerable<string?> items:
                    foreach (var item in items)
                        if (!string.IsNullOrEmpty(item)) AddPair(pairs, key, item);
                    break;
                case IEnumerable:
                    throw new ArgumentException("a query sequence must hold strings", nameof(query));
                default:
                    AddPair(pairs, key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                    break;
            }
        }
        return pairs.Length == 0 ? url : string.Format(CultureInfo.InvariantCulture, "{0}?{1}", url, pairs);
    }

    /// <summary>The "K-Sign" value: md5(time stamp + app key) in hex, a comma, the time stamp; or the master key.</summary>
    public string GetSign()
    {
        if (MasterKey != null) return MasterKey;
        long ts = GetTimestamp();
        var text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", ts, AppKey);
        var hex = ToHex(MD5.HashData(Encoding.UTF8.GetBytes(text)));
        return string.Format(CultureInfo.InvariantCulture, "{0},{1}", hex, ts);
    }

    /// <summary>Server-aligned Unix time in milliseconds.</summary>
    public long GetTimestamp() => Clock.GetUtcNow().ToUnixTimeMilliseconds() + TimestampOffset;

    /// <summary>Server-aligned UTC time in 100-ns ticks since 0001-01-01.</summary>
    public long GetTick() => UnixEpochTicks + GetTimestamp() * 10000;

    /// <summary>The server's Unix time in milliseconds; 0 on failure.</summary>
    public Task<long> GetServerTimestamp() => Get<long>("Util/GetTimestamp");

    /// <summary>Aligns <see cref="TimestampOffset"/> with the server; returns the offset in force afterwards.</summary>
    public async Task<long> MatchTimestamp()
    {
        long server = await GetServerTimestamp();
        if (server > 0) TimestampOffset = server + TimestampOffset - GetTimestamp();
        return TimestampOffset;
    }

    /// <summary>Two lower-case hexadecimal digits per byte.</summary>
    public static string ToHex(byte[] bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>A name or id as one path segment: escaped, so that no name reaches another endpoint.</summary>
    public static string Segment(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>Fails a call that cannot be sent, as a request without an answer would.</summary>
    internal Task<T?> Refuse<T>(string method, string path, string reason) =>
        Task.FromResult(Fail<T>(method, path, new HttpException(0, "", new InvalidOperationException(reason))));

    T? Fail<T>(string method, string path, HttpException error)
    {
        LastError = error;
        Log.Warning("[Http] " + method + " " + path + " failed: " + error.Code.ToString(CultureInfo.InvariantCulture) +
                    (error.InnerException != null ? " (" + error.InnerException.GetType().Name + ")" : ""));
        if (EnableThrow) throw error;
        return default;
    }

    static void AddPair(StringBuilder pairs, string key, string value)
    {
        if (pairs.Length > 0) pairs.Append('&');
        pairs.Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
    }

    /// <summary>Why requests to <paramref name="url"/> are refused, or null. Keys and tokens travel only over https, or to this machine.</summary>
    static string? CheckServerUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return "refused server URL: not an absolute http(s) URL";
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            return "refused server URL: https is required for " + uri.Host;
        return null;
    }

    /// <summary>Empty and dot segments would be dropped or folded by the transport and reach another endpoint.</summary>
    static string? CheckPath(string path)
    {
        int end = path.IndexOfAny(['?', '#']);
        foreach (var segment in (end < 0 ? path : path[..end]).Split('/'))
        {
            var plain = Uri.UnescapeDataString(segment);
            if (plain.Length == 0 || plain == "." || plain == "..") return "refused path with an empty or dot segment";
        }
        return null;
    }
}
