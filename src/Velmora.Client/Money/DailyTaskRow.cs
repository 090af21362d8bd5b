using System.Globalization;

namespace Velmora.Client.Money;

/// <summary>What one row of the six-task panel shows for a task and today's counts.</summary>
public readonly record struct DailyTaskRow(int Progress, int Target, float SliderValue, string ProgressText, string RewardText, bool Claimable)
{
    public const string PlayType = "PLAY";

    /// <summary>"PLAY" (exactly) counts games played; every other progress type counts games won.</summary>
    public static DailyTaskRow Of(DailyTaskScript.TaskItem task, int gamesPlayed, int gamesWon, Session.Edition edition = Session.Edition.Money)
    {
        var progress = task.ProgressType == PlayType ? gamesPlayed : gamesWon;
        return new DailyTaskRow(
            progress,
            task.Target,
            Math.Min(progress, task.Target),
            string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, task.Target),
            "Get\n" + Session.Paise.FromRupees(task.Reward).Amount(edition),
            task.Eligible && !task.Claimed);
    }

    /// <summary>The row's title: "Play 10 games" for a "PLAY" task, "Win 5 games" for the others.</summary>
    public static string Title(DailyTaskScript.TaskItem task) =>
        string.Format(CultureInfo.InvariantCulture, task.ProgressType == PlayType ? "Play {0} games" : "Win {0} games", task.Target);
}
