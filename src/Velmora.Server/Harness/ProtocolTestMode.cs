using Velmora.Server.Cli;
using Velmora.SocketIO.Harness;

namespace Velmora.Server.Harness;

/// <summary>
/// The conformance server (<c>--protocol-test</c>): the endpoints of <see cref="ConformanceEndpoints"/> alone, for
/// outside protocol test suites.
/// </summary>
public static class ProtocolTestMode
{
    public static Task<int> RunAsync(CommandLine cl)
    {
        var app = RealtimeOnlyHost.Build(cl.Option("urls") ?? "http://127.0.0.1:3000", LogLevel.Information);
        ConformanceEndpoints.Map(app, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Velmora.SocketIO"));
        return RealtimeOnlyHost.RunAsync(app);
    }
}
