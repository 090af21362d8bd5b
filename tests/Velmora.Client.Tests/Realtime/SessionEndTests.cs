/*
 * Follows the end of a login session from both sides, with a whole client against the GameServer.
 * In the first test the server ends the session during a search, and the client must show the
 * reason, return to the login scene and leave its socket closed. In the second the client logs
 * out, and the server must stop accepting the player's session. Both settle the client in the
 * lobby before they begin.
 */
using Velmora.Client.Lobby;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;

namespace Velmora.Client.Tests.Realtime;

using static LobbyPrograms;

/// <summary>A whole client whose session the server ends: it says why and goes to the login; its logout ends the session.</summary>
public sealed class SessionEndTests
{
    [Theory]
    [InlineData("other_login", "You are playing on another device.")]
    [InlineData("password_reset", "Your password was changed. Please log in again.")]
    public async Task A_session_ended_on_the_server_says_why_and_goes_to_the_login_without_reconnecting(string reason, string message)
    {
        await using var server = await GameServer.StartAsync();
        var player = await server.Register("Asha", recharge: 100);
        using var asha = new LobbyProgram(server.Url, player, 100);
        Settle(asha);
        // Kept from before the session ends, so the later checks look at the very socket that was
        // searching.
        var socket = asha.Context.Realtime.Client!.Socket;
        asha.Lobby.StartQuickMatchmaking(10);
        // The session must end during a live search; otherwise the checks for a closed socket and
        // no waiting place would prove little.
        Until(() => socket.Place == WaitingPlace.Matchmaking && socket.IsConnected, "searching", asha);

        await server.EndSession(player, reason);
        Until(() => asha.Game.Scenes.ActiveScene == "Auth" && asha.Client.PopupMessage == message, "the login screen and the message", asha);
        Assert.False(socket.IsConnected);
        Assert.Equal(WaitingPlace.None, socket.Place);
        Assert.Equal("", asha.Game.Settings.GetString(ClientSession.AutoLoginKey));
        // A reconnection would start at once: two seconds of frames without one.
        Assert.False(Step(() => socket.IsConnected || socket.Handshakes > 1 || socket.ConnectionsMade > 1, TimeSpan.FromSeconds(2), asha),
            "it connected again");
    }

    [Fact]
    public async Task Logging_out_ends_the_session_on_the_server()
    {
        await using var server = await GameServer.StartAsync();
        var player = await server.Register("Asha");
        using var asha = new LobbyProgram(server.Url, player, 0);
        Settle(asha);
        Assert.Equal(System.Net.HttpStatusCode.OK, await server.WalletStatus(player));
        ClientObjects.InScene<ProfileManager>(asha.Game)!.LogOut();
        var deadline = DateTime.UtcNow + Frames.Cap;
        // The wallet request serves as a probe: it answers OK while the session lives and
        // Unauthorized once it has ended. The loop awaits each answer and steps the client by hand
        // between requests, giving up after Frames.Cap.
        while (await server.WalletStatus(player) != System.Net.HttpStatusCode.Unauthorized)
        {
            Assert.True(DateTime.UtcNow < deadline, "the session is still live");
            asha.Client.Host.Step();
        }
        // The server may end the session before the client has handled the reply, so the client's
        // own log line needs a further wait.
        Until(() => asha.Game.Log.Contains("Logged out"), "the answer to the logout", asha);
    }
}
