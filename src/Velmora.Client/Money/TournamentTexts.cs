using System.Collections.Immutable;
using System.Globalization;
using Velmora.Client.Texts;

namespace Velmora.Client.Money;

/// <summary>The texts of the tournaments: tiles, the tournament screen, its popups and its match.</summary>
public static class TournamentTexts
{
    /// <summary>Statuses the filter buttons offer, as the backend spells them.</summary>
    public static readonly ImmutableArray<string> Filters = ["ongoing", "upcoming", "completed"];
    public const string DefaultFilter = "ongoing";

    /// <summary>Catalogue key of a join tapped while the player is in another tournament: one at a time.</summary>
    public const string AlreadyJoined = "tournament.already_joined";

    /// <summary>Both dates in the short date format, as received (no zone conversion): "21 Apr 2024 - 28 Apr 2024".</summary>
    public static string Dates(TextCatalogues texts, DateTime start, DateTime end) => texts.Date(start) + " - " + texts.Date(end);

    /// <summary>Joined players, then the maximum drawn in green.</summary>
    public static string Players(int joined, int max) =>
        joined.ToString(CultureInfo.InvariantCulture) + "/<color=green>" + max.ToString(CultureInfo.InvariantCulture) + "</color>";

    public static string EntryFee(TextCatalogues texts, int fee, Session.Edition edition = Session.Edition.Money) =>
        texts.Format("tournament.entry", ("amount", Session.Paise.FromRupees(fee).Amount(edition)));

    public static string Prize(int prizePool, Session.Edition edition = Session.Edition.Money) => Session.Paise.FromRupees(prizePool).Amount(edition);

    /// <summary>How long until it starts or ends: "Starts in 2d 4h", "Ends in 3h 12m", "Ends in 45s"; "Ended" once over.</summary>
    public static string Countdown(TextCatalogues texts, DateTime start, DateTime end, string status, DateTimeOffset now)
    {
        if (status == "completed") return texts["tournament.ended"];
        var startUtc = new DateTimeOffset(DateTime.SpecifyKind(start, DateTimeKind.Utc));
        var endUtc = new DateTimeOffset(DateTime.SpecifyKind(end, DateTimeKind.Utc));
        if (now < startUtc) return texts.Format("tournament.starts_in", ("time", Span(texts, startUtc - now)));
        return now < endUtc ? texts.Format("tournament.ends_in", ("time", Span(texts, endUtc - now))) : texts["tournament.ending_now"];
    }

    /// <summary>How much of its time the tournament has run, 0 before its start to 1 at its end (the dates read as universal time).</summary>
    public static float Elapsed(DateTime start, DateTime end, DateTimeOffset now)
    {
        var startUtc = new DateTimeOffset(DateTime.SpecifyKind(start, DateTimeKind.Utc));
        var endUtc = new DateTimeOffset(DateTime.SpecifyKind(end, DateTimeKind.Utc));
        if (endUtc <= startUtc) return now >= endUtc ? 1f : 0f;
        return (float)Math.Clamp((now - startUtc).TotalSeconds / (endUtc - startUtc).TotalSeconds, 0, 1);
    }

    /// <summary>The two largest units of a time left, rounded down: "2d 4h", "3h 12m", "5m 09s", "45s".</summary>
    public static string Span(TextCatalogues texts, TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var i = CultureInfo.InvariantCulture;
        if (left.TotalDays >= 1) return texts.Format("tournament.span.days", ("d", ((int)left.TotalDays).ToString(i)), ("h", left.Hours.ToString(i)));
        if (left.TotalHours >= 1) return texts.Format("tournament.span.hours", ("h", ((int)left.TotalHours).ToString(i)), ("m", left.Minutes.ToString("00", i)));
        if (left.TotalMinutes >= 1) return texts.Format("tournament.span.minutes", ("m", left.Minutes.ToString(i)), ("s", left.Seconds.ToString("00", i)));
        return texts.Format("tournament.span.seconds", ("s", left.Seconds.ToString(i)));
    }

