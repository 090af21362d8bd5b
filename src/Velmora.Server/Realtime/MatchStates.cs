using System.Data.Common;
using Velmora.Server.Storage;

namespace Velmora.Server.Realtime;

/// <summary>A running match's stored state: the node that may write it, under which epoch, and the state itself.</summary>
public sealed record StoredMatchState(string MatchId, long Epoch, string Owner, long Version, string State);

/// <summary>
/// The match_states rows. A row exists while its match runs: it is made in the transaction that opens the
/// match and removed in the one that closes it. Every write names the epoch the writer holds; a node that
/// takes a match over raises the epoch, so a write from the node it took the match from changes nothing.
/// </summary>
public sealed class MatchStates(Database database, TimeProvider clock)
{
    /// <summary>The epoch a match is opened with.</summary>
    public const long FirstEpoch = 1;

    /// <summary>Thrown inside a transaction whose match another node has taken over, so that it rolls back.</summary>
    public sealed class Fenced(string matchId) : Exception($"Match {matchId} belongs to another node now")
    {
    }

    /// <summary>Makes the row of a match being opened, in the transaction that opens it; its state follows with the first save.</summary>
    public void Create(DbConnection c, DbTransaction tx, string matchId, string owner) =>
        Database.Execute(c,
            "INSERT INTO match_states (match_id, epoch, owner, version, state, updated_at) VALUES ($m, $e, $o, 0, '', $at)", tx,
            ("$m", matchId), ("$e", FirstEpoch), ("$o", owner), ("$at", Clock.NowIso(clock)));

    /// <summary>Writes the state if the epoch is still the writer's; false when another node has the match (or it is closed).</summary>
    public async Task<bool> Save(string matchId, long epoch, string state)
    {
        var changed = await database.WriteAsync((c, tx) => Database.Execute(c,
            "UPDATE match_states SET state = $s, version = version + 1, updated_at = $at WHERE match_id = $m AND epoch = $e", tx,
            ("$s", state), ("$at", Clock.NowIso(clock)), ("$m", matchId), ("$e", epoch)));
        return changed == 1;
    }

    /// <summary>
    /// Removes the row of a match being closed, in the transaction that closes it. With an epoch, a writer that no
    /// longer holds it makes the whole transaction roll back (<see cref="Fenced"/>); without one the row goes whoever wrote it.
    /// </summary>
    public static void Remove(DbConnection c, DbTransaction tx, string matchId, long? epoch)
    {
        if (epoch is not { } e)
        {
            Database.Execute(c, "DELETE FROM match_states WHERE match_id = $m", tx, ("$m", matchId));
            return;
        }
        if (Database.Execute(c, "DELETE FROM match_states WHERE match_id = $m AND epoch = $e", tx, ("$m", matchId), ("$e", e)) != 1)
        {
            throw new Fenced(matchId);
        }
    }

    public StoredMatchState? Load(string matchId) => database.Read(c => Database.Query(c,
        "SELECT match_id, epoch, owner, version, state FROM match_states WHERE match_id = $m",
        r => new StoredMatchState(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3), r.GetString(4)), null, ("$m", matchId))
        .FirstOrDefault());

    /// <summary>The ids of the matches still running that have a state row (perhaps not yet written: then it cannot be taken over), oldest first.</summary>
    public List<string> Running() => database.Read(c => Database.Query(c,
        """
        SELECT s.match_id FROM match_states s JOIN matches m ON m.id = s.match_id
        WHERE m.status = 'running' ORDER BY m.started_at, s.match_id
        """, r => r.GetString(0)));

    /// <summary>Takes a match over from the epoch its state was read under: the new epoch, or null when another node was first.</summary>
    public long? Claim(string matchId, long epoch, string owner)
    {
        var changed = database.WriteSync((c, tx) => Database.Execute(c,
            "UPDATE match_states SET epoch = epoch + 1, owner = $o, updated_at = $at WHERE match_id = $m AND epoch = $e", tx,
            ("$o", owner), ("$at", Clock.NowIso(clock)), ("$m", matchId), ("$e", epoch)));
        return changed == 1 ? epoch + 1 : null;
    }
}
