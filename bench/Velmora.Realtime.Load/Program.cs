using System.Diagnostics;
using System.Globalization;
using Velmora.Realtime.Load;

// Realtime load command: Velmora's Socket.IO server (Velmora.Server --bench) against the JavaScript reference
// (socket.io on Node, js/server.js), one after the other, each pinned to the same core. Clients sit in rooms of
// four; each emits "join", then "roll" in a closed loop and waits for the room-wide "rolled" that names it.
// Prints each server's saturated round trips per second, p50/p99 at a common paced load, the resident memory
// that idle Socket.IO clients add, and Velmora's saturated figure on four cores. With --nodes instead: one Velmora
// node against two and four sharing a Redis server, each room's clients split over all of them, and the ratios.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var quick = args.Contains("--quick");
var repo = FindRepo();
var serverDll = Option("--server-dll") ?? Path.Combine(repo, "src", "Velmora.Server", "bin", "Release", "net10.0", "Velmora.Server.dll");
var jsDir = Option("--js-dir") ?? Path.Combine(repo, "bench", "Velmora.Realtime.Load", "js");
var idleClients = int.Parse(Option("--idle") ?? (quick ? "1000" : "10000"), CultureInfo.InvariantCulture);
var window = TimeSpan.FromSeconds(double.Parse(Option("--window") ?? (quick ? "0.7" : "3"), CultureInfo.InvariantCulture));
var warmup = TimeSpan.FromSeconds(double.Parse(Option("--warmup") ?? (quick ? "0.3" : "2"), CultureInfo.InvariantCulture));
var maxClients = int.Parse(Option("--max-clients") ?? (quick ? "256" : "8192"), CultureInfo.InvariantCulture);
var only = Option("--only");
var windows = int.Parse(Option("--windows") ?? (quick ? "1" : "3"), CultureInfo.InvariantCulture);
var pacedClients = quick ? 64 : 256;
const string OneCore = "0";
const string FourCores = "0-3";

if (!File.Exists(serverDll))
{
    Console.Error.WriteLine($"Build the server first (dotnet build -c Release src/Velmora.Server): {serverDll} is missing.");
    return 2;
}
if (!Directory.Exists(Path.Combine(jsDir, "node_modules")))
{
    Console.Error.WriteLine($"Install the reference server first: (cd {jsDir} && npm ci).");
    return 2;
}
// The nodes form takes a core for each of four nodes and one for Redis.
var loadCores = PinLoadGenerator(args.Contains("--nodes") ? 5 : 4);
Console.WriteLine($"Realtime load{(quick ? " (quick)" : "")}: servers on core {OneCore} (and {FourCores} {(args.Contains("--nodes") ? "for several nodes, Redis on core 4" : "for the last run")}), load on cores {loadCores}; " +
                  $"best of {windows} windows of {window.TotalSeconds:F1} s after {warmup.TotalSeconds:F1} s warm-up");

