/*
 * Acts for the tour on the embedded backend by two routes. Wallet credits, withdrawal decisions
 * and match records call host.Admin directly, while new players and their payments go over HTTP to
 * the host's base URL. Registering takes two ordered requests, create and then confirm with the
 * development OTP, and only the second returns the player ID and session token that later requests
 * need. Post and Put both end in Send, which adds the session headers and throws on a failure
 * status. Calls block until the response has arrived.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Velmora.Client.Tour;
using Velmora.Server;

namespace Velmora.Desktop;

/// <summary>
/// The guided tour's operator of the embedded backend: money and matches for the demo player,
/// decisions on its withdrawals, and referred players who recharge (registered and paid through
/// the backend's own loopback endpoints, as real players would).
/// </summary>
public sealed class EmbeddedTourOperator(VelmoraServerHost host, string? devOtp) : IMoneyTourOperator
{
    private const string Password = "velmora-tour-1";
    /// <summary>
    /// Shared by all instances so that connections are reused; after 20 seconds a stuck request
    /// throws instead of holding up the tour.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public void Credit(string mobileNumber, decimal recharge, decimal win) => host.Admin.CreditWallet(mobileNumber, recharge, win);

    public void DecideWithdrawals(string mobileNumber)
    {
        // Oldest first: the first pending request is approved, the second rejected, and further
        // ones stay pending. The list is completed before any decision changes what counts as
        // pending.
        var pending = host.Admin.ListWithdrawals("pending").Where(w => w.MobileNumber == mobileNumber).OrderBy(w => w.CreatedAt).ToList();
        if (pending.Count > 0) host.Admin.ApproveWithdrawal(pending[0].Id);
        if (pending.Count > 1) host.Admin.RejectWithdrawal(pending[1].Id);
    }

    public void RecordMatches(string playerId, int played, int won)
    {
        // Wins come first: played 5 and won 2 records wins for i = 0 and 1, then three losses.
        for (int i = 0; i < played; i++) host.Admin.RecordMatch(playerId, won: i < won);
    }

    public void AddReferredRecharges(string referralCode)
    {
        // Checked before the first request, so a missing OTP leaves no half-registered player
        // behind.
        if (string.IsNullOrEmpty(devOtp)) throw new InvalidOperationException("referred players need the development OTP (--dev-otp)");
        var first = Register(referralCode);
        Recharge(first, 500);
        // The second player joins with the first one's own code, not the caller's, which makes a
        // referral chain two levels deep.
        var second = Register(first.Code);
        Recharge(second, 250);
    }

    public TourOpponent RegisterOpponent(int profileImageIndex)
    {
        if (string.IsNullOrEmpty(devOtp)) throw new InvalidOperationException("the opponent needs the development OTP (--dev-otp)");
        // The range yields exactly nine digits, so with the leading 7 the number has ten. It is
        // random so that repeated calls are unlikely to meet a number already registered.
        var mobile = "7" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Post("api/player/create", new { password = Password, mobileNumber = mobile, referedBy = "" }).Dispose();
        using var confirm = Post("api/player/confirm", new { otp = devOtp, mobileNumber = mobile });
        var record = JsonDocument.Parse(confirm.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement;
        var player = new Player(record.GetProperty("playerId").GetString()!, mobile, record.GetProperty("activeSessionToken").GetString()!, "");
        // Has to follow confirm, because the session token in the request headers comes from that
        // response.
        Put("api/player/updateProfileIndex/" + player.PlayerId, new { profileImageIndex }, player).Dispose();
        return new TourOpponent(player.PlayerId, record.GetProperty("playerName").GetString()!, profileImageIndex, player.Token);
    }

    private sealed record Player(string PlayerId, string Mobile, string Token, string Code);

    private Player Register(string referredBy)
    {
        var mobile = "7" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Post("api/player/create", new { password = Password, mobileNumber = mobile, referedBy = referredBy }).Dispose();
        using var confirm = Post("api/player/confirm", new { otp = devOtp, mobileNumber = mobile });
        var record = JsonDocument.Parse(confirm.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement;
        return new Player(record.GetProperty("playerId").GetString()!, mobile,
            record.GetProperty("activeSessionToken").GetString()!, record.GetProperty("referalCode").GetString()!);
    }

    private void Recharge(Player player, int amount)
    {
        using var create = Post("api/payment/payupi/create", new { amount, playerId = player.PlayerId, mobileNumber = player.Mobile }, player);
        // The create response names the payment page; posting to its "/pay" completes the
        // recharge. Trimming the slash avoids a doubled one in the path.
        var page = JsonDocument.Parse(create.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("pay_url").GetString()!;
        using var pay = Http.PostAsync(page.TrimEnd('/') + "/pay", null).GetAwaiter().GetResult();
        pay.EnsureSuccessStatusCode();
    }

    private HttpResponseMessage Post(string path, object body, Player? session = null) => Send(HttpMethod.Post, path, body, session);

    private HttpResponseMessage Put(string path, object body, Player session) => Send(HttpMethod.Put, path, body, session);

    private HttpResponseMessage Send(HttpMethod method, string path, object body, Player? session)
    {
        using var request = new HttpRequestMessage(method, new Uri(host.BaseUrl, path)) { Content = JsonContent.Create(body) };
        if (session is not null)
        {
            request.Headers.Add("x-player-id", session.PlayerId);
            request.Headers.Add("x-session-token", session.Token);
        }
        // The response is handed to the caller, who must dispose it. Its body is already buffered,
        // so it can still be read after the request is disposed here.
        var response = Http.Send(request);
        response.EnsureSuccessStatusCode();
        return response;
    }
}
