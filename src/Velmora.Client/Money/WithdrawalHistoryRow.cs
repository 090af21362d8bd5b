using System.Globalization;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>The texts and colour of one row of the withdrawal history.</summary>
public static class WithdrawalHistoryRow
{
    public static readonly Color Pending = Color.FromFloats(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Approved = Color.FromFloats(0f, 1f, 0f, 1f);
    public static readonly Color Rejected = Color.FromFloats(1f, 0f, 0f, 1f);

    /// <summary>The date and time on one line, as "4 Jan 2027, 8:06 AM", in India Standard Time.</summary>
    public static string When(Texts.TextCatalogues texts, DateTime dateTime) => texts.Date(dateTime) + ", " + texts.Time(dateTime);

    /// <summary>The status pill's word: "Pending", "Paid" (an approved request has been paid out), "Rejected"; any other
    /// status in title case as it came.</summary>
    public static string StatusLabel(Texts.TextCatalogues texts, string? status) => status switch
    {
        "pending" => texts["withdraw.status.pending"],
        "approved" or "paid" => texts["withdraw.status.paid"],
        "rejected" => texts["withdraw.status.rejected"],
        null or "" => "",
        _ => char.ToUpperInvariant(status[0]) + status[1..].ToLowerInvariant(),
    };

    /// <summary>The pill's word: the status colour mixed with white, so that it reads on the dark pill.</summary>
    public static Color PillWord(Color status) => new(
        (byte)(status.R + (255 - status.R) * 45 / 100), (byte)(status.G + (255 - status.G) * 45 / 100), (byte)(status.B + (255 - status.B) * 45 / 100), status.A);

    /// <summary>The pill's fill under its word: the status colour, faint.</summary>
    public static Color PillFill(Color status) => new(status.R, status.G, status.B, 0x2E);

    /// <summary>The requested amount in the one money style; a text that is not a number is shown as it came.</summary>
    public static string Amount(string? amount, Session.Edition edition = Session.Edition.Money) =>
        decimal.TryParse(amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var rupees)
        && Session.Paise.TryFromRupees(rupees, out var paise) ? paise.Amount(edition) : amount ?? "";

    /// <summary>The colour of a status (the pill's word and its faint fill), compared exactly; any other status keeps the template's colour.</summary>
    public static Color ColorOf(string? status, Color templateColor) => status switch
    {
        "pending" => Pending,
        "approved" => Approved,
        "rejected" => Rejected,
        _ => templateColor,
    };
}
