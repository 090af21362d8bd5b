/*
 * Plays a player's whole course through the REST client against the reference backend, running in
 * this process on its own data folder. The first test registers, confirms, credits the wallet,
 * withdraws and logs in again from stored keys; the second shows that a wrong token is refused.
 * Steps within a test depend on the ones before, since session, settings and server data carry
 * over.
 */
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Engine;
using Velmora.Server;
using Velmora.Server.Configuration;

namespace Velmora.Client.Tests.Backend;

/// <summary>The REST client against the reference backend: the session headers it sends are
/// the ones the backend checks.</summary>
public sealed class ReferenceServerTests : IAsyncLifetime
{
    private const string Mobile = "9812345678";
    private const string Password = "secret-pass-1";
    /// <summary>
    /// The random part gives each test case its own folder, so the fixed mobile number is not yet
    /// registered when a test begins.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "velmora-client-ref-" + Guid.NewGuid().ToString("N"));
    private VelmoraServerHost _server = null!;

    /// <summary>
    /// DevOtp makes the one-time password known, so the tests can confirm a registration without
    /// receiving a message.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await VelmoraServerHost.StartAsync(new ServerOptions { DataDir = _dataDir, DevOtp = "123456", PasswordIterations = 1000 });

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, as it may still hold files there. A
        // folder that cannot be removed is left behind and does not fail the test.
        await _server.DisposeAsync();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_player_registers_plays_withdraws_and_logs_in_again_with_the_stored_token()
    {
        using var client = new ClientHarness(_server.BaseUrl.ToString());
        // the screens outlive the scene change that the confirmation starts
        var screens = client.Game.PersistentRoot.CreateChild("Screens").AddComponent(new FakeLobbyScreens().For(client.Context.Services));

        client.Run(client.Apis.CreatePlayer(Mobile, Password, ""));
        Assert.Equal("OTP sent successfully.", client.PopupMessage);
        client.Run(client.Apis.ConfirmPlayerWithOTP(Mobile, "123456"));
        Assert.Equal(Mobile, client.Session.MobileNumber);
        Assert.NotEqual("", client.Session.SessionToken);

        _server.Admin.CreditWallet(Mobile, recharge: 100, win: 500);
        client.Run(client.Apis.FetchWalletData());
        Assert.Equal(Paise.OfRupees(500m), client.Session.WinWallet);
        // The total is both parts together: 100 recharged plus 500 won is 600 rupees, held in the
        // session as Paise.
        Assert.Equal(Paise.OfRupees(600m), client.Session.Wallet);

        client.Run(client.Apis.CanPlayGame(10));
        Assert.Contains("OnStakeApproved", screens.Calls);
        Assert.Equal([10], screens.ApprovedStakes);
        client.Run(client.Apis.AddUPI("asha@okaxis"));
        client.Run(client.Apis.WithdrawalRequest(300));
        Assert.Equal("Withdrawal request submitted successfully.", client.PopupMessage);
        // The index goes to the server here, so finding 2 again after the session is reset proves
        // that it came back with the login answer.
        client.Run(client.Apis.UpdateProfileIndex(2));
        Assert.Equal("Profile image updated successfully.", client.PopupMessage);

        // the next start: only the stored id and token are left
        client.Session.Reset();
        client.Run(client.Apis.AutoLogin());
        Assert.Equal(Mobile, client.Session.MobileNumber);
        Assert.Equal(2, client.Session.ProfileImageIndex);
    }

    [Fact]
    public void A_stored_id_without_its_token_is_refused_and_forgotten()
    {
        using var client = new ClientHarness(_server.BaseUrl.ToString());
        client.Run(client.Apis.CreatePlayer(Mobile, Password, ""));
        client.Run(client.Apis.ConfirmPlayerWithOTP(Mobile, "123456"));
        var player = client.Session.PlayerId;
        // The stored id stays right and only the token is replaced, so the refusal can only come
        // from the token check.
        client.Settings.SetString(ClientSession.AutoLoginTokenKey, "guessed");

        client.Run(client.Apis.AutoLogin());

        Assert.Equal("Session expired. Please log in again.", client.PopupMessage);
        Assert.False(client.Settings.HasKey(ClientSession.AutoLoginKey));
        Assert.False(client.Settings.HasKey(ClientSession.AutoLoginTokenKey));

        // and another player's session cannot read this player's wallet
        client.Session.SessionToken = "guessed";
        // Unlike the refused login, a refused wallet request is looked for in the log, and the
        // player stays in the session.
        client.Run(client.Apis.FetchWalletData());
        Assert.True(client.Game.Log.Contains("Error fetching wallet data: HTTP/1.1 401 Unauthorized"));
        Assert.Equal(player, client.Session.PlayerId);
    }
}
