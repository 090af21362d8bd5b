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
        if (cl.Option("protocol-test") is not null)
        {
            return await ProtocolTestMode.RunAsync(cl);
        }
        if (cl.Option("bench") is not null)
        {
            return await BenchMode.RunAsync(cl);
        }
        if (cl.Words.Count > 0 || cl.Option("help") is not null)
        {
            Console.Error.WriteLine("""
                Velmora.Server [--urls http://127.0.0.1:5080] [--data DIR] [--dev-otp CODE] [--admin-token TOKEN]
                               [--password-iterations N]
                Velmora.Server --protocol-test [--urls URL]   Engine.IO/Socket.IO conformance server
                Velmora.Server --bench [--urls URL]           load-test server ("join" and "roll" only)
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
