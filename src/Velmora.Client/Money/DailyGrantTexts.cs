using System.Globalization;
using Velmora.Client.Session;

namespace Velmora.Client.Money;

/// <summary>The words of the daily coin grant in the lobby's menu row.</summary>
public static class DailyGrantTexts
{
    /// <summary>The entry's title before the backend has said how many coins a grant gives.</summary>
    public const string Unknown = "Daily coins";
    public const string ReadyNow = "Ready now";
    public const string Busy = "Collecting…";
    public const string FailedPrefix = "Collect failed: ";

    /// <summary>"Collect 200 coins" (the grant as the backend gives it, Indian digit grouping).</summary>
    public static string Title(Paise grant) => "Collect " + grant.AmountNumber() + (grant == Paise.FromRupees(1) ? " coin" : " coins");

    /// <summary>"Next in 5:07:09": hours, minutes and seconds until the next grant, rounded up to the second.</summary>
    public static string NextIn(TimeSpan remaining) => "Next in " + Countdown(remaining);

    public static string Countdown(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        long seconds = (long)Math.Ceiling(remaining.TotalSeconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    /// <summary>The popup after a grant was collected: what came and the new balance.</summary>
    public static string Collected(Paise grant, Paise balance) =>
        grant.Amount(Edition.Coins) + " collected. You have " + balance.Amount(Edition.Coins) + ".";

    /// <summary>The popup when today's grant was already collected.</summary>
    public static string AlreadyCollected(TimeSpan remaining) =>
        "Today's coins are already collected. The next ones come in " + Countdown(remaining) + ".";
}
