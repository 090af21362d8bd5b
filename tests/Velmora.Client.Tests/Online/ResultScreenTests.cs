/*
 * Drives the online result from a finished match: most tests call Finished, which builds a table,
 * places pawns, sends the win event and settles until the result is shown. They then read the
 * placings, tap the real buttons and check both the screen and the messages sent to the server.
 * The ordering rule is also tested alone on a bare GameState. The fixed seed and its hash are
 * shared, so the dice proof on screen can be compared with known text.
 */
using Velmora.Client.Tests.Texts;
using System.Security.Cryptography;
using Velmora.Client.Online;
using Velmora.Rules;

namespace Velmora.Client.Tests.Online;

/// <summary>The online result: placings, the dice check's button, Play again and the hooks other screens use.</summary>
public sealed class ResultScreenTests
{
    /// <summary>
    /// The 32 bytes are 5, 10, up to 160, so the cast to byte never overflows and every run shows
    /// the same hex.
    /// </summary>
    private static readonly byte[] Seed = Enumerable.Range(1, 32).Select(i => (byte)(i * 5)).ToArray();
    /// <summary>
    /// The hash is taken over the seed's bytes, not over its hex text; SeedHex is only the form in
    /// which the seed is sent and shown.
    /// </summary>
    private static string Commitment => Convert.ToHexStringLower(SHA256.HashData(Seed));
    private static string SeedHex => Convert.ToHexStringLower(Seed);

    [Theory]
    // winner, four steps per player (0..3), expected order
    [InlineData(1, "56,56,10,-1|56,56,56,56|56,3,-1,-1", new[] { 1, 0, 2 })]
    [InlineData(0, "56,56,56,56|20,-1,-1,-1|30,-1,-1,-1|56,-1,-1,-1", new[] { 0, 3, 2, 1 })]
    // Equal players keep their turn order.
    [InlineData(2, "5,-1,-1,-1|5,-1,-1,-1|56,56,56,56", new[] { 2, 0, 1 })]
    // More pawns home beats more steps travelled.
    [InlineData(0, "56,56,56,56|56,-1,-1,-1|50,50,50,-1", new[] { 0, 1, 2 })]
    public void Placings_go_winner_first_then_by_pawns_home_then_by_steps_travelled(int winner, string steps, int[] order)
    {
        // One group per player, split at the bar. In the first case player 1 has four pawns on 56,
        // player 0 two and player 2 one, which gives 1, 0, 2. A step of 56 is a pawn that has
        // finished and -1 one that has not come out.
        var rows = steps.Split('|').Select(r => r.Split(',').Select(int.Parse).ToArray()).ToArray();
        var state = GameState.Start(RuleSet.Online, rows.Length);
        for (int p = 0; p < rows.Length; p++)
            for (int k = 0; k < 4; k++) state = state.WithStep(p, k, rows[p][k]);
        Assert.Equal(order, MatchPlacings.Of(state, winner).Select(x => x.Player));
    }

    /// <summary>
    /// The local player is always player 0, so winner 0 is a win and any other winner a loss. With
    /// three players and winner 2, the losers stand at 56,0 and 56,5, so no two losers tie and the
    /// expected order is unambiguous.
    /// </summary>
    private static MatchTable Finished(int players, int winner, decimal stake = 10, bool friendly = false)
    {
        var t = new MatchTable(players, 0, stake: stake, prize: stake * 1.8m, commitment: Commitment, friendly: friendly);
        // The winner's last pawn short of home: a board whose match is over takes no more placing.
        var steps = Enumerable.Range(0, players).Select(p => p == winner ? new[] { 56, 56, 56, 55 } : new[] { 56, p * 5, -1, -1 }).ToArray();
        t.Place(winner, steps);
        t.Events.PlayerWon(t.Id(winner), stake * 1.8m, SeedHex, ["seed-a", "seed-b"]);
        // Settling lets the board work through the win before the result is read; the assertion
        // after it stops a test early if no result came up.
        t.Settle();
        Assert.True(t.Board.Result!.IsShown);
        return t;
    }

    [Theory]
    [InlineData(2, 0, "You win!")]
    [InlineData(3, 2, "You lose")]
    [InlineData(4, 1, "You lose")]
    public void The_result_places_every_player_with_the_winner_first_and_the_own_name_marked(int players, int winner, string title)
    {
        var t = Finished(players, winner);
        Assert.True(t.Host.ShowsText(title), t.Host.ScreenText());
        var placed = t.Board.Result!.ShownPlacings;
        Assert.Equal(players, placed.Count);
        Assert.Equal(t.Setup.Names[winner], placed[0].Name);
        // The others (one pawn home each) by steps travelled: the later seats went further here.
        Assert.Equal(Enumerable.Range(0, players).Where(p => p != winner).OrderByDescending(p => p).Select(p => t.Setup.Names[p]), placed.Skip(1).Select(p => p.Name));
        Assert.True(t.Host.ShowsText(t.Setup.Names[0] + " (you)"));
        // Only the two ends of the list are checked by label: the first place and the place whose
        // number equals the player count.
        Assert.True(t.Host.ShowsText("1st") && t.Host.ShowsText(MatchTexts.Place(TestTexts.English(), players)));
        // Together these two lines demand that exactly one of the pictures is active, and the one
        // that matches the outcome.
        Assert.Equal(t.Board.Result.ShowsWin, t.Board.Result.WinArt.ActiveSelf);
        Assert.Equal(!t.Board.Result.ShowsWin, t.Board.Result.LossArt.ActiveSelf);
    }

