using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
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
        ScreenTitle.Bind(sheet, "tasks.title");

        var summary = ClientStyle.CardAt(body, "TodayCard", 10, new Vector2(ClientStyle.Width, SummaryHeight), border: Theme.Gold);
        var painter = Painter.Of(summary);
        var two = new DailyTasksUI(client)
        {
            GamesPlayedText = LocalText.Bind(ClientStyle.LineAt(summary, "", Theme.HeadingSize, Theme.TextPrimary, 96, 140, bold: true, name: "Played", width: 340), "tasks.played", ("count", 0)),
            GamesWonText = LocalText.Bind(ClientStyle.LineAt(summary, "", Theme.HeadingSize, Theme.Gold, 96, 630, bold: true, name: "Won", width: 340), "tasks.won", ("count", 0)),
        };
        Badge(summary, painter.DieFace(44, 6), Theme.BlueDark, 84, 128);
        Badge(summary, painter.Trophy(44, Color.White), Theme.PurpleDark, 574, 128);
        LocalText.Bind(ClientStyle.LineAt(summary, "", Theme.SmallSize, Theme.TextMuted, 28, 50, name: "Today", width: 420), "tasks.today");
        var api = summary.AddComponent(new DailyTasksAPI(client));
        two.Api = api;
        summary.AddComponent(two);

        var six = new DailyTaskScript(client);
        for (int r = 0; r < DailyTaskScript.Rows; r++)
        {
            var row = ClientStyle.CardAt(body, "Task" + r, SummaryHeight + 40 + r * 228, new Vector2(ClientStyle.Width, 208));
            // What the task counts, at a glance: a die for games played, a trophy for games won.
            Badge(row, r < 3 ? painter.DieFace(52, 6) : painter.Trophy(52, Color.White), r < 3 ? Theme.BlueDark : Theme.PurpleDark, 82, 104, 96);
            six.TitleTexts[r] = ClientStyle.LineAt(row, "", Theme.BodySize, Theme.TextPrimary, 24, TaskLeft, bold: true, name: "Title", width: 450);
            var slider = Ui.Slider(row, 440, 0, 1, 0, null, "Progress");
            slider.Interactable = false;
            // A progress bar, not a control: no knob to suggest it can be dragged (nor to cover the count).
            slider.HandleRect?.SetVisible(false);
            slider.Node.Anchor(0f, 0f, TaskLeft + 220, 108);
            six.ProgressSliders[r] = slider;
            six.ProgressTexts[r] = ClientStyle.LineAt(row, "0/0", 30, Theme.Gold, 150, TaskLeft, bold: true, name: "Count", width: 450, height: 44);
            var reward = ClientStyle.Tile(row, "Reward", new Vector2(150, 150), Theme.InputBackground, 625, 29);
            six.RewardTexts[r] = ClientStyle.LineAt(reward, "", 32, Theme.Gold, 10, 5, bold: true, name: "RewardText", width: 140, height: 130, align: TextAnchor.MiddleCenter);
            six.ClaimButtons[r] = ClientStyle.ButtonAt(row, "", new Vector2(180, 110), ButtonColors.Success, null, 1000 - 30 - 90, 104, "Claim");
            six.ClaimButtons[r].Interactable = false;
        }
        sheet.AddComponent(six);
        LanguageFollower.On(sheet, six.Draw);
        // Both panels show the same backend tasks: a claim in one is drawn in the other at once.
        six.OnClaimed = two.Refresh;
        two.OnClaimed = six.Refresh;
        return six;
    }

    private const float SummaryHeight = 200f, TaskLeft = 150f;

    /// <summary>An icon on a coloured disc, centred at (<paramref name="x"/>, <paramref name="y"/>) from the card's top left.</summary>
    private static void Badge(Node card, Sprite icon, Color disc, float x, float y, float size = 80)
    {
        var back = Ui.Icon(card, Painter.Of(card).Circle((int)size), size, disc, "Badge");
        back.Node.Anchor(0f, 0f, x, y);
        Ui.Icon(back.Node, icon, size * 0.55f, name: "Icon");
    }
}
