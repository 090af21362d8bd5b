/*
 * Checks who is on turn after throws, passes, removals and finishes. The sequence tests set up a
 * table with OnePawnOutEach, change it by finishing or removing players, and let TurnsOfOnes
 * record the players on turn. The other tests look at single transitions, above all at what
 * happens to a throw that is still waiting for its move.
 */
namespace Velmora.Rules.Tests;

/// <summary>Turns go round in player order from the first player, skipping finished and removed players.</summary>
public class TurnOrderTests
{
    /// <summary>The players whose turn it is over <paramref name="throws"/> throws of 1 (each moves one pawn a step).</summary>
    private static int[] TurnsOfOnes(GameState s, int throws)
    {
        // Throw fails when a die leaves a choice, so a player on turn may have at most one pawn
        // that a 1 can move.
        var turns = new int[throws];
        for (int i = 0; i < throws; i++)
        {
            // Read before the throw, because Throw returns a state whose turn has already passed.
            turns[i] = s.CurrentPlayer;
            s = s.Throw(1);
        }
        return turns;
    }

    /// <summary>
    /// The pawn on step 1 can use a 1 and the three at home cannot, which makes every 1 an
    /// automatic move.
    /// </summary>
    private static GameState OnePawnOutEach(string rules, int players, int first = 0)
    {
        var s = Play.Game(rules, players, first);
        for (int p = 0; p < players; p++) s = s.Put(p, 0, 1);
        return s;
    }

    [Theory]
    [InlineData("offline", 4, 0, new[] { 0, 1, 2, 3, 0, 1 })]
    [InlineData("offline", 3, 0, new[] { 0, 1, 2, 0, 1, 2 })]
    [InlineData("offline", 2, 0, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData("online", 4, 2, new[] { 2, 3, 0, 1, 2, 3 })]
    [InlineData("online", 3, 1, new[] { 1, 2, 0, 1, 2, 0 })]
    [InlineData("online", 2, 1, new[] { 1, 0, 1, 0, 1, 0 })]
    public void Players_take_turns_in_order_from_the_first_player(string rules, int players, int first, int[] expected) =>
        Assert.Equal(expected, TurnsOfOnes(OnePawnOutEach(rules, players, first), expected.Length));

    /// <summary>
    /// In the last case player 0 is both first and finished. The expected list starts with 1
    /// although nothing has been thrown yet, so placing the pawns must already move the turn on.
    /// </summary>
    [Theory]
    [InlineData(3, 1, new[] { 0, 2, 0, 2, 0 })]
    [InlineData(4, 2, new[] { 0, 1, 3, 0, 1 })]
    [InlineData(4, 0, new[] { 1, 2, 3, 1, 2 })]
    public void A_finished_player_is_skipped(int players, int finished, int[] expected)
    {
        // Played offline, because online the first player to finish ends the game.
        var s = OnePawnOutEach("offline", players).PutAll(finished, 56, 56, 56, 56);
        Assert.True(s.IsFinished(finished));
        Assert.False(s.IsIn(finished));
        Assert.Equal(expected, TurnsOfOnes(s, expected.Length));
    }

    [Theory]
    [InlineData(4, new[] { 1 }, 0, new[] { 0, 2, 3, 0, 2 })]
    [InlineData(4, new[] { 1, 3 }, 0, new[] { 0, 2, 0, 2 })]
    [InlineData(3, new[] { 0 }, 1, new[] { 1, 2, 1, 2 })]
    public void A_removed_player_is_skipped(int players, int[] removed, int first, int[] expected)
    {
        var s = OnePawnOutEach("online", players, first);
        foreach (var p in removed) s = s.Remove(p);
        Assert.All(removed, p => Assert.True(s.IsRemoved(p)));
        Assert.Equal(expected, TurnsOfOnes(s, expected.Length));
    }

    [Fact]
    public void Removing_the_player_whose_turn_it_is_drops_the_throw_and_passes_the_turn()
    {
        // A 6 would normally keep the turn with player 1; the removal must cancel that along with
        // the run of sixes.
        var s = OnePawnOutEach("online", 4).Put(1, 1, 20).WithCurrentPlayer(1).Roll(6).State;
        Assert.Equal(TurnPhase.AwaitingMove, s.Phase);
        var after = s.Remove(1);
        Assert.Equal(2, after.CurrentPlayer);
        Assert.Equal(TurnPhase.AwaitingRoll, after.Phase);
        Assert.Equal(0, after.Rolled);
        Assert.Equal(0, after.SixRun);
        Assert.Same(after, after.Remove(1)); // a second removal changes nothing
    }

    [Fact]
    public void Removing_another_player_keeps_the_turn_and_the_pending_throw()
    {
        var s = OnePawnOutEach("online", 3).Roll(4).State;
        // The waiting 4 must survive, since Apply below plays it and only then passes the turn to
        // player 1.
        var after = s.Remove(2);
        Assert.Equal(0, after.CurrentPlayer);
        Assert.Equal(4, after.Rolled);
        Assert.Equal(1, after.Apply(0).NextPlayer);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Passing_the_turn_goes_to_the_following_player_and_drops_a_pending_throw(bool thrown)
    {
        // With player 1 out, the player following 0 is 2, so the pass is also tested for skipping.
        var s = OnePawnOutEach("online", 4).Remove(1);
        s = s.Move(6, 0).State; // an extra throw is due
        Assert.Equal(0, s.CurrentPlayer);
        Assert.Equal(1, s.SixRun);
        if (thrown) s = s.Roll(3).State;
        var passed = s.Pass();
        Assert.Equal(2, passed.CurrentPlayer);
        Assert.Equal(TurnPhase.AwaitingRoll, passed.Phase);
        Assert.Equal(0, passed.Rolled);
        Assert.Equal(0, passed.SixRun);
        // The 6 took the pawn from 1 to 7; a dropped 3 must not have carried it on to 10.
        Assert.Equal(7, passed.StepOf(0, 0));
    }

    /// <summary>
    /// The last player wraps round to 0, as in 3 to 0 at a table of four.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 1)]
    [InlineData(4, 3, 0)]
    [InlineData(3, 2, 0)]
    [InlineData(2, 0, 1)]
    public void Following_is_the_next_player_in_order(int players, int player, int following) =>
        Assert.Equal(following, Play.Game("online", players).Following(player));

    [Fact]
    public void The_first_player_must_be_at_the_table()
    {
        // Two players are numbered 0 and 1, so 2 is the first number out of range; 5 and 1 lie
        // just outside the allowed 2 to 4 players.
        Assert.Throws<ArgumentOutOfRangeException>(() => Play.Game("online", 2, first: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Play.Game("online", 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => Play.Game("online", 1));
    }
}
