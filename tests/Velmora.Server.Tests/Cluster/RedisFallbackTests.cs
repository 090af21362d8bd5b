/*
 * Plays a run of checks, one character each, against a single RedisFallback and compares which
 * checks wrote a log line. The failure count lives in that one object, so it carries over from
 * check to check and between the sync and async paths. Lines keeps each formatted message in a
 * list, and growth of that list during a check marks it as logged.
 */
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Velmora.Server.Cluster;

namespace Velmora.Server.Tests.Cluster;

public sealed class RedisFallbackTests
{
    private sealed class Lines : ILogger
    {
        public List<string> Written { get; } = [];
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Written.Add(logLevel + " " + formatter(state, exception));
    }

    /// <summary>A run of checks ('F' Redis fails, 'T' Redis times out, 'S' Redis answers), then the log lines expected and their check numbers.</summary>
    public static TheoryData<string, int[]> Runs => new()
    {
        { "SSS", [] },
        { "F", [1] },
        { "TTT", [1] },
        { new string('F', 101), [1, 101] },
        { "FFSF", [1, 4] },
        { new string('F', 100) + "S" + "F", [1, 102] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task AFailingRedisIsAnsweredByTheNodeAndLoggedOnceInAHundred(string run, int[] loggedAt)
    {
        var log = new Lines();
        var fallback = new RedisFallback(log, "Limits fall back: Redis did not answer ({Reason})");
        var logged = new List<int>();
        for (var i = 0; i < run.Length; i++)
        {
            var before = log.Written.Count;
            Func<string> shared = run[i] switch
            {
                'F' => () => throw new RedisException("down"),
                'T' => () => throw new TimeoutException(),
                _ => () => "redis",
            };
            // Even indexes go through Run, odd ones through RunAsync. In the async case shared()
            // throws while the delegate is being called, before any task exists, and the node's
            // answer is still expected.
            var answer = i % 2 == 0 ? fallback.Run(shared, () => "node") : await fallback.RunAsync(() => Task.FromResult(shared()), () => "node");
            Assert.Equal(run[i] == 'S' ? "redis" : "node", answer);
            // Numbers count from 1. In "FFSF" the answer at check 3 starts the count anew, so the
            // failure at check 4 is logged again.
            if (log.Written.Count > before) logged.Add(i + 1);
        }
        Assert.Equal(loggedAt, logged);
        Assert.All(log.Written, line => Assert.Matches(@"^Error Limits fall back: Redis did not answer \((RedisException|TimeoutException)\)$", line));
    }
}
