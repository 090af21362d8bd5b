using System.Globalization;

namespace Velmora.Client.Session;

/// <summary>
/// An amount of money in whole paise (a hundredth of a rupee), exact and 64-bit. Amounts come in
/// as the backend's JSON numbers (read as decimals, so no binary fraction creeps in) and are
/// written in one place, <see cref="Format"/>; comparisons such as "the wallet covers the fee"
/// are exact. The same numbers count coins when the backend is a coin edition: the texts then
/// carry <see cref="CoinMark"/> (drawn as a coin) where they carry "₹", and a balance drops
/// the ".00" that only rupees have.
/// </summary>
public readonly record struct Paise(long Value) : IComparable<Paise>
{
    public const string RupeeSign = "₹";
    /// <summary>The character that stands for a coin in texts; the font has no such glyph, so
    /// the client draws a coin for it (a private-use code point, never typed by a player).</summary>
    public const char CoinMark = '\uE000';
    public const string CoinSign = "\uE000";
    private const decimal PerRupee = 100m;
    private const decimal MaxRupees = long.MaxValue / PerRupee;

    public static readonly Paise Zero = new(0);

    /// <summary>Whole rupees (stakes, fees, withdrawal amounts).</summary>
    public static Paise FromRupees(long rupees) => new(checked(rupees * 100));

    /// <summary>A rupee amount as the backend sends it; a fraction of a paisa is rounded to the
    /// nearest paisa (half away from zero), and an amount beyond the 64-bit range is refused.</summary>
    public static bool TryFromRupees(decimal rupees, out Paise amount)
    {
        // Checked first: a huge backend number must not overflow the decimal on the way.
        if (decimal.Abs(rupees) > MaxRupees)
        {
            amount = Zero;
            return false;
        }
        var paise = decimal.Round(rupees * PerRupee, 0, MidpointRounding.AwayFromZero);
        if (paise < long.MinValue || paise > long.MaxValue)
        {
            amount = Zero;
            return false;
        }
        amount = new Paise((long)paise);
        return true;
    }

    /// <summary>A rupee amount read as a floating number elsewhere; not-a-number and infinities are refused.</summary>
    public static bool TryFromRupees(double rupees, out Paise amount)
    {
        amount = Zero;
        if (!double.IsFinite(rupees) || Math.Abs(rupees) > 9e16) return false;
        return TryFromRupees((decimal)rupees, out amount);
    }

    /// <summary>The amount for a rupee value that is known to fit (records already read); 0 when it does not.</summary>
    public static Paise OfRupees(decimal rupees) => TryFromRupees(rupees, out var p) ? p : Zero;

    /// <summary>The whole rupees in the amount, the paise dropped (toward zero).</summary>
    public long WholeRupees => Value / 100;

    public decimal Rupees => Value / PerRupee;

    public static Paise operator +(Paise a, Paise b) => new(checked(a.Value + b.Value));
    public static Paise operator -(Paise a, Paise b) => new(checked(a.Value - b.Value));
    public static Paise operator *(Paise a, int times) => new(checked(a.Value * times));
    public static bool operator <(Paise a, Paise b) => a.Value < b.Value;
    public static bool operator >(Paise a, Paise b) => a.Value > b.Value;
    public static bool operator <=(Paise a, Paise b) => a.Value <= b.Value;
    public static bool operator >=(Paise a, Paise b) => a.Value >= b.Value;
    public static Paise Max(Paise a, Paise b) => a >= b ? a : b;

    public int CompareTo(Paise other) => Value.CompareTo(other.Value);

    /// <summary>The amount as plain digits without trailing zeros: 50, 12.5, 49.9.</summary>
    public string PlainNumber() => Rupees.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>The sign of the edition's amounts: "₹" or the coin.</summary>
    public static string SignOf(Edition edition) => edition == Edition.Coins ? CoinSign : RupeeSign;

    /// <summary>"₹" and the amount in its shortest plain form: ₹50, ₹12.5, ₹49.9.</summary>
    public string Plain(Edition edition = Edition.Money) => SignOf(edition) + PlainNumber();

    /// <summary>"₹" and the amount with exactly two decimals: ₹234.50.</summary>
    public string TwoDecimals() => RupeeSign + Rupees.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The amount as players read it: "₹" with no blank after it, Indian digit grouping
    /// from 1,000 on (₹1,00,000), and two decimals only when there are paise: ₹18, ₹49.90.</summary>
    public string Amount(Edition edition = Edition.Money) => Format(alwaysDecimals: false, SignOf(edition));

    /// <summary>A balance: like <see cref="Amount"/> but always with two decimals: ₹2,500.00.
    /// Coins have no hundredths to show, so a coin balance reads like a coin amount.</summary>
    public string Balance(Edition edition = Edition.Money) => Format(alwaysDecimals: edition == Edition.Money, SignOf(edition));

    /// <summary>
    /// A balance for a narrow place: <see cref="Balance"/> below a lakh of rupees, then lakhs and
    /// crores with two decimals cut, never rounded up: ₹1.52L for ₹1,52,030.00, ₹2.5Cr shown as ₹2.50Cr.
    /// </summary>
    public string ShortBalance(Edition edition = Edition.Money)
    {
        const long Lakh = 100_000 * 100L, Crore = 100 * Lakh;
        long magnitude = Value == long.MinValue ? long.MaxValue : Math.Abs(Value);
        if (magnitude < Lakh) return Balance(edition);
        var (unit, mark) = magnitude >= Crore ? (Crore, "Cr") : (Lakh, "L");
        // Hundredths of the unit, cut toward zero so the short form never shows more than there is.
        long hundredths = magnitude / (unit / 100);
        var number = (hundredths / 100).ToString(CultureInfo.InvariantCulture) + "." + (hundredths % 100).ToString("00", CultureInfo.InvariantCulture);
        return (Value < 0 ? "-" : "") + SignOf(edition) + number + mark;
    }

    /// <summary>The number of <see cref="Amount"/> without the sign, for texts that already carry "₹".</summary>
    public string AmountNumber() => Format(alwaysDecimals: false, sign: "");

    private string Format(bool alwaysDecimals, string sign)
    {
        // Value is a long; its magnitude is taken as unsigned so long.MinValue needs no special case.
        ulong magnitude = Value < 0 ? (ulong)(-(Value + 1)) + 1 : (ulong)Value;
        ulong rupees = magnitude / 100, paise = magnitude % 100;
        var digits = rupees.ToString(CultureInfo.InvariantCulture);
        var sb = new System.Text.StringBuilder(digits.Length + 8);
        if (Value < 0) sb.Append('-');
        sb.Append(sign);
        // Indian grouping: the last three digits, then pairs: 1,23,45,678.
        int head = digits.Length - 3;
        if (head <= 0) sb.Append(digits);
        else
        {
            int first = head % 2 == 0 ? 2 : 1;
            sb.Append(digits, 0, first);
            for (int i = first; i < head; i += 2) sb.Append(',').Append(digits, i, 2);
            sb.Append(',').Append(digits, head, 3);
        }
        if (alwaysDecimals || paise != 0) sb.Append('.').Append(paise.ToString("00", CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public override string ToString() => TwoDecimals();
}