    /// <summary>"1st", "2nd", "3rd", "4th", "11th", "21st" (in Hindi "#1", as ranks are written there).</summary>
    public static string Ordinal(TextCatalogues texts, int n)
    {
        var suffix = (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return texts.Format("tournament.place." + suffix, ("n", n.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The joined player's standing on his tile: "Your rank: 3rd · 6 pts".</summary>
    public static string Standing(TextCatalogues texts, int? rank, int points) =>
        rank is { } r ? texts.Format("tournament.standing", ("rank", Ordinal(texts, r)), ("points", Points(texts, points))) : "";

    public static string Points(TextCatalogues texts, int points) =>
        texts.Format(points == 1 ? "tournament.point" : "tournament.points", ("n", points.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The points rule of the table size: "Win 3 points, loss 0" or "1st 5, 2nd 3, 3rd 1, 4th 0 points".</summary>
    public static string PointsRule(TextCatalogues texts, IReadOnlyList<int> table)
    {
        var i = CultureInfo.InvariantCulture;
        if (table.Count == 2) return texts.Format("tournament.points_rule_two", ("win", table[0].ToString(i)), ("loss", table[1].ToString(i)));
        return texts.Format("tournament.points_rule", ("table", string.Join(", ", table.Select((p, k) => Ordinal(texts, k + 1) + " " + p.ToString(i)))));
    }

    /// <summary>The rules block of the tournament screen.</summary>
    public static string Rules(TextCatalogues texts, int tableSize, int matchCap, IReadOnlyList<int> pointsTable) =>
        texts.Format("tournament.rules", ("size", tableSize.ToString(CultureInfo.InvariantCulture)), ("cap", matchCap.ToString(CultureInfo.InvariantCulture)),
            ("points", PointsRule(texts, pointsTable)));

    /// <summary>One prize band: "1st  ₹450" or "4th-10th  ₹128.57 each".</summary>
    public static string PrizeBand(TextCatalogues texts, int from, int to, decimal amount, Session.Edition edition = Session.Edition.Money) =>
        from == to
            ? texts.Format("tournament.prize_band", ("place", Ordinal(texts, from)), ("amount", Money(amount, edition)))
            : texts.Format("tournament.prize_band_each", ("from", Ordinal(texts, from)), ("to", Ordinal(texts, to)), ("amount", Money(amount, edition)));

    /// <summary>The play button: "Play match (3 of 10 left)"; "All matches played" at the cap.</summary>
    public static string PlayButton(TextCatalogues texts, int played, int cap)
    {
        var left = Math.Max(0, cap - played);
        return left == 0 ? texts["tournament.all_played"]
            : texts.Format("tournament.play_match", ("left", left.ToString(CultureInfo.InvariantCulture)), ("cap", cap.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>A completed tournament's result for the player: "You finished 2nd and won ₹225", or without a prize.</summary>
    public static string Result(TextCatalogues texts, bool cancelled, int? rank, decimal? prize, Session.Edition edition = Session.Edition.Money) =>
        cancelled ? texts["tournament.cancelled"]
        : rank is not { } r ? texts["tournament.has_ended"]
        : prize is { } p && p > 0 ? texts.Format("tournament.finished_won", ("rank", Ordinal(texts, r)), ("amount", Money(p, edition)))
        : texts.Format("tournament.finished", ("rank", Ordinal(texts, r)));

    /// <summary>The lobby's one-time word that the player's tournament has started.</summary>
    public static string StartedPopup(TextCatalogues texts, string name) => texts.Format("tournament.started_popup", ("name", name));

    /// <summary>The lobby's one-time word that it has ended, with the player's result.</summary>
    public static string EndedPopup(TextCatalogues texts, string name, bool cancelled, int? rank, decimal? prize, Session.Edition edition = Session.Edition.Money) =>
        texts.Format(cancelled || rank is null ? "tournament.ended_popup" : "tournament.ended_popup_placed",
            ("name", name), ("result", Result(texts, cancelled, rank, prize, edition)));

    /// <summary>A tournament match's banner over the board.</summary>
    public static string Banner(TextCatalogues texts, string name) => texts.Format(BannerKey, ("name", name));

    public const string BannerKey = "tournament.banner";

    /// <summary>The result panel's line for a tournament match: "+3 points · Rank 2nd".</summary>
    public static string MatchPoints(TextCatalogues texts, int points, int? rank) =>
        rank is { } r
            ? texts.Format("tournament.match_points_rank", ("points", Points(texts, points)), ("rank", Ordinal(texts, r)))
            : texts.Format("tournament.match_points", ("points", Points(texts, points)));

    private static string Money(decimal amount, Session.Edition edition) => Session.Paise.OfRupees(amount).Amount(edition);
}
