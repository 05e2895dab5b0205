namespace Haul.DevServices.Traffic;

/// <summary>A way a route misbehaves when its fault switch is on.</summary>
public abstract record Fault
{
    /// <summary>Answers <paramref name="code"/> with <paramref name="body"/> as plain text.</summary>
    public static Fault Status(int code, string body = "") => new StatusFault(code, body);

    /// <summary>Never answers; the request ends when the client gives up or the services stop.</summary>
    public static readonly Fault Hang = new HangFault();

    /// <summary>Answers 200 with an HTML error page, as a captive portal or a proxy would.</summary>
    public static readonly Fault Html = new HtmlFault();

    /// <summary>Answers 200 with no body.</summary>
    public static readonly Fault Empty = new EmptyFault();

    /// <summary>Drops the connection without an answer.</summary>
    public static readonly Fault Close = new CloseFault();

    /// <summary>Announces the route's whole answer but sends only its first half, then drops the connection.</summary>
    public static readonly Fault Truncated = new TruncatedFault();

    /// <summary>Sends the route's answer with one byte changed: the same length, another hash.</summary>
    public static readonly Fault WrongHash = new WrongHashFault();

    internal sealed record StatusFault(int Code, string Body) : Fault;
    internal sealed record HangFault : Fault;
    internal sealed record HtmlFault : Fault;
    internal sealed record EmptyFault : Fault;
    internal sealed record CloseFault : Fault;
    internal sealed record TruncatedFault : Fault;
    internal sealed record WrongHashFault : Fault;
}

/// <summary>
/// Fault switches by route: a switch set on a path ("/korvo/Util/GetTimestamp") or on a path prefix ending
/// in "/" ("/korvo/List/") applies to every request under it; the longest match wins.
/// </summary>
public sealed class FaultSwitches
{
    readonly Dictionary<string, Fault> _faults = new(StringComparer.Ordinal);

    public void Set(string route, Fault fault)
    {
        ArgumentException.ThrowIfNullOrEmpty(route);
        ArgumentNullException.ThrowIfNull(fault);
        lock (_faults) _faults[route] = fault;
    }

    public void Clear(string route)
    {
        lock (_faults) _faults.Remove(route);
    }

    public void ClearAll()
    {
        lock (_faults) _faults.Clear();
    }

    internal Fault? Match(string path)
    {
        lock (_faults)
        {
            if (_faults.Count == 0) return null;
            Fault? best = null;
            int bestLength = -1;
            foreach (var (route, fault) in _faults)
            {
                bool hit = route.EndsWith('/') ? path.StartsWith(route, StringComparison.Ordinal) : path == route;
                if (hit && route.Length > bestLength) (best, bestLength) = (fault, route.Length);
            }
            return best;
        }
    }
}
