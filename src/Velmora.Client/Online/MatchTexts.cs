/*
 * Supplies the fixed captions of the match scene and picks the sentences for its result, for
 * leaving it and for its dice check. Sums come in as rupees and go through Amount, which turns
 * them into Paise and prints them for the edition given. The methods keep no state, so the same
 * arguments choose the same wording.
 */
using System.Globalization;
using Velmora.Client.Session;

namespace Velmora.Client.Online;

/// <summary>The words of the match scene.</summary>
public static class MatchTexts
{
    public const string YouWin = "you win";
    public const string YouLose = "you lose";
    public const string YouAreOut = "you are out";
    public const string Reconnecting = "Reconnecting...";
    public const string DiceVerified = "Dice verified";
    public const string LeaveTitle = "Leave the match?";
    public const string Leave = "Leave";
    public const string Stay = "Stay";
    public const string BackToLobby = "Back to lobby";

    public static string Amount(decimal rupees, Edition edition = Edition.Money) => Paise.OfRupees(rupees).Plain(edition);

    /// <summary>
    /// Only the prize is tested: 0 or less gives the practice sentence, whatever was staked.
    /// </summary>
    public static string Won(decimal prize, Edition edition = Edition.Money) => prize > 0 ? "You won " + Amount(prize, edition) : "A practice match: no prize";

    public static string Lost(decimal stake, Edition edition = Edition.Money) => stake > 0 ? "You lost your stake of " + Amount(stake, edition) : "A practice match: nothing was at stake";

    /// <summary>Why the server put the local player out of the match.</summary>
    public static string OutReason(string reason) => reason switch
    {
        "timeout" => "Too many missed turns: the match goes on without you.",
        "dropped" => "The connection was lost for too long: the match goes on without you.",
        _ => "You left the match.",
    };

    public static string LeaveWarning(decimal stake, Edition edition = Edition.Money) => stake > 0
        ? "A staked match is lost by leaving: your stake of " + Amount(stake, edition) + " stays with the match."
        : "You leave this match and go back to the lobby.";

    /// <summary>
    /// The arms are tried in order, so FirstBadIndex matters only when the outcome is neither
    /// Verified nor NoSeeds. It counts from 0 and the player reads from 1: index 4 is shown as die
    /// 5. A negative index means no single die is to blame, and the commitment is named instead.
    /// </summary>
    public static string Dice(DiceCheck.Result check) => check.Outcome switch
    {
        DiceCheck.Outcome.Verified => DiceVerified,
        DiceCheck.Outcome.NoSeeds => "Dice not verified: the server revealed no seeds",
        _ when check.FirstBadIndex >= 0 => "Warning: die " + (check.FirstBadIndex + 1).ToString(CultureInfo.InvariantCulture) + " does not match the revealed seeds",
        _ => "Warning: the revealed seed does not match the commitment",
    };
}
