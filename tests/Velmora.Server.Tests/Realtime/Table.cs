using System.Text.Json.Nodes;
using Velmora.Rules;

namespace Velmora.Server.Tests.Realtime;

/// <summary>
/// A running match seen from its scripted clients, in allPlayersId order. It keeps its own copy of the
/// board in the rules model to know whose turn it is and checks every announcement of the server against it.
/// </summary>
public sealed class Table
{
    private readonly RealtimeServer? server;

    private Table(RealtimeServer? server, List<GameClient?> seats, JsonObject start)
    {
        this.server = server;
        Seats = seats;
        Start = start;
        var ids = start["allPlayersId"]!.AsArray().Select(n => (string)n!).ToList();
        var first = ids.IndexOf((string)start["currentPlayerId"]!);
        Ids = ids;
        Model = GameState.Start(RuleSet.Online, seats.Count, first);
    }

    /// <summary>The clients in allPlayersId order; null for a server bot.</summary>
    public List<GameClient?> Seats { get; }
    public IEnumerable<GameClient> Humans => Seats.OfType<GameClient>();
    public List<string> Ids { get; }
    public JsonObject Start { get; }
    public GameState Model { get; private set; }
    public string MatchId => (string)Start["matchId"]!;
    public GameClient Current => Seats[Model.CurrentPlayer]!;
    public GameClient Other => Seats[Model.Following(Model.CurrentPlayer)]!;
    public bool BotsTurn => Seats[Model.CurrentPlayer] is null;

    public int IndexOf(GameClient c) => Seats.IndexOf(c);

    /// <summary>The player's new connection after a reconnection.</summary>
    public void Replace(GameClient old, GameClient now) => Seats[Seats.IndexOf(old)] = now;

    /// <summary>Every client asks for a match at this stake; each receives START_GAME and answers ON_GAME_STARTED with its seed.</summary>
    public static async Task<Table> Queue(RealtimeServer? server, IReadOnlyList<GameClient> clients, int roomAmount, bool sendStarted = true)
    {
        foreach (var c in clients)
        {
            await c.Emit("MATCH_MAKING", new
            {
                playerId = c.PlayerId, profile = 0, playerWallet = 0.0, playerName = "x", playersCount = clients.Count, roomAmount,
            });
        }
        return await Started(server, clients, sendStarted);
    }

    /// <summary>Waits for START_GAME on every client and orders them by allPlayersId.</summary>
    public static async Task<Table> Started(RealtimeServer? server, IReadOnlyList<GameClient> clients, bool sendStarted = true)
    {
        server?.Dice.Clear();
        JsonObject? start = null;
        foreach (var c in clients)
        {
            var s = await c.NextPayload("START_GAME");
            start ??= s;
            Assert.Equal(start["matchId"]!.ToJsonString(), s["matchId"]!.ToJsonString());
        }
        var ids = start!["allPlayersId"]!.AsArray().Select(n => (string)n!).ToList();
        var seats = ids.Select(id => clients.SingleOrDefault(c => c.PlayerId == id)).ToList();
        var table = new Table(server, seats, start);
        if (sendStarted)
        {
            foreach (var c in table.Humans)
            {
                await c.Emit("ON_GAME_STARTED", new { playerId = c.PlayerId, clientSeed = "seed-" + table.IndexOf(c) });
            }
            // Once each has been answered the first turn has begun, so the turn timer runs from the clock's present time.
            foreach (var c in table.Humans)
            {
                await c.Sync();
            }
        }
        return table;
    }

    /// <summary>The current player throws the die <paramref name="die"/>; a throw that moves nothing is answered as the client does.</summary>
    public Task<JsonObject> Roll(int die) => Roll((int?)die);

    /// <summary>The current player throws whatever the server's dice give; returns DICE_ROLLED.</summary>
    public Task<JsonObject> RollAny() => Roll(null);

