using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Money;

/// <summary>Builds the daily tasks screen: today's games played and won, then the six task rows, each with its one
/// claim button (the summary has none: its two tasks are rows of the six).</summary>
public static class TasksScreen
{
    public const string Name = "TasksPanel";

    public static DailyTaskScript Build(Node root, ScreenServices client)
    {
        var (sheet, body) = ClientStyle.Screen(root, Name, "Daily Tasks");

        var summary = ClientStyle.CardAt(body, "TodayCard", 10, new Vector2(ClientStyle.Width, 260), border: Theme.Gold);
        var two = new DailyTasksUI(client)
        {
            GamesPlayedText = ClientStyle.LineAt(summary, "Played: 0", Theme.HeadingSize, Theme.TextPrimary, 110, 50, bold: true, name: "Played", width: 420),
            GamesWonText = ClientStyle.LineAt(summary, "Won: 0", Theme.HeadingSize, Theme.Gold, 110, 540, bold: true, name: "Won", width: 420),
        };
        ClientStyle.LineAt(summary, "Today", Theme.SmallSize, Theme.TextMuted, 36, 50, name: "Today", width: 420);
        var api = summary.AddComponent(new DailyTasksAPI(client));
        two.Api = api;
        summary.AddComponent(two);

        var six = new DailyTaskScript(client);
        for (int r = 0; r < DailyTaskScript.Rows; r++)
        {
            var row = ClientStyle.CardAt(body, "Task" + r, 300 + r * 228, new Vector2(ClientStyle.Width, 208));
            six.TitleTexts[r] = ClientStyle.LineAt(row, r < 3 ? "Play games" : "Win games", Theme.BodySize, Theme.TextPrimary, 24, 40, bold: true, name: "Title", width: 560);
            var slider = Ui.Slider(row, 420, 0, 1, 0, null, "Progress");
            slider.Interactable = false;
            // A progress bar, not a control: no knob to suggest it can be dragged (nor to cover the count).
            slider.HandleRect?.SetVisible(false);
            slider.Node.Anchor(0f, 0f, 40 + 210, 108);
            six.ProgressSliders[r] = slider;
            six.ProgressTexts[r] = ClientStyle.LineAt(row, "0/0", 30, Theme.Gold, 150, 40, bold: true, name: "Count", width: 560, height: 44);
            var reward = ClientStyle.Tile(row, "Reward", new Vector2(150, 150), Theme.InputBackground, 625, 29);
            six.RewardTexts[r] = ClientStyle.LineAt(reward, "Get\n0", 32, Theme.Gold, 10, 5, bold: true, name: "RewardText", width: 140, height: 130, align: TextAnchor.MiddleCenter);
            six.ClaimButtons[r] = ClientStyle.ButtonAt(row, "Claim", new Vector2(180, 110), ButtonColors.Success, null, 1000 - 30 - 90, 104, "Claim");
            six.ClaimButtons[r].Interactable = false;
        }
        sheet.AddComponent(six);
        // Both panels show the same backend tasks: a claim in one is drawn in the other at once.
        six.OnClaimed = two.Refresh;
        two.OnClaimed = six.Refresh;
        return six;
    }
}
