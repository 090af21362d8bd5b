using Velmora.Client.Lobby;
using Velmora.Engine;
using Velmora.Server;

namespace Velmora.Desktop;

/// <summary>The backend run inside the program when no <c>--server</c> is given: it listens on a
/// free loopback port and keeps its database in the data folder's <c>server/</c>.</summary>
public sealed class EmbeddedServer : IAsyncDisposable, IMoneyTourOperator
{
    private const string Label = "Program";
    private readonly VelmoraServerHost _host;

    private EmbeddedServer(VelmoraServerHost host) => _host = host;

    public Uri BaseUrl => _host.BaseUrl;

    /// <summary>The tour's operator: winnings for the demo player, decisions on its withdrawals.</summary>
    public void Credit(string mobileNumber, decimal recharge, decimal win) => _host.Admin.CreditWallet(mobileNumber, recharge, win);

    public void DecideWithdrawals(string mobileNumber)
    {
        var pending = _host.Admin.ListWithdrawals("pending").Where(w => w.MobileNumber == mobileNumber).OrderBy(w => w.CreatedAt).ToList();
        if (pending.Count > 0) _host.Admin.ApproveWithdrawal(pending[0].Id);
        if (pending.Count > 1) _host.Admin.RejectWithdrawal(pending[1].Id);
    }

    /// <summary>Starts the backend; null (logged and printed) when it cannot start.</summary>
    public static async Task<EmbeddedServer?> StartAsync(string folder, string? devOtp)
    {
        try
        {
            var host = await VelmoraServerHost.StartAsync(new ServerOptions
            {
                DataDir = folder,
                Urls = "http://127.0.0.1:0",
                DevOtp = devOtp,
            });
            Game.Log.Info(Label, $"embedded backend at {host.BaseUrl}, data in {folder}");
            return new EmbeddedServer(host);
        }
        catch (Exception e)
        {
            Game.Log.Error(Label, $"the embedded backend could not start: {e.Message}");
            Console.Error.WriteLine($"velmora: the embedded backend could not start: {e.Message}");
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _host.StopAsync();
            Game.Log.Info(Label, "embedded backend stopped");
        }
        catch (Exception e)
        {
            Game.Log.Warn(Label, $"stopping the embedded backend failed: {e.Message}");
        }
    }
}
