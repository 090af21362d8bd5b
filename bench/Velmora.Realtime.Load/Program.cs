using System.Diagnostics;
using System.Globalization;
using Velmora.Realtime.Load;

// Realtime load command: Velmora's Socket.IO server (Velmora.Server --bench) against the JavaScript reference
// (socket.io on Node, js/server.js), one after the other, each pinned to the same core. Clients sit in rooms of
// four; each emits "join", then "roll" in a closed loop and waits for the room-wide "rolled" that names it.
// Prints each server's round trips per second in the first 10 s after its process started (cold) and at
// saturation (warm), the CPU time per round trip, p50/p99 at 200, 400 and 800 clients and at a common paced
// load, the resident memory that idle Socket.IO clients add after 30 s idle, and Velmora's saturated figure on
// four cores. With --nodes instead: one Velmora node against two and four sharing a Redis server, each room's
// clients split over all of them, and the ratios. Every figure has the machine's load average beside it.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
var quick = args.Contains("--quick");
var repo = FindRepo();
var serverDll = Option("--server-dll") ?? Path.Combine(repo, "src", "Velmora.Server", "bin", "Release", "net10.0", "Velmora.Server.dll");
var jsDir = Option("--js-dir") ?? Path.Combine(repo, "bench", "Velmora.Realtime.Load", "js");
var idleClients = int.Parse(Option("--idle") ?? (quick ? "1000" : "10000"), CultureInfo.InvariantCulture);
var idleTime = TimeSpan.FromSeconds(double.Parse(Option("--idle-seconds") ?? (quick ? "3" : "30"), CultureInfo.InvariantCulture));
var window = TimeSpan.FromSeconds(double.Parse(Option("--window") ?? (quick ? "0.7" : "3"), CultureInfo.InvariantCulture));
var warmup = TimeSpan.FromSeconds(double.Parse(Option("--warmup") ?? (quick ? "0.3" : "2"), CultureInfo.InvariantCulture));
var maxClients = int.Parse(Option("--max-clients") ?? (quick ? "256" : "8192"), CultureInfo.InvariantCulture);
// On a shared machine a few windows at small counts can read flat while other work holds the load generator's
// cores; the search goes on at least this far before a flat stretch may end it.
var minClients = int.Parse(Option("--min-clients") ?? (quick ? "32" : "256"), CultureInfo.InvariantCulture);
var coldClients = int.Parse(Option("--cold-clients") ?? (quick ? "128" : "512"), CultureInfo.InvariantCulture);
var coldTime = TimeSpan.FromSeconds(10);
int[] fixedCounts = quick ? [200] : [200, 400, 800];
var only = Option("--only");
var windows = int.Parse(Option("--windows") ?? (quick ? "1" : "3"), CultureInfo.InvariantCulture);
var pacedClients = quick ? 64 : 256;
var oneCore = Option("--core") ?? "0";
var fourCores = Option("--four-cores") ?? "0-3";
var ports = PortRange.Any;
if ((Option("--ports") ?? Option("--port")) is { } portText)
{
    ports = PortRange.Parse(portText, out var portError)!;
    if (portError is not null)
    {
        Console.Error.WriteLine(portError);
        return 2;
    }
}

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
var loadCores = PinLoadGenerator(args.Contains("--nodes") ? "0-4" : $"{oneCore},{fourCores}");
Console.WriteLine($"Realtime load{(quick ? " (quick)" : "")}: servers on core {oneCore} (and {(args.Contains("--nodes") ? "0-3 for several nodes, Redis on core 4" : fourCores + " for the last run")}), load on cores {loadCores}, " +
                  $"{ports}; best of {windows} windows of {window.TotalSeconds:F1} s after {warmup.TotalSeconds:F1} s warm-up; {MachineLoad.Now()}");

