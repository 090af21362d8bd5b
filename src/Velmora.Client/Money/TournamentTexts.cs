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
}
