using System.Globalization;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>The texts and colour of one row of the withdrawal history.</summary>
public static class WithdrawalHistoryRow
{
    public static readonly Color Pending = Color.FromFloats(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Approved = Color.FromFloats(0f, 1f, 0f, 1f);
    public static readonly Color Rejected = Color.FromFloats(1f, 0f, 0f, 1f);

    /// <summary>Time of day, a line break, then the date: "03:45:PM\n21/04/2024". The value is shown as read, without converting its zone.</summary>
    public static string When(DateTime dateTime) =>
        Shared.IndianTime.Format(dateTime, "hh:mm:tt") + "\n" + Shared.IndianTime.Format(dateTime, "dd/MM/yyyy");

    /// <summary>The row colour for a status, compared exactly; any other status keeps the template's colour.</summary>
    /// <summary>The requested amount in the one money style; a text that is not a number is shown as it came.</summary>
    public static string Amount(string? amount, Session.Edition edition = Session.Edition.Money) =>
        decimal.TryParse(amount, NumberStyles.Number, CultureInfo.InvariantCulture, out var rupees)
        && Session.Paise.TryFromRupees(rupees, out var paise) ? paise.Amount(edition) : amount ?? "";

    public static Color ColorOf(string? status, Color templateColor) => status switch
    {
        "pending" => Pending,
        "approved" => Approved,
        "rejected" => Rejected,
        _ => templateColor,
    };
}
