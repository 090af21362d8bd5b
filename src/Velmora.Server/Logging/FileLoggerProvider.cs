using System.Globalization;
using System.Text;

namespace Velmora.Server.Logging;

/// <summary>
/// Appends log lines to DataDir/server.log (owner-only). When a line would take the file past
/// <c>maxBytes</c>, it moves to server.log.1 (which moves to .2, and so on) and a new server.log is
/// begun, so that at most <c>files</c> files are kept, server.log included, whatever is logged.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const long DefaultMaxBytes = 20L * 1024 * 1024;
    public const int DefaultFiles = 5;

    private readonly string path;
    private readonly TimeProvider clock;
    private readonly long maxBytes;
    private readonly int files;
    private readonly Lock gate = new();
    private StreamWriter writer;
    private long written;
    private bool disposed;

    public FileLoggerProvider(string path, TimeProvider clock, long maxBytes = DefaultMaxBytes, int files = DefaultFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(files, 1);
        this.path = path;
        this.clock = clock;
        this.maxBytes = maxBytes;
        this.files = files;
        for (var i = 1; i < files; i++)
        {
            Storage.OwnerOnlyFiles.NarrowIfPresent(Older(i));
        }
        writer = Open();
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            writer.Dispose();
        }
    }

    private string Older(int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);

    private StreamWriter Open()
    {
        Storage.OwnerOnlyFiles.Prepare(path);
        var stream = new FileStream(path, Storage.OwnerOnlyFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        written = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>server.log becomes server.log.1, each older one moves up by one, and the oldest beyond the count goes.</summary>
    private void Rotate()
    {
        writer.Dispose();
        try
        {
            if (files == 1)
            {
                File.Delete(path);
            }
            else
            {
                File.Delete(Older(files - 1));
                for (var i = files - 2; i >= 1; i--)
                {
                    if (File.Exists(Older(i)))
                    {
                        File.Move(Older(i), Older(i + 1));
                    }
                }
                File.Move(path, Older(1));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old files could not be moved (taken away or locked by hand): carry on in the same file
            // rather than lose the lines; the next rotation tries again.
        }
        writer = Open();
    }

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{clock.GetUtcNow():yyyy-MM-dd HH:mm:ss.fff} {level,-11} {category}: {message}{Environment.NewLine}");
        if (exception is not null)
        {
            text += exception + Environment.NewLine;
        }
        var bytes = Encoding.UTF8.GetByteCount(text);
        lock (gate)
        {
            if (disposed)
            {
                // The host is shutting down; the console still has the line.
                return;
            }
            try
            {
                if (written > 0 && written + bytes > maxBytes)
                {
                    Rotate();
                }
                writer.Write(text);
                written += bytes;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk must not take the server down with it; the console still has the line.
            }
        }
    }

    private sealed class FileLogger(FileLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                provider.Write(logLevel, category, formatter(state, exception), exception);
            }
        }
    }
}
