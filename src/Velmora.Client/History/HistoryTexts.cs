using System.Globalization;
using Velmora.Client.Session;
using Velmora.Client.Texts;

namespace Velmora.Client.History;

/// <summary>The words of the match history, the match screen and the replay: catalogue keys, and the texts made of them.</summary>
public static class HistoryTexts
{
    public const string MatchHistory = "history.title";
    public const string WatchReplay = "history.watch_replay";
    public const string CheckDice = "history.check_dice";
    public const string Play = "replay.play";
    public const string Pause = "replay.pause";
    public const string NoMatches = "history.no_matches";
    public const string Loading = "history.loading";
    public const string CalledOff = "history.called_off";
    public const string Previous = "history.previous";
    public const string Next = "history.next";

    /// <summary>A match played for no money (practice, friendly, tournament) moved nothing: a dash, not "₹0".</summary>
    public const string NothingMoved = "—";

    /// <summary>What the match moved for the player: "+₹18", "-₹10", "₹0".</summary>
    public static string Money(decimal amount, Edition edition = Edition.Money)
    {
        var text = Paise.OfRupees(Math.Abs(amount)).Amount(edition);
        return amount > 0 ? "+" + text : amount < 0 ? "-" + text : text;
    }

    public static string Kind(TextCatalogues texts, string kind, decimal stake, Edition edition = Edition.Money) => kind switch
    {
        "staked" => texts.Format("history.kind.staked", ("amount", Paise.OfRupees(stake).Amount(edition))),
        "friendly" => texts["history.kind.friendly"],
        "practice" => texts["history.kind.practice"],
        "tournament" => texts["history.kind.tournament"],
        _ => kind,
    };

    /// <summary>"1st", "2nd", "3rd", "4th"; the called-off text when there is no placing.</summary>
    public static string Placing(TextCatalogues texts, int placing, string status) =>
        status != "finished" || placing <= 0 ? texts[CalledOff] : Online.MatchTexts.Place(texts, placing);

    /// <summary>The day and time a match ended, in India Standard Time: "4 Jan 2027, 10:21 AM" ("4 जन॰ 2027, 10:21 AM").</summary>
    public static string When(TextCatalogues texts, string iso)
    {
        if (!DateTimeOffset.TryParse(iso, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)) return iso;
        var utc = at.UtcDateTime;
        return texts.Date(utc) + ", " + texts.Time(utc);
    }

    public static string Page(TextCatalogues texts, int offset, int shown, long total) => total == 0 ? "" :
        texts.Format("history.page", ("from", (offset + 1).ToString(CultureInfo.InvariantCulture)),
            ("to", (offset + shown).ToString(CultureInfo.InvariantCulture)), ("total", total.ToString(CultureInfo.InvariantCulture)));

    public static string MoveCounter(TextCatalogues texts, int position, int count) =>
        texts.Format("replay.move", ("position", position.ToString(CultureInfo.InvariantCulture)), ("count", count.ToString(CultureInfo.InvariantCulture)));

    public static string TurnOf(TextCatalogues texts, string name) => texts.Format("replay.turn", ("name", name));

    public static string Winner(TextCatalogues texts, string name) => texts.Format("replay.winner", ("name", name));
}
