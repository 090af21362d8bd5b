using System.Globalization;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>The two-task panel: games played and won today, and the claims for playing 10 and winning 5.</summary>
public sealed partial class DailyTasksUI : Component
{
    public const string Label = "DailyTasksUI";

    public DailyTasksAPI? api;
    /// <summary>The player the panel asks about; the lobby sets it to the player's record id.</summary>
    public string userId = "";
    public Text? gamesPlayedText, gamesWonText;
    public Node? play10ClaimBtn, win5ClaimBtn;

    /// <summary>Told after every claim answer, so the other panel can show the shared tasks as they now are.</summary>
    public Action? onClaimed;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(userId)) userId = Game.Session().Id;
        Refresh();
    }

    public void Refresh() => api?.GetStatus(userId, Apply);

    public void OnClaimPlay10() => Claim("PLAY_10");

    public void OnClaimWin5() => Claim("WIN_5");

    private void Claim(string taskType) => api?.ClaimTask(userId, taskType, body =>
    {
        Game.Log.Info(Label, "Claim response: " + (body ?? ""));
        if (body is not null) DailyTaskClaims.Paid(this, body);
        Refresh();
        onClaimed?.Invoke();
    }, reason => DailyTaskClaims.Refused(this, reason));

    private void Apply(string? body)
    {
        if (string.IsNullOrEmpty(body)) return;
        if (!JsonMapper.TryFromJson<StatusWrapper>(body, out var answer, out _) || !answer.success) return;
        var s = answer.status;
        if (gamesPlayedText is not null) gamesPlayedText.text = string.Format(CultureInfo.InvariantCulture, "Played: {0}", s.gamesPlayed);
        if (gamesWonText is not null) gamesWonText.text = string.Format(CultureInfo.InvariantCulture, "Won: {0}", s.gamesWon);
        play10ClaimBtn?.SetActive(s.play10Eligible && !s.play10Claimed);
        win5ClaimBtn?.SetActive(s.win5Eligible && !s.win5Claimed);
    }
}
