using System.Text.Json.Nodes;
using Velmora.Rules;

namespace Velmora.Server.Cluster.Tests;

/// <summary>
/// Plays a running match from its clients' side with the server's real dice: whoever's turn it is throws and moves
/// the pawn the offline bot would, as the client does. It keeps its own board in the rules model and checks every
/// announcement against it, so a move lost or doubled anywhere shows as a difference.
/// </summary>
public sealed class MatchDriver
{
    private MatchDriver(List<Player> seats, JsonObject start)
    {
        Seats = seats;
        Start = start;
        Ids = start["allPlayersId"]!.AsArray().Select(n => (string)n!).ToList();
        Model = GameState.Start(RuleSet.Online, seats.Count, Ids.IndexOf((string)start["currentPlayerId"]!));
    }

    /// <summary>The players in allPlayersId order.</summary>
    public List<Player> Seats { get; }
    public List<string> Ids { get; }
    public JsonObject Start { get; }
    public GameState Model { get; private set; }
    public int DiceThrown { get; private set; }
    public string MatchId => (string)Start["matchId"]!;
    public Player Current => Seats[Model.CurrentPlayer];

    /// <summary>Waits for START_GAME on every player (one match for all) and answers it as the client does.</summary>
    public static async Task<MatchDriver> Started(IReadOnlyList<Player> players)
    {
        JsonObject? start = null;
        foreach (var p in players)
        {
            var s = await p.Next("START_GAME");
            start ??= s;
            Assert.Equal((string)start["matchId"]!, (string)s["matchId"]!);
        }
        var ids = start!["allPlayersId"]!.AsArray().Select(n => (string)n!).ToList();
        var driver = new MatchDriver(ids.Select(id => players.Single(p => p.PlayerId == id)).ToList(), start);
        foreach (var p in driver.Seats)
        {
            await p.Emit("ON_GAME_STARTED", new { playerId = p.PlayerId, clientSeed = "seed-" + p.PlayerId });
        }
        // The players' answers reach the owner from different nodes in any order; once each player has heard that
        // every other joined the chat, the owner has all of them and the first turn has begun.
        foreach (var p in driver.Seats)
        {
            await p.Next("chat_assets");
            for (var i = 1; i < driver.Seats.Count; i++)
            {
                await p.Next("player_joined_chat");
            }
        }
        return driver;
    }

    /// <summary>One throw and what follows it; true when it won the match.</summary>
    public async Task<bool> PlayThrow()
    {
        var roller = Current;
        await roller.Emit("ROLL_DICE_REQUEST", new { playerId = roller.PlayerId });
        var die = 0;
        foreach (var p in Seats)
        {
            var rolled = await p.Next("DICE_ROLLED");
            Assert.Equal((roller.PlayerId, DiceThrown), ((string)rolled["playerId"]!, (int)rolled["dieIndex"]!));
            die = (int)rolled["diceValue"]!;
        }
        DiceThrown++;
        var roll = Model.Roll(die);
        Model = roll.State;
        if (roll.NoMove)
        {
            await roller.EmitText("SWITCH_PLAYER", new { playerId = roller.PlayerId });
            foreach (var p in Seats)
            {
                Assert.Equal(Ids[Model.CurrentPlayer], (string)(await p.Next("SWITCH_PLAYER"))["passedTo"]!);
            }
            return false;
        }
        var pawn = BotPolicy.ChoosePawn(Model);
        var move = Model.Apply(pawn);
        Model = move.State;
        await roller.Emit("MOVE_PLAYER", new { diceValue = die, pawnNo = pawn + 1, playerId = roller.PlayerId });
        foreach (var p in Seats.Where(p => p != roller))
        {
            var moved = await p.Next("PLAYER_MOVED");
            Assert.Equal((roller.PlayerId, pawn + 1), ((string)moved["playerId"]!, (int)moved["pawnNo"]!));
        }
        if (move.IsOver)
        {
            return true;
        }
        if (!move.Captured.IsEmpty && move.ExtraThrow)
        {
            return false;
        }
        await roller.Emit("PLAYER_FINISHED_MOVING", new { diceValue = die, playerId = roller.PlayerId, richedTheDestination = move.Arrived });
        var third = die == 6 && move.TurnPasses;
        foreach (var p in Seats)
        {
            var turn = await p.Next(third ? "SWITCH_PLAYER" : "PLAYER_FINISHED_MOVING");
            Assert.Equal(Ids[Model.CurrentPlayer], (string)turn[third ? "passedTo" : "nextPlayerId"]!);
        }
        return false;
    }

    /// <summary>Plays until the match is won (a cap on throws keeps a broken match from running on); the winner's id.</summary>
    public async Task<string> PlayToEnd(int maxThrows = 3000)
    {
        for (var i = 0; i < maxThrows; i++)
        {
            if (await PlayThrow())
            {
                var winner = Ids[Model.Winner];
                foreach (var p in Seats)
                {
                    Assert.Equal(winner, (string)(await p.Next("ON_PLAYER_WIN"))["playerId"]!);
                }
                return winner;
            }
        }
        throw new Xunit.Sdk.XunitException($"No winner after {maxThrows} throws");
    }

    /// <summary>Every player's MATCH_STATE (after a reconnection or a take-over) shows the board, turn and die counter of the model.</summary>
    public async Task CheckResumed()
    {
        foreach (var p in Seats)
        {
            var state = await p.Next("MATCH_STATE");
            Assert.Equal(MatchId, (string)state["matchId"]!);
            Assert.Equal(Ids[Model.CurrentPlayer], (string)state["currentPlayerId"]!);
            Assert.Equal(DiceThrown, (int)state["dieIndex"]!);
            Assert.Null(state["rolled"]);
            var players = state["players"]!.AsArray();
            for (var k = 0; k < Seats.Count; k++)
            {
                Assert.Equal(Enumerable.Range(0, GameState.PawnsPerPlayer).Select(x => Model.StepOf(k, x)),
                    players[k]!["pawns"]!.AsArray().Select(v => (int)v!));
            }
        }
    }
}