// Tiered compilation first runs quickly compiled code and optimises hot methods in the background; on one busy
// core that background work hardly gets to run, so the server is started fully optimised instead.
var velmoraEnvironment = new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" };
foreach (var extra in (Option("--velmora-env") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
{
    velmoraEnvironment[extra.Split('=')[0]] = extra.Split('=')[1];
}
Console.WriteLine("Velmora server runtime settings: " + string.Join(" ", velmoraEnvironment.Select(e => e.Key + "=" + e.Value)));
var servers = new (string Name, Func<string, Task<ServerProcess>> Start)[]
{
    ("Velmora", cores => ServerProcess.StartAsync(cores, "dotnet", [serverDll, "--bench", "--urls", "http://127.0.0.1:0"], repo, velmoraEnvironment)),
    ("socket.io 4.8.4", cores => ServerProcess.StartAsync(cores, "node", ["server.js", "0"], jsDir)),
};

if (Option("--server-url") is { } external)
{
    // Load against a server started by hand (e.g. under a profiler).
    if (args.Contains("--memory"))
    {
        var idle = await ConnectAsync([new Uri(external)], 0, idleClients, join: false);
        Console.WriteLine($"{idle.Count} idle clients connected");
        await Task.Delay(TimeSpan.FromSeconds(20));
        return 0;
    }
    Console.WriteLine($"\n{external}: saturation search");
    await SaturationAsync([new Uri(external)]);
    return 0;
}
if (only is not null)
{
    // A single saturation search, for working on one server.
    var chosen = servers.First(s => s.Name.StartsWith(only, StringComparison.OrdinalIgnoreCase));
    await using var server = await chosen.Start(Option("--cores") ?? OneCore);
    if (args.Contains("--memory"))
    {
        var added = await IdleMemoryAsync(server);
        Console.WriteLine($"\n{chosen.Name}: {added / 1048576.0:F1} MiB for {idleClients} idle clients ({added / (double)idleClients / 1024:F1} KiB each)");
        return 0;
    }
    if (Option("--paced") is { } pacedRate)
    {
        var result = await PacedAsync(double.Parse(pacedRate, CultureInfo.InvariantCulture), server.Url);
        Console.WriteLine($"\n{chosen.Name}: {result.Rate:F0} rt/s  p50 {result.P50:F3} ms  p99 {result.P99:F3} ms");
        return 0;
    }
    Console.WriteLine($"\n{chosen.Name}: saturation search");
    await SaturationAsync([server.Url]);
    return 0;
}

if (args.Contains("--nodes"))
{
    // One Velmora node against two and four sharing a Redis server, every room's clients dealt out over all of
    // them: each node on a core of its own (0, 1, 2, 3), Redis on core 4.
    Task<ServerProcess> Node(string cores, string? redis) => ServerProcess.StartAsync(cores, "dotnet",
        redis is null
            ? [serverDll, "--bench", "--urls", "http://127.0.0.1:0"]
            : [serverDll, "--bench", "--urls", "http://127.0.0.1:0", "--redis", redis, "--redis-prefix", "bench:"],
        repo, velmoraEnvironment);
    const string RedisCore = "4";
    async Task<T> OnNodes<T>(int count, Func<Uri[], Task<T>> load)
    {
        if (count == 1)
        {
            await using var server = await Node(OneCore, null);
            return await load([server.Url]);
        }
        await using var redis = await RedisProcess.StartAsync(RedisCore);
        var nodes = new List<ServerProcess>();
        try
        {
            for (var n = 0; n < count; n++)
            {
                nodes.Add(await Node(n.ToString(CultureInfo.InvariantCulture), redis.Address));
            }
            return await load(nodes.Select(s => s.Url).ToArray());
        }
        finally
        {
            foreach (var node in nodes)
            {
                await node.DisposeAsync();
            }
        }
    }
    var counts = (Option("--node-counts") ?? "1,2,4").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
    var nodeSaturated = new Dictionary<int, (double Rate, int Clients, string Load)>();
    foreach (var count in counts)
    {
        Console.WriteLine(count == 1
            ? $"\nOne node (core 0, no Redis): saturation search (load average {LoadAverage()})"
            : $"\n{count} nodes (cores 0-{count - 1}) sharing Redis (core {RedisCore}), each room split over all: saturation search (load average {LoadAverage()})");
        // On a shared machine a level's figure dips now and then; each form is searched at least as far as the
        // four-node one needs (a few hundred clients per node), so a dip early on cannot end any of them.
        var (rate, clients) = await OnNodes(count, urls => SaturationAsync(urls, minClients: 1024));
        nodeSaturated[count] = (rate, clients, LoadAverage());
    }
    var nodesRate = 0.5 * nodeSaturated[counts[0]].Rate;
    Console.WriteLine($"\nCommon load: {nodesRate:F0} round trips/s from {pacedClients} paced clients (half the first saturated figure)");
    var nodePaced = new Dictionary<int, (double Rate, double P50, double P99, string Load)>();
    foreach (var count in counts)
    {
        var (rate, p50, p99) = await OnNodes(count, urls => PacedAsync(nodesRate, urls));
        nodePaced[count] = (rate, p50, p99, LoadAverage());
        Console.WriteLine($"  {count} node(s) {rate,9:F0} rt/s  p50 {p50,7:F3} ms  p99 {p99,7:F3} ms  (load average {nodePaced[count].Load})");
    }
    var target = new Dictionary<int, double> { [2] = 1.7, [4] = 3.0 };
    Console.WriteLine($"\nSummary{(quick ? " (quick run: short windows, not the reported figures)" : "")}");
    foreach (var count in counts)
    {
        var (rate, clients, load) = nodeSaturated[count];
        var ratio = rate / nodeSaturated[counts[0]].Rate;
        Console.WriteLine($"  {count} node(s): saturated {rate,8:F0} rt/s ({clients} clients)  ratio {ratio:F2}x{(target.TryGetValue(count, out var t) ? $" (target >= {t:F1}x)" : "")}" +
                          $"  at {nodesRate:F0} rt/s p50 {nodePaced[count].P50:F3} ms p99 {nodePaced[count].P99:F3} ms  (load average {load})");
    }
    return 0;
}

var saturated = new Dictionary<string, (double Rate, int Clients)>();
foreach (var (name, start) in servers)
{
    await using var server = await start(OneCore);
    Console.WriteLine($"\n{name}, 1 core: saturation search");
    saturated[name] = await SaturationAsync([server.Url]);
}

var commonRate = 0.5 * saturated.Values.Min(s => s.Rate);
Console.WriteLine($"\nCommon load: {commonRate:F0} round trips/s from {pacedClients} paced clients (half the lower saturated figure)");
var paced = new Dictionary<string, (double Rate, double P50, double P99)>();
foreach (var (name, start) in servers)
{
    await using var server = await start(OneCore);
    paced[name] = await PacedAsync(commonRate, server.Url);
    Console.WriteLine($"  {name,-16} {paced[name].Rate,9:F0} rt/s  p50 {paced[name].P50,7:F3} ms  p99 {paced[name].P99,7:F3} ms");
}

Console.WriteLine($"\nMemory added by {idleClients} idle Socket.IO clients");
var memory = new Dictionary<string, long>();
foreach (var (name, start) in servers)
{
    await using var server = await start(OneCore);
    memory[name] = await IdleMemoryAsync(server);
    Console.WriteLine($"  {name,-16} {memory[name] / 1048576.0,8:F1} MiB  ({memory[name] / (double)idleClients / 1024:F1} KiB per client)");
}

(double Rate, int Clients) fourCores;
{
    await using var server = await servers[0].Start(FourCores);
    Console.WriteLine($"\nVelmora, 4 cores: saturation search");
    fourCores = await SaturationAsync([server.Url]);
}

var v = servers[0].Name;
var js = servers[1].Name;
Console.WriteLine($"""

    Summary{(quick ? " (quick run: short windows, not the reported figures)" : "")}
      saturated round trips/s, 1 core:  Velmora {saturated[v].Rate:F0} ({saturated[v].Clients} clients)   socket.io {saturated[js].Rate:F0} ({saturated[js].Clients} clients)   ratio {saturated[v].Rate / saturated[js].Rate:F2}x (target >= 1.5x)
      at {commonRate:F0} rt/s:                  Velmora p50 {paced[v].P50:F3} ms p99 {paced[v].P99:F3} ms   socket.io p50 {paced[js].P50:F3} ms p99 {paced[js].P99:F3} ms
      memory for {idleClients} idle clients: Velmora {memory[v] / 1048576.0:F1} MiB   socket.io {memory[js] / 1048576.0:F1} MiB
      Velmora on 4 cores:              {fourCores.Rate:F0} round trips/s ({fourCores.Clients} clients)
    """);
return 0;

// Adds clients (in rooms of four) level by level until the round trips per second rise by less than 5%; below
// minClients a level that does not is not taken as saturation.
async Task<(double Rate, int Clients)> SaturationAsync(Uri[] url, int minClients = 0)
{
    var clients = new List<LoadClient>();
    var runs = new List<Task>();
    var latencies = new LatencyHistogram();
    var recording = false;
    using var stop = new CancellationTokenSource();
    var best = (Rate: 0.0, Clients: 0);
    var flat = 0;
    try
    {
        for (var level = 8; level <= maxClients; level *= 2)
        {
            List<LoadClient> added;
            try
            {
                added = await ConnectAsync(url, clients.Count, level - clients.Count, join: true);
            }
            catch (Exception e) when (e is OperationCanceledException or System.Net.WebSockets.WebSocketException or HttpRequestException)
            {
                Console.WriteLine($"  {level,6} clients: could not connect them all ({e.GetType().Name}); the search ends here");
                break;
            }
            clients.AddRange(added);
            foreach (var client in added)
            {
                runs.Add(Task.Run(() => client.RunAsync(latencies, () => Volatile.Read(ref recording), null, stop.Token)));
            }
            await Task.Delay(warmup);
            // The best of a few windows: other work on the machine only ever lowers a window's figure.
            var rate = 0.0;
            var (p50, p99) = (0.0, 0.0);
            for (var w = 0; w < windows; w++)
            {
                latencies.Reset();
                var before = clients.Sum(c => c.Completed);
                var deliveredBefore = clients.Sum(c => c.Delivered);
                var clock = Stopwatch.StartNew();
                Volatile.Write(ref recording, true);
                await Task.Delay(window);
                Volatile.Write(ref recording, false);
                var windowRate = (clients.Sum(c => c.Completed) - before) / clock.Elapsed.TotalSeconds;
                if (url.Length > 1)
                {
                    // A roller hears its own "rolled" from its own node; the room-mates on other nodes hear it
                    // through Redis. A roll counts only as fast as all four of its room receive it, so that
                    // deliveries falling behind on the other nodes cannot inflate the figure.
                    windowRate = Math.Min(windowRate, (clients.Sum(c => c.Delivered) - deliveredBefore) / 4.0 / clock.Elapsed.TotalSeconds);
                }
                if (windowRate > rate)
                {
                    (rate, p50, p99) = (windowRate, latencies.PercentileMs(0.5), latencies.PercentileMs(0.99));
                }
            }
            Console.WriteLine($"  {level,6} clients {rate,10:F0} rt/s  p50 {p50,8:F3} ms  p99 {p99,8:F3} ms");
            // Saturated once more clients stop raising the rate by 5%; a second level must confirm it, so that
            // one window disturbed by other work on the machine does not end the search.
            if (p50 > 50)
            {
                // Far past saturation: the median round trip alone says so, and more clients only pile up.
                best = rate > best.Rate ? (rate, level) : best;
                break;
            }
            if (rate >= best.Rate * 1.05)
            {
                flat = 0;
            }
            else if (level >= minClients && ++flat == 2)
            {
                best = rate > best.Rate ? (rate, level) : best;
                break;
            }
            if (rate > best.Rate)
            {
                best = (rate, level);
            }
        }
    }
    finally
    {
        await stop.CancelAsync();
        await Task.WhenAll(runs);
        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
    }
    return best;
}

// Every client rolls at most once per interval, so the total rate is the common load.
async Task<(double Rate, double P50, double P99)> PacedAsync(double rate, params Uri[] url)
{
    var clients = await ConnectAsync(url, 0, pacedClients, join: true);
    var latencies = new LatencyHistogram();
    var recording = false;
    using var stop = new CancellationTokenSource();
    var pace = TimeSpan.FromSeconds(pacedClients / rate);
    var runs = clients.Select(c => Task.Run(async () =>
    {
        // Spread the clients over the interval, so the load comes evenly rather than in bursts.
        await Task.Delay(pace * Random.Shared.NextDouble());
        await c.RunAsync(latencies, () => Volatile.Read(ref recording), pace, stop.Token);
    })).ToList();
    try
    {
        await Task.Delay(warmup * 2);
        // As for saturation, the best (lowest p99) of a few windows, since other work on the machine only adds delay.
        var best = (Rate: 0.0, P50: double.PositiveInfinity, P99: double.PositiveInfinity);
        for (var w = 0; w < windows; w++)
        {
            latencies.Reset();
            var before = clients.Sum(c => c.Completed);
            var clock = Stopwatch.StartNew();
            Volatile.Write(ref recording, true);
            await Task.Delay(window);
            Volatile.Write(ref recording, false);
            var achieved = (clients.Sum(c => c.Completed) - before) / clock.Elapsed.TotalSeconds;
            if (latencies.PercentileMs(0.99) < best.P99)
            {
                best = (achieved, latencies.PercentileMs(0.5), latencies.PercentileMs(0.99));
            }
        }
        return best;
    }
    finally
    {
        await stop.CancelAsync();
        await Task.WhenAll(runs);
        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
    }
}

// Resident memory after the idle clients connected (CONNECT answered) less that before, once it has settled.
async Task<long> IdleMemoryAsync(ServerProcess server)
{
    // Warm the server up first (code compiled, pools created), so that only what the clients hold is counted.
    var warm = await ConnectAsync([server.Url], 0, 500, join: false);
    await Task.WhenAll(warm.Select(c => c.DisposeAsync().AsTask()));
    await Task.Delay(TimeSpan.FromSeconds(1));
    var before = server.ResidentBytes();
    var clients = await ConnectAsync([server.Url], 0, idleClients, join: false);
    using var stop = new CancellationTokenSource();
    var idle = clients.Select(c => c.IdleAsync(stop.Token)).ToList();
    try
    {
        await Task.Delay(TimeSpan.FromSeconds(quick ? 1 : 3));
        return server.ResidentBytes() - before;
    }
    finally
    {
        await stop.CancelAsync();
        await Task.WhenAll(idle);
        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));
    }
}

