using System.Text.Json.Serialization;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// What both daily-task panels do with a claim's answer. The panels share their tasks on the
/// backend, so a claim in one changes what the other may claim: each panel refreshes itself and
/// tells the other, the player learns what was credited (or why nothing was), and the wallet is
/// fetched again so the lobby shows the new balance.
/// </summary>
public static class DailyTaskClaims
{

    /// <summary>The claim answer's paid reward, in rupees.</summary>
    public sealed class ClaimAnswer
    {
        [JsonPropertyName("success")]
        public bool Success;
        [JsonPropertyName("reward")]
        public int Reward;
    }

    public static string Credited(TextCatalogues texts, int rupees, Edition edition = Edition.Money) =>
        texts.Format(edition == Edition.Coins ? "tasks.credited_coins" : "tasks.credited", ("amount", Paise.FromRupees(rupees).Amount(edition)));

    /// <summary>A claim the backend accepted.</summary>
    public static void Paid(Component panel, ScreenServices client, string? body)
    {
        if (JsonMapper.TryFromJson<ClaimAnswer>(body ?? "", out var answer, out _) && answer.Success && answer.Reward > 0)
            Show(client, Credited(client.Texts, answer.Reward, client.Config.Edition));
        panel.StartRoutine(client.Rest.FetchWalletData());
    }

    /// <summary>A claim the backend refused, with its reason.</summary>
    public static void Refused(Component panel, ScreenServices client, string reason) =>
        Show(client, client.Texts.Format("tasks.claim_failed", ("reason", ServerTexts.Shown(client.Texts, reason))));

    private static void Show(ScreenServices client, string message) => client.Toast.Show(message, 3);
}
