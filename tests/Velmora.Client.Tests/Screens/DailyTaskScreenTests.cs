/*
 * Drives the daily task screen against the reference server: recorded matches become progress
 * rows, and claims become wallet credit. One built screen holds two panels, the rows in
 * DailyTaskScript and the played and won summary in DailyTasksUI, and both can claim the same
 * tasks, so a claim through one has to show in the other. The claim tests register a player first,
 * record matches for that player's id, and only then open the screen to load the tasks.
 */
using Velmora.Client.Tests.Texts;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Tests.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

public class DailyTaskScreenTests
{
    [Fact]
    public void The_progress_bars_have_no_knob()
    {
        DailyTaskScript? six = null;
        using var h = new ClientHarness(TestBackend.RefusingUrl(), (root, context) => six = TasksScreen.Build(root, context.Services));
        six!.Node.SetVisible(true);
        h.Host.Step(2);
        // The bars only display progress, so the handle is hidden and the slider takes no input.
        Assert.All(six.ProgressSliders, bar => Assert.False(bar!.HandleRect!.ActiveInHierarchy));
        Assert.All(six.ProgressSliders, bar => Assert.False(bar!.Interactable));
    }

    [Fact]
    public async Task The_screen_shows_todays_games_and_each_task_has_one_claim_that_pays_once()
    {
        await using var server = await ReferenceServer.StartAsync();
        DailyTaskScript? six = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => six = TasksScreen.Build(root, context.Services));
        var player = await server.RegisterAsync(h.Session, "9812345631");
        // Twelve matches, with a win on each even i (0, 2, 4, 6, 8, 10), give 12 played and 6 won.
        for (int i = 0; i < 12; i++) server.Host.Admin.RecordMatch(player.PlayerId, won: i % 2 == 0);

        var s = six!;
        var two = s.Node.GetInChildren<DailyTasksUI>(includeInactive: true)!;
        s.Node.SetVisible(true);
        // Waits for the rows' data and the summary's text together, because the checks below read
        // both panels.
        Assert.True(h.StepUntil(() => s.CurrentData is not null && two.GamesPlayedText!.Content == "Played: 12"));
        Assert.Equal(h.Session.Id, two.UserId);

        // The backend's six tasks: play 10, 20, 50 and win 5, 10, 20.
        string[] titles = ["Play 10 games", "Play 20 games", "Play 50 games", "Win 5 games", "Win 10 games", "Win 20 games"];
        // A count stops at its target: 12 played against 10 reads 10/10, and 6 won against 5 reads
        // 5/5, while 12 against 20 stays 12/20.
        string[] counts = ["10/10 ✓ Completed", "12/20", "12/50", "5/5 ✓ Completed", "6/10", "6/20"];
        // The sliders carry the same capped count as the text, not a fraction from 0 to 1.
        float[] sliders = [10, 12, 12, 5, 6, 6];
        string[] rewards = ["Get\n₹5", "Get\n₹12", "Get\n₹40", "Get\n₹10", "Get\n₹25", "Get\n₹60"];
        bool[] claimable = [true, false, false, true, false, false];
        for (int r = 0; r < DailyTaskScript.Rows; r++)
        {
            Assert.Equal(titles[r], s.TitleTexts[r].Content);
            Assert.Equal(counts[r], s.ProgressTexts[r].Content);
            Assert.Equal(sliders[r], s.ProgressSliders[r].Value);
            Assert.Equal(rewards[r], s.RewardTexts[r].Content);
            Assert.Equal(claimable[r], s.ClaimButtons[r].Interactable);
        }
        Assert.Equal("Won: 6", two.GamesWonText!.Content);
        // One claim button a task: the rows' six, none in the summary.
        Assert.Equal(DailyTaskScript.Rows, s.Node.GetAllInChildren<Button>()
            .Count(b => b.Node.GetInChildren<Text>()?.Content is "Claim" or "Claimed"));

        h.Host.Tap(s.ClaimButtons[0].Node);
        Assert.True(h.StepUntil(() => h.Game.Log.Recent().Any(l => l.Contains("Reward claimed successfully!")) && !s.ClaimButtons[0].Interactable));
        Assert.Equal("Claimed", s.ClaimButtons[0].Node.GetInChildren<Text>()!.Content);
        // Claiming play 10 must not use up win 5, which is a separate reward.
        Assert.True(s.ClaimButtons[3].Interactable);
        h.Host.Tap(s.ClaimButtons[3].Node);
        Assert.True(h.StepUntil(() => !s.ClaimButtons[3].Interactable));

        // A claimed task stays claimed: a second claim of play 10 pays nothing.
        int Answers() => h.Game.Log.Recent().Count(l => l.Contains("Claim response") || l.Contains("ClaimTask error"));
        // Counted before the call, so the wait ends on a new answer, paid or refused, and not on
        // the log lines of the two claims above.
        int answers = Answers();
        two.OnClaimPlay10();
        Assert.True(h.StepUntil(() => Answers() > answers));
        h.Run(h.Apis.FetchWalletData());
        // The wallet was just read from the server, so this is what was really paid: 5 + 10 = 15,
        // where a second payment of play 10 would make it 20. Rewards go to Wallet and leave
        // WinWallet at zero.
        Assert.Equal(Paise.OfRupees(15m), h.Session.Wallet);
        Assert.Equal(Paise.OfRupees(0m), h.Session.WinWallet);
    }

    [Fact]
    public async Task A_claim_by_either_call_redraws_the_rows_and_says_what_was_credited()
    {
        await using var server = await ReferenceServer.StartAsync();
        DailyTaskScript? six = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => six = TasksScreen.Build(root, context.Services));
        var player = await server.RegisterAsync(h.Session, "9812345632");
        for (int i = 0; i < 12; i++) server.Host.Admin.RecordMatch(player.PlayerId, won: i % 2 == 0);
        var s = six!;
        var two = s.Node.GetInChildren<DailyTasksUI>(includeInactive: true)!;
        s.Node.SetVisible(true);
        Assert.True(h.StepUntil(() => s.CurrentData is not null && s.ClaimButtons[0].Interactable && s.ClaimButtons[3].Interactable));

        h.Host.Tap(s.ClaimButtons[0].Node);
        Assert.True(h.StepUntil(() => h.PopupMessage == "₹5 credited to your wallet."));

        // Win 5 claimed through the two-task call: its row stops taking taps by itself.
        two.OnClaimWin5();
        Assert.True(h.StepUntil(() => !s.ClaimButtons[3].Interactable));
        // Read with no step after the row locks, so the popup must already name this claim's ₹10
        // and not the ₹5 of the one before.
        Assert.Equal("₹10 credited to your wallet.", h.PopupMessage);
        Assert.True(h.StepUntil(() => h.Session.Wallet == Paise.OfRupees(15m)));

        // A claim that the backend refuses says why, in either panel.
        two.OnClaimPlay10();
        Assert.True(h.StepUntil(() => h.PopupMessage == "Claim failed: " + "This reward was already claimed today."));
        // Index 3 is the win 5 task, already claimed through the other panel. The call takes the
        // task's id, not its row number.
        s.ClaimButtonPressed(s.CurrentData!.Data!.Tasks![3].TaskId);
        // The popup already holds this same text from the refusal before, so the message alone
        // would end the wait at once; the log line is required as well.
        Assert.True(h.StepUntil(() => h.PopupMessage == "Claim failed: " + "This reward was already claimed today." && h.Game.Log.Recent().Any(l => l.Contains("Claim Error: "))));
    }
}
