/*
 * Works out daily-task progress from match_results and records payouts in task_claims, both keyed
 * by player and Indian day. Counts feeds State, State feeds Claim, and no progress is stored, so a
 * new day starts at zero without any reset. Claim must run inside a transaction, because the claim
 * row and the ledger credit belong together.
 */
using System.Data.Common;
using Velmora.Server.Money;
using Velmora.Server.Storage;

namespace Velmora.Server.DailyTasks;

public enum ClaimOutcome
{
    Paid,
    UnknownTask,
    NotEligible,
    AlreadyClaimed,
}

/// <summary>
/// Target is a number of matches, played or won according to ProgressType.
/// </summary>
public sealed record TaskDefinition(int TaskId, string ProgressType, int Target, int Reward);

/// <summary>
/// The daily tasks: progress is counted from today's rows of the match ledger (the Indian calendar
/// day); a completed task's reward is credited to the recharge balance (in the server's play
/// currency) once per day.
/// </summary>
public sealed class DailyTaskBook(TimeProvider clock, Currency currency)
{
    public const string Play = "PLAY";
    public const string Win = "WIN";

    /// <summary>
    /// Claims are stored by task id, and TaskTypes points at ids 1 and 4, so renumbering a task
    /// changes what both refer to.
    /// </summary>
    public static readonly IReadOnlyList<TaskDefinition> Tasks =
    [
        new(1, Play, 10, 5),
        new(2, Play, 20, 12),
        new(3, Play, 50, 40),
        new(4, Win, 5, 10),
        new(5, Win, 10, 25),
        new(6, Win, 20, 60),
    ];

    /// <summary>The two-task panel's task types and the task each stands for.</summary>
    public static readonly IReadOnlyDictionary<string, int> TaskTypes = new Dictionary<string, int>
    {
        ["PLAY_10"] = 1,
        ["WIN_5"] = 4,
    };

    public string Today => Clock.IndiaDay(clock.GetUtcNow());

    public (int Played, int Won) Counts(DbConnection c, string recordId, DbTransaction? tx = null)
    {
        // SUM over no rows is NULL, so COALESCE turns a day without matches into 0; COUNT already
        // gives 0.
        using var command = Database.Command(c,
            "SELECT COUNT(*), COALESCE(SUM(won), 0) FROM match_results WHERE player = $p AND day = $d", tx,
            ("$p", recordId), ("$d", Today));
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt32(0), reader.GetInt32(1));
    }

    public IReadOnlyList<(TaskDefinition Task, bool Eligible, bool Claimed)> State(DbConnection c, string recordId, DbTransaction? tx = null)
    {
        var (played, won) = Counts(c, recordId, tx);
        var claimed = Database.Query(c, "SELECT task_id FROM task_claims WHERE player = $p AND day = $d", r => r.GetInt32(0), tx,
            ("$p", recordId), ("$d", Today)).ToHashSet();
        // With 12 played and 5 won, tasks 1 and 4 are eligible and the others are not. A task
        // stays eligible after it is claimed.
        return Tasks.Select(t => (t, (t.ProgressType == Play ? played : won) >= t.Target, claimed.Contains(t.TaskId))).ToList();
    }

    public ClaimOutcome Claim(DbConnection c, DbTransaction tx, string recordId, int taskId, out int reward)
    {
        reward = 0;
        var state = State(c, recordId, tx).FirstOrDefault(s => s.Task.TaskId == taskId);
        // The list holds value tuples, so a failed search gives a default tuple whose Task is
        // null, not a null result.
        if (state.Task is null)
        {
            return ClaimOutcome.UnknownTask;
        }
        // Since eligibility outlasts the claim, this check is what stops a second credit on the
        // same day.
        if (state.Claimed)
        {
            return ClaimOutcome.AlreadyClaimed;
        }
        if (!state.Eligible)
        {
            return ClaimOutcome.NotEligible;
        }
        Database.Execute(c, "INSERT INTO task_claims (player, day, task_id, claimed_at) VALUES ($p, $d, $t, $at)", tx,
            ("$p", recordId), ("$d", Today), ("$t", taskId), ("$at", Clock.NowIso(clock)));
        // The reference joins day and task id, tying the ledger entry to its claim.
        Ledger.Apply(c, tx, recordId, currency, Amounts.Paise(state.Task.Reward), 0, Ledger.TaskReward, $"{Today}:{taskId}", clock);
        reward = state.Task.Reward;
        return ClaimOutcome.Paid;
    }
}
