/*
 * Plays random games through the rules model and checks each state and move on the way. Every
 * round of the main loop makes one transition, a removal, a pass or a whole throw with its move,
 * and so starts with no throw pending. CheckMove and CheckRemoval compare the states before and
 * after, and both call CheckState for what must hold in any position. After the loop the ranking,
 * finishers and removed players must agree on one result.
 */
namespace Velmora.Rules.Tests;

/// <summary>Seeded random games played to the end under both rule sets, checking after every
/// transition that pawns only move as the rules say and that each game ends with one result.</summary>
public class WholeGameTests
{
    /// <summary>
    /// Counts throws only, and turns a game that never ends into a failure instead of a hang.
    /// </summary>
    private const int MaxThrows = 20_000;

    /// <summary>
    /// Gives 2 rule sets x 3 table sizes x 25 seeds = 150 games.
    /// </summary>
    public static IEnumerable<object[]> Games()
    {
        foreach (var rules in new[] { "offline", "online" })
            for (int players = 2; players <= 4; players++)
                for (int seed = 1; seed <= 25; seed++)
                    yield return [rules, players, seed];
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_random_game_ends_with_one_result_and_keeps_every_invariant(string rules, int players, int seed)
    {
        // One generator decides the first player, dice, pawns, passes and removals, so a failing
        // case can be replayed from its arguments. An added or reordered draw changes the games
        // that follow from it.
        var random = new Random(seed * 7919 + players);
        var s = Play.Game(rules, players, first: random.Next(players));
        bool online = rules == "online";
        // Removals happen only online, in every third seed: 3, 6, up to 24.
        bool removals = online && seed % 3 == 0;
        int throws = 0;
        while (!s.IsOver && throws < MaxThrows)
        {
            if (removals && random.Next(200) == 0)
            {
                // The draw covers all seats, so it may hit a player who is already out;
                // CheckRemoval allows for that.
                var left = s.Remove(random.Next(players));
                CheckRemoval(s, left);
                s = left;
                // Goes back to the loop condition, because a removal can end the game.
                continue;
            }
            if (random.Next(500) == 0)
            {
                var passed = s.Pass();
                Assert.Equal(s.Following(s.CurrentPlayer), passed.CurrentPlayer);
                s = passed;
                continue;
            }
            int die = online ? random.Next(1, 7) : OfflineDie(s, random);
            var roll = s.Roll(die);
            throws++;
            Assert.Equal(die, roll.Die);
            CheckState(roll.State);
            if (roll.NoMove)
            {
                // After a throw without a move the turn has already been handed on and no pawn may
                // have changed its step.
                Assert.Equal(roll.NextIfNoMove, roll.State.CurrentPlayer);
                Assert.True(SameSteps(s, roll.State));
                s = roll.State;
                continue;
            }
            // A forced move is taken as it is. Otherwise a coin flip picks the bot's choice or any
            // movable pawn, so games also reach positions the bot would not steer into.
            int pawn = roll.AutomaticPawn >= 0 ? roll.AutomaticPawn
                : random.Next(2) == 0 ? BotPolicy.ChoosePawn(roll.State)
                : roll.Movable.ToArray()[random.Next(roll.Movable.Count)].Pawn;
            Assert.True(roll.Movable.Contains(s.CurrentPlayer, pawn));
            var move = roll.State.Apply(pawn);
            CheckMove(move);
            s = move.State;
        }

        Assert.True(s.IsOver, $"no result after {MaxThrows} throws: {s}");
        var ranking = s.Ranking.ToArray();
        // Sorted, the ranking must be 0, 1, 2 and so on: each player appears exactly once.
        Assert.Equal(Enumerable.Range(0, players), ranking.Order());
        Assert.Equal(ranking[0], s.Winner);
        // Offline play goes on until one player is left, so four players give three finishers.
        // Online ends with the first finisher, or with none when removals leave a single player.
        if (!online) Assert.Equal(players - 1, s.Finishers.Count);
        else if (s.Finishers.Count == 0) Assert.Equal(players - 1, s.Removed.Count);
        else Assert.Equal(1, s.Finishers.Count);
        foreach (var f in s.Finishers) Assert.True(s.AllArrived(f));
    }

    /// <summary>The offline die as the offline game draws it: a 6 while every pawn is at home, and a
    /// value from 1 to 5 instead of the third 6 of a run.</summary>
    private static int OfflineDie(GameState s, Random random)
    {
        int die = random.Next(1, 7);
        if (s.AllAtHome(s.CurrentPlayer)) die = 6;
        // Comes after the forced 6 so that it can override it: a third 6 in a row is redrawn from
        // 1 to 5 even with all pawns at home.
        if (die == 6 && s.SixRun >= 2) die = random.Next(1, 6);
        return die;
    }

    private static void CheckMove(MoveResult r)
    {
        var before = r.Before;
        var after = r.State;
        CheckState(after);
        Assert.Equal(before.CurrentPlayer, r.Player);
        Assert.Equal(r.From, before.StepOf(r.Player, r.Pawn));
        Assert.Equal(r.To, after.StepOf(r.Player, r.Pawn));
        // Leaving home lands on step 0 whatever the die; otherwise the die is added, so 20 with a
        // 3 gives 23.
        Assert.Equal(r.From == -1 ? 0 : r.From + r.Die, r.To);
        if (r.From == -1) Assert.Equal(6, r.Die);
        for (int p = 0; p < before.PlayerCount; p++)
            for (int k = 0; k < GameState.PawnsPerPlayer; k++)
            {
                // The moved pawn was checked above; any other pawn must be either captured or
                // unmoved.
                if (p == r.Player && k == r.Pawn) continue;
                int was = before.StepOf(p, k), now = after.StepOf(p, k);
                if (r.Captured.Contains(p, k))
                {
                    Assert.NotEqual(r.Player, p);
                    // Only a pawn on the shared track can be captured, not one at home or past the
                    // last track step.
                    Assert.InRange(was, 0, Board.LastTrackStep);
                    Assert.Equal(r.Move.ToCell, before.CellOf(p, k));
                    Assert.Equal(-1, now);
                }
                else Assert.Equal(was, now);
            }
        if (before.Rules.Capture == CaptureRule.FirstOpponent) Assert.True(r.Captured.Count <= 1);
        if (!r.Captured.IsEmpty) Assert.False(Board.IsSafe(r.Move.ToCell));
        if (r.IsOver) Assert.Equal(-1, r.NextPlayer);
        else
        {
            Assert.Equal(r.NextPlayer, after.CurrentPlayer);
            // Without an extra throw the turn must go to the player Following names, which leaves
            // out finished and removed players.
            Assert.Equal(r.ExtraThrow ? r.Player : after.Following(r.Player), r.NextPlayer);
        }
        // Skipped for FirstOpponent, where at most one pawn is captured and other opponents may
        // stay on the cell.
        if (before.Rules.Capture == CaptureRule.AllOpponents) CheckNoOpponentsShareAnOrdinaryCell(after);
    }

    private static void CheckRemoval(GameState before, GameState after)
    {
        CheckState(after);
        // Looks at all removed players, not just the latest, so a pawn of an earlier one cannot
        // come back unnoticed.
        foreach (var p in after.Removed) Assert.Equal([-1, -1, -1, -1], after.Steps(p));
        Assert.True(after.Removed.Count >= before.Removed.Count);
    }

    private static void CheckState(GameState s)
    {
        int pawns = 0;
        for (int p = 0; p < s.PlayerCount; p++)
        {
            int home = 0, board = 0, arrived = 0;
            for (int k = 0; k < GameState.PawnsPerPlayer; k++)
            {
                int step = s.StepOf(p, k);
                // -1 is home and 56 is arrived; steps 0 to 55 are on the way.
                Assert.InRange(step, -1, 56);
                if (step == -1) home++;
                else if (step == 56) arrived++;
                else board++;
            }
            Assert.Equal(GameState.PawnsPerPlayer, home + board + arrived);
            pawns += home + board + arrived;
            Assert.Equal(arrived == 4, s.IsFinished(p));
        }
        Assert.Equal(s.PlayerCount * GameState.PawnsPerPlayer, pawns);
        // Counts the pawns a second time by cell. Each pawn away from home, arrived ones included,
        // must be found on exactly one cell: with 16 pawns and 10 at home the cells must hold 6.
        int onCells = 0;
        for (int cell = 0; cell < Board.CellCount; cell++) onCells += s.PawnsOnCell(cell).Count;
        int atHome = 0;
        for (int p = 0; p < s.PlayerCount; p++) atHome += s.Steps(p).Count(x => x == -1);
        Assert.Equal(pawns, onCells + atHome);
        if (!s.IsOver) Assert.True(s.IsIn(s.CurrentPlayer));
        // Rolled is 0 exactly when no throw is waiting for its move.
        Assert.Equal(s.Phase == TurnPhase.AwaitingMove, s.Rolled != 0);
    }

    private static void CheckNoOpponentsShareAnOrdinaryCell(GameState s)
    {
        // Covers the shared track only. Pawns of one player may share a cell, and an empty cell
        // counts 0 owners.
        for (int cell = 0; cell < Board.TrackLength; cell++)
        {
            if (Board.IsSafe(cell)) continue;
            var owners = s.PawnsOnCell(cell).ToArray().Select(p => p.Player).Distinct().Count();
            Assert.True(owners <= 1, $"players share cell {cell}: {s}");
        }
    }

    /// <summary>
    /// Compares steps alone, since turn and phase may rightly differ after a throw; both states
    /// must have the same number of players.
    /// </summary>
    private static bool SameSteps(GameState a, GameState b)
    {
        for (int p = 0; p < a.PlayerCount; p++)
            if (!a.Steps(p).SequenceEqual(b.Steps(p))) return false;
        return true;
    }
}
