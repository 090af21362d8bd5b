namespace Velmora.Rules.Tests;

/// <summary>How a finished online game places everyone after its winner.</summary>
public class PlacingsTests
{
    // Each row: the steps of every player's pawns ("a,b,c,d" per player, "-" for a player taken out, in the order
    // given by removed), the winner, and the expected placing.
    [Theory]
    [InlineData("56,56,56,56|10,-1,-1,-1", "", 0, new[] { 0, 1 })]
    [InlineData("56,56,56,56|56,20,-1,-1|56,40,-1,-1|56,56,-1,-1", "", 0, new[] { 0, 3, 2, 1 })]
    // Equal pawns at the end: steps travelled decide.
    [InlineData("10,-1,-1,-1|56,56,56,56|30,-1,-1,-1|5,5,-1,-1", "", 1, new[] { 1, 2, 3, 0 })]
    // Equal in everything: turn order.
    [InlineData("20,-1,-1,-1|20,-1,-1,-1|56,56,56,56|20,-1,-1,-1", "", 2, new[] { 2, 0, 1, 3 })]
    // Players put out come last, the last to leave first, whatever they had travelled.
    [InlineData("50,50,50,50|1,-1,-1,-1|56,56,56,56|50,50,50,-1", "0,3", 2, new[] { 2, 1, 3, 0 })]
    // The named winner of a game ended early goes first even if another is further on.
    [InlineData("30,-1,-1,-1|40,-1,-1,-1|-1,-1,-1,-1", "2", 0, new[] { 0, 1, 2 })]
    public void Players_are_placed_by_pawns_at_the_end_then_steps_then_turn_order_with_the_put_out_last(
        string steps, string removed, int winner, int[] expected)
    {
        var rows = steps.Split('|');
        var s = Play.Game("online", rows.Length);
        for (int p = 0; p < rows.Length; p++)
        {
            var pawns = rows[p].Split(',').Select(int.Parse).ToArray();
            for (int k = 0; k < pawns.Length; k++)
            {
                if (!(pawns[k] == 56 && k == pawns.Length - 1 && p == winner) && pawns[k] >= 0)
                {
                    s = s.Put(p, k, pawns[k]);
                }
            }
        }
        foreach (var p in removed.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse))
        {
            s = s.Remove(p);
        }
        Assert.Equal(expected, Placings.Of(s, winner).ToArray());
    }

    [Fact]
    public void A_winner_who_is_not_a_player_is_refused()
    {
        var s = Play.Game("online", 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => Placings.Of(s, 2));
    }
}