    [Fact]
    public void Without_a_dice_check_screen_the_dice_button_shows_the_commitment_and_the_seeds_and_with_one_opens_it()
    {
        var t = Finished(2, 0);
        var result = t.Board.Result!;
        t.Host.Tap(result.DiceButton.Node);
        t.Host.Step();
        Assert.True(result.ProofSheet.ActiveSelf);
        Assert.True(t.Host.ShowsText(Commitment) && t.Host.ShowsText(SeedHex) && t.Host.ShowsText("seed-b"), t.Host.ScreenText());
        t.Host.Tap(result.ProofSheet.FindDeep("CloseProof")!);
        t.Host.Step();
        Assert.False(result.ProofSheet.ActiveSelf);

        // The expected proof borrows the seed list from the actual one, so this line checks only
        // the other three values; the next line checks what the list contains.
        Assert.Equal(new DiceProof(Commitment, SeedHex, result.Proof!.ClientSeeds, 0), result.Proof);
        Assert.Equal(["seed-a", "seed-b"], result.Proof.ClientSeeds);

        int opened = 0;
        // Once a handler is set, the same button calls it instead of opening the sheet, hence one
        // call and a sheet that stays closed.
        result.OnDiceTapped = () => opened++;
        t.Host.Tap(result.DiceButton.Node);
        t.Host.Step();
        Assert.Equal(1, opened);
        Assert.False(result.ProofSheet.ActiveSelf);
    }

    /// <summary>
    /// The button is offered for a whole stake, zero included, but not for a friendly match or for
    /// 49.9, which the whole-number stake of a rematch table could not hold.
    /// </summary>
    [Theory]
    // stake, friendly, Play again offered
    [InlineData(10, false, true)]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    [InlineData(49.9, false, false)]
    public void Play_again_leaves_the_match_and_asks_the_lobby_for_the_same_table(double stake, bool friendly, bool offered)
    {
        // The stake arrives as a double because an attribute argument cannot be a decimal.
        var t = Finished(3, 1, (decimal)stake, friendly);
        var again = t.Board.Result!.PlayAgain;
        Assert.Equal(offered, again.Node.ActiveInHierarchy);
        // "Lobby" alone stands in the middle; beside "Play again", the two leave each other room.
        var lobby = t.Board.Result.Back.Node;
        float middle = t.Board.Result.Node.WorldCenter.X;
        // Compares the right edge of one button with the left edge of the other, each being the
        // centre plus or minus half the width.
        if (offered) Assert.True(again.Node.WorldCenter.X + again.Node.Size.X / 2 < lobby.WorldCenter.X - lobby.Size.X / 2);
        else Assert.Equal(middle, lobby.WorldCenter.X, 1f);
        if (!offered) return;
        t.Host.Tap(again.Node);
        Assert.Equal(["LEAVE_MATCH"], t.Sender.Sent);
        // Taking the rematch also clears it, so the second Take gives null and the same table is
        // not asked for twice.
        Assert.Equal(new Rematch.Table((int)stake, 3), t.Rematch.Take());
        Assert.Null(t.Rematch.Take());
    }

    [Fact]
    public void Other_screens_put_their_next_step_and_their_lines_on_the_result()
    {
        var t = Finished(2, 1);
        var result = t.Board.Result!;
        int next = 0;
        // This takes over both the label and the action of the Play again button: the tap below
        // runs the callback, sends no leave message and leaves no rematch behind.
        result.OfferNext(TestTexts.English()[MatchTexts.NextTournamentMatch], () => next++);
        // The first argument works as a key: the second "Standing" line replaces the first, while
        // "History" adds a line of its own. The key is also the node name looked up below.
        result.AddLine("Standing", "Round 2 of 3");
        result.AddLine("Standing", "Round 3 of 3");
        result.AddLine("History", "Saved to your history");
        t.Host.Step();
        Assert.True(t.Host.ShowsText(TestTexts.English()[MatchTexts.NextTournamentMatch]));
        Assert.False(t.Host.ShowsText(TestTexts.English()[MatchTexts.PlayAgain]));
        Assert.True(t.Host.ShowsText("Round 3 of 3") && !t.Host.ShowsText("Round 2 of 3") && t.Host.ShowsText("Saved to your history"));
        // The lines stand between the placings and the dice button, which moves down to make room.
        Assert.True(result.Lines.FindDeep("History")!.WorldCenter.Y < result.DiceButton.Node.WorldCenter.Y);
        Assert.True(result.Lines.FindDeep("Standing")!.WorldCenter.Y > result.Placings.WorldCenter.Y);
        t.Host.Tap(result.PlayAgain.Node);
        Assert.Equal(1, next);
        Assert.Empty(t.Sender.Sent);
        Assert.Null(t.Rematch.Take());
    }
}
