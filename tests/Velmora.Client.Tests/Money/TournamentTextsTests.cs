/*
 * Checks the English wording and the time-bar share that TournamentTexts works out from plain
 * values, with no server or scene involved. The theories cover the results with many cases:
 * count-down, elapsed share, ordinals and final result. The closing fact runs through the
 * remaining lines with a few calls each. Times are built as minute offsets from one fixed instant,
 * which is also passed in as the current time.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Money;
using Velmora.Client.Session;

namespace Velmora.Client.Tests.Money;

/// <summary>The words of the tournament list, screen, lobby popups and match result.</summary>
public class TournamentTextsTests
{
    /// <summary>
    /// A fixed instant keeps the results independent of the clock of the machine that runs the
    /// tests.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The two largest units are shown and the rest is dropped: 3 * 1440 + 65 minutes is 3 days, 1
    /// hour and 5 minutes, and reads "3d 1h". A passed end with the status still "ongoing" gives
    /// "Ending now", and "completed" gives "Ended" even though the end is an hour ahead, so that
    /// status outranks the dates.
    /// </summary>
    [Theory]
    [InlineData(30, 120, "ongoing", "Starts in 30m 00s")]
    [InlineData(3 * 1440 + 65, 5000, "upcoming", "Starts in 3d 1h")]
    [InlineData(-60, 125, "ongoing", "Ends in 2h 05m")]
    [InlineData(-60, 1, "ongoing", "Ends in 1m 00s")]
    [InlineData(-120, -1, "ongoing", "Ending now")]
    [InlineData(-120, 60, "completed", "Ended")]
    public void The_count_down_says_the_time_to_the_start_or_the_end(int startMinutes, int endMinutes, string status, string expected) =>
        Assert.Equal(expected, TournamentTexts.Countdown(TestTexts.English(), Now.AddMinutes(startMinutes).UtcDateTime, Now.AddMinutes(endMinutes).UtcDateTime, status, Now));

    /// <summary>
    /// In the second row 60 of the 180 minutes are gone, hence 1/3. Before the start the share
    /// stays at 0 and after the end at 1, compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(30, 120, 0f)]
    [InlineData(-60, 120, 1f / 3)]
    [InlineData(-120, -1, 1f)]
    // Dates the wrong way round: nothing run before the end, all of it after.
    [InlineData(60, -60, 1f)]
    [InlineData(60, 30, 0f)]
    public void The_time_bar_fills_with_the_share_of_the_tournament_s_time_gone(int startMinutes, int endMinutes, float expected) =>
        Assert.Equal(expected, TournamentTexts.Elapsed(Now.AddMinutes(startMinutes).UtcDateTime, Now.AddMinutes(endMinutes).UtcDateTime, Now), 3);

    /// <summary>
    /// 11 and 12 take "th" although they end in 1 and 2; 21 and 102 follow their last digit again.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(21, "21st")]
    [InlineData(102, "102nd")]
    public void Ordinals(int n, string expected) => Assert.Equal(expected, TournamentTexts.Ordinal(TestTexts.English(), n));

    /// <summary>
    /// The prize travels as text because an attribute cannot hold a decimal. A prize of 0 and a
    /// missing one both leave out the "won" part, and a cancelled tournament ignores the rank.
    /// </summary>
    [Theory]
    [InlineData(false, 2, "225", "You finished 2nd and won ₹225")]
    [InlineData(false, 5, "0", "You finished 5th")]
    [InlineData(false, 5, null, "You finished 5th")]
    [InlineData(false, null, null, "This tournament has ended.")]
    [InlineData(true, 1, null, "This tournament was cancelled: too few players joined. Entry fees were refunded.")]
    public void A_completed_tournament_says_where_the_player_finished_and_what_he_won(bool cancelled, int? rank, string? prize, string expected) =>
        Assert.Equal(expected, TournamentTexts.Result(TestTexts.English(), cancelled, rank, prize is null ? null : decimal.Parse(prize, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Rules_prizes_play_button_and_match_lines()
    {
        // Two scores are worded as win and loss, four as places.
        Assert.Equal("Win 3 points, loss 0", TournamentTexts.PointsRule(TestTexts.English(), [3, 0]));
        Assert.Equal("1st 5, 2nd 3, 3rd 1, 4th 0 points", TournamentTexts.PointsRule(TestTexts.English(), [5, 3, 1, 0]));
        // Only the opening of the rules is compared, so the text after the second line break can
        // change without failing here.
        Assert.StartsWith("4 players a table, up to 10 matches each.\n1st 5, 2nd 3, 3rd 1, 4th 0 points. Put out (missed turns, leaving): 0.\n", TournamentTexts.Rules(TestTexts.English(), 4, 10, [5, 3, 1, 0]));
        Assert.Equal("1st  ₹450", TournamentTexts.PrizeBand(TestTexts.English(), 1, 1, 450m));
        Assert.Equal("4th-10th  ₹25.71 each", TournamentTexts.PrizeBand(TestTexts.English(), 4, 10, 25.71m));
        // The first number passed is the matches already played: 10 - 7 leaves 3.
        Assert.Equal("Play match (3 of 10 left)", TournamentTexts.PlayButton(TestTexts.English(), 7, 10));
        Assert.Equal("All matches played", TournamentTexts.PlayButton(TestTexts.English(), 10, 10));
        Assert.Equal("Your rank: 3rd · 6 pts", TournamentTexts.Standing(TestTexts.English(), 3, 6));
        Assert.Equal("", TournamentTexts.Standing(TestTexts.English(), null, 0));
        Assert.Equal("Tournament: Daily Dhamaka", TournamentTexts.Banner(TestTexts.English(), "Daily Dhamaka"));
        Assert.Equal("+3 pts · Rank 2nd", TournamentTexts.MatchPoints(TestTexts.English(), 3, 2));
        // A single point takes the singular "pt", and a null rank drops the rank part together
        // with its separator.
        Assert.Equal("+1 pt", TournamentTexts.MatchPoints(TestTexts.English(), 1, null));
        Assert.Equal("Daily Dhamaka has ended. You finished 2nd and won ₹225.", TournamentTexts.EndedPopup(TestTexts.English(), "Daily Dhamaka", false, 2, 225m));
        Assert.Equal("Daily Dhamaka has started. Play your matches before it ends!", TournamentTexts.StartedPopup(TestTexts.English(), "Daily Dhamaka"));
    }
}
