namespace KorvoSDK;

/// <summary>A failed backend request: the HTTP status (0 when no answer arrived) and the answer's body as the message.</summary>
public class HttpException(int code, string? body, Exception? cause = null) : Exception(body ?? "", cause)
{
    /// <summary>The HTTP status code; 0 for a connection failure, a time-out or a refused request.</summary>
    public int Code { get; } = code;
}
