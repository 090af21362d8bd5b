using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>The backend run inside the program when no <c>--server</c> is given.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private EmbeddedServer(Uri baseUrl) => BaseUrl = baseUrl;

    public Uri BaseUrl { get; }

    /// <summary>Starts the backend on a free loopback port with its database in <paramref name="folder"/>;
    /// null (logged) when it cannot start.</summary>
    public static Task<EmbeddedServer?> StartAsync(string folder, string? devOtp)
    {
        Game.Log.Warn("Program", "this build has no embedded backend; pass --server URL");
        return Task.FromResult<EmbeddedServer?>(null);
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