// The server runs with the runtime settings it ships with (its runtimeconfig); --velmora-env adds
// environment variables for trying others, e.g. --velmora-env DOTNET_TieredPGO=0.
var velmoraEnvironment = new Dictionary<string, string>();
foreach (var extra in (Option("--velmora-env") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
{
    velmoraEnvironment[extra.Split('=')[0]] = extra.Split('=')[1];
}
Console.WriteLine("Velmora server runtime settings: " +
                  (velmoraEnvironment.Count == 0 ? "as shipped" : string.Join(" ", velmoraEnvironment.Select(e => e.Key + "=" + e.Value))));
// With a range, a port that is taken (by another program, or as the local port of some client's connection)
// passes to the next one of the range.
async Task<ServerProcess> OnFreePort(Func<int, Task<ServerProcess>> start)
{
    for (var attempt = 1; ; attempt++)
    {
        var port = ports.Next();
        try
        {
            return await start(port);
        }
        catch (BenchFailure e) when (port != 0 && attempt < ports.Count && e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
        {
            Console.WriteLine($"  port {port} is taken; trying the next of the range ({MachineLoad.Now()})");
        }
    }
}
string Url(int port) => $"http://127.0.0.1:{port}";
var servers = new (string Name, Func<string, Task<ServerProcess>> Start)[]
{
    ("Velmora", cores => OnFreePort(port => ServerProcess.StartAsync(cores, "dotnet", [serverDll, "--bench", "--urls", Url(port)], repo, velmoraEnvironment))),
    ("socket.io 4.8.4", cores => OnFreePort(port => ServerProcess.StartAsync(cores, "node", ["server.js", port.ToString(CultureInfo.InvariantCulture)], jsDir))),
};

try
{
    return await RunAsync();
}
catch (Exception e) when (e is BenchFailure or ConnectFailure)
{
    Console.WriteLine($"\nThe run failed ({MachineLoad.Now()}): {e.Message}");
    return 1;
}

async Task<int> RunAsync()
{
    if (Option("--server-url") is { } external)
    {
        // Load against a server started by hand (e.g. under a profiler).
        var target = ServerProcess.External(new Uri(external));
        if (args.Contains("--memory"))
        {
            var idle = await ConnectAsync([target.Url], 0, idleClients, join: false);
            Console.WriteLine($"{idle.Count} idle clients connected");
            await Task.Delay(TimeSpan.FromSeconds(20));
            return 0;
        }
        Console.WriteLine($"\n{external}: saturation search");
        await SaturationAsync(target);
        return 0;
    }
    if (only is not null)
    {
        // A single measurement, for working on one server.
        var chosen = servers.First(s => s.Name.StartsWith(only, StringComparison.OrdinalIgnoreCase));
        var cores = Option("--cores") ?? oneCore;
        if (args.Contains("--cold"))
        {
            var coldFigure = await ColdAsync(chosen.Name, () => chosen.Start(cores));
            Console.WriteLine($"\n{chosen.Name}: first {coldTime.TotalSeconds:F0} s from process start {coldFigure.Rate:F0} rt/s ({coldFigure.Load})");
            return 0;
        }
        await using var server = await chosen.Start(cores);
        if (args.Contains("--memory"))
        {
            var (added, load) = await IdleMemoryAsync(server);
            Console.WriteLine($"\n{chosen.Name}: {added / 1048576.0:F1} MiB for {idleClients} idle clients ({added / (double)idleClients / 1024:F1} KiB each) ({load})");
            return 0;
        }
        if (Option("--paced") is { } pacedRate)
        {
            var result = await PacedAsync(double.Parse(pacedRate, CultureInfo.InvariantCulture), server);
            Console.WriteLine($"\n{chosen.Name}: {result}");
            return 0;
        }
        Console.WriteLine($"\n{chosen.Name}: saturation search");
        await SaturationAsync(server);
        if (args.Contains("--fixed"))
        {
            await FixedAsync(server);
        }
        return 0;
    }

    if (args.Contains("--nodes"))
    {
        // One Velmora node against two and four sharing a Redis server, every room's clients dealt out over all of
        // them: each node on a core of its own (0, 1, 2, 3), Redis on core 4.
        Task<ServerProcess> Node(string cores, string? redis) => OnFreePort(port => ServerProcess.StartAsync(cores, "dotnet",
            redis is null
                ? [serverDll, "--bench", "--urls", Url(port)]
                : [serverDll, "--bench", "--urls", Url(port), "--redis", redis, "--redis-prefix", "bench:"],
            repo, velmoraEnvironment));
        const string RedisCore = "4";
        async Task<Figure> OnNodes(int count, Func<ServerProcess[], Task<Figure>> load)
        {
            if (count == 1)
            {
                await using var server = await Node("0", null);
                return await load([server]);
            }
            await using var redis = await RedisProcess.StartAsync(RedisCore);
            var nodes = new List<ServerProcess>();
            try
            {
                for (var n = 0; n < count; n++)
                {
                    nodes.Add(await Node(n.ToString(CultureInfo.InvariantCulture), redis.Address));
                }
                return await load([.. nodes]);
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
        var nodeSaturated = new Dictionary<int, Figure>();
        foreach (var count in counts)
        {
            Console.WriteLine(count == 1
                ? "\nOne node (core 0, no Redis): saturation search"
                : $"\n{count} nodes (cores 0-{count - 1}) sharing Redis (core {RedisCore}), each room split over all: saturation search");
            // On a shared machine a level's figure dips now and then; each form is searched at least as far as
            // the four-node one needs (a few hundred clients per node), so a dip early on cannot end any of them.
            nodeSaturated[count] = await OnNodes(count, servers => SaturationFromAsync(Math.Max(minClients, 1024), servers));
        }
        var nodesRate = 0.5 * nodeSaturated[counts[0]].Rate;
        Console.WriteLine($"\nCommon load: {nodesRate:F0} round trips/s from {pacedClients} paced clients (half the first saturated figure)");
        var nodePaced = new Dictionary<int, Figure>();
        foreach (var count in counts)
        {
            nodePaced[count] = await OnNodes(count, servers => PacedAsync(nodesRate, servers));
            Console.WriteLine($"  {count} node(s) {nodePaced[count]}");
        }
        var target = new Dictionary<int, double> { [2] = 1.7, [4] = 3.0 };
        Console.WriteLine($"\nSummary{(quick ? " (quick run: short windows, not the reported figures)" : "")}");
        foreach (var count in counts)
        {
            var figure = nodeSaturated[count];
            var ratio = figure.Rate / nodeSaturated[counts[0]].Rate;
            Console.WriteLine($"  {count} node(s): saturated {figure.Rate,8:F0} rt/s ({figure.Clients} clients, {figure.Load})  ratio {ratio:F2}x" +
                              (target.TryGetValue(count, out var t) ? $" (target >= {t:F1}x)" : "") +
                              $"  at {nodesRate:F0} rt/s p50 {nodePaced[count].P50:F3} ms p99 {nodePaced[count].P99:F3} ms ({nodePaced[count].Load})");
        }
        return 0;
    }

    var saturated = new Dictionary<string, Figure>();
    var atCount = new Dictionary<string, Figure[]>();
    foreach (var (name, start) in servers)
    {
        await using var server = await start(oneCore);
        Console.WriteLine($"\n{name}, 1 core: saturation search");
        saturated[name] = await SaturationAsync(server);
        Console.WriteLine($"{name}, 1 core: closed loop at {string.Join(", ", fixedCounts)} clients");
        atCount[name] = await FixedAsync(server);
    }

    Console.WriteLine($"\nFirst {coldTime.TotalSeconds:F0} s from process start, {coldClients} clients connected as soon as the server listens");
    var cold = new Dictionary<string, Figure>();
    foreach (var (name, start) in servers)
    {
        cold[name] = await ColdAsync(name, () => start(oneCore));
    }

    var commonRate = 0.5 * saturated.Values.Min(s => s.Rate);
    Console.WriteLine($"\nCommon load: {commonRate:F0} round trips/s from {pacedClients} paced clients (half the lower saturated figure)");
    var paced = new Dictionary<string, Figure>();
    foreach (var (name, start) in servers)
    {
        await using var server = await start(oneCore);
        paced[name] = await PacedAsync(commonRate, server);
        Console.WriteLine($"  {name,-16} {paced[name]}");
    }

    Console.WriteLine($"\nMemory added by {idleClients} idle Socket.IO clients, {idleTime.TotalSeconds:F0} s after they connected");
    var memory = new Dictionary<string, (long Bytes, string Load)>();
    foreach (var (name, start) in servers)
    {
        await using var server = await start(oneCore);
        memory[name] = await IdleMemoryAsync(server);
        Console.WriteLine($"  {name,-16} {memory[name].Bytes / 1048576.0,8:F1} MiB  ({PerClient(memory[name].Bytes)} per client)  ({memory[name].Load})");
    }

    Figure four;
    {
        await using var server = await servers[0].Start(fourCores);
        Console.WriteLine($"\nVelmora, 4 cores: saturation search");
        four = await SaturationAsync(server);
    }

    var v = servers[0].Name;
    var js = servers[1].Name;
    string Ratio(double a, double b) => b > 0 ? $"{a / b:F2}x" : "-";
    Console.WriteLine($"""

        Summary{(quick ? " (quick run: short windows, not the reported figures)" : "")}
          first {coldTime.TotalSeconds:F0} s from start, 1 core: Velmora {cold[v].Rate:F0} rt/s ({cold[v].Load})   socket.io {cold[js].Rate:F0} rt/s ({cold[js].Load})   ratio {Ratio(cold[v].Rate, cold[js].Rate)} (target >= 2.5x)
          saturated round trips/s, 1 core: Velmora {saturated[v].Rate:F0} ({saturated[v].Clients} clients, {saturated[v].Load})   socket.io {saturated[js].Rate:F0} ({saturated[js].Clients} clients, {saturated[js].Load})   ratio {Ratio(saturated[v].Rate, saturated[js].Rate)} (target >= 3.5x)
          CPU per round trip, saturated:   Velmora {saturated[v].CpuMicros:F1} us   socket.io {saturated[js].CpuMicros:F1} us
        """);
    for (var i = 0; i < fixedCounts.Length; i++)
    {
        var (a, b) = (atCount[v][i], atCount[js][i]);
        Console.WriteLine($"  {fixedCounts[i],4} clients, closed loop:       Velmora {a.Rate:F0} rt/s p99 {a.P99:F3} ms {a.CpuMicros:F1} us/rt ({a.Load})   " +
                          $"socket.io {b.Rate:F0} rt/s p99 {b.P99:F3} ms {b.CpuMicros:F1} us/rt ({b.Load})   p99 {(a.P99 < b.P99 ? "lower" : "NOT lower")} (target: lower)");
    }
    Console.WriteLine($"""
          at {commonRate:F0} rt/s:                  Velmora p50 {paced[v].P50:F3} ms p99 {paced[v].P99:F3} ms {paced[v].CpuMicros:F1} us/rt ({paced[v].Load})   socket.io p50 {paced[js].P50:F3} ms p99 {paced[js].P99:F3} ms {paced[js].CpuMicros:F1} us/rt ({paced[js].Load})
          {idleClients} idle clients after {idleTime.TotalSeconds:F0} s: Velmora {memory[v].Bytes / 1048576.0:F1} MiB, {PerClient(memory[v].Bytes)} each ({memory[v].Load})   socket.io {memory[js].Bytes / 1048576.0:F1} MiB, {PerClient(memory[js].Bytes)} each ({memory[js].Load})   (target <= 10 KB each)
          Velmora on 4 cores:              {four.Rate:F0} round trips/s ({four.Clients} clients, {four.Load})
        """);
    return 0;
}

string PerClient(long bytes) => $"{bytes / (double)idleClients / 1000:F1} KB";

// Adds clients (in rooms of four) level by level until the round trips per second rise by less than 5%.
Task<Figure> SaturationAsync(params ServerProcess[] targets) => SaturationFromAsync(minClients, targets);

// As above, with no end to the search below `least` clients.
async Task<Figure> SaturationFromAsync(int least, ServerProcess[] targets)
{
    await using var run = new LoadRun(targets);
    var best = Figure.None;
    var flat = 0;
    for (var level = 8; level <= maxClients; level *= 2)
    {
        try
        {
            run.Start(await ConnectAsync(targets.Select(t => t.Url).ToList(), run.Count, level - run.Count, join: true));
        }
        catch (ConnectFailure e) when (run.Count > 0)
        {
            Console.WriteLine($"  {level,6} clients: could not connect them all, the search ends here ({MachineLoad.Now()}): {e.Message}");
            break;
        }
        await Task.Delay(warmup);
        var figure = await run.MeasureAsync(window, windows);
        Console.WriteLine($"  {level,6} clients {figure}");
        // Saturated once more clients stop raising the rate by 5%; a second level must confirm it, so that
        // one window disturbed by other work on the machine does not end the search.
        if (figure.P50 > 50)
        {
            // Far past saturation: the median round trip alone says so, and more clients only pile up.
            best = figure.Rate > best.Rate ? figure : best;
            break;
        }
        if (figure.Rate >= best.Rate * 1.05 || level < least)
        {
            flat = 0;
        }
        else if (++flat == 2)
        {
            best = figure.Rate > best.Rate ? figure : best;
            break;
        }
        if (figure.Rate > best.Rate)
        {
            best = figure;
        }
    }
    if (best.Rate == 0)
    {
        throw new BenchFailure($"no round trip completed against {string.Join(", ", targets.Select(t => t.Url))}");
    }
    return best;
}

// Closed loops at a few fixed client counts on a server that has already run the saturation search.
async Task<Figure[]> FixedAsync(ServerProcess server)
{
    var figures = new List<Figure>();
    foreach (var count in fixedCounts)
    {
        await using var run = new LoadRun([server]);
        run.Start(await ConnectAsync([server.Url], 0, count, join: true));
        await Task.Delay(warmup);
        var figure = await run.MeasureAsync(window, windows);
        Console.WriteLine($"  {count,6} clients {figure}");
        figures.Add(figure);
    }
    return [.. figures];
}

// Round trips in the first seconds after the server's process started, with its default settings: the
// clients connect as soon as it listens, and every round trip completed by then counts.
async Task<Figure> ColdAsync(string name, Func<Task<ServerProcess>> start)
{
    var load = MachineLoad.Now();
    await using var server = await start();
    var listening = Stopwatch.GetElapsedTime(server.Started);
    await using var run = new LoadRun([server]);
    run.Start(await ConnectAsync([server.Url], 0, coldClients, join: true));
    var connected = Stopwatch.GetElapsedTime(server.Started);
    var seconds = new List<long>();
    var last = 0L;
    for (var second = 1; second <= (int)coldTime.TotalSeconds; second++)
    {
        var wait = TimeSpan.FromSeconds(second) - Stopwatch.GetElapsedTime(server.Started);
        if (wait > TimeSpan.Zero)
        {
            await Task.Delay(wait);
        }
        var done = run.Completed;
        seconds.Add(done - last);
        last = done;
    }
    var figure = new Figure(last / coldTime.TotalSeconds, coldClients, 0, 0, 0, load);
    Console.WriteLine($"  {name,-16} {figure.Rate,9:F0} rt/s   listening after {listening.TotalSeconds:F2} s, clients connected after " +
                      $"{connected.TotalSeconds:F2} s; each second: {string.Join(" ", seconds)}  ({load})");
    return figure;
}

// Every client rolls at most once per interval, so the total rate is the common load.
async Task<Figure> PacedAsync(double rate, params ServerProcess[] targets)
{
    if (rate <= 0)
    {
        throw new BenchFailure("no paced load to run: the saturated figure it is taken from is 0");
    }
    await using var run = new LoadRun(targets, TimeSpan.FromSeconds(pacedClients / rate));
    run.Start(await ConnectAsync(targets.Select(t => t.Url).ToList(), 0, pacedClients, join: true));
    await Task.Delay(warmup * 2);
    return await run.MeasureAsync(window, windows);
}

// Resident memory once the idle clients (CONNECT answered) have sat through a few ping rounds, less that before.
async Task<(long Bytes, string Load)> IdleMemoryAsync(ServerProcess server)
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
        await Task.Delay(idleTime);
        return (server.ResidentBytes() - before, MachineLoad.Now());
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
    try
    {
        for (var start = 0; start < count; start += 200)
        {
            var batch = Enumerable.Range(first + start, Math.Min(200, count - start))
                // With several servers the clients of each room are dealt out over all of them.
                .Select(i => LoadClient.ConnectAsync(url[i % url.Count], "room-" + (i / 4), "p-" + i, join, cap.Token))
                .ToList();
            try
            {
                connected.AddRange(await Task.WhenAll(batch));
            }
            catch (ConnectFailure)
            {
                // Keep the ones that did connect for closing below, and name the first that did not.
                connected.AddRange(batch.Where(t => t.IsCompletedSuccessfully).Select(t => t.Result));
                var failures = batch.Where(t => t.IsFaulted).Select(t => t.Exception!.InnerException!).ToList();
                throw new ConnectFailure($"{failures.Count} of {batch.Count} clients failed to connect, {connected.Count} connected before; first: {failures[0].Message}",
                    failures[0]);
            }
        }
        return connected;
    }
    catch (ConnectFailure)
    {
        await Task.WhenAll(connected.Select(c => c.DisposeAsync().AsTask()));
        throw;
    }
}

// The load generator keeps off the servers' cores.
static string PinLoadGenerator(string reservedCores)
{
    var reserved = new HashSet<int>();
    foreach (var part in reservedCores.Split(',', StringSplitOptions.RemoveEmptyEntries))
    {
        var ends = part.Split('-').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        for (var c = ends[0]; c <= ends[^1]; c++)
        {
            reserved.Add(c);
        }
    }
    var cores = Environment.ProcessorCount;
    var free = Enumerable.Range(0, Math.Min(cores, 63)).Where(c => !reserved.Contains(c)).ToList();
    if (free.Count < 2 || !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows()))
    {
        return "all (too few cores to keep the servers' cores free)";
    }
    Process.GetCurrentProcess().ProcessorAffinity = (nint)free.Aggregate(0L, (mask, c) => mask | 1L << c);
    return string.Join(",", free);
}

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
