using System.Globalization;
using Velmora.Client.Session;
using Velmora.Client.Texts;

namespace Velmora.Client.Money;

/// <summary>The words of the daily coin grant in the lobby's menu row.</summary>
public static class DailyGrantTexts
{
    /// <summary>The entry's title before the backend has said how many coins a grant gives.</summary>
    // Catalogue keys.
    public const string Unknown = "grant.unknown";
    public const string ReadyNow = "grant.ready";
    public const string Busy = "grant.busy";

    /// <summary>"Collect 200 coins" (the grant as the backend gives it, Indian digit grouping).</summary>
    public static string Title(TextCatalogues texts, Paise grant) =>
        texts.Format(grant == Paise.FromRupees(1) ? "grant.collect_one" : "grant.collect", ("count", grant.AmountNumber()));

    /// <summary>"Next in 5:07:09": hours, minutes and seconds until the next grant, rounded up to the second.</summary>
    public static string NextIn(TextCatalogues texts, TimeSpan remaining) => texts.Format("grant.next_in", ("time", Countdown(remaining)));

    /// <summary>A collect that failed, with the server's reason.</summary>
    public static string Failed(TextCatalogues texts, string reason) => texts.Format("grant.failed", ("reason", ServerTexts.Shown(texts, reason)));

    /// <summary>A collect whose answer could not be read.</summary>
    public static string Unreadable(TextCatalogues texts) => texts["grant.unreadable"];

    public static string Countdown(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        long seconds = (long)Math.Ceiling(remaining.TotalSeconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    /// <summary>The popup after a grant was collected: what came and the new balance.</summary>
    public static string Collected(TextCatalogues texts, Paise grant, Paise balance) =>
        texts.Format("grant.collected", ("grant", grant.Amount(Edition.Coins)), ("balance", balance.Amount(Edition.Coins)));

    /// <summary>The popup when today's grant was already collected.</summary>
    public static string AlreadyCollected(TextCatalogues texts, TimeSpan remaining) =>
        texts.Format("grant.already", ("time", Countdown(remaining)));
}
