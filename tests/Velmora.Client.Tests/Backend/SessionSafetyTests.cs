/*
 * Checks how a player record from the backend becomes session state and stored login keys, and
 * that secrets stay out of the log. Each test talks to its own loopback backend, since xUnit
 * builds a new instance of the class per test and runs InitializeAsync before it and DisposeAsync
 * after it. A ClientHarness points the client at that backend. The first two tests feed records
 * straight into the session, the third runs REST operations against prepared answers, and the last
 * calls the log filter directly.
 */
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Tests.Backend;

/// <summary>The session record, its stored keys and what never reaches the log.</summary>
public sealed class SessionSafetyTests : IAsyncLifetime
{
    private TestBackend _server = null!;

    public async Task InitializeAsync() => _server = await TestBackend.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public void SetData_adds_the_two_balances_and_stores_the_automatic_login_keys()
    {
        using var client = new ClientHarness(_server.BaseUrl);

        // The total is derived from the two parts of the record: 150.50 + 49.50 = 200 rupees.
        client.Session.SetData(JsonMapper.FromJson<PlayerData>(Players.Json(wallet: 150.5f, winWallet: 49.5f)));

        Assert.Equal(Paise.OfRupees(150.5m), client.Session.RechargeWallet);
        Assert.Equal(Paise.OfRupees(49.5m), client.Session.WinWallet);
        Assert.Equal(Paise.OfRupees(200m), client.Session.Wallet);
        Assert.Equal("asha@upi", client.Session.Upi);
        Assert.Equal(Players.Token, client.Session.SessionToken);
        Assert.Equal(["a", "b"], client.Session.Ancestors);
        Assert.Equal(new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc), client.Session.LastLoginTime);
        // Loading the settings again from the client's folder shows that the keys were written to
        // disk and are not just held in memory.
        var stored = StoredSettings.Load(client.Folder);
        Assert.Equal("rec1", stored.GetString(ClientSession.AutoLoginKey));
        Assert.Equal(Players.Token, stored.GetString(ClientSession.AutoLoginTokenKey));
    }

    [Fact]
    public void A_record_without_bank_details_gives_empty_bank_fields_and_a_new_login_replaces_everything()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        client.Session.SetData(JsonMapper.FromJson<PlayerData>(Players.Json()));

        // This record has nothing but its two ids, so each empty value below shows that the first
        // player's data was cleared: no name, a wallet of 0 and an empty stored token.
        client.Session.SetData(JsonMapper.FromJson<PlayerData>("{\"_id\":\"rec2\",\"playerId\":\"P2\"}"));

        Assert.Equal("P2", client.Session.PlayerId);
        Assert.Equal("", client.Session.BankDetail.BankName);
        Assert.Equal("", client.Session.PlayerName);
        Assert.Equal(Paise.OfRupees(0m), client.Session.Wallet);
        Assert.Equal("rec2", client.Settings.GetString(ClientSession.AutoLoginKey));
        Assert.Equal("", client.Settings.GetString(ClientSession.AutoLoginTokenKey));
    }

    [Fact]
    public void No_password_otp_or_token_reaches_the_log()
    {
        using var client = new ClientHarness(_server.BaseUrl);
        var player = Players.Json();
        _server.Answer("/api/player/mobile/9876543210", 200, player);
        _server.Answer("/api/player/confirm", 200, player);
        _server.Answer("/api/player/autoLogin/rec1", 200, player);
        // Failing answers carry a secret in their body too, here and for the withdrawal, so error
        // logging is covered as well as success logging.
        _server.Answer("/api/player/create", 500, "{\"password\":\"" + Players.Password + "\"}");
        _server.Answer("/api/player/forgotPassword/update", 200, "{}");
        _server.Answer("/api/player/updateProfileIndex/P1", 200, player);
        _server.Answer("/api/withdrawals/createWithdrawalRequest", 400, "{\"activeSessionToken\":\"" + Players.Token + "\"}");

        client.Run(client.Apis.CreatePlayer("9876543210", Players.Password, ""));
        client.Run(client.Apis.ConfirmPlayerWithOTP("9876543210", "OTP-731"));
        // The login comes before the later calls because they use its record: the automatic login
        // asks for rec1 and the profile update for P1.
        client.Run(client.Apis.LogIn("9876543210", Players.Password));
        client.Run(client.Apis.AutoLogin());
        client.Run(client.Apis.UpdatePassword("9876543210", "OTP-731", Players.Password));
        client.Run(client.Apis.UpdateProfileIndex(2));
        client.Run(client.Apis.WithdrawalRequest(10));

        var log = string.Join("\n", client.Game.Log.Recent());
        // A line that must be present keeps the checks below from passing on an empty log.
        Assert.Contains("Profile index updated: ", log);
        Assert.DoesNotContain(Players.Password, log);
        Assert.DoesNotContain(Players.Token, log);
        Assert.DoesNotContain("OTP-731", log);
    }

    /// <summary>
    /// Secret fields are masked by name at any depth shown here: top level, nested object and array
    /// element. Harmless JSON and plain text pass unchanged, while text that is not JSON but
    /// mentions a password is replaced by its length, 12 for "password=abc".
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"newPassword\":\"p\",\"inner\":{\"activeSessionToken\":\"t\"},\"list\":[{\"otp\":\"1\"}]}",
        "{\"a\":1,\"newPassword\":\"***\",\"inner\":{\"activeSessionToken\":\"***\"},\"list\":[{\"otp\":\"***\"}]}")]
    [InlineData("{\"wallet\":5}", "{\"wallet\":5}")]
    [InlineData("plain text", "plain text")]
    [InlineData("password=abc", "[12 characters not logged]")]
    public void Log_text_hides_secret_values(string body, string logged) => Assert.Equal(logged, SafeLogText.Body(body));
}
