using Velmora.Client.Tour;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>The coin-edition backend of the tour's coin step: a second embedded backend, with
/// its own database in the data folder, started the first time the step asks for it.</summary>
public sealed class CoinTourBackend(string folder, string? devOtp, DeviceLog log) : ICoinTourBackend, IAsyncDisposable
{
    private Task<EmbeddedServer?>? _start;

    public async Task<string> StartAsync()
    {
        _start ??= EmbeddedServer.StartAsync(folder, devOtp, log, tour: true, coins: true);
        var server = await _start.ConfigureAwait(false) ?? throw new InvalidOperationException("the coin backend could not start");
        return server.BaseUrl.AbsoluteUri;
    }

    public async ValueTask DisposeAsync()
    {
        if (_start is null) return;
        try
        {
            if (await _start.ConfigureAwait(false) is { } server) await server.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.Warn("Program", $"stopping the coin backend failed: {e.Message}");
        }
    }
}
