using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Velmora.TestSupport;

/// <summary>Keeps every log line of a test server, so tests can check that failures were logged.</summary>
/// <param name="lowest">The lowest level kept.</param>
public sealed class ListLogger(LogLevel lowest = LogLevel.Debug) : ILogger, ILoggerProvider
{
    public ConcurrentQueue<(LogLevel Level, string Message, Exception? Exception)> Entries { get; } = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= lowest;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Entries.Enqueue((logLevel, formatter(state, exception), exception));

    public ILogger CreateLogger(string categoryName) => this;

    public void Dispose()
    {
    }
}
