/*
 * Runs the six-row panel as a loop of fetch, draw and claim. A status answer is kept in
 * CurrentData, and Draw fills the rows from it and ties each claim button to its task's id. A tap
 * sends the claim; whether it succeeds or fails, DailyTaskClaims handles the outcome, OnClaimed is
 * invoked and the status is fetched again, so the rows follow the backend and not a local guess. A
 * failed or unreadable status leaves CurrentData and the drawn rows as they were.
 */
using System.Collections;
using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Client.Session;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>
/// The six-task panel: today's games played and won against six targets, each row with a
/// progress bar, a count, a reward and a claim button. It talks to the backend itself, by the
/// player's record id; failures are only logged.
/// </summary>
public sealed partial class DailyTaskScript(ScreenServices client) : Component
{
    public const string Label = "DailyTasks";
    public const int Rows = 6;

    public Slider[] ProgressSliders { get; init; } = new Slider[Rows];
    public Text[] ProgressTexts { get; init; } = new Text[Rows];
    /// <summary>Row titles ("Play 10 games"); optional.</summary>
    public Text[] TitleTexts { get; init; } = new Text[Rows];
    public Text[] RewardTexts { get; init; } = new Text[Rows];
    public Button[] ClaimButtons { get; init; } = new Button[Rows];
    public ApiResponse? CurrentData { get; private set; }

    /// <summary>Told after every claim answer, so the other panel can show the shared tasks as they now are.</summary>
    public Action? OnClaimed;

    protected override void Start() => StartRoutine(FetchStatus());

    public void ClaimButtonPressed(int taskId) => StartRoutine(Claim(taskId));

    /// <summary>Fetches and draws the rows again.</summary>
    public void Refresh()
    {
        // A hidden panel skips the fetch, so its rows keep their last state until a later call
        // finds it active.
        if (Node.ActiveInHierarchy) StartRoutine(FetchStatus());
    }

    private IEnumerator FetchStatus()
    {
        using var request = client.Rest.DailyTaskStatus(client.Session.Id);
        Game.Log.Info(Label, "url: " + request.Url);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Game.Log.Error(Label, "Task Fetch Error: " + request.Error);
            yield break;
        }
        if (!JsonMapper.TryFromJson<ApiResponse>(request.Text, out var answer, out var error))
        {
            Game.Log.Error(Label, "Task Fetch Error: " + error);
            yield break;
        }
        // Replaced only after a successful parse, and before Draw, which reads nothing else for
        // its tasks and counts.
        CurrentData = answer;
        Game.Log.Info(Label, "Daily Task : " + SafeLogText.Body(request.Text));
        Draw();
    }

    private IEnumerator Claim(int taskId)
    {
        using var request = client.Rest.DailyTaskClaim(client.Session.Id, taskId);
        yield return request.Send(Game);
        if (!request.IsSuccess)
        {
            Game.Log.Error(Label, "Claim Error: " + request.Error);
            DailyTaskClaims.Refused(this, client, FailureReason.Of(request));
            OnClaimed?.Invoke();
            // A failed claim fetches too: the shared tasks may have changed through the other
            // panel, and the redraw sets the button to match.
            yield return FetchStatus();
            yield break;
        }
        Game.Log.Info(Label, "Reward claimed successfully!");
        DailyTaskClaims.Paid(this, client, request.Text);
        OnClaimed?.Invoke();
        yield return FetchStatus();
    }

    /// <summary>Draws the rows the answer has; rows without a task are hidden.</summary>
    public void Draw()
    {
        if (CurrentData?.Data is not { } data) return;
        var tasks = data.Tasks ?? [];
        for (int r = 0; r < Rows; r++)
        {
            // Rows pair with tasks by position: with 3 tasks, rows 0 to 2 are filled and 3 to 5
            // hidden. Tasks past the sixth are not drawn.
            bool has = r < tasks.Length && tasks[r] is not null;
            var rowNode = RowNode(r);
            if (!has)
            {
                rowNode?.SetVisible(false);
                continue;
            }
            rowNode?.SetVisible(true);
            var row = DailyTaskRow.Of(client.Texts, tasks[r], data.GamesPlayed, data.GamesWon, client.Config.Edition);
            if (At(ProgressSliders, r) is { } slider)
            {
                slider.MinValue = 0;
                // A target of 0 would give the slider an empty range from 0 to 0; the floor of 1
                // keeps it valid.
                slider.MaxValue = Math.Max(1, row.Target);
                slider.SetValueWithoutNotify(row.SliderValue);
            }
            if (At(ProgressTexts, r) is { } progress) progress.Content = row.ProgressText;
            if (At(TitleTexts, r) is { } title) title.Content = DailyTaskRow.Title(client.Texts, tasks[r]);
            if (At(RewardTexts, r) is { } reward) reward.Content = row.RewardText;
            if (At(ClaimButtons, r) is { } claim)
            {
                claim.Interactable = row.Claimable;
                if (claim.Node.GetInChildren<Text>() is { } label) label.Content = row.ButtonText;
                // Copied per row because the listener runs later: a captured r would have moved on
                // to 6 by then.
                var id = tasks[r].TaskId;
                // Draw runs after each readable status, so without this a button would gather
                // listeners and one tap would send several claims.
                claim.OnClick.RemoveAllListeners();
                claim.OnClick.AddListener(() => ClaimButtonPressed(id));
            }
        }
    }

    /// <summary>
    /// The row is found as the parent of its progress text, so a row without that text can't be
    /// shown or hidden.
    /// </summary>
    private Node? RowNode(int r) => At(ProgressTexts, r)?.Node.Parent;

    private static T? At<T>(T[] items, int index) where T : class => items is not null && index < items.Length ? items[index] : null;
}
