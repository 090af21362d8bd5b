using Velmora.Client.Texts;
using System.Globalization;

namespace Velmora.Client.Money;

/// <summary>What one row of the six-task panel shows for a task and today's counts.</summary>
public readonly record struct DailyTaskRow(int Progress, int Target, float SliderValue, string ProgressText, string RewardText, bool Claimable, bool Claimed = false,
    string ButtonText = "")
{
    public const string PlayType = "PLAY";
    // Catalogue keys of the claim button.
    public const string Claim = "tasks.claim";
    public const string ClaimedLabel = "tasks.claimed";

    /// <summary>"3/5" on the way; a reached target reads "10/10 ✓ Completed" (the count stops at the target).</summary>
    public static string ProgressOf(TextCatalogues texts, int progress, int target) => target > 0 && progress >= target
        ? texts.Format("tasks.completed", ("target", target))
        : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", progress, target);

    /// <summary>"PLAY" (exactly) counts games played; every other progress type counts games won.</summary>
    /// <remarks>The row's one claim button reads "Claimed" once the reward is taken.</remarks>
    public static DailyTaskRow Of(TextCatalogues texts, DailyTaskScript.TaskItem task, int gamesPlayed, int gamesWon, Session.Edition edition = Session.Edition.Money)
    {
        var progress = task.ProgressType == PlayType ? gamesPlayed : gamesWon;
        return new DailyTaskRow(
            progress,
            task.Target,
            Math.Min(progress, task.Target),
            ProgressOf(texts, progress, task.Target),
            texts.Format("tasks.reward", ("amount", Session.Paise.FromRupees(task.Reward).Amount(edition))),
            task.Eligible && !task.Claimed,
            task.Claimed,
            texts[task.Claimed ? ClaimedLabel : Claim]);
    }

    /// <summary>The row's title: "Play 10 games" for a "PLAY" task, "Win 5 games" for the others.</summary>
    public static string Title(TextCatalogues texts, DailyTaskScript.TaskItem task) =>
        texts.Format(task.ProgressType == PlayType ? "tasks.play_games" : "tasks.win_games", ("target", task.Target));
}
