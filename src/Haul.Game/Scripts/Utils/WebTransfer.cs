using System.Globalization;

namespace Haul;

/// <summary>
/// One HTTP exchange for the online clients: sent and read off the main thread, awaited by checking once per
/// frame, so the caller resumes on the main thread. It never throws: a connection failure, a time-out or a
/// broken answer comes back as an answer without a status.
/// </summary>
internal static class WebTransfer
{
    /// <summary>Answers larger than this are a failed transfer, not a buffer that grows without end.</summary>
    public const int MaxAnswerBytes = 8 * 1024 * 1024;

    static readonly HttpClient Client = Haul.Engine.Platform.HttpClients.Create(MaxAnswerBytes);

    /// <summary>What came back: <see cref="Code"/> 0 when no answer arrived (<see cref="Failure"/> says why).</summary>
    public readonly record struct Answer(int Code, string Body, Exception? Failure)
    {
        /// <summary>An answer arrived and its status is below 400.</summary>
        public bool Success => Failure == null && Code is > 0 and < 400;
    }

    /// <summary>What came back as bytes: <see cref="Code"/> 0 when no whole answer arrived (<see cref="Failure"/> says why).</summary>
    public readonly record struct BytesAnswer(int Code, byte[] Body, Exception? Failure)
    {
        /// <summary>An answer arrived and its status is below 400.</summary>
        public bool Success => Failure == null && Code is > 0 and < 400;

        /// <summary>Why the transfer failed, for a log line: the status, or the failure's message.</summary>
        public string ErrorText => Failure != null ? Failure.Message : "HTTP " + Code.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sends <paramref name="request"/> (disposed afterwards) and waits for the answer or <paramref name="timeout"/>.</summary>
    public static async Task<Answer> Send(HttpRequestMessage request, TimeSpan timeout)
    {
        var transfer = Task.Run(() => Exchange(request, timeout));
        if (!transfer.IsCompleted) await Frame.WaitUntil(() => transfer.IsCompleted);
        return await transfer;
    }

    /// <summary>
    /// Sends <paramref name="request"/> (disposed afterwards) and reads the body as bytes, at most
    /// <paramref name="maxBytes"/>: a longer body (announced or read) fails the transfer as soon as it shows.
    /// </summary>
    public static async Task<BytesAnswer> SendForBytes(HttpRequestMessage request, TimeSpan timeout, int maxBytes)
    {
        var transfer = Task.Run(() => ExchangeBytes(request, timeout, maxBytes));
        if (!transfer.IsCompleted) await Frame.WaitUntil(() => transfer.IsCompleted);
        return await transfer;
    }

    static async Task<Answer> Exchange(HttpRequestMessage request, TimeSpan timeout)
    {
        using var _ = request;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            return new Answer((int)response.StatusCode, body, null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new Answer(0, "", TimedOut(timeout));
        }
        catch (Exception e)
        {
            return new Answer(0, "", e);
        }
    }

    static async Task<BytesAnswer> ExchangeBytes(HttpRequestMessage request, TimeSpan timeout, int maxBytes)
    {
        using var _ = request;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code >= 400) return new BytesAnswer(code, [], null);
            if (response.Content.Headers.ContentLength > maxBytes) return new BytesAnswer(0, [], TooLarge(maxBytes));
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var body = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = await stream.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + n > maxBytes) return new BytesAnswer(0, [], TooLarge(maxBytes));
                body.Write(buffer, 0, n);
            }
            return new BytesAnswer(code, body.ToArray(), null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new BytesAnswer(0, [], TimedOut(timeout));
        }
        catch (Exception e)
        {
            return new BytesAnswer(0, [], e);
        }
    }

    static TimeoutException TimedOut(TimeSpan timeout) =>
        new(string.Create(CultureInfo.InvariantCulture, $"no answer within {timeout.TotalSeconds:0.###} s"));

    static InvalidDataException TooLarge(int maxBytes) =>
        new(string.Create(CultureInfo.InvariantCulture, $"answer over {maxBytes} bytes"));
}
