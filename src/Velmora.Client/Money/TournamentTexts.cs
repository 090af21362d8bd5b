using System.Collections.Immutable;
using System.Globalization;

namespace Velmora.Client.Money;

/// <summary>The texts of a tournament tile.</summary>
public static class TournamentTexts
{
    /// <summary>Statuses the filter buttons offer, as the backend spells them.</summary>
    public static readonly ImmutableArray<string> Filters = ["ongoing", "upcoming", "completed"];
    public const string DefaultFilter = "ongoing";

    /// <summary>A join tapped while the player is in another tournament: one at a time.</summary>
    public const string AlreadyJoined = "You have already joined a tournament. You can play one at a time.";

    /// <summary>Both dates in the short date format, as received (no zone conversion): "04/21/2024 - 04/28/2024".</summary>
    public static string Dates(DateTime start, DateTime end) =>
        Shared.IndianTime.Date(start) + " - " + Shared.IndianTime.Date(end);

    /// <summary>Joined players, then the maximum drawn in green.</summary>
    public static string Players(int joined, int max) =>
        joined.ToString(CultureInfo.InvariantCulture) + "/<color=green>" + max.ToString(CultureInfo.InvariantCulture) + "</color>";

    public static string EntryFee(int fee, Session.Edition edition = Session.Edition.Money) => "Entry : " + Session.Paise.FromRupees(fee).Amount(edition);

    public static string Prize(int prizePool, Session.Edition edition = Session.Edition.Money) => Session.Paise.FromRupees(prizePool).Amount(edition);

    /// <summary>How long until it starts or ends: "Starts in 2d 4h", "Ends in 3h 12m", "Ends in 45s"; "Ended" once over.</summary>
    public static string Countdown(DateTime start, DateTime end, string status, DateTimeOffset now)
    {
        if (status == "completed") return "Ended";
        var startUtc = new DateTimeOffset(DateTime.SpecifyKind(start, DateTimeKind.Utc));
        var endUtc = new DateTimeOffset(DateTime.SpecifyKind(end, DateTimeKind.Utc));
        if (now < startUtc) return "Starts in " + Span(startUtc - now);
        return now < endUtc ? "Ends in " + Span(endUtc - now) : "Ending now";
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
    public static string Span(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        var i = CultureInfo.InvariantCulture;
        if (left.TotalDays >= 1) return ((int)left.TotalDays).ToString(i) + "d " + left.Hours.ToString(i) + "h";
        if (left.TotalHours >= 1) return ((int)left.TotalHours).ToString(i) + "h " + left.Minutes.ToString("00", i) + "m";
        if (left.TotalMinutes >= 1) return left.Minutes.ToString(i) + "m " + left.Seconds.ToString("00", i) + "s";
        return left.Seconds.ToString(i) + "s";
    }

    /// <summary>"1st", "2nd", "3rd", "4th", "11th", "21st".</summary>
    public static string Ordinal(int n)
    {
        var i = CultureInfo.InvariantCulture;
        var suffix = (n % 100) is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(i) + suffix;
    }

    /// <summary>The joined player's standing on his tile: "Your rank: 3rd · 6 pts".</summary>
    public static string Standing(int? rank, int points) =>
        rank is { } r ? "Your rank: " + Ordinal(r) + " · " + Points(points) : "";

    public static string Points(int points) => points.ToString(CultureInfo.InvariantCulture) + (points == 1 ? " pt" : " pts");

    /// <summary>The points rule of the table size: "Win 3 points, loss 0" or "1st 5, 2nd 3, 3rd 1, 4th 0 points".</summary>
    public static string PointsRule(IReadOnlyList<int> table)
    {
        var i = CultureInfo.InvariantCulture;
        if (table.Count == 2) return "Win " + table[0].ToString(i) + " points, loss " + table[1].ToString(i);
        return string.Join(", ", table.Select((p, k) => Ordinal(k + 1) + " " + p.ToString(i))) + " points";
    }

    /// <summary>The rules block of the tournament screen.</summary>
    public static string Rules(int tableSize, int matchCap, IReadOnlyList<int> pointsTable) =>
        tableSize.ToString(CultureInfo.InvariantCulture) + " players a table, up to " + matchCap.ToString(CultureInfo.InvariantCulture) +
        " matches each.\n" + PointsRule(pointsTable) + ". Put out (missed turns, leaving): 0.\n" +
        "Rank: points, then fewer matches, then who got there first.";

    /// <summary>One prize band: "1st  ₹450" or "4th-10th  ₹128.57 each".</summary>
    public static string PrizeBand(int from, int to, decimal amount, Session.Edition edition = Session.Edition.Money) =>
        (from == to ? Ordinal(from) : Ordinal(from) + "-" + Ordinal(to)) + "  " + Money(amount, edition) + (from == to ? "" : " each");

    /// <summary>The play button: "Play match (3 of 10 left)"; "All matches played" at the cap.</summary>
    public static string PlayButton(int played, int cap)
    {
        var left = Math.Max(0, cap - played);
        return left == 0 ? "All matches played"
            : "Play match (" + left.ToString(CultureInfo.InvariantCulture) + " of " + cap.ToString(CultureInfo.InvariantCulture) + " left)";
    }

    /// <summary>A completed tournament's result for the player: "You finished 2nd and won ₹225", or without a prize.</summary>
    public static string Result(bool cancelled, int? rank, decimal? prize, Session.Edition edition = Session.Edition.Money) =>
        cancelled ? "This tournament was cancelled: too few players joined. Entry fees were refunded."
        : rank is not { } r ? "This tournament has ended."
        : prize is { } p && p > 0 ? "You finished " + Ordinal(r) + " and won " + Money(p, edition)
        : "You finished " + Ordinal(r);

    /// <summary>The lobby's one-time word that the player's tournament has started.</summary>
    public static string StartedPopup(string name) => name + " has started. Play your matches before it ends!";

    /// <summary>The lobby's one-time word that it has ended, with the player's result.</summary>
    public static string EndedPopup(string name, bool cancelled, int? rank, decimal? prize, Session.Edition edition = Session.Edition.Money) =>
        name + " has ended. " + Result(cancelled, rank, prize, edition) + (cancelled || rank is null ? "" : ".");

    /// <summary>A tournament match's banner over the board.</summary>
    public static string Banner(string name) => "Tournament: " + name;

    /// <summary>The result panel's line for a tournament match: "+3 points · Rank 2nd".</summary>
    public static string MatchPoints(int points, int? rank) =>
        "+" + Points(points) + (rank is { } r ? " · Rank " + Ordinal(r) : "");

    private static string Money(decimal amount, Session.Edition edition) => Session.Paise.OfRupees(amount).Amount(edition);
}
