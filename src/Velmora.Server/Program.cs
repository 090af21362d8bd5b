using Velmora.Server.Admin;
using Velmora.Server.Cli;
using Velmora.Server.Configuration;
using Velmora.Server.Harness;

namespace Velmora.Server;

/// <summary>Runs the backend standalone, or an administration subcommand against a data folder.</summary>
public static class Program
{
    public const string DefaultDataDir = ServerFlags.DefaultDataDir;

    public static async Task<int> Main(string[] args)
    {
        var cl = new CommandLine(args);
        if (cl.Words.FirstOrDefault() == "admin")
        {
            return AdminCommand.Run(cl, Console.Out, Console.Error);
        }
        if (cl.Switch("protocol-test"))
        {
            return await ProtocolTestMode.RunAsync(cl);
        }
        if (cl.Switch("bench"))
        {
            return await BenchMode.RunAsync(cl);
        }
        var help = cl.Switch("help");
        if (cl.Words.Count > 0 || help)
        {
            Console.Error.WriteLine("""
                Velmora.Server [--urls http://127.0.0.1:5080] [--data DIR] [--dev-otp CODE] [--admin-token TOKEN]
                               [--database postgres://USER:PASSWORD@HOST:PORT/NAME]
                               [--redis HOST:PORT[,password=...]] [--redis-prefix PREFIX] [--node-id NAME] [--match-lease SECONDS]
                               [--password-iterations N] [--trusted-proxies IP,IP] [--socket-token TOKEN]
                               [--private-stake RUPEES] [--commission PERCENT] [--event-rate N]
                               [--coins] [--starting-coins N] [--daily-coins N] [--log-max-mb MB] [--log-files N]
                               [--match-retention-days N]
                Velmora.Server --protocol-test [--urls URL]   Engine.IO/Socket.IO conformance server
                Velmora.Server --bench [--urls URL]           load-test server ("join" and "roll" only)
                  --trusted-proxies: peers whose X-Forwarded-For names the client (ignored from anyone else).
                  --admin-token and --dev-otp may also come from VELMORA_ADMIN_TOKEN and VELMORA_DEV_OTP;
                  --database: PostgreSQL instead of the SQLite file in the data folder; also VELMORA_DATABASE,
                  which keeps the password out of the process list.
                  --redis: a Redis server shared by several nodes (rooms, limits, OTP key); also VELMORA_REDIS.
                  --node-id: this node's name among them (default: machine name and process id).
                  --match-lease: how long a node's matches wait for it once it stops renewing (default 10).
                  VELMORA_OTP_KEY (base64, 32+ bytes) shares the OTP digest key between nodes.
                  --coins (also VELMORA_COINS=1): virtual coins only, no payments or withdrawals; every player
                  starts with --starting-coins (1000) and collects --daily-coins (200) once per India day.
                  --log-max-mb: size at which DATA/server.log moves to server.log.1 (default 20);
                  --log-files: how many log files are kept, server.log included (default 5).
                  --match-retention-days: how long match records (history, replays) are kept (default 180).
                """);
            Console.Error.WriteLine(AdminCommand.Usage);
            return help ? 0 : 2;
        }
        var options = new ServerOptions
        {
            Urls = cl.Option("urls") ?? "http://127.0.0.1:5080",
            DataDir = cl.Option("data") ?? DefaultDataDir,
            DevOtp = cl.Option("dev-otp") ?? Environment.GetEnvironmentVariable("VELMORA_DEV_OTP"),
            AdminToken = cl.Option("admin-token") ?? Environment.GetEnvironmentVariable("VELMORA_ADMIN_TOKEN"),
            Database = cl.Option("database") ?? Environment.GetEnvironmentVariable("VELMORA_DATABASE"),
            Redis = cl.Option("redis") ?? (Environment.GetEnvironmentVariable("VELMORA_REDIS") is { Length: > 0 } redis ? redis : null),
        };
        if (cl.Option("redis-prefix") is { } prefix)
        {
            options.RedisPrefix = prefix;
        }
        if (cl.Option("node-id") is { } nodeId)
        {
            if (nodeId.Length is 0 or > 100 || nodeId.Any(char.IsControl))
            {
                Console.Error.WriteLine("--node-id needs a name of 1 to 100 printable characters.");
                return 2;
            }
            options.NodeId = nodeId;
        }
        if (cl.Option("socket-token") is { Length: > 0 } socketToken)
        {
            options.Realtime.HandshakeToken = socketToken;
        }
        foreach (var (flag, apply) in new (string, Action<decimal>)[]
                 {
                     ("private-stake", v => options.Realtime.PrivateRoomStake = v),
                     ("commission", v => options.Realtime.CommissionPercent = v),
                     ("event-rate", v => options.Realtime.EventsPerSecond = (int)v),
                 })
        {
            if (cl.Option(flag) is not { } text)
            {
                continue;
            }
            if (!decimal.TryParse(text, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var value) ||
                value < (flag == "event-rate" ? 1 : 0) || value > (flag == "commission" ? 100 : 100_000) || (flag == "event-rate" && value != decimal.Truncate(value)))
            {
                Console.Error.WriteLine($"--{flag} needs a number from {(flag == "event-rate" ? "1 (whole)" : "0")} to {(flag == "commission" ? 100 : 100_000)}.");
                return 2;
            }
            apply(value);
        }
        if (cl.Option("match-lease") is { } lease)
        {
            if (!int.TryParse(lease, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds) ||
                seconds is < 1 or > 3600)
            {
                Console.Error.WriteLine("--match-lease needs whole seconds from 1 to 3600.");
                return 2;
            }
            options.Realtime.LeaseTime = TimeSpan.FromSeconds(seconds);
        }
        if (cl.Option("password-iterations") is { } iterations)
        {
            if (!int.TryParse(iterations, System.Globalization.CultureInfo.InvariantCulture, out var count) || count < 1)
            {
                Console.Error.WriteLine("--password-iterations needs a positive whole number.");
                return 2;
            }
            options.PasswordIterations = count;
        }
        if (cl.Option("trusted-proxies") is { } proxies)
        {
            var addresses = proxies.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var parsed = addresses.Select(a => System.Net.IPAddress.TryParse(a, out var ip) ? ip : null).ToList();
            if (parsed.Count == 0 || parsed.Any(ip => ip is null))
            {
                Console.Error.WriteLine("--trusted-proxies needs a comma-separated list of IP addresses.");
                return 2;
            }
            options.TrustedProxies = parsed!;
        }
        options.OtpKey = Environment.GetEnvironmentVariable("VELMORA_OTP_KEY");
        if (cl.Switch("coins") && cl.Option("coins") != "true")
        {
            Console.Error.WriteLine("--coins takes no value.");
            return 2;
        }
        options.Coins = cl.Switch("coins") || Environment.GetEnvironmentVariable("VELMORA_COINS") is "1" or "true";
        foreach (var (flag, apply) in new (string, Action<long>)[]
                 {
                     ("starting-coins", v => options.StartingCoins = v),
                     ("daily-coins", v => options.DailyCoinGrant = v),
                 })
        {
            if (cl.Option(flag) is not { } text)
            {
                continue;
            }
            if (!long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var coins) ||
                coins > 100_000_000)
            {
                Console.Error.WriteLine($"--{flag} needs a whole number of coins from 0 to 100000000.");
                return 2;
            }
            apply(coins);
        }
        foreach (var (flag, most, apply) in new (string, int, Action<int>)[]
                 {
                     ("log-max-mb", 100_000, v => options.LogMaxBytes = v * 1024L * 1024),
                     ("log-files", 1000, v => options.LogFiles = v),
                     ("match-retention-days", 36_500, v => options.MatchRetentionDays = v),
                 })
        {
            if (cl.Option(flag) is not { } text)
            {
                continue;
            }
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ||
                n < 1 || n > most)
            {
                Console.Error.WriteLine($"--{flag} needs a whole number from 1 to {most}.");
                return 2;
            }
            apply(n);
        }
        // Every flag this program knows has been read by now: anything else would be ignored silently.
        if (cl.Unread() is { } problem)
        {
            Console.Error.WriteLine($"Velmora.Server: {problem}. --help lists the options.");
            return 2;
        }
        VelmoraServerHost host;
        try
        {
            host = await VelmoraServerHost.StartAsync(options);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or FormatException
                                      or InvalidOperationException or System.Data.Common.DbException
                                      or StackExchange.Redis.RedisException)
        {
            Console.Error.WriteLine("Velmora server could not start: " + e.Message);
            return 1;
        }
        await using (host)
        {
            await host.WaitForShutdownAsync();
        }
        return 0;
    }
}
