using System.Diagnostics;

namespace Velmora.Realtime.Load;

/// <summary>
/// Clients rolling in a closed loop (or paced) against the servers under test, and the windows measured on
/// them: round trips per second, latency percentiles and the servers' CPU time per round trip.
/// </summary>
internal sealed class LoadRun(IReadOnlyList<ServerProcess> servers, TimeSpan? pace = null) : IAsyncDisposable
{
    private readonly List<LoadClient> clients = [];
    private readonly List<Task> runs = [];
    private readonly LatencyHistogram latencies = new();
    private readonly CancellationTokenSource stop = new();
    private volatile bool recording;

    public int Count => clients.Count;

    public long Completed => clients.Sum(c => c.Completed);

    public void Start(IEnumerable<LoadClient> added)
    {
        foreach (var client in added)
        {
            clients.Add(client);
            runs.Add(Task.Run(async () =>
            {
                if (pace is { } p)
                {
                    // Spread the paced clients over the interval, so the load comes evenly rather than in bursts.
                    await Task.Delay(p * Random.Shared.NextDouble(), stop.Token).ContinueWith(_ => { });
                }
                await client.RunAsync(latencies, () => recording, pace, stop.Token);
            }));
        }
    }

    /// <summary>
    /// The best of a few windows, since other work on the machine only ever lowers a window's figure: the
    /// highest rate, or (for a paced load, whose rate is set) the lowest p99.
    /// </summary>
    public async Task<Figure> MeasureAsync(TimeSpan window, int windows)
    {
        Figure? best = null;
        for (var w = 0; w < windows; w++)
        {
            latencies.Reset();
            var load = MachineLoad.Now();
            var before = Completed;
            var deliveredBefore = clients.Sum(c => c.Delivered);
            var cpu = Cpu();
            var clock = Stopwatch.StartNew();
            recording = true;
            await Task.Delay(window);
            recording = false;
            var elapsed = clock.Elapsed.TotalSeconds;
            var done = Completed - before;
            var cpuMicros = done > 0 ? (Cpu() - cpu).TotalMicroseconds / done : 0;
            var rate = done / elapsed;
            if (servers.Count > 1)
            {
                // A roller hears its own "rolled" from its own node; the room-mates on other nodes hear it
                // through Redis. A roll counts only as fast as all four of its room receive it, so that
                // deliveries falling behind on the other nodes cannot inflate the figure.
                rate = Math.Min(rate, (clients.Sum(c => c.Delivered) - deliveredBefore) / 4.0 / elapsed);
            }
            var figure = new Figure(rate, Count, latencies.PercentileMs(0.5), latencies.PercentileMs(0.99), cpuMicros, load);
            if (best is null || (pace is null ? figure.Rate > best.Rate : figure.P99 < best.P99))
            {
                best = figure;
            }
        }
        return best ?? Figure.None;
    }

    private TimeSpan Cpu() => servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.CpuTime());

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        await Task.WhenAll(runs);
        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
        stop.Dispose();
    }
}
