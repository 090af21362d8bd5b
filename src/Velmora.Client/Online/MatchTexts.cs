using System.Globalization;
using Velmora.Client.Session;
using Velmora.Client.Texts;

namespace Velmora.Client.Online;

/// <summary>The words of the match scene: catalogue keys, and the texts made of them with their parts.</summary>
public static class MatchTexts
{
    public const string YouWin = "match.you_win";
    public const string YouLose = "match.you_lose";
    public const string YouAreOut = "match.you_are_out";
    public const string Reconnecting = "match.reconnecting";
    public const string DiceVerified = "match.dice_verified";
    public const string LeaveTitle = "match.leave_title";
    public const string Leave = "match.leave";
    public const string Stay = "match.stay";
    public const string BackToLobby = "match.back_to_lobby";
    public const string Lobby = "match.lobby";
    public const string PlayAgain = "match.play_again";
    public const string NextTournamentMatch = "match.next_tournament_match";
    public const string DiceCheckTitle = "match.dice_check";
    public const string Refused = "match.move_refused";

    /// <summary>"1st", "2nd", "3rd", "4th".</summary>
    public static string Place(TextCatalogues texts, int place) =>
        place is >= 1 and <= 4 ? texts["match.place." + place.ToString(CultureInfo.InvariantCulture)]
            : texts.Format("match.place.n", ("n", place.ToString(CultureInfo.InvariantCulture)));

    /// <summary>What a player can check by hand: the commitment sent before the match and the seeds revealed after it.</summary>
    public static string ProofText(TextCatalogues texts, DiceProof proof) =>
        texts.Format("match.proof",
            ("commitment", Or(texts, proof.Commitment)),
            ("server", Or(texts, proof.ServerSeed)),
            ("clients", proof.ClientSeeds is { Count: > 0 } seeds ? string.Join("\n", seeds) : texts["match.not_given"]),
            ("dice", proof.DiceSeen.ToString(CultureInfo.InvariantCulture)));

    private static string Or(TextCatalogues texts, string? text) => string.IsNullOrEmpty(text) ? texts["match.not_given"] : text;

    public static string Amount(decimal rupees, Edition edition = Edition.Money) => Paise.OfRupees(rupees).Plain(edition);

    public static string Won(TextCatalogues texts, decimal prize, Edition edition = Edition.Money, bool friendly = false) =>
        prize > 0 ? texts.Format("match.won", ("amount", Amount(prize, edition)))
        : texts[friendly ? "match.friendly" : "match.practice_won"];

    public static string Lost(TextCatalogues texts, decimal stake, Edition edition = Edition.Money, bool friendly = false) =>
        stake > 0 ? texts.Format("match.lost", ("amount", Amount(stake, edition)))
        : texts[friendly ? "match.friendly" : "match.practice_lost"];

    /// <summary>Why the server put the local player out of the match; <paramref name="matchOver"/> when fewer
    /// than two players are left in it, so that it has ended with him (always so with two players).</summary>
    public static string OutReason(TextCatalogues texts, string reason, bool matchOver = false) => texts[(reason, matchOver) switch
    {
        ("timeout", false) => "match.out.timeout",
        ("timeout", true) => "match.out.timeout_over",
        ("dropped", false) => "match.out.dropped",
        ("dropped", true) => "match.out.dropped_over",
        _ => "match.out.left",
    }];

    /// <summary>The local player let his turn's time run out; <paramref name="left"/> more such turns put him out.</summary>
    public static string MissedTurn(TextCatalogues texts, int left) => left > 0
        ? texts.Format("match.missed_turn_left", ("left", left.ToString(CultureInfo.InvariantCulture)))
        : texts["match.missed_turn"];

    public static string LeaveWarning(TextCatalogues texts, decimal stake, Edition edition = Edition.Money) => stake > 0
        ? texts.Format("match.leave_staked", ("amount", Amount(stake, edition)))
        : texts["match.leave_free"];

    public static string Dice(TextCatalogues texts, DiceCheck.Result check) => check.Outcome switch
    {
        DiceCheck.Outcome.Verified => texts[DiceVerified],
        DiceCheck.Outcome.NoSeeds => texts["match.dice_no_seeds"],
        _ when check.FirstBadIndex >= 0 => texts.Format("match.dice_bad_die", ("die", (check.FirstBadIndex + 1).ToString(CultureInfo.InvariantCulture))),
        _ => texts["match.dice_bad_seed"],
    };

    /// <summary>A player's name on his own card or row: "Asha (you)".</summary>
    public static string OwnName(TextCatalogues texts, string name) => texts.Format("match.you_name", ("name", name));

    /// <summary>How far a placed player got: "3/4 home", or out.</summary>
    public static string Home(TextCatalogues texts, bool removed, int pawnsHome) =>
        removed ? texts["match.out"] : texts.Format("match.home", ("count", pawnsHome.ToString(CultureInfo.InvariantCulture)));
}
