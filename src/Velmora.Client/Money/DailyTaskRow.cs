using System.Globalization;

namespace Velmora.Client.Money;

/// <summary>What one row of the six-task panel shows for a task and today's counts.</summary>
public readonly record struct DailyTaskRow(int Progress, int Target, float SliderValue, string ProgressText, string RewardText, bool Claimable, bool Claimed = false)
{
    public const string PlayType = "PLAY";
    public const string Claim = "Claim";
    public const string ClaimedLabel = "Claimed";

    /// <summary>"3/5" on the way; a reached target reads "10/10 ✓ Completed" (the count stops at the target).</summary>
    public static string ProgressOf(int progress, int target) => target > 0 && progress >= target
        ? string.Format(CultureInfo.InvariantCulture, "{0}/{0} ✓ Completed", target)
        : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, target);

    /// <summary>The row's one claim button: "Claimed" once the reward is taken.</summary>
    public string ButtonText => Claimed ? ClaimedLabel : Claim;

    /// <summary>"PLAY" (exactly) counts games played; every other progress type counts games won.</summary>
    public static DailyTaskRow Of(DailyTaskScript.TaskItem task, int gamesPlayed, int gamesWon, Session.Edition edition = Session.Edition.Money)
    {
        var progress = task.ProgressType == PlayType ? gamesPlayed : gamesWon;
        return new DailyTaskRow(
            progress,
            task.Target,
            Math.Min(progress, task.Target),
            ProgressOf(progress, task.Target),
            "Get\n" + Session.Paise.FromRupees(task.Reward).Amount(edition),
            task.Eligible && !task.Claimed,
            task.Claimed);
    }

    /// <summary>The row's title: "Play 10 games" for a "PLAY" task, "Win 5 games" for the others.</summary>
    public static string Title(DailyTaskScript.TaskItem task) =>
        string.Format(CultureInfo.InvariantCulture, task.ProgressType == PlayType ? "Play {0} games" : "Win {0} games", task.Target);
}
