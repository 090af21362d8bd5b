/*
 * Chooses one mode from the command line, runs it and returns its exit code. The admin word is
 * tested first, then the protocol-test and bench switches, then help; only when none applies are
 * options read and the server started and awaited until shutdown. In server mode 0 means a normal
 * end, 1 a failed start and 2 a bad command line.
 */
using Velmora.Server.Admin;
using Velmora.Server.Cli;
using Velmora.Server.Configuration;
using Velmora.Server.Harness;

namespace Velmora.Server;

/// <summary>Runs the backend standalone, or an administration subcommand against a data folder.</summary>
public static class Program
{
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
        // Stray words print the usage too, but as an error: "foo" returns 2, while "--help"
        // returns 0, even with "foo" beside it.
        var help = cl.Switch("help");
        if (cl.Words.Count > 0 || help)
        {
            Console.Error.WriteLine(ServerUsage.Text);
            Console.Error.WriteLine(AdminCommand.Usage);
            return help ? 0 : 2;
        }
        var options = new ServerOptions();
        // A non-null result is the error text; null means the options were filled in.
        if (OptionDefinition<ServerOptions>.ApplyAll(ServerOptionDefinitions.All, cl, Environment.GetEnvironmentVariable, options) is { } error)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // Every flag this program knows has been read by now: anything else would be ignored silently.
        if (cl.Unread() is { } problem)
        {
            Console.Error.WriteLine($"Velmora.Server: {problem}. --help lists the options.");
            return 2;
        }
        VelmoraServerHost host;
        // These expected start failures become one line and exit code 1; other exception types
        // escape with their stack trace.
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
