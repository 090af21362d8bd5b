/*
 * Copies a live match, its turn machine and its timers into one MatchSnapshot, whose move list
 * MatchReplay plays from the start to get the board back.
 */
namespace Velmora.Server.Realtime;

/// <summary>A running match as it is stored: what a node that takes it over plays on from.</summary>
public static class MatchSnapshots
{
    /// <summary>
    /// Call it between changes, not during one: Replay rejects Walking without an "m" step in
    /// Moves. Moves is copied, so later throws leave the snapshot alone, and the walk is stored
    /// only as a flag because replay yields the last move's result again.
    /// </summary>
    public static MatchSnapshot Take(Match match, TurnMachine turn, MatchTimers timers, bool started, string sealedSeed) => new()
    {
        Id = match.Id,
        Kind = match.Kind,
        StakePaise = match.StakePaise,
        PrizePaise = match.PrizePaise,
        FromQueue = match.FromQueue,
        TournamentId = match.TournamentId.Length > 0 ? match.TournamentId : null,
        SealedSeed = sealedSeed,
        ClientSeeds = match.Seeds.ClientSeeds,
        First = turn.First,
        Moves = [.. turn.Moves],
        DiceThrown = turn.DiceThrown,
        Started = started,
        Walking = turn.Walking is not null,
        Seats = match.Seats.Select(SeatSnapshots.Of).ToList(),
        StartDue = timers.Start.Due,
        TurnDue = timers.Turn.Due,
        WalkDue = timers.Walk.Due,
        BotDue = timers.Bot.Due,
        ChatNextId = match.Chat.NextId,
        Chat = match.Chat.History(),
    };
}
