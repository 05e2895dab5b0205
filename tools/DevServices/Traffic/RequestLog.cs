namespace Haul.DevServices.Traffic;

/// <summary>One request as the services received it, with the status it was answered with.</summary>
public sealed record LoggedRequest(
    string Method,
    string Path,
    string Query,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    string Body)
{
    /// <summary>The answer's status; 0 while it runs or when the connection was dropped.</summary>
    public int Status { get; internal set; }

    /// <summary>The value of a request header, or null when it was not sent.</summary>
    public string? Header(string name)
    {
        foreach (var (key, value) in Headers)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }
}

/// <summary>
/// The last requests the services received, newest last. In memory only: it holds signatures and tokens,
/// so it is never written to a file or a log.
/// </summary>
public sealed class RequestLog(int capacity = 1000)
{
    readonly Queue<LoggedRequest> _entries = new();

    public int Capacity { get; } = capacity;

    public IReadOnlyList<LoggedRequest> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    /// <summary>The requests whose path starts with <paramref name="pathPrefix"/>.</summary>
    public IReadOnlyList<LoggedRequest> For(string pathPrefix) =>
        Entries.Where(e => e.Path.StartsWith(pathPrefix, StringComparison.Ordinal)).ToArray();

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    internal void Add(LoggedRequest entry)
    {
        lock (_entries)
        {
            _entries.Enqueue(entry);
            while (_entries.Count > Capacity) _entries.Dequeue();
        }
    }
}
