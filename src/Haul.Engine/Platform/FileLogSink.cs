using System.Globalization;
using System.Text;

namespace Haul.Engine.Platform;

/// <summary>
/// Appends log lines to "{name}.log" in a folder, rolling it to "{name}.1.log" … when it grows past
/// <c>maxBytes</c> and keeping <c>keepFiles</c> files in all. Thread-safe; never throws into the caller.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly object _lock = new();
    readonly string _directory;
    readonly string _name;
    readonly long _maxBytes;
    readonly int _keepFiles;
    FileStream? _stream;
    long _size;
    bool _failed;

    public FileLogSink(string directory, string name = "haul", long maxBytes = 1024 * 1024, int keepFiles = 3)
    {
        if (maxBytes < 1) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        if (keepFiles < 1) throw new ArgumentOutOfRangeException(nameof(keepFiles));
        _directory = directory;
        _name = name;
        _maxBytes = maxBytes;
        _keepFiles = keepFiles;
    }

    /// <summary>A sink writing to the "logs" folder under the persistent data folder.</summary>
    public static FileLogSink InDataFolder() => new(Path.Combine(AppFolders.PersistentDataPath, "logs"));

    /// <summary>The file being written.</summary>
    public string CurrentPath => Path.Combine(_directory, _name + ".log");

    string RolledPath(int index) => Path.Combine(_directory, $"{_name}.{index}.log");

    public void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level.ToString().ToUpperInvariant()[0]} {message}\n");
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (_lock)
        {
            if (_failed) return;
            try
            {
                if (_stream == null) Open();
                if (_size > 0 && _size + bytes.Length > _maxBytes) Roll();
                _stream!.Write(bytes);
                _stream.Flush();
                _size += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Logging must never take the game down; stop writing after a failure.
                _failed = true;
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    void Open()
    {
        Directory.CreateDirectory(_directory);
        _stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.Read);
        _size = _stream.Length;
    }

    void Roll()
    {
        _stream!.Dispose();
        _stream = null;
        var oldest = RolledPath(_keepFiles - 1);
        if (_keepFiles == 1) File.Delete(CurrentPath);
        else
        {
            if (File.Exists(oldest)) File.Delete(oldest);
            for (int i = _keepFiles - 2; i >= 1; i--)
                if (File.Exists(RolledPath(i))) File.Move(RolledPath(i), RolledPath(i + 1));
            File.Move(CurrentPath, RolledPath(1));
        }
        Open();
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }
}
