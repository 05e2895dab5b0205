using System.Net;

namespace Haul.Engine.Platform;

/// <summary>The HTTP client the engine's and the game's network code share the settings of.</summary>
public static class HttpClients
{
    /// <summary>
    /// A client without cookies, with pooled connections renewed every 2 minutes and compressed answers accepted. It
    /// has no time-out of its own (every request brings one), and an answer read whole larger than
    /// <paramref name="maxAnswerBytes"/> fails instead of growing a buffer without end.
    /// </summary>
    public static HttpClient Create(long maxAnswerBytes) => new(new SocketsHttpHandler
    {
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = maxAnswerBytes,
    };
}
