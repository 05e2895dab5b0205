using System.Globalization;
using System.Text;

namespace Haul.Engine.Assets;

/// <summary>
/// Fetches files from a content server off the main thread: the main host first, the fallback host when the
/// main one fails. Nothing here throws for a network failure without saying which host failed and why.
/// </summary>
internal static class ContentTransfer
{
    /// <summary>Version files and manifests are small; a larger answer is a failure, not a growing buffer.</summary>
    public const int MaxTextBytes = 8 * 1024 * 1024;

    static readonly HttpClient Client = Platform.HttpClients.Create(MaxTextBytes);

    /// <summary>The text of <paramref name="fileName"/>; <paramref name="timeout"/> applies to each host.</summary>
    public static Task<string> GetTextAsync(IRemoteServices remote, string fileName, string query, TimeSpan timeout) =>
        Task.Run(() => FromEitherHost(remote, fileName, async url =>
        {
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url + query);
                request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
                using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
                EnsureSuccess(response);
                var bytes = await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
                return Encoding.UTF8.GetString(bytes);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                throw TimedOut(timeout);
            }
        }));

    /// <summary>
    /// Streams <paramref name="fileName"/> into <paramref name="target"/> (created or truncated), giving up on a host
    /// when no byte arrives for <paramref name="idle"/> or the body grows past <paramref name="maxBytes"/>;
    /// <paramref name="progress"/> hears every chunk, and a negative amount when a failed attempt's bytes are given back.
    /// </summary>
    public static Task DownloadAsync(IRemoteServices remote, string fileName, string target, long maxBytes, TimeSpan idle,
        Action<long> progress, CancellationToken cancel) =>
        FromEitherHost(remote, fileName, async url =>
        {
            long received = 0, reported = 0;
            using var watchdog = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            try
            {
                watchdog.CancelAfter(idle);
                using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, watchdog.Token).ConfigureAwait(false);
                EnsureSuccess(response);
                await using var body = await response.Content.ReadAsStreamAsync(watchdog.Token).ConfigureAwait(false);
                await using var file = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true);
                var buffer = new byte[81920];
                int n;
                while ((n = await body.ReadAsync(buffer, watchdog.Token).ConfigureAwait(false)) > 0)
                {
                    watchdog.CancelAfter(idle);
                    received += n;
                    if (received > maxBytes) throw new InvalidDataException($"larger than the {maxBytes} bytes the manifest gives");
                    await file.WriteAsync(buffer.AsMemory(0, n), watchdog.Token).ConfigureAwait(false);
                    progress(n);
                    reported += n;
                }
                return true;
            }
            catch (Exception e)
            {
                if (reported > 0) progress(-reported);
                if (e is OperationCanceledException && watchdog.IsCancellationRequested && !cancel.IsCancellationRequested) throw TimedOut(idle);
                throw;
            }
        }, cancel);

    /// <summary>Runs <paramref name="fetch"/> on the main URL, then on the fallback URL; the error names both failures.</summary>
    static async Task<T> FromEitherHost<T>(IRemoteServices remote, string fileName, Func<string, Task<T>> fetch, CancellationToken cancel = default)
    {
        string main = remote.GetRemoteMainURL(fileName);
        string fallback = remote.GetRemoteFallbackURL(fileName);
        string mainFailure;
        try { return await fetch(main).ConfigureAwait(false); }
        catch (Exception e) when (!cancel.IsCancellationRequested) { mainFailure = Describe(e); }
        if (fallback == main) throw new IOException(fileName + ": " + mainFailure);
        try { return await fetch(fallback).ConfigureAwait(false); }
        catch (Exception e) when (!cancel.IsCancellationRequested)
        {
            throw new IOException($"{fileName}: {mainFailure}; fallback host: {Describe(e)}", e);
        }
    }

    static void EnsureSuccess(HttpResponseMessage response)
    {
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException(string.Create(CultureInfo.InvariantCulture, $"HTTP {(int)response.StatusCode}"), null, response.StatusCode);
    }

    static TimeoutException TimedOut(TimeSpan after) =>
        new(string.Create(CultureInfo.InvariantCulture, $"no answer within {after.TotalSeconds:0.###} s"));

    static string Describe(Exception e) => e switch
    {
        HttpRequestException { InnerException: { } inner } => inner.Message,
        _ => e.Message,
    };
}
