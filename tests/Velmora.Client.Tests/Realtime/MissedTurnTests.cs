using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Realtime;

using static LobbyPrograms;

/// <summary>Two whole clients against the reference server: turns that run out while a player chats.</summary>
public sealed class MissedTurnTests
{
    private static OnlineGame Board(LobbyProgram p) => ClientObjects.InScene<OnlineGame>(p.Game)!;
    private static ChatPanel Chat(LobbyProgram p) => ClientObjects.InScene<ChatPanel>(p.Game)!;
    private static string Notice(LobbyProgram p) => Board(p).Notice is { Node.ActiveInHierarchy: true } n ? n.Content : "";

    /// <summary>Both search at ₹10, asha first, until both boards have started.</summary>
    private static void Matched(LobbyProgram asha, LobbyProgram ravi)
    {
        Settle(asha, ravi);
        asha.Lobby.StartQuickMatchmaking(10);
        Until(() => asha.Context.Realtime.Client!.Socket.Place == WaitingPlace.Matchmaking, "asha searching", asha);
        ravi.Lobby.StartQuickMatchmaking(10);
        Until(() => ClientObjects.InScene<OnlineGame>(asha.Game) is { IsStarted: true } && ClientObjects.InScene<OnlineGame>(ravi.Game) is { IsStarted: true },
            "matched", asha, ravi);
    }

    [Fact]
    public async Task Turns_let_run_out_are_counted_by_the_server_and_the_chat_gives_way_to_each_turn()
    {
        await using var server = await GameServer.StartAsync();
        using var asha = new LobbyProgram(server.Url, await server.Register("Asha", recharge: 100), 100);
        using var ravi = new LobbyProgram(server.Url, await server.Register("Ravi", recharge: 100), 100);
        Matched(asha, ravi);
        var (first, second) = Board(asha).IsLocalTurn ? (asha, ravi) : (ravi, asha);
        Assert.True(Board(first).IsLocalTurn);

        // The second player chats while the first lets his turn run out; the turn comes to him and the chat closes.
        second.Tap("ChatButton");
        Assert.True(Chat(second).IsOpen);
        Until(() => Notice(first) == "You missed a turn: 2 more and you are out", "the first player warned", first, second);
        Until(() => Board(second).IsLocalTurn, "the second player's turn", first, second);
        Assert.False(Chat(second).IsOpen);
        Assert.Contains(second.Game.Log.Recent(), l => l.Contains("chat closed: the player's turn began", StringComparison.Ordinal));

        // He lets it run out too; the first one's second miss in a row leaves him one more.
        Until(() => Notice(second) == "You missed a turn: 2 more and you are out", "the second player warned", first, second);
        Until(() => Notice(first) == "You missed a turn: 1 more and you are out", "the first player's second miss", first, second);

        // The third puts him out of a match of two: it is over, and he is told so.
        Until(() => Board(first).Result is { IsShown: true }, "the first player out", first, second);
        Assert.True(first.Client.Host.ShowsText("Too many missed turns: the match is over."), first.Client.Host.ScreenText());
        Until(() => Board(second).Winner == second.Player.PlayerId, "the second player wins", first, second);
    }
    /// <summary>The top and bottom of a node's rectangle on the canvas.</summary>
    private static (float Top, float Bottom) Span(Node n) =>
        (n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Y)).Y, n.LocalToWorld(new System.Numerics.Vector2(0, n.LocalRect.Y + n.LocalRect.Height)).Y);

    [Fact]
    public async Task A_chat_opened_on_the_players_own_turn_leaves_his_die_and_ring_in_view_and_the_die_rolls()
    {
        await using var server = await GameServer.StartAsync();
        using var asha = new LobbyProgram(server.Url, await server.Register("Asha", recharge: 100), 100);
        using var ravi = new LobbyProgram(server.Url, await server.Register("Ravi", recharge: 100), 100);
        Matched(asha, ravi);
        var (first, second) = Board(asha).IsLocalTurn ? (asha, ravi) : (ravi, asha);

        first.Tap("ChatButton");
        Assert.True(Chat(first).IsOpen);
        var sheet = Span(Chat(first).Panel!);
        foreach (var own in new[] { Board(first).Dice[0]!.Node, Board(first).Panels[0]!.Node })
            Assert.True(sheet.Bottom <= Span(own).Top, own.Name + " is under the chat: " + sheet + " over " + Span(own));

        first.Tap("Dice0");
        Until(() => first.Game.Log.Recent().Any(l => l.Contains("Server Dice Rolled by : " + first.Player.PlayerId, StringComparison.Ordinal)),
            "the roll of the player chatting on his turn", first, second);
        Assert.DoesNotContain(first.Game.Log.Recent(), l => l.Contains("missed turns in a row", StringComparison.Ordinal));
    }
}