    private async Task<JsonObject> Roll(int? scripted)
    {
        if (scripted is { } d)
        {
            server!.Dice.Queue(d);
        }
        var rollerId = Ids[Model.CurrentPlayer];
        var roller = Seats[Model.CurrentPlayer];
        if (roller is null)
        {
            // A bot throws after its delay on the server's clock.
            server!.Advance(server.Options.Realtime.BotRollDelay);
        }
        else
        {
            await roller.Emit("ROLL_DICE_REQUEST", new { playerId = roller.PlayerId });
        }
        JsonObject rolled = [];
        RollResult result = default;
        foreach (var c in Humans)
        {
            rolled = await c.NextPayload("DICE_ROLLED");
            var die = scripted ?? (int)rolled["diceValue"]!;
            result = Model.Roll(die);
            Assert.Equal(die, (int)rolled["diceValue"]!);
            Assert.Equal(rollerId, (string)rolled["playerId"]!);
            Assert.Equal(Ids[result.NextIfNoMove], (string)rolled["nextPlayerId"]!);
        }
        Model = result.State;
        if (result.NoMove)
        {
            if (roller is not null)
            {
                await roller.EmitText("SWITCH_PLAYER", new { playerId = roller.PlayerId });
            }
            foreach (var c in Humans)
            {
                var passed = await c.NextPayload("SWITCH_PLAYER");
                Assert.Equal(rollerId, (string)passed["passedBy"]!);
                Assert.Equal(Ids[Model.CurrentPlayer], (string)passed["passedTo"]!);
            }
        }
        return rolled;
    }

    /// <summary>
    /// The current player moves pawn <paramref name="pawnNo"/> (1-4) by the pending throw and ends its walk as
    /// the client does; returns the server's turn announcement (null after a capture or the win).
    /// </summary>
    public async Task<Received?> Move(int pawnNo)
    {
        var mover = Current;
        var die = Model.Rolled;
        var result = Model.Apply(pawnNo - 1);
        Model = result.State;
        await mover.Emit("MOVE_PLAYER", new { diceValue = die, pawnNo, playerId = mover.PlayerId });
        foreach (var c in Humans.Where(c => c != mover))
        {
            var moved = await c.NextPayload("PLAYER_MOVED");
            Assert.Equal(pawnNo, (int)moved["pawnNo"]!);
            Assert.Equal(mover.PlayerId, (string)moved["playerId"]!);
            Assert.Equal(!result.Captured.IsEmpty, moved.ContainsKey("captured"));
        }
        if (result.Arrived)
        {
            foreach (var c in Humans)
            {
                await c.EmitText("AVOID_SWITCHING_PLAYER", new { playerId = c.PlayerId, diceValue = die });
            }
        }
        if (result.IsOver)
        {
            return null;
        }
        if (!result.Captured.IsEmpty && result.ExtraThrow)
        {
            return null;
        }
        await mover.Emit("PLAYER_FINISHED_MOVING", new { diceValue = die, playerId = mover.PlayerId, richedTheDestination = result.Arrived });
        var third = die == 6 && result.TurnPasses;
        Received? turn = null;
        foreach (var c in Humans)
        {
            turn = third ? await c.Next("SWITCH_PLAYER") : await c.Next("PLAYER_FINISHED_MOVING");
            Assert.Equal(Ids[Model.CurrentPlayer], (string)turn.Payload[third ? "passedTo" : "nextPlayerId"]!);
        }
        return turn;
    }

    /// <summary>The current player's turn ring runs out: its client sends SWITCH_PLAYER and the turn passes.</summary>
    public async Task PassByClient()
    {
        var from = Current;
        Model = Model.Pass();
        await from.EmitText("SWITCH_PLAYER", new { playerId = from.PlayerId });
        foreach (var c in Humans)
        {
            var passed = await c.NextPayload("SWITCH_PLAYER");
            Assert.Equal((from.PlayerId, Ids[Model.CurrentPlayer]), ((string)passed["passedBy"]!, (string)passed["passedTo"]!));
        }
    }

    /// <summary>Throws <paramref name="die"/> and, if a pawn can move, moves <paramref name="pawnNo"/> or the bot's choice.</summary>
    public async Task Play(int die, int? pawnNo = null)
    {
        await Roll(die);
        if (Model.Phase == TurnPhase.AwaitingMove)
        {
            await Move(pawnNo ?? BotPolicy.ChoosePawn(Model) + 1);
        }
    }

    /// <summary>
    /// Plays until the current player has every pawn home, the others throwing 1s that move nothing.
    /// The winner enters each pawn with a 6, walks it with 5s and lands it with a 1.
    /// </summary>
    public async Task PlayToWin()
    {
        var winner = Model.CurrentPlayer;
        for (var pawn = 0; pawn < GameState.PawnsPerPlayer; pawn++)
        {
            await Play(6, pawn + 1);
            for (var i = 0; i < 11; i++)
            {
                await Play(5, pawn + 1);
                while (Model.CurrentPlayer != winner)
                {
                    await Play(1);
                }
            }
            await Play(1, pawn + 1);
        }
    }
}
