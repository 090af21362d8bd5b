/*
 * Tests whether the settings file and the database survive a writer process that is killed in the
 * middle of its work. Run takes the targets one after the other, each in its own temporary folder,
 * and RunTarget repeats the cycle: KillOne starts this same program as a writer and kills it, then
 * ReadSettings or ReadDatabase reads back the state number left on disk. That number is compared
 * with the last one the writer printed, and is carried over as the number the next writer must
 * report when it starts. The exit code is 0 if all is well, 1 if a check failed and 2 for bad
 * arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Velmora.Engine.Settings;
using Velmora.Fault.Options;
using Velmora.Server;
using Velmora.Server.Configuration;
using Velmora.Server.Storage;

namespace Velmora.Fault;

/// <summary>
/// Starts a writer child, kills it with SIGKILL at a random moment of its write loop, and checks
/// what it left: the settings file must parse and hold the last state the child confirmed or the
/// one after it; the database must pass SQLite's integrity check, balance with its ledger, and
/// hold the confirmed number of credits or one more. The same folder carries on from run to run,
/// so every start also recovers from the previous kill.
/// </summary>
public static class KilledWrites
{
    /// <summary>
    /// Limits the wait for the writer's first line and the writing time together.
    /// </summary>
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Tallies for one target. Old, New and Unconfirmed sort the states that could be read, while
    /// Corrupt also counts writers that did not start or that found an unexpected state, so one run
    /// can add to Corrupt and to another tally.
    /// </summary>
    private sealed class Figures
    {
        public int Runs;
        public int Old;
        public int New;
        public int Corrupt;
        public int Unconfirmed;
        public long Writes;
        public readonly List<string> Problems = [];
    }

    public static async Task<int> Run(string[] args)
    {
        if (!Arguments.TryParse(args, ["--target", "--runs", "--seed"], ["--short"], out var a, out var error))
        {
            Console.Error.WriteLine("killed-writes: " + error);
            return 2;
        }
        var runs = a.Int("--runs", a.Has("--short") ? 12 : 500);
        // One generator serves both targets, so the delays drawn for the database depend on
        // whether the settings ran before it. The seed repeats the delays, but not the exact write
        // at which a kill lands.
        var random = new Random(a.Int("--seed", 12));
        var targets = a.Value("--target") is { } t ? [t] : new[] { "settings", "database" };
        var ok = true;
        foreach (var target in targets)
        {
            if (target is not ("settings" or "database"))
            {
                Console.Error.WriteLine($"killed-writes: no target {target} (settings, database)");
                return 2;
            }
            var folder = Path.Combine(Path.GetTempPath(), "velmora-killed-" + Guid.NewGuid().ToString("N"));
            try
            {
                // The operator does not short-circuit, so the database is still tested after the
                // settings have failed.
                ok &= await RunTarget(target, folder, runs, random);
            }
            finally
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
        return ok ? 0 : 1;
    }

    private static async Task<bool> RunTarget(string target, string folder, int runs, Random random)
    {
        var watch = Stopwatch.StartNew();
        Directory.CreateDirectory(folder);
        var mobile = target == "database" ? await PrepareDatabase(folder) : "";
        var figures = new Figures();
        // State read after the previous kill. It starts at 0 because a missing settings file reads
        // as 0 and the new player must have no credit yet.
        long before = 0;
        for (var run = 0; run < runs; run++)
        {
            var (ready, confirmed) = await KillOne(target, folder, mobile, TimeSpan.FromMilliseconds(random.Next(0, 80)));
            figures.Runs++;
            if (ready is null)
            {
                figures.Problems.Add($"run {run}: the writer did not start");
                figures.Corrupt++;
                // Nothing was confirmed in this run, so before keeps its value and the next writer
                // is held to the same state.
                continue;
            }
            // A difference means that the state changed between the last check and this start, for
            // example while the writer was opening its files. The run is still checked below.
            if (ready != before)
            {
                figures.Problems.Add($"run {run}: the writer found state {ready}, the last check read {before}");
                figures.Corrupt++;
            }
            // A writer killed before it confirmed a write must have left the state it started
            // from.
            var last = confirmed ?? ready.Value;
            var found = target == "settings" ? ReadSettings(folder) : ReadDatabase(folder, mobile);
            figures.Writes += Math.Max(0, last - ready.Value);
            if (found is not { } n)
            {
                figures.Corrupt++;
                figures.Problems.Add($"run {run}: unreadable after the kill (confirmed {last})");
                // The next writer would start from a broken folder, so the target ends here.
                break;
            }
            // A write can reach the disk before its confirmation is printed, so one state more is
            // allowed. With ready 40 and confirmed 57, 17 writes are added, 57 counts as old, 58
            // as new, and 56 or 59 as a failure.
            if (n == last)
            {
                figures.Old++;
            }
            else if (n == last + 1)
            {
                figures.New++;
            }
            else
            {
                figures.Unconfirmed++;
                figures.Problems.Add($"run {run}: holds state {n}, the writer confirmed {last}");
            }
            // Taken over even if the state was wrong, so that one fault is not reported again by
            // the next run.
            before = n;
        }
        watch.Stop();
        // The run count is compared as well, because the loop can end early.
        var good = figures.Corrupt == 0 && figures.Unconfirmed == 0 && figures.Runs == runs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"killed-writes {target}: {figures.Runs} runs killed with SIGKILL, {figures.Writes} writes confirmed, {watch.Elapsed.TotalSeconds:F1} s"));
        Console.WriteLine($"  read as the last confirmed state: {figures.Old}");
        Console.WriteLine($"  read as the state being written: {figures.New}");
        Console.WriteLine($"  corrupt or unreadable: {figures.Corrupt}");
        Console.WriteLine($"  any other state: {figures.Unconfirmed}");
        foreach (var problem in figures.Problems.Take(10))
        {
            Console.WriteLine("  BAD " + problem);
        }
        Console.WriteLine($"killed-writes {target}: " + (good ? "OK" : "FAILED"));
        return good;
    }

    /// <summary>Starts the writer, waits for it to be ready, lets it write for a while, kills it; returns what it printed.</summary>
    private static async Task<(long? Ready, long? Confirmed)> KillOne(string target, string folder, string mobile, TimeSpan writeFor)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is the host itself, so the assembly has to come
        // first among the arguments. A program with its own executable needs only the writer's
        // arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(KilledWrites).Assembly.Location);
        }
        foreach (var arg in new[] { "writer", target, folder, mobile })
        {
            start.ArgumentList.Add(arg);
        }
        using var child = Process.Start(start)!;
        // Reading starts at once, so a writer with much to say on standard error cannot block on a
        // full pipe.
        var errors = child.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(ChildTimeout);
        long? ready = null;
        long? confirmed = null;
        try
        {
            // Gives null if the writer ends without printing, which leaves ready null. If the time
            // runs out, the cancellation leaves this method as an exception once the block below
            // has killed the child.
            var first = await child.StandardOutput.ReadLineAsync(timeout.Token);
            if (first is not null && first.StartsWith("ready ", StringComparison.Ordinal))
            {
                ready = long.Parse(first[6..], CultureInfo.InvariantCulture);
                await Task.Delay(writeFor, timeout.Token);
            }
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(); // SIGKILL on Linux and macOS
            }
            // Waits without the timeout token, which may have expired already. The files must not
            // be read while the child could still be writing to them.
            await child.WaitForExitAsync(CancellationToken.None);
        }
        // What the child printed before it died is still in the pipe.
        while (await child.StandardOutput.ReadLineAsync(CancellationToken.None) is { } line)
        {
            // Accepts plain digits only and skips other lines. The last number wins, as the
            // writer's latest confirmation.
            if (long.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                confirmed = n;
            }
        }
        if (ready is null)
        {
            Console.Error.WriteLine(await errors);
        }
        return (ready, confirmed);
    }

    /// <summary>The state number the settings file holds, or null if it does not read as a whole state.</summary>
    private static long? ReadSettings(string folder)
    {
        var path = Path.Combine(folder, StoredSettings.FileName);
        if (!File.Exists(path))
        {
            // No file means that no write was ever completed. If the writer had confirmed one,
            // RunTarget sees 0 as a wrong state.
            return 0;
        }
        try
        {
            // The raw bytes are parsed before the store loads the file, so the store cannot move a
            // damaged file away before it has been looked at.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var text = doc.RootElement.GetProperty(Writer.SettingsKey).GetProperty("value").GetString();
            if (WriteState.Read(text) is not { } n)
            {
                return null;
            }
            // And the store itself reads it the same, without setting it aside as corrupt.
            var loaded = StoredSettings.Load(folder).GetString(Writer.SettingsKey, "");
            // The search covers the whole folder, so a file set aside when an earlier writer
            // started fails this check too.
            return loaded == text && !Directory.EnumerateFiles(folder, StoredSettings.FileName + ".corrupt-*").Any() ? n : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The paise credited, or null if the database fails its checks.</summary>
    private static long? ReadDatabase(string folder, string mobile)
    {
        var database = new Database(folder);
        try
        {
            var integrity = database.Read(c => Database.Scalar(c, "PRAGMA integrity_check") as string);
            var mismatches = new Velmora.Server.Admin.ServerAdmin(database, TimeProvider.System).CheckLedger();
            var credited = Credited(database, mobile);
            var rows = database.Read(c => (long)Database.Scalar(c, "SELECT COUNT(*) FROM ledger")!);
            // The row count can equal the balance only if each credit is one paisa with one ledger
            // row, so a credit without its row, or a row without its credit, gives null.
            return integrity == "ok" && mismatches.Count == 0 && rows == credited ? credited : null;
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            return null;
        }
        finally
        {
            // Leaves no pooled connection open on the files when the next writer starts or the
            // folder is deleted.
            database.ClosePooledConnections();
        }
    }

    /// <summary>The recharge balance of the player, in paise.</summary>
    public static long Credited(Database database, string mobile) =>
        database.Read(c => (long)Database.Scalar(c, "SELECT recharge_paise FROM players WHERE mobile = $m", null, ("$m", mobile))!);

    /// <summary>A data folder with one registered player, made by the real server.</summary>
    private static async Task<string> PrepareDatabase(string folder)
    {
        const string mobile = "9700000001";
        // Disposed when the method returns, so the server has let go of the folder before the
        // first writer opens it. The low iteration count keeps the registration quick.
        await using var host = await VelmoraServerHost.StartAsync(new ServerOptions
        {
            DataDir = folder,
            DevOtp = "123456",
            PasswordIterations = 1_000,
            LogToConsole = false,
        });
        using var http = new HttpClient { BaseAddress = host.BaseUrl };
        (await http.PostAsJsonAsync("api/player/create", new { password = "killed-writes-1", mobileNumber = mobile, referedBy = "" })).EnsureSuccessStatusCode();
        (await http.PostAsJsonAsync("api/player/confirm", new { otp = "123456", mobileNumber = mobile })).EnsureSuccessStatusCode();
        return mobile;
    }
}
