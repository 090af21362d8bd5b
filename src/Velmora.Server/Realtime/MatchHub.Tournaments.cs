using Velmora.Server.Tournaments;

namespace Velmora.Server.Realtime;

/// <summary>Tournament matchmaking: entrants of one ongoing tournament are grouped with each other only, at its table size, for no stake.</summary>
public sealed partial class MatchHub
{
    /// <param name="roomElsewhere">Whether the player is in a room kept by another node, once asked (null: not yet).</param>
    private void QueueForTournament(Member member, string tournamentId, MatchElsewhere? fresh = null, bool? roomElsewhere = null)
    {
        if (!IsLocal(member.Connection))
        {
            return;
        }
        if (member.Match is { } running && running.SeatOf(member) is var seat and >= 0)
        {
            running.Resumed(seat);
            return;
        }
        if (!Elsewhere(member, fresh, f => QueueForTournament(member, tournamentId, f), out var elsewhere))
        {
            return;
        }
        if (elsewhere.Owner is not null)
        {
            TellOwnerConnected(member);
            return;
        }
        if (member.Room is null && sharedRooms is not null && roomElsewhere is null)
        {
            AfterAsking(member, async () => await RoomElsewhereAsync(member.PlayerId).ConfigureAwait(false) is not null, false,
                inRoom => QueueForTournament(member, tournamentId, fresh, inRoom));
            return;
        }
        if (member.Room is not null || roomElsewhere == true)
        {
            Refuse(member, Events.MatchMaking, Refusals.Busy, "Leave your room first.");
            return;
        }
        var t = database.Read(c => TournamentStore.Row(c, tournamentId));
        var now = clock.Time.GetUtcNow();
        if (t is null || t.Closed || t.Detail.Status != "ongoing" || now < t.Start || now >= t.End)
        {
            Refuse(member, Events.MatchMaking, Refusals.TournamentNotOngoing, "This tournament is not being played now.");
            return;
        }
        var played = database.Read(c => TournamentStore.MatchesPlayed(c, tournamentId, member.RecordId));
        if (played is null)
        {
            Refuse(member, Events.MatchMaking, Refusals.NotEntered, "Join the tournament to play its matches.");
            return;
        }
        if (played + database.Read(c => TournamentStore.RunningFor(c, tournamentId, member.RecordId)) >= t.Format.MatchCap)
        {
            Refuse(member, Events.MatchMaking, Refusals.MatchCapReached, $"You have played all {t.Format.MatchCap} matches of this tournament.");
            return;
        }
        var key = new QueueKey(0, t.Format.TableSize, tournamentId);
        if (member.Queue == key)
        {
            return;
        }
        LeaveQueue(member);
        if (!queues.TryGetValue(key, out var queue))
        {
            queues[key] = queue = [];
        }
        queue.Add(member);
        member.Queue = key;
        logger.LogInformation("Player {Player} queued for tournament {Tournament} with {Players} players", member.PlayerId, tournamentId,
            t.Format.TableSize);
        if (link is not null)
        {
            var entry = EntryOf(member);
            sharedEntries[member] = entry;
            link.Enqueue(key, entry);
            FormSharedGroups(key);
            return;
        }
        FormGroups(key);
    }
}
