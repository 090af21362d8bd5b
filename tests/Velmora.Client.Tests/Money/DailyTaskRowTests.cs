/*
 * Checks how a daily task and the player's game counts become one row of text, slider and button
 * state. DailyTaskRow.Of and DailyTaskRow.Title are called directly with the English catalogue, so
 * no scene or server is needed.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Money;

namespace Velmora.Client.Tests.Money;

public class DailyTaskRowTests
{
    /// <summary>
    /// Only the exact type "PLAY" counts games played; "play", "WIN" and an empty type count games
    /// won, so "play" with 12 played and 3 won shows 3/5. Progress keeps the real count while
    /// slider and text stop at the target: 12 of 10 gives 12, 10 and 10/10. Claiming needs a task
    /// that is eligible and not yet claimed.
    /// </summary>
    [Theory]
    // type, target, reward, eligible, claimed, played, won -> progress, slider, text, claimable
    [InlineData("PLAY", 10, 5, true, false, 12, 3, 12, 10f, "10/10 ✓ Completed", true)]
    [InlineData("PLAY", 10, 5, true, false, 10, 3, 10, 10f, "10/10 ✓ Completed", true)]
    [InlineData("play", 5, 5, false, false, 12, 3, 3, 3f, "3/5", false)]
    [InlineData("WIN", 5, 20, true, true, 9, 7, 7, 5f, "5/5 ✓ Completed", false)]
    [InlineData("", 20, 50, false, false, 0, 0, 0, 0f, "0/20", false)]
    public void Rows_show_progress_reward_and_claim(string type, int target, int reward, bool eligible, bool claimed,
        int played, int won, int progress, float slider, string text, bool claimable)
    {
        var task = new DailyTaskScript.TaskItem { TaskId = 1, Target = target, Reward = reward, ProgressType = type, Eligible = eligible, Claimed = claimed };
        var row = DailyTaskRow.Of(TestTexts.English(), task, played, won);
        Assert.Equal(progress, row.Progress);
        Assert.Equal(slider, row.SliderValue);
        Assert.Equal(target, row.Target);
        Assert.Equal(text, row.ProgressText);
        Assert.Equal("Get\n₹" + reward, row.RewardText);
        Assert.Equal(claimable, row.Claimable);
        Assert.Equal(claimed ? "Claimed" : "Claim", row.ButtonText);
    }

    /// <summary>
    /// The title follows the same case-sensitive choice as the progress, so "play" reads as a task
    /// to win games.
    /// </summary>
    [Theory]
    [InlineData("PLAY", 10, "Play 10 games")]
    [InlineData("play", 5, "Win 5 games")]
    [InlineData("WIN", 20, "Win 20 games")]
    public void Row_titles_name_the_target(string type, int target, string title) =>
        Assert.Equal(title, DailyTaskRow.Title(TestTexts.English(), new DailyTaskScript.TaskItem { ProgressType = type, Target = target }));
}
