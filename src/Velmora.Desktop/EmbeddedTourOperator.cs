/*
 * Gives the tour a populated backend by two routes: direct calls to the host's Admin object for
 * money, matches and decisions, and HTTP requests for what a player does, such as registering,
 * joining and paying. The requests go through Post and Put to Send, which adds the session headers
 * and throws on a failed status. Registration confirms itself with the development OTP, so the
 * methods that create players need one. All calls block until the backend has answered, so a step
 * can rely on the data when a method returns.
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
    /// Shared by every instance, as HttpClient is meant to be reused; a request that takes over 20
    /// seconds throws.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public void Credit(string mobileNumber, decimal recharge, decimal win) => host.Admin.CreditWallet(mobileNumber, recharge, win);

    public void DecideWithdrawals(string mobileNumber)
    {
        // Oldest first, so the outcome follows the order of the requests. With three pending, the
        // first is approved, the second rejected and the third left; with none, nothing happens.
        var pending = host.Admin.ListWithdrawals("pending").Where(w => w.MobileNumber == mobileNumber).OrderBy(w => w.CreatedAt).ToList();
        if (pending.Count > 0) host.Admin.ApproveWithdrawal(pending[0].Id);
        if (pending.Count > 1) host.Admin.RejectWithdrawal(pending[1].Id);
    }

    public void RecordMatches(string playerId, int played, int won)
    {
        // Wins come first: played 5 and won 2 records matches 0 and 1 as won and 2 to 4 as lost.
        for (int i = 0; i < played; i++) host.Admin.RecordMatch(playerId, won: i < won);
    }

    /// <summary>
    /// Builds a referral chain of two levels: the first player uses the given code and recharges
    /// 500, the second uses the first player's code and recharges 250. Registration must precede
    /// each recharge, which needs the new session.
    /// </summary>
    public void AddReferredRecharges(string referralCode)
    {
        if (string.IsNullOrEmpty(devOtp)) throw new InvalidOperationException("referred players need the development OTP (--dev-otp)");
        var first = Register(referralCode);
        Recharge(first, 500);
        var second = Register(first.Code);
        Recharge(second, 250);
    }

    public TourOpponent RegisterOpponent(int profileImageIndex)
    {
        if (string.IsNullOrEmpty(devOtp)) throw new InvalidOperationException("the opponent needs the development OTP (--dev-otp)");
        // The random part has exactly nine digits, since the upper bound is exclusive, which makes
        // a ten-digit number starting with 7.
        var mobile = "7" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Post("api/player/create", new { password = Password, mobileNumber = mobile, referedBy = "" }).Dispose();
        using var confirm = Post("api/player/confirm", new { otp = devOtp, mobileNumber = mobile });
        var record = JsonDocument.Parse(confirm.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement;
        // The referral code is left blank because only the id and token are used from here on.
        var player = new Player(record.GetProperty("playerId").GetString()!, mobile, record.GetProperty("activeSessionToken").GetString()!, "");
        Put("api/player/updateProfileIndex/" + player.PlayerId, new { profileImageIndex }, player).Dispose();
        return new TourOpponent(player.PlayerId, record.GetProperty("playerName").GetString()!, profileImageIndex, player.Token);
    }

    public void CreditPlayer(string playerId, decimal recharge) => host.Admin.CreditWallet(host.Admin.MobileOf(playerId), recharge, 0);

    /// <summary>
    /// Saves a tournament that began two hours ago and ends in five, then fills it with five new
    /// players using pictures 2 to 6. The six results give entrant 0 three wins, entrants 1, 2 and
    /// 3 one each, and entrant 4 none.
    /// </summary>
    public string SeedTournament()
    {
        var now = DateTimeOffset.UtcNow;
        var id = host.Admin.SaveTournament(new Server.Content.TournamentDetail("", "Velmora Weekly", Server.Storage.Clock.Iso(now.AddHours(-2)),
            Server.Storage.Clock.Iso(now.AddHours(5)), 10, 900, 0, 100, "ongoing"));
        var entrants = Enumerable.Range(0, 5).Select(i => RegisterOpponent(i + 2)).ToList();
        // Entrants join before any result between them is recorded.
        foreach (var e in entrants) JoinTournament(e, id);
        // A few results, so the leaderboard has points, ties and a leader.
        foreach (var (w, l) in new[] { (0, 1), (0, 2), (1, 3), (2, 4), (0, 3), (3, 4) })
            RecordTournamentWin(id, entrants[w].PlayerId, entrants[l].PlayerId);
        return id;
    }

    public void JoinTournament(TourOpponent player, string tournamentId)
    {
        var mobile = host.Admin.MobileOf(player.PlayerId);
        // The wallet is credited with 100 before the join request is sent, so a new player does
        // not arrive with an empty balance.
        host.Admin.CreditWallet(mobile, 100, 0);
        Post("api/tournaments/join", new { playerId = player.PlayerId, tournamentId }, new Player(player.PlayerId, mobile, player.SessionToken, "")).Dispose();
    }

    public void RecordTournamentWin(string tournamentId, string winnerPlayerId, string loserPlayerId) =>
        host.Admin.RecordTournamentMatch(tournamentId, winnerPlayerId, loserPlayerId);

    public void CloseTournament(string tournamentId) => host.Admin.CloseTournament(tournamentId);

    private sealed record Player(string PlayerId, string Mobile, string Token, string Code);

    /// <summary>
    /// Creates the account and confirms it with the OTP; the confirm answer supplies the id,
    /// session token and referral code. A missing property throws.
    /// </summary>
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
        // The payment page's address comes from the create answer; a trailing slash is trimmed so
        // that adding "/pay" gives no double slash. That second request carries no session
        // headers.
        var page = JsonDocument.Parse(create.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("pay_url").GetString()!;
        using var pay = Http.PostAsync(page.TrimEnd('/') + "/pay", null).GetAwaiter().GetResult();
        pay.EnsureSuccessStatusCode();
    }

    private HttpResponseMessage Post(string path, object body, Player? session = null) => Send(HttpMethod.Post, path, body, session);

    private HttpResponseMessage Put(string path, object body, Player session) => Send(HttpMethod.Put, path, body, session);

    /// <summary>
    /// The caller owns the returned response and disposes it. The body is already buffered when
    /// Http.Send returns, so it can be read after the request is disposed. A null session sends no
    /// identity headers, as registration needs.
    /// </summary>
    private HttpResponseMessage Send(HttpMethod method, string path, object body, Player? session)
    {
        using var request = new HttpRequestMessage(method, new Uri(host.BaseUrl, path)) { Content = JsonContent.Create(body) };
        if (session is not null)
        {
            request.Headers.Add("x-player-id", session.PlayerId);
            request.Headers.Add("x-session-token", session.Token);
        }
        var response = Http.Send(request);
        response.EnsureSuccessStatusCode();
        return response;
    }
}
