using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Server.Realtime;

/// <summary>
/// Everything a running match is, as it is stored after every change: enough for any node to rebuild it and play on.
/// The board is kept as the moves that made it (<see cref="Moves"/>, replayed through the rules from the start),
/// so the rebuilt board, turn, six run, finishers and the last move's walk are the rules' own, never a copy that could drift.
/// The server seed is sealed (<see cref="SeedSeal"/>); timers are kept as the times they are due.
/// </summary>
public sealed record MatchSnapshot
{
    public const int CurrentFormat = 1;

    public int Format { get; init; } = CurrentFormat;
    public required string Id { get; init; }
    public required string Kind { get; init; }
    public long StakePaise { get; init; }
    public long PrizePaise { get; init; }
    public bool FromQueue { get; init; }

    /// <summary>The tournament the match is played for; null (older snapshots) or empty for none.</summary>
    public string? TournamentId { get; init; }
    public required string SealedSeed { get; init; }
    public required string[] ClientSeeds { get; init; }
    public int First { get; init; }

    /// <summary>The board's changes in order: "r" + die (a throw), "m" + pawn 0-3 (a move), "p" (a pass), "x" + player (put out).</summary>
    public required List<string> Moves { get; init; }
    public int DiceThrown { get; init; }
    public bool Started { get; init; }

    /// <summary>The last move's walk is still being shown; the turn goes on when it ends.</summary>
    public bool Walking { get; init; }

    public required List<SeatSnapshot> Seats { get; init; }
    public DateTimeOffset? StartDue { get; init; }
    public DateTimeOffset? TurnDue { get; init; }
    public DateTimeOffset? WalkDue { get; init; }
    public DateTimeOffset? BotDue { get; init; }

    public long ChatNextId { get; init; }
    public required JsonArray Chat { get; init; }

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The snapshot in the text, or null when the text is not one this server can read.</summary>
    public static MatchSnapshot? FromJson(string text)
    {
        try
        {
            var snapshot = JsonSerializer.Deserialize<MatchSnapshot>(text, Json);
            return snapshot is { Format: CurrentFormat } && snapshot.Seats.Count is >= 2 and <= 4 ? snapshot : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>One seat as stored; a bot has no record id.</summary>
public sealed record SeatSnapshot
{
    public required string PlayerId { get; init; }
    public required string Name { get; init; }
    public int Profile { get; init; }
    public string? RecordId { get; init; }
    public int BoardSeat { get; init; }
    public required string Wallet { get; init; }
    public bool Started { get; init; }
    public bool Out { get; init; }
    public string? OutReason { get; init; }
    public required string ClientSeed { get; init; }
    public int MissedTurns { get; init; }
    public bool SwitchExpected { get; init; }
    public DateTimeOffset? DropDue { get; init; }
}
