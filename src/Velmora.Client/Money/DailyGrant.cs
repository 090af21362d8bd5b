using System.Collections;
using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// The daily coin grant of a coin backend, in the lobby's menu row where a money backend has Add
/// Cash and Withdraw: "Collect 200 coins" with the grant the backend names, and the time until the
/// next grant counting down while it is not due. A tap collects it; the popup tells the new
/// balance (or, when today's was already collected, when the next one comes) and the wallet is
/// fetched again so the header follows.
/// <para>
/// The time left is worked out against the backend's own clock (the answer's Date header), so a
/// device whose clock is wrong still counts down right, and then runs on the engine clock.
/// </para>
/// </summary>
public sealed class DailyGrant(ScreenServices client) : Component
{
    public const string Label = "DailyGrant";

    public Text? TitleText { get; init; }
    public Text? StatusText { get; init; }
    /// <summary>The device's time, only for an answer that carries no Date header.</summary>
    public Func<DateTimeOffset> DeviceNow = () => DateTimeOffset.UtcNow;

    private Paise? _grant;
    private double? _dueAt;
    private bool _busy;
    private long _shownSeconds = -1;

    /// <summary>The coins one grant gives, once the backend said.</summary>
    public Paise? Grant => _grant;

    /// <summary>The entry's words again in the language now chosen.</summary>
    public void LanguageChanged()
    {
        if (TitleText is not null) TitleText.Content = _grant is { } grant ? DailyGrantTexts.Title(client.Texts, grant) : client.Texts[DailyGrantTexts.Unknown];
        _shownSeconds = -1;
        ShowStatus();
    }

    /// <summary>Time until the next grant may be collected (zero when due), once the backend said.</summary>
    public TimeSpan? Remaining => _dueAt is { } due ? TimeSpan.FromSeconds(Math.Max(0, due - Clock.RealTime)) : null;

    public bool IsDue => Remaining is { } r && r == TimeSpan.Zero;

    /// <summary>A request is on its way; a tap meanwhile does nothing.</summary>
    public bool IsBusy => _busy;

    protected override void OnEnable()
    {
        if (_busy) return;
        var rest = client.Rest;
        _busy = true;
        StartRoutine(Ask(rest.DailyCoins(), collecting: false));
    }

    protected override void Update() => ShowStatus();

    /// <summary>The entry's tap.</summary>
    public void Collect()
    {
        if (_busy) return;
        var rest = client.Rest;
        _busy = true;
        StartRoutine(Ask(rest.CollectDailyCoins(), collecting: true));
    }

    private IEnumerator Ask(HttpRequest request, bool collecting)
    {
        if (collecting && StatusText is not null) StatusText.Content = client.Texts[DailyGrantTexts.Busy];
        yield return request.Send(Game);
        _busy = false;
        _shownSeconds = -1;
        bool refused = request.Status == 409;
        if (!request.IsSuccess && !refused)
        {
            var reason = FailureReason.Of(request);
            Game.Log.Warn(Label, $"daily grant {(collecting ? "collect" : "status")} failed: {reason}");
            if (collecting) Show(DailyGrantTexts.Failed(client.Texts, reason));
            ShowStatus();
            yield break;
        }
        if (!Read(request, out var answer, out var grant, out var balance, out var remaining))
        {
            Game.Log.Error(Label, "cannot read the daily grant answer");
            if (collecting) Show(DailyGrantTexts.Unreadable(client.Texts));
            ShowStatus();
            yield break;
        }
        _grant = grant;
        _dueAt = Clock.RealTime + remaining.TotalSeconds;
        if (TitleText is not null) TitleText.Content = DailyGrantTexts.Title(client.Texts, grant);
        ShowStatus();
        if (!collecting) yield break;
        Show(refused ? DailyGrantTexts.AlreadyCollected(client.Texts, remaining) : DailyGrantTexts.Collected(client.Texts, grant, balance));
        if (!refused && client.Rest is { } rest) rest.StartRoutine(rest.FetchWalletData());
    }

    /// <summary>Reads the answer; false when a key is missing or not what it should be.</summary>
    private bool Read(HttpRequest request, out DailyCoinsAnswer answer, out Paise grant, out Paise balance, out TimeSpan remaining)
    {
        grant = balance = Paise.Zero;
        remaining = TimeSpan.Zero;
        if (!JsonMapper.TryFromJson(request.Text, out answer, out _) || answer is null) return false;
        if (!Paise.TryFromRupees(answer.Grant, out grant) || !Paise.TryFromRupees(answer.Coins, out balance) || grant < Paise.Zero) return false;
        if (!DateTimeOffset.TryParse(answer.NextGrantAt, CultureInfo.InvariantCulture, DateTimeStyles.None, out var next)) return false;
        var now = ServerNow(request) ?? DeviceNow();
        remaining = next > now ? next - now : TimeSpan.Zero;
        return true;
    }

    private static DateTimeOffset? ServerNow(HttpRequest request) =>
        request.GetResponseHeader("Date") is { } date
        && DateTimeOffset.TryParseExact(date, "r", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var now) ? now : null;

    private void ShowStatus()
    {
        if (StatusText is null || _busy || Remaining is not { } remaining) return;
        long seconds = (long)Math.Ceiling(remaining.TotalSeconds);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        StatusText.Content = seconds == 0 ? client.Texts[DailyGrantTexts.ReadyNow] : DailyGrantTexts.NextIn(client.Texts, remaining);
    }

    private void Show(string message) => client.Toast.Show(message, 3);
}
