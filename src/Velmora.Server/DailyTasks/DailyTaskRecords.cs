/*
 * Holds the JSON shapes that the daily-task endpoints exchange with the two panels: a task list
 * for one, fixed fields for the other, and a claim answer that both share.
 */
using System.Text.Json.Serialization;

namespace Velmora.Server.DailyTasks;

/// <summary>Answer of the six-task status.</summary>
public sealed record TaskStatusResponse(bool Success, TaskData Data);

public sealed record TaskData(
    [property: JsonPropertyName("_id")] string Id,
    string UserId,
    int GamesPlayed,
    int GamesWon,
    IReadOnlyList<TaskItem> Tasks);

public sealed record TaskItem(int TaskId, int Target, int Reward, string ProgressType, bool Eligible, bool Claimed);

/// <summary>Answer of the two-task status.</summary>
public sealed record StatusWrapper(bool Success, TwoTaskStatus Status);

public sealed record TwoTaskStatus(int GamesPlayed, int GamesWon, bool Play10Eligible, bool Play10Claimed, bool Win5Eligible, bool Win5Claimed);

/// <summary>
/// Both fields are nullable because a client may omit them; the handler rejects null before using
/// them.
/// </summary>
public sealed record ClaimPayload(string? UserId, string? TaskType);

public sealed record ClaimResponse(bool Success, string Message, int Reward);
