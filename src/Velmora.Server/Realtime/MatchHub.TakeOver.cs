
using Velmora.Server.Dice;

namespace Velmora.Server.Realtime;

/// <summary>Stored matches: taking one over from the store where its last owner left it, and letting one go.</summary>
public sealed partial class MatchHub
{
    private enum TakeOverResult
    {
        /// <summary>This node holds the match now.</summary>
        Taken,

        /// <summary>Another node raised the epoch first: it holds the match.</summary>
        Elsewhere,

        /// <summary>The stored state cannot be played on (missing, unreadable, sealed with another key): only a refund ends it.</summary>
        Unusable,
    }

    private sealed record Claimed(MatchSnapshot Snapshot, byte[] Seed, long Epoch);

    /// <summary>
    /// Reads a running match's stored state, checks that it replays, and raises its epoch for this node. Touches no
    /// state of the hub, so it may run outside the service's work; <see cref="Rebuild"/> then plays the match on.
    /// </summary>
    private (TakeOverResult Result, Claimed? Claimed) Claim(string matchId)
    {
        var stored = records.States.Load(matchId);
        var snapshot = stored is null ? null : MatchSnapshot.FromJson(stored.State);
        var seed = snapshot is null || seal is null || snapshot.Id != matchId ? null : seal.Open(matchId, snapshot.SealedSeed);
        if (stored is null || snapshot is null || seed is null)
        {
            logger.LogError("Match {Match}: its stored state cannot be read (or was sealed with another key)", matchId);
            return (TakeOverResult.Unusable, null);
        }
        try
        {
            MatchReplay.Replay(snapshot, out _);
        }
        catch (InvalidDataException e)
        {
            logger.LogError("Match {Match}: its stored state does not replay: {Reason}", matchId, e.Message);
            return (TakeOverResult.Unusable, null);
        }
        if (records.States.Claim(matchId, stored.Epoch, node) is not { } epoch)
        {
            logger.LogInformation("Match {Match}: another node took it over first", matchId);
            return (TakeOverResult.Elsewhere, null);
        }
        return (TakeOverResult.Taken, new Claimed(snapshot, seed, epoch));
    }

    /// <summary>Plays a claimed match on from its snapshot: seats, board, chat and timers; its players resume when they connect.</summary>
    private void Rebuild(Claimed claimed)
    {
        var snapshot = claimed.Snapshot;
        var seats = new List<Seat>();
        foreach (var x in snapshot.Seats)
        {
            Member? member = null;
            if (x.RecordId is { } recordId)
            {
                if (!members.TryGetValue(x.PlayerId, out member))
                {
                    member = new Member(recordId, x.PlayerId, x.Name, x.Profile);
                    members[x.PlayerId] = member;
                }
            }
            seats.Add(SeatSnapshots.ToSeat(x, member, clock.NewTimer()));
        }
        var seeds = new MatchSeeds(claimed.Seed) { ClientSeeds = snapshot.ClientSeeds };
        var match = new Match(services, snapshot.Id, snapshot.Kind, snapshot.StakePaise, snapshot.PrizePaise, seeds, seats, snapshot.First)
        {
            Epoch = claimed.Epoch,
            FromQueue = snapshot.FromQueue,
            TournamentId = snapshot.TournamentId ?? "",
        };
        match.Restore(snapshot);
        matches[match.Id] = match;
        for (var i = 0; i < seats.Count; i++)
        {
            if (seats[i].Member is not { } m || seats[i].Out)
            {
                continue;
            }
            m.Match = match;
            if (m.Connection is not null)
            {
                match.Resumed(i);
                continue;
            }
            var seat = i;
            // Its player was on the node that stopped: the seat waits for them until the grace ends; a node where
            // the player has connected meanwhile says so.
            match.Dropped(seat, () => match.PutOut(seat, "dropped"), snapshot.Seats[i].DropDue);
            link?.SendAll(MessageOf(KindLocate, m, "") with { MatchId = match.Id });
        }
        match.Changed();
        logger.LogInformation("Match {Match} taken over under epoch {Epoch} after {Moves} moves", match.Id, claimed.Epoch, snapshot.Moves.Count);
    }

