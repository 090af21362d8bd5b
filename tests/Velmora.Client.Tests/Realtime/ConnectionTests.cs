/*
 * Runs client connections against a real server and follows them from the handshake to refusal,
 * logout or replacement by a second login. Continuations and notices arrive while frames run, so
 * the tests drive frames until something happens, or for a fixed time to show that nothing does.
 * ConnectionsMade and Handshakes tell a reused connection from a new one.
 */
using Microsoft.Extensions.DependencyInjection;
using Velmora.Client.Realtime;

namespace Velmora.Client.Tests.Realtime;

/// <summary>The connection against the reference server: continuations, one connection per
/// session, auth, logout, and a disconnect by the server.</summary>
public sealed class ConnectionTests
{
    [Fact]
    public async Task The_continuation_runs_after_the_handshake_and_at_once_when_connected_and_a_second_visit_reuses_the_connection()
    {
        await using var server = await GameServer.StartAsync();
        using var a = new Rig(server.Url, await server.Register("Asha"));

        int runs = 0;
        a.Socket.ConnectToServer(() => runs++);
        // Still 0 on return: the handshake needs the server's answer, and the continuation waits
        // for it.
        Assert.Equal(0, runs);
        Frames.Until(() => runs == 1, a);
        Assert.True(a.Socket.IsConnected);
        Assert.True(a.Logged("wanna connect to server"));
        Assert.True(a.Logged("Connected to Socket.IO server!"));
        Assert.Equal(a.Socket.ConnectionId, a.Session.Roster.MySocketId);

        bool ranBeforeReturn = false;
        a.Socket.ConnectToServer(() => ranBeforeReturn = true);
        // No frame has run since the call, so the continuation must have run inside
        // ConnectToServer itself.
        Assert.True(ranBeforeReturn);
        Assert.Equal(1, a.Socket.ConnectionsMade);
        Assert.Equal(1, a.Socket.Handshakes);
    }

    [Fact]
    public async Task Of_two_continuations_given_before_the_handshake_only_the_second_runs()
    {
        await using var server = await GameServer.StartAsync();
        using var a = new Rig(server.Url, await server.Register("Asha"));
        var ran = new List<string>();
        a.Socket.ConnectToServer(() => ran.Add("first"));
        // The pending continuation is replaced, not queued, and no second connection is opened. A
        // caller that connects before the handshake is done thus cancels the earlier caller's
        // follow-up.
        a.Socket.ConnectToServer(() => ran.Add("second"));
        Frames.Until(() => ran.Count > 0, a);
        // Gives a late "first" the chance to show up before the list is compared.
        Frames.Settle(a);
        Assert.Equal(["second"], ran);
        Assert.Equal(1, a.Socket.ConnectionsMade);
    }

    [Fact]
    public async Task A_session_the_server_does_not_know_is_refused_once_and_not_retried()
    {
        await using var server = await GameServer.StartAsync();
        var real = await server.Register("Asha");
        // Only the token is changed, so the refusal is due to the session and not to an unknown
        // player.
        using var a = new Rig(server.Url, real with { SessionToken = "not-the-token" });
        bool ran = false;
        a.Socket.ConnectToServer(() => ran = true);
        Frames.Until(() => a.Lobby.Notices.Contains(ConnectionNotice.Refused), a);
        Assert.True(a.Logged("Socket Error: unauthorized"));
        // Expected to run out of time: for two seconds neither a handshake nor the continuation
        // may occur. A retry would need that time to show itself.
        Assert.False(Frames.TryUntil(() => a.Socket.Handshakes > 0 || ran, TimeSpan.FromSeconds(2), a));
        Assert.False(a.Socket.IsConnected);
    }

    [Fact]
    public async Task A_refused_connection_is_closed_and_leaves_no_session_on_the_server()
    {
        await using var server = await GameServer.StartAsync();
        // The server's own session count is read, because the client's view cannot show whether
        // the server still holds the connection.
        var engine = server.Host.Services.GetRequiredService<Velmora.SocketIO.SocketIOServer>().Engine;
        var real = await server.Register("Asha");
        using var a = new Rig(server.Url, real with { SessionToken = "not-the-token" });
        a.Socket.ConnectToServer(null);
        Frames.Until(() => a.Lobby.Notices.Contains(ConnectionNotice.Refused), a);

        // Not left open until the server's heartbeat gives up on it.
        Frames.Until(() => engine.SessionCount == 0, a);
    }

    [Fact]
    public async Task After_logout_the_next_players_login_connects_with_its_own_identity()
    {
        await using var server = await GameServer.StartAsync();
        var first = await server.Register("Asha", profile: 1);
        var second = await server.Register("Ravi", profile: 2);
        using var host = new Rig(server.Url, await server.Register("Meera", profile: 3));
        using var program = new Rig(server.Url, first);

        program.Connect();
        program.Client.LoggedOut();
        Assert.False(program.Socket.IsConnected);
        // The new player must be set before connecting again, as the connection takes its identity
        // from the session. Logging out has closed the old connection, so Connect cannot reuse it.
        program.Session.Player = second;
        program.Connect();
        // The count runs on across logout: one connection for each of the two players.
        Assert.Equal(2, program.Socket.ConnectionsMade);

        host.Connect(host.Socket.CreateAndJoinRoom);
        Frames.Until(() => host.Lobby.Created.Count == 1, host);
        program.Socket.JoinRoom(host.Lobby.Created[0]);
        Frames.Until(() => program.Lobby.Joined.Count == 1, program, host);
        // The player ids in the room data show whom the server took this connection for: Ravi must
        // be there and Asha must not.
        var present = program.Lobby.Joined[0].Profiles.Select(p => p.Key).ToList();
        Assert.Contains(second.PlayerId, present);
        Assert.DoesNotContain(first.PlayerId, present);
    }

    [Fact]
    public async Task A_disconnect_by_the_server_for_another_program_of_the_player_is_not_retried_and_says_so()
    {
        await using var server = await GameServer.StartAsync();
        var player = await server.Register("Asha");
        using var first = new Rig(server.Url, player);
        using var second = new Rig(server.Url, player);
        // Searching gives the first client a waiting place, which the disconnect must then reset
        // to None. It has to connect before the second, since the newer connection pushes out the
        // older.
        first.Connect(() => first.Socket.Start_Matchmaking(10));
        second.Connect();

        Frames.Until(() => first.Lobby.Notices.Contains(ConnectionNotice.AnotherDevice), first, second);
        Assert.Equal(WaitingPlace.None, first.Socket.Place);
        // One handshake has already been made, so a retry would bring the count above 1; three
        // seconds pass without it.
        Assert.False(Frames.TryUntil(() => first.Socket.Handshakes > 1, TimeSpan.FromSeconds(3), first, second));
        Assert.True(second.Socket.IsConnected);
        Assert.False(first.Socket.IsConnected);
    }

    [Fact]
    public async Task Without_a_lobby_showing_the_notice_goes_to_the_status_popup()
    {
        await using var server = await GameServer.StartAsync();
        var player = await server.Register("Asha");
        using var playing = new Rig(server.Url, player);
        using var other = new Rig(server.Url, player);
        // Removed before connecting, so that no lobby is there to take the notice when it comes
        // and it must appear in Messages instead.
        playing.Client.Response.Lobby = null;
        playing.Connect();
        other.Connect();
        Frames.Until(() => playing.Messages.Contains(ConnectionNotice.AnotherDevice), playing, other);
    }
}
