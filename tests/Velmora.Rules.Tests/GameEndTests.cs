/*
 * Drives games to their end by placing pawns one step short of the final home and then moving
 * them, or by removing players. Finishers and Removed grow in the order things happen, and
 * Ranking, Winner and Phase are checked against them. The setup calls take part in this too:
 * putting a player's four pawns on 56 makes that player a finisher, and taking one back off undoes
 * it.
 */
namespace Velmora.Rules.Tests;

/// <summary>The end of a game and its ranking: offline it goes on until one player is left;
/// online the first player home wins, or the last player still in.</summary>
public class GameEndTests
{
    /// <summary>Brings every pawn of <paramref name="player"/> but the last to the final home, the last to step 55.</summary>
    private static GameState AlmostHome(GameState s, int player) => s.PutAll(player, 56, 56, 56, 55);

    /// <summary>
    /// The player left over is ranked last without finishing: with three players and finishers 2
    /// and 0, the ranking is 2, 0, 1.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1 }, new[] { 1, 0 })]
    [InlineData(3, new[] { 2, 0 }, new[] { 2, 0, 1 })]
    [InlineData(4, new[] { 3, 1, 0 }, new[] { 3, 1, 0, 2 })]
    [InlineData(4, new[] { 0, 1, 2 }, new[] { 0, 1, 2, 3 })]
    public void Offline_play_goes_on_until_one_player_is_left_finishers_ranked_in_order(int players, int[] order, int[] ranking)
    {
        var s = Play.Game("offline", players);
        for (int p = 0; p < players; p++) s = AlmostHome(s, p);
        foreach (var p in order)
        {
            Assert.False(s.IsOver);
            // The turn is forced because the rows finish players out of turn order. The 1 thrown
            // next takes pawn 3 from 55 to 56.
            s = s.WithCurrentPlayer(p);
            var r = s.Move(1, 3);
            Assert.True(r.Finished);
            s = r.State;
        }
        Assert.True(s.IsOver);
        Assert.Equal(TurnPhase.Over, s.Phase);
        Assert.Equal(order, s.Finishers.ToArray());
        Assert.Equal(ranking, s.Ranking.ToArray());
        Assert.Equal(order[0], s.Winner);
        Assert.False(s.CanRoll(1));
    }

    [Fact]
    public void Offline_a_finisher_s_last_pawn_passes_the_turn_to_the_next_player_still_in()
    {
        // Two steps are left, so a 2 finishes without a 6, and the arrival of a last pawn earns no
        // throw.
        var s = Play.Game("offline", 3).PutAll(0, 56, 56, 56, 54).Put(1, 0, 1).Put(2, 0, 1);
        var r = s.Move(2, 3);
        Assert.Equal([0], r.State.Finishers.ToArray());
        Assert.False(r.IsOver);
        Assert.Equal(1, r.NextPlayer);
        Assert.Equal(-1, r.State.Winner);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    public void Online_the_first_player_home_wins_the_match(int players, int finisher)
    {
        var s = Play.Game("online", players, first: finisher);
        for (int p = 0; p < players; p++) s = s.Put(p, 0, 1);
        // This must follow the loop, which put the finisher's pawn 0 on step 1 as well; the call
        // overwrites it with 56.
        s = AlmostHome(s, finisher);
        var r = s.Move(1, 3);
        Assert.True(r.Finished);
        Assert.True(r.IsOver);
        Assert.Equal(-1, r.NextPlayer);
        Assert.False(r.ExtraThrow);
        Assert.Equal(finisher, r.State.Winner);
        Assert.Equal(players, r.State.Ranking.Count);
        Assert.Equal(finisher, r.State.Ranking[0]);
        Assert.Throws<InvalidOperationException>(() => r.State.Pass());
    }

    /// <summary>
    /// Removed players rank behind the winner in reverse order, so lasting longer counts for more:
    /// removing 3, 0, 2 gives 1, 2, 0, 3.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0 }, 1, new[] { 1, 0 })]
    [InlineData(3, new[] { 1, 0 }, 2, new[] { 2, 0, 1 })]
    [InlineData(4, new[] { 3, 0, 2 }, 1, new[] { 1, 2, 0, 3 })]
    public void Online_the_last_player_in_wins_when_the_others_are_out(int players, int[] removed, int winner, int[] ranking)
    {
        var s = Play.Game("online", players);
        for (int i = 0; i < removed.Length; i++)
        {
            Assert.False(s.IsOver);
            s = s.Remove(removed[i]);
        }
        Assert.True(s.IsOver);
        Assert.Equal(winner, s.Winner);
        Assert.Equal(ranking, s.Ranking.ToArray());
        Assert.Equal(removed, s.Removed.ToArray());
        Assert.Same(s, s.Remove(winner)); // nothing changes once the game is over
    }

    [Fact]
    public void A_game_is_not_over_while_two_players_are_in()
    {
        var s = Play.Game("offline", 4).PutAll(0, 56, 56, 56, 56).PutAll(1, 56, 56, 56, 56);
        Assert.False(s.IsOver);
        Assert.Equal(2, s.PlayersIn);
        Assert.Equal(-1, s.Winner);
        // Finishers come first in the order they got home, followed by the players still in.
        // Winner stays -1 until the game is over, even with two finishers.
        Assert.Equal([0, 1, 2, 3], s.Ranking.ToArray());
        Assert.Equal(2, s.CurrentPlayer); // the setup hands the turn on from a finished player
    }

    [Fact]
    public void A_setup_that_takes_a_finisher_back_off_the_final_home_resumes_the_game()
    {
        var over = Play.Game("offline", 2).PutAll(0, 1).PutAll(1, 56, 56, 56, 56);
        Assert.True(over.IsOver);
        Assert.Equal(1, over.Winner);
        // Setup calls also work on a finished game. One pawn off 56 empties the finishers, and the
        // current player must again be someone who can play.
        var resumed = over.Put(1, 3, 50);
        Assert.False(resumed.IsOver);
        Assert.Equal(0, resumed.Finishers.Count);
        Assert.Equal(TurnPhase.AwaitingRoll, resumed.Phase);
        Assert.True(resumed.IsIn(resumed.CurrentPlayer));
    }
}
