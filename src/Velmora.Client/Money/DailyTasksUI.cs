using Velmora.Client.Backend;
using System.Globalization;
using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>The two-task summary: games played and won today. Its two tasks (play 10, win 5) are claimed on their rows
/// of the six; <see cref="OnClaimPlay10"/> and <see cref="OnClaimWin5"/> claim them through the two-task calls, and any
/// claim buttons given to it show only while their task can be claimed.</summary>
public sealed partial class DailyTasksUI(ScreenServices client) : Component
{
    public const string Label = "DailyTasksUI";

    public DailyTasksAPI? Api;
    /// <summary>The player the panel asks about; the lobby sets it to the player's record id.</summary>
    public string UserId { get; private set; } = "";
    public Text? GamesPlayedText { get; init; }
    public Text? GamesWonText { get; init; }
    public Node? Play10ClaimBtn { get; init; }
    public Node? Win5ClaimBtn { get; init; }

    /// <summary>Told after every claim answer, so the other panel can show the shared tasks as they now are.</summary>
    public Action? OnClaimed;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(UserId)) UserId = client.Session.Id;
        Refresh();
    }

    public void Refresh() => Api?.GetStatus(UserId, Apply);

    public void OnClaimPlay10() => Claim("PLAY_10");

    public void OnClaimWin5() => Claim("WIN_5");

    private void Claim(string taskType) => Api?.ClaimTask(UserId, taskType, body =>
    {
        Game.Log.Info(Label, "Claim response: " + (body ?? ""));
        if (body is not null) DailyTaskClaims.Paid(this, client, body);
        Refresh();
        OnClaimed?.Invoke();
    }, reason => DailyTaskClaims.Refused(this, client, reason));

    private void Apply(string? body)
    {
        if (string.IsNullOrEmpty(body)) return;
        if (!JsonMapper.TryFromJson<StatusWrapper>(body, out var answer, out _) || !answer.Success) return;
        var s = answer.Status;
        if (GamesPlayedText is not null) LocalText.Bind(GamesPlayedText, "tasks.played", ("count", s.GamesPlayed));
        if (GamesWonText is not null) LocalText.Bind(GamesWonText, "tasks.won", ("count", s.GamesWon));
        Play10ClaimBtn?.SetVisible(s.Play10Eligible && !s.Play10Claimed);
        Win5ClaimBtn?.SetVisible(s.Win5Eligible && !s.Win5Claimed);
    }
}
