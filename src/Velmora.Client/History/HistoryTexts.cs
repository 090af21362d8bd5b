using System.Globalization;
using Velmora.Client.Session;

namespace Velmora.Client.History;

/// <summary>The words of the match history, the match screen and the replay.</summary>
public static class HistoryTexts
{
    public const string MatchHistory = "Match history";
    public const string WatchReplay = "Watch replay";
    public const string CheckDice = "Check dice";
    public const string Play = "Play";
    public const string Pause = "Pause";
    public const string NoMatches = "No matches yet: the ones you play show here.";
    public const string Loading = "Loading...";
    public const string CalledOff = "Called off";
    public const string Previous = "Previous";
    public const string Next = "Next";

    /// <summary>What the match moved for the player: "+₹18", "-₹10", "₹0".</summary>
    public static string Money(decimal amount, Edition edition = Edition.Money)
    {
        var text = Paise.OfRupees(Math.Abs(amount)).Amount(edition);
        return amount > 0 ? "+" + text : amount < 0 ? "-" + text : text;
    }

    public static string Kind(string kind, decimal stake, Edition edition = Edition.Money) => kind switch
    {
        "staked" => "Stake " + Paise.OfRupees(stake).Amount(edition),
        "friendly" => "Friendly",
        "practice" => "Practice",
        "tournament" => "Tournament",
        _ => kind,
    };

    /// <summary>"1st", "2nd", "3rd", "4th"; the called-off text when there is no placing.</summary>
    public static string Placing(int placing, string status) => status != "finished" || placing <= 0 ? CalledOff : placing switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => placing.ToString(CultureInfo.InvariantCulture) + "th",
    };

    /// <summary>The day and time a match ended, in the device's time zone: "04 Jan 2027, 10:21".</summary>
    public static string When(string iso) =>
        DateTimeOffset.TryParse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
            ? at.ToLocalTime().ToString("dd MMM yyyy, HH:mm", CultureInfo.InvariantCulture)
            : iso;

    public static string Page(int offset, int shown, long total) => total == 0 ? "" :
        (offset + 1).ToString(CultureInfo.InvariantCulture) + "-" + (offset + shown).ToString(CultureInfo.InvariantCulture) + " of "
        + total.ToString(CultureInfo.InvariantCulture);

    public static string MoveCounter(int position, int count) =>
        "Move " + position.ToString(CultureInfo.InvariantCulture) + " / " + count.ToString(CultureInfo.InvariantCulture);

    public static string TurnOf(string name) => "Turn: " + name;

    public static string Winner(string name) => name + " won";
}
