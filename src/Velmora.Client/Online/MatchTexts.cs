using System.Globalization;
using Velmora.Client.Session;

namespace Velmora.Client.Online;

/// <summary>The words of the match scene.</summary>
public static class MatchTexts
{
    public const string YouWin = "You win!";
    public const string YouLose = "You lose";
    public const string YouAreOut = "You are out";
    public const string Reconnecting = "Reconnecting...";
    public const string DiceVerified = "Dice verified";
    public const string LeaveTitle = "Leave the match?";
    public const string Leave = "Leave";
    public const string Stay = "Stay";
    public const string BackToLobby = "Back to lobby";
    public const string Lobby = "Lobby";
    public const string PlayAgain = "Play again";
    public const string NextTournamentMatch = "Next tournament match";
    public const string DiceCheckTitle = "Dice check";

    /// <summary>"1st", "2nd", "3rd", "4th".</summary>
    public static string Place(int place) => place switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place.ToString(CultureInfo.InvariantCulture) + "th",
    };

    /// <summary>What a player can check by hand: the commitment sent before the match and the seeds revealed after it.</summary>
    public static string ProofText(DiceProof proof) =>
        "Commitment (sent before the first throw):\n" + Or(proof.Commitment) +
        "\n\nServer seed (revealed with the result):\n" + Or(proof.ServerSeed) +
        "\n\nClient seeds:\n" + (proof.ClientSeeds is { Count: > 0 } seeds ? string.Join("\n", seeds) : NotGiven) +
        "\n\nDice checked on this device: " + proof.DiceSeen.ToString(CultureInfo.InvariantCulture);

    private const string NotGiven = "not given";
    private static string Or(string? text) => string.IsNullOrEmpty(text) ? NotGiven : text;

    public static string Amount(decimal rupees, Edition edition = Edition.Money) => Paise.OfRupees(rupees).Plain(edition);

    public const string FriendlyMatch = "A friendly match: nothing was at stake";

    public static string Won(decimal prize, Edition edition = Edition.Money, bool friendly = false) =>
        prize > 0 ? "You won " + Amount(prize, edition) : friendly ? FriendlyMatch : "A practice match: no prize";

    public static string Lost(decimal stake, Edition edition = Edition.Money, bool friendly = false) =>
        stake > 0 ? "You lost your stake of " + Amount(stake, edition) : friendly ? FriendlyMatch : "A practice match: nothing was at stake";

    /// <summary>Why the server put the local player out of the match; <paramref name="matchOver"/> when fewer
    /// than two players are left in it, so that it has ended with him (always so with two players).</summary>
    public static string OutReason(string reason, bool matchOver = false) => (reason, matchOver) switch
    {
        ("timeout", false) => "Too many missed turns: the match goes on without you.",
        ("timeout", true) => "Too many missed turns: the match is over.",
        ("dropped", false) => "The connection was lost for too long: the match goes on without you.",
        ("dropped", true) => "The connection was lost for too long: the match is over.",
        _ => "You left the match.",
    };

    /// <summary>The local player let his turn's time run out; <paramref name="left"/> more such turns put him out.</summary>
    public static string MissedTurn(int left) => left > 0
        ? "You missed a turn: " + left.ToString(CultureInfo.InvariantCulture) + " more and you are out"
        : "You missed a turn";

    public static string LeaveWarning(decimal stake, Edition edition = Edition.Money) => stake > 0
        ? "A staked match is lost by leaving: your stake of " + Amount(stake, edition) + " stays with the match."
        : "You leave this match and go back to the lobby.";

    public static string Dice(DiceCheck.Result check) => check.Outcome switch
    {
        DiceCheck.Outcome.Verified => DiceVerified,
        DiceCheck.Outcome.NoSeeds => "Dice not verified: the server revealed no seeds",
        _ when check.FirstBadIndex >= 0 => "Warning: die " + (check.FirstBadIndex + 1).ToString(CultureInfo.InvariantCulture) + " does not match the revealed seeds",
        _ => "Warning: the revealed seed does not match the commitment",
    };
}
