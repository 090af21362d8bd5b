using Velmora.Server.Admin;
using Velmora.Server.Hosting;

namespace Velmora.Server;

/// <summary>Runs the backend standalone, or an administration subcommand against a data folder.</summary>
public static class Program
{
    public const string DefaultDataDir = "velmora-data";

    public static async Task<int> Main(string[] args)
    {
        var cl = new CommandLine(args);
        if (cl.Words.FirstOrDefault() == "admin")
        {
            return AdminCommand.Run(cl, Console.Out, Console.Error);
        }
        if (cl.Words.Count > 0 || cl.Option("help") is not null)
        {
            Console.Error.WriteLine("""
                Velmora.Server [--urls http://127.0.0.1:5080] [--data DIR] [--dev-otp CODE] [--admin-token TOKEN]
                               [--password-iterations N] [--socket-token TOKEN] [--private-stake RUPEES] [--commission PERCENT]
                               [--event-rate N]
                  --admin-token and --dev-otp may also come from VELMORA_ADMIN_TOKEN and VELMORA_DEV_OTP.
                """);
            Console.Error.WriteLine(AdminCommand.Usage);
            return cl.Option("help") is not null ? 0 : 2;
        }
        var options = new ServerOptions
        {
            Urls = cl.Option("urls") ?? "http://127.0.0.1:5080",
            DataDir = cl.Option("data") ?? DefaultDataDir,
            DevOtp = cl.Option("dev-otp") ?? Environment.GetEnvironmentVariable("VELMORA_DEV_OTP"),
            AdminToken = cl.Option("admin-token") ?? Environment.GetEnvironmentVariable("VELMORA_ADMIN_TOKEN"),
        };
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
        if (cl.Option("password-iterations") is { } iterations)
        {
            if (!int.TryParse(iterations, System.Globalization.CultureInfo.InvariantCulture, out var count) || count < 1)
            {
                Console.Error.WriteLine("--password-iterations needs a positive whole number.");
                return 2;
            }
            options.PasswordIterations = count;
        }
        VelmoraServerHost host;
        try
        {
            host = await VelmoraServerHost.StartAsync(options);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or FormatException
                                      or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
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
