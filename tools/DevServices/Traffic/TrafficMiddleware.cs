/*
 * Records each request and then either passes it on or spoils its answer, depending on the fault
 * switch matching its path. The log entry is added before the answer starts, so a hanging request
 * is already visible, and its status is filled in at the end. Truncated and wrong-hash faults need
 * the real answer, so the route runs for them; the other faults answer without it.
 */
using System.Text;

namespace Haul.DevServices.Traffic;

/// <summary>The request log and the fault switches in front of every route group.</summary>
internal static class TrafficMiddleware
{
    /// <summary>
    /// Limits only the logged copy; the route still reads the whole body.
    /// </summary>
    const int MaxLoggedBody = 64 * 1024;

    const string HtmlPage = "<!DOCTYPE html><html><head><title>502 Bad Gateway</title></head>" +
                            "<body><h1>502 Bad Gateway</h1></body></html>";

    public static IApplicationBuilder UseTraffic(this IApplicationBuilder app, RequestLog log, FaultSwitches faults, CancellationToken stopping) =>
        app.Use(async (context, next) =>
        {
            var request = context.Request;
            var entry = new LoggedRequest(
                request.Method,
                request.Path.Value ?? "",
                request.QueryString.Value ?? "",
                request.Headers.Select(h => new KeyValuePair<string, string>(h.Key, h.Value.ToString())).ToArray(),
                await ReadBody(request));
            log.Add(entry);
            try
            {
                var fault = faults.Match(entry.Path);
                if (fault is Fault.TruncatedFault or Fault.WrongHashFault) await Spoil(context, next, fault);
                else if (fault != null) await Misbehave(context, fault, stopping);
                else await next(context);
            }
            finally
            {
                entry.Status = context.RequestAborted.IsCancellationRequested ? 0 : context.Response.StatusCode;
            }
        });

    static async Task<string> ReadBody(HttpRequest request)
    {
        // A chunked body has no Content-Length, so the Transfer-Encoding header is checked before
        // the body is taken as empty.
        if (request.ContentLength is null or 0 && !request.Headers.TransferEncoding.Any()) return "";
        request.EnableBuffering();
        var buffer = new byte[MaxLoggedBody];
        int read = 0, n;
        while (read < buffer.Length && (n = await request.Body.ReadAsync(buffer.AsMemory(read))) > 0) read += n;
        // Rewinds the buffered body; otherwise the route would start reading where the logging
        // stopped.
        request.Body.Position = 0;
        return Encoding.UTF8.GetString(buffer, 0, read);
    }

    /// <summary>Lets the route answer into a buffer, then sends that answer cut short or with one byte changed.</summary>
    static async Task Spoil(HttpContext context, RequestDelegate next, Fault fault)
    {
        var response = context.Response;
        var original = response.Body;
        using var buffer = new MemoryStream();
        response.Body = buffer;
        // The real stream is put back even if the route throws, so a later error answer does not
        // go into the buffer.
        try { await next(context); }
        finally { response.Body = original; }
        var bytes = buffer.ToArray();
        if (fault is Fault.WrongHashFault)
        {
            // An empty answer has no byte to change, so it becomes one zero byte. Otherwise the
            // middle byte is changed, index 2 of 5, and XOR with a non-zero value always alters
            // it.
            if (bytes.Length == 0) bytes = [0];
            else bytes[bytes.Length / 2] ^= 0x5A;
            response.ContentLength = bytes.Length;
            await original.WriteAsync(bytes);
            return;
        }
        // A 10-byte answer announces 10 and sends 5; a 1-byte answer sends none.
        response.ContentLength = bytes.Length;
        await original.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
        // Pushes the half out before the abort, which could otherwise discard it.
        await original.FlushAsync();
        context.Abort();
    }

    static async Task Misbehave(HttpContext context, Fault fault, CancellationToken stopping)
    {
        var response = context.Response;
        // A fault without a case here would end as an empty answer with the default status.
        switch (fault)
        {
            case Fault.StatusFault s:
                response.StatusCode = s.Code;
                response.ContentType = "text/plain; charset=utf-8";
                await response.WriteAsync(s.Body);
                break;
            case Fault.HangFault:
                // Waiting on both tokens lets the services stop without waiting for the client to
                // give up.
                using (var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping))
                {
                    try { await Task.Delay(Timeout.Infinite, both.Token); }
                    catch (OperationCanceledException) { }
                }
                context.Abort();
                break;
            case Fault.HtmlFault:
                response.StatusCode = 200;
                response.ContentType = "text/html; charset=utf-8";
                await response.WriteAsync(HtmlPage);
                break;
            case Fault.EmptyFault:
                response.StatusCode = 200;
                response.ContentLength = 0;
                break;
            case Fault.CloseFault:
                context.Abort();
                break;
        }
    }
}
