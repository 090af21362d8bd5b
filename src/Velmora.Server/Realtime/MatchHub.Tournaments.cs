/*
 * Puts a player into one tournament's queue or refuses with a reason. A request may pass through
 * here more than once: the two opening checks receive callbacks that re-enter with the answer they
 * lacked. Tournament state and the player's match counts are read from the database on each pass
 * that gets beyond them.
 */
using Velmora.Server.Tournaments;

namespace Velmora.Server.Realtime;

/// <summary>Tournament matchmaking: entrants of one ongoing tournament are grouped with each other only, at its table size, for no stake.</summary>
public sealed partial class MatchHub
{
    /// <param name="roomElsewhere">Whether the player is in a room kept by another node, once asked (null: not yet).</param>
    private void QueueForTournament(Member member, string tournamentId, MatchElsewhere? fresh = null, bool? roomElsewhere = null)
    {
        // The second callback hands on fresh, so the first check's answer survives the re-entry.
        if (!FreeToQueue(member, fresh, f => QueueForTournament(member, tournamentId, f))
            || !OutOfRooms(member, roomElsewhere, inRoom => QueueForTournament(member, tournamentId, fresh, inRoom)))
        {
            return;
        }
        var t = database.Read(c => TournamentStore.Row(c, tournamentId));
        var now = clock.Time.GetUtcNow();
        // Start is inclusive and End exclusive.
        if (t is null || t.Closed || t.Detail.Status != "ongoing" || now < t.Start || now >= t.End)
        {
            Refuse(member, Events.MatchMaking, Refusals.TournamentNotOngoing, "This tournament is not being played now.");
            return;
        }
        // Null means not entered, unlike 0 matches played.
        var played = database.Read(c => TournamentStore.MatchesPlayed(c, tournamentId, member.RecordId));
        if (played is null)
        {
            Refuse(member, Events.MatchMaking, Refusals.NotEntered, "Join the tournament to play its matches.");
            return;
        }
        // Running matches use up the cap too: with a cap of 5, 4 played and 1 running is refused.
        if (played + database.Read(c => TournamentStore.RunningFor(c, tournamentId, member.RecordId)) >= t.Format.MatchCap)
        {
            Refuse(member, Events.MatchMaking, Refusals.MatchCapReached, $"You have played all {t.Format.MatchCap} matches of this tournament.");
            return;
        }
        var key = new QueueKey(0, t.Format.TableSize, tournamentId);
        // A repeated request keeps the place already held.
        if (member.Queue == key)
        {
            return;
        }
        Enqueue(member, key);
        logger.LogInformation("Player {Player} queued for tournament {Tournament} with {Players} players", member.PlayerId, tournamentId,
            t.Format.TableSize);
        // Groups are formed here only when EnqueueShared returns false.
        if (!EnqueueShared(member, key))
        {
            FormGroups(key);
        }
    }
}
