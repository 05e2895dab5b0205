using System.Globalization;

namespace Haul.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Receives log lines; sinks must not throw.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine log. Messages are passed through as given (callers keep their own bracketed
/// prefixes such as "[UIMgr]"); each sink decides how to decorate them.
/// </summary>
public static class Log
{
    static readonly List<ILogSink> Sinks = new();
    static ILogSink[] _snapshot = Array.Empty<ILogSink>();

    static Log()
    {
        AddSink(ConsoleLogSink.Instance);
        Statics.OnReset(() =>
        {
            lock (Sinks)
            {
                Sinks.Clear();
                Sinks.Add(ConsoleLogSink.Instance);
                _snapshot = Sinks.ToArray();
            }
            MinimumLevel = LogLevel.Debug;
        });
    }

    /// <summary>Lines below this level are dropped before reaching any sink.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink)
    {
        lock (Sinks)
        {
            if (!Sinks.Contains(sink)) Sinks.Add(sink);
            _snapshot = Sinks.ToArray();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Sinks)
        {
            Sinks.Remove(sink);
            _snapshot = Sinks.ToArray();
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string? context = null) =>
        Write(LogLevel.Error, context == null ? e.ToString() : context + " " + e);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        foreach (var sink in _snapshot)
        {
            try { sink.Write(level, message); }
            catch { /* a broken sink must not take the caller down */ }
        }
    }
}

/// <summary>Writes log lines to standard error with a time and level tag.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public static readonly ConsoleLogSink Instance = new();

    /// <summary>When false, debug and info lines are not printed (warnings and errors still are).</summary>
    public static bool Verbose { get; set; } = Environment.GetEnvironmentVariable("HAUL_LOG_VERBOSE") == "1";

    public void Write(LogLevel level, string message)
    {
        if (!Verbose && level < LogLevel.Warning) return;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:HH:mm:ss.fff} {level.ToString().ToUpperInvariant()[0]} {message}"));
    }
}

/// <summary>Keeps the last lines in memory (in-game log viewer, tests).</summary>
public sealed class MemoryLogSink(int capacity = 1000) : ILogSink
{
    readonly Queue<(LogLevel Level, string Message)> _lines = new();

    public int Capacity { get; } = capacity;

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Enqueue((level, message));
            while (_lines.Count > Capacity) _lines.Dequeue();
        }
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
