/*
 * Writes log entries to one append-only file. Every logger made here is a thin wrapper that passes
 * its category and formatted message to the provider's Write, so all categories share one stream
 * and one lock.
 */
using System.Globalization;

namespace Velmora.Server.Hosting;

/// <summary>Appends log lines to DataDir/server.log (owner-only).</summary>
public sealed class FileLoggerProvider(string path, TimeProvider clock) : ILoggerProvider
{
    private readonly StreamWriter writer = Open(path);
    /// <summary>
    /// Guards the writer, which is not thread-safe, both while writing and while being disposed.
    /// </summary>
    private readonly Lock gate = new();

    private static StreamWriter Open(string path)
    {
        Storage.OwnerOnlyFiles.Prepare(path);
        return new StreamWriter(new FileStream(path, Storage.OwnerOnlyFiles.Options(FileMode.Append, FileAccess.Write, FileShare.ReadWrite)))
        {
            // Each write reaches the file at once, so the last lines before a crash are not left
            // in the writer's buffer.
            AutoFlush = true,
        };
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{clock.GetUtcNow():yyyy-MM-dd HH:mm:ss.fff} {level,-11} {category}: {message}");
        // Held across both writes so that an exception's text directly follows its own line.
        lock (gate)
        {
            try
            {
                writer.WriteLine(line);
                if (exception is not null)
                {
                    writer.WriteLine(exception.ToString());
                }
            }
            catch (ObjectDisposedException)
            {
                // The host is shutting down; the console still has the line.
            }
        }
    }

    private sealed class FileLogger(FileLoggerProvider provider, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Sets no minimum level of its own; only None is refused.
        /// </summary>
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
