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

    /// <summary>Sends <paramref name="request"/> (disposed afterwards) and waits for the answer or <paramref name="timeout"/>.</summary>
    public static async Task<Answer> Send(HttpRequestMessage request, TimeSpan timeout)
    {
        var transfer = Task.Run(() => Exchange(request, timeout));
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
            return new Answer(0, "", new TimeoutException(string.Create(CultureInfo.InvariantCulture, $"no answer within {timeout.TotalSeconds:0.###} s")));
        }
        catch (Exception e)
        {
            return new Answer(0, "", e);
        }
    }
}