async Task<List<LoadClient>> ConnectAsync(IReadOnlyList<Uri> url, int first, int count, bool join)
{
    var connected = new List<LoadClient>(count);
    using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(60));
    for (var start = 0; start < count; start += 200)
    {
        var batch = Enumerable.Range(first + start, Math.Min(200, count - start))
                        // With several servers the clients of each room are dealt out over all of them.
            .Select(i => LoadClient.ConnectAsync(url[i % url.Count], "room-" + (i / 4), "p-" + i, join, cap.Token));
        connected.AddRange(await Task.WhenAll(batch));
    }
    return connected;
}

// The load generator keeps off the servers' cores.
static string PinLoadGenerator(int reserved)
{
    var cores = Environment.ProcessorCount;
    if (cores <= reserved || !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows()))
    {
        return "all (too few cores to keep the servers' cores free)";
    }
    long mask = 0;
    for (var c = reserved; c < Math.Min(cores, 63); c++)
    {
        mask |= 1L << c;
    }
    Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
    return $"{reserved}-{cores - 1}";
}

// The machine's 1, 5 and 15 minute load averages, printed beside each figure: other work lowers them.
static string LoadAverage() =>
    File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

string? Option(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindRepo()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx")))
        {
            return dir.FullName;
        }
    }
    return Directory.GetCurrentDirectory();
}