    /// <summary>1 while a sweep's answers from Redis are on their way; the next sweep then waits its turn.</summary>
    private int sweeping;

    private bool sweepAgain;

    /// <summary>Set as the host stops: a sweep whose answers come back after that takes nothing over.</summary>
    private volatile bool stopped;

    /// <summary>
    /// Renews this node's leases (a match whose lease another node holds now is let go) and takes over every
    /// stored running match whose owner stopped renewing: the lease first, then the epoch, then the state.
    /// A match whose state cannot be played on is settled by a refund, once, by the node that took its lease.
    /// Only what the matches are is read here; the questions to Redis and the database are answered off the
    /// service's work, so a slow answer holds up no match, and what they decide comes back onto it.
    /// </summary>
    private void Sweep()
    {
        if (leases is null || stopping)
        {
            return;
        }
        if (Interlocked.Exchange(ref sweeping, 1) == 1)
        {
            // Asked for (a node let its matches go) while the last sweep's answers are on their way: once more after it.
            sweepAgain = true;
            return;
        }
        link?.MarkAlive(options.LeaseTime);
        link?.PublishOnline(OnlineByStake(), options.LeaseTime);
        var held = matches.Values.Where(m => m.Epoch is not null && !m.Lost && m.Phase != MatchPhase.Over).Select(m => m.Id).ToList();
        var here = matches.Keys.ToHashSet(StringComparer.Ordinal);
        _ = SweepAsync(leases, held, here);
    }

    private async Task SweepAsync(MatchLeases leases, List<string> held, HashSet<string> here)
    {
        try
        {
            // Sent before this work ends, so ahead of any release of these matches that later work sends.
            var holders = await leases.Keep(held).ConfigureAwait(false);
            clock.Run(() => LetGoHeldElsewhere(holders));
            if (stopped || stopping)
            {
                return;
            }
            // A match started here since is not among these: its lease was taken when it started.
            var free = await leases.TakeFree(records.States.Running().Where(id => !here.Contains(id)).ToList()).ConfigureAwait(false);
            foreach (var id in free)
            {
                TakeOver(leases, id);
            }
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            logger.LogWarning("The match leases could not be renewed: Redis did not answer ({Reason}); the next sweep tries again", e.GetType().Name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            logger.LogError(e, "The match lease sweep failed");
        }
        finally
        {
            Interlocked.Exchange(ref sweeping, 0);
            clock.Run(() =>
            {
                if (sweepAgain)
                {
                    sweepAgain = false;
                    Sweep();
                }
            });
        }
    }

    /// <summary>The matches whose lease another node holds now leave this node.</summary>
    private void LetGoHeldElsewhere(Dictionary<string, string?> holders)
    {
        foreach (var (id, holder) in holders)
        {
            if (holder != node && matches.TryGetValue(id, out var match) && !match.Lost && match.Phase != MatchPhase.Over)
            {
                logger.LogWarning("Match {Match}: its lease is held by {Node} now; it leaves this node", match.Id, holder);
                match.Abandon();
                MatchLost(match);
            }
        }
    }

    /// <summary>A match whose lease this node took: played on here, or refunded when it cannot be, its lease then let go.</summary>
    private void TakeOver(MatchLeases leases, string id)
    {
        logger.LogWarning("Match {Match}: its owner stopped renewing its lease; this node takes it over", id);
        var (result, claimed) = Claim(id);
        if (claimed is not null)
        {
            clock.Run(() => Rebuild(claimed));
            return;
        }
        if (result == TakeOverResult.Unusable && records.RefundOne(id))
        {
            logger.LogWarning("Match {Match} could not be taken over; every stake refunded", id);
        }
        leases.Release(id);
    }

    /// <summary>A match this node may no longer write: it is let go here, its players kept as they are for wherever it goes on.</summary>
    private void MatchLost(Match match)
    {
        matches.Remove(match.Id);
        leases?.Release(match.Id);
        foreach (var seat in match.Seats)
        {
            if (seat.Member is { } m && m.Match == match)
            {
                m.Match = null;
                Forget(m);
            }
        }
    }
}
