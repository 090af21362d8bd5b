using System.Text;

namespace Velmora.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The device log: one line per entry, "time level [label] message", to stderr and to a
/// rotating file in the data folder. Safe to call from any thread. Callers never pass
/// passwords, OTPs or tokens.
/// </summary>
public sealed class DeviceLog
{
    public const long MaxFileBytes = 1_000_000;
    public const int KeptFiles = 3;
    private const int RecentCapacity = 500;

    private readonly object _lock = new();
    private readonly Queue<string> _recent = new();
    private StreamWriter? _file;
    private string? _path;
    private long _size;

    /// <summary>A log for work that belongs to no game (a component never attached, settings read
    /// before the game exists): it keeps recent lines and echoes to stderr.</summary>
    public static DeviceLog Detached() => new();

    /// <summary>Echo lines to stderr.</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Starts writing to <c>folder/velmora.log</c>, rotating it at <see cref="MaxFileBytes"/>.</summary>
    public void OpenFile(string folder)
    {
        lock (_lock)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                _path = Path.Combine(folder, "velmora.log");
                OpenWriter();
            }
            catch (Exception e)
            {
                _path = null;
                Console.Error.WriteLine($"log: cannot open log file in {folder}: {e.Message}");
            }
        }
    }

    public void CloseFile()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    public void Info(string label, string message) => Write(LogLevel.Info, label, message);
    public void Warn(string label, string message) => Write(LogLevel.Warning, label, message);
    public void Error(string label, string message) => Write(LogLevel.Error, label, message);

    /// <summary>The last lines written, oldest first (for tests and the status popup).</summary>
    public string[] Recent()
    {
        lock (_lock) return _recent.ToArray();
    }

    public bool Contains(string text)
    {
        lock (_lock)
        {
            foreach (var l in _recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public void Write(LogLevel level, string label, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {LevelName(level)} [{label}] {OneLine(message)}";
        lock (_lock)
        {
            _recent.Enqueue(line);
            while (_recent.Count > RecentCapacity) _recent.Dequeue();
            if (ToConsole) Console.Error.WriteLine(line);
            if (_file is null) return;
            try
            {
                _file.WriteLine(line);
                _file.Flush();
                _size += Encoding.UTF8.GetByteCount(line) + 1;
                if (_size >= MaxFileBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"log: write failed: {e.Message}");
                CloseFile();
            }
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    private static string OneLine(string message) =>
        message.Contains('\n') || message.Contains('\r') ? message.Replace("\r", "").Replace("\n", " | ") : message;

    private void OpenWriter()
    {
        var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _size = stream.Length;
        _file = new StreamWriter(stream, new UTF8Encoding(false));
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            var from = i == 1 ? _path! : $"{_path}.{i - 1}";
            var to = $"{_path}.{i}";
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        OpenWriter();
    }
}
