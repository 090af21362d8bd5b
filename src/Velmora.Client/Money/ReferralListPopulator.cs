/*
 * Loads the player's referral transactions and shows them as rows with a total. Start writes the
 * referral code and starts Load, which sends the request, parses the reply and hands it to
 * Populate. A failed request or a reply that does not parse is logged and leaves the present rows
 * alone. Populate keeps the answer in _shown, so LanguageChanged can make the rows again without
 * another request.
 */
using System.Collections;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>The referral earnings list: one row per transaction, numbered from 1 in the backend's order.</summary>
public sealed class ReferralListPopulator(ScreenServices client) : Component
{
    public const string Label = "Referrals";

    public Node? ContentParent { get; init; }
    public Node? ReferralItemTemplate { get; init; }
    /// <summary>Shown instead of rows when the player has earned nothing from referrals yet.</summary>
    public Node? EmptyNote { get; init; }
    /// <summary>Brings the Refer & Earn popup back.</summary>
    public Button? HowItWorks { get; init; }

    /// <summary>The player's own code, the sum of the rows, and what inviting does (the lobby's share panel).</summary>
    public Text? CodeText { get; init; }
    public Text? TotalText { get; init; }
    public Action<string>? OnInvite;

    protected override void Start()
    {
        if (CodeText is not null) CodeText.Content = client.Session.ReferralCode;
        LoadReferralList();
    }

    public void CopyCode()
    {
        var code = client.Session.ReferralCode;
        // Without a code the clipboard is left as it was and no toast reports a copy.
        if (string.IsNullOrEmpty(code)) return;
        Game.Platform.SetClipboard(code);
        client.Toast?.Show(client.Texts["referral.copied"], 3);
    }

    public void Invite() => OnInvite?.Invoke(client.Session.ReferralCode);

    public void LoadReferralList() => StartRoutine(Load());

    public string FormatDate(string isoDate) => ReferralTexts.FormatDate(client.Texts, isoDate);

    private IEnumerator Load()
    {
        // The request is held across the yield, because its result and text are read after the
        // routine resumes, and is disposed when the routine ends.
        using var request = client.Rest.ReferralTransactions(client.Session.PlayerId);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Game.Log.Error(Label, "API ERROR: " + request.Error);
            yield break;
        }
        Game.Log.Info(Label, "RESPONSE: " + SafeLogText.Body(request.Text));
        if (!JsonMapper.TryFromJson<ReferralResponse>(request.Text, out var answer, out var error))
        {
            Game.Log.Error(Label, "API ERROR: " + error);
            yield break;
        }
        Populate(answer);
    }

    /// <summary>
    /// Null until a reply has parsed, so a language change before that makes no rows.
    /// </summary>
    private ReferralResponse? _shown;

    /// <summary>The rows made again in the language now chosen.</summary>
    public void LanguageChanged()
    {
        if (_shown is { } shown) Populate(shown);
    }

    public void Populate(ReferralResponse answer)
    {
        _shown = answer;
        // Without a parent or a template nothing below runs, the empty note and the total
        // included.
        if (ContentParent is null || ReferralItemTemplate is null) return;
        // Populate runs again on a reload or a language change; without this the new rows would be
        // added after the old ones.
        ContentParent.DestroyChildren();
        int n = 0;
        foreach (var t in answer.Transactions ?? [])
        {
            // Skipped before counting, so numbers have no gaps: three entries with a null in the
            // middle give rows 1 and 2.
            if (t is null) continue;
            n++;
            var row = Node.Instantiate(ReferralItemTemplate, ContentParent);
            row.Name = "Referral" + n;
            row.SetVisible(true);
            row.Get<ReferralItem>()?.Setup(n, t.FromPlayerId, t.Level, t.EarnedAmount, FormatDate(t.Date), t.PlayerName, t.ProfileImageIndex);
        }
        EmptyNote?.SetVisible(n == 0);
        if (TotalText is not null)
        {
            var total = Session.Paise.Zero;
            // Adds in Paise. An amount that TryFromRupees refuses still has its row but adds
            // nothing to the total.
            foreach (var t in answer.Transactions ?? [])
                if (t is not null && Session.Paise.TryFromRupees(t.EarnedAmount, out var earned)) total += earned;
            TotalText.Content = total.Amount(client.Config.Edition);
        }
    }
}
