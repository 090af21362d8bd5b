using System.Text.Json.Nodes;
using Velmora.Server.Configuration;
using Velmora.Server.Dice;
using Velmora.Server.Storage;

namespace Velmora.Server.Realtime;

/// <summary>Matchmaking queues by (stake, players), practice groups filled by bots, and the start of a match.</summary>
public sealed partial class MatchHub
{
    /// <param name="roomElsewhere">Whether the player is in a room kept by another node, once asked (null: not yet).</param>
    private void Queue(Member member, int roomAmount, int playersCount, MatchElsewhere? fresh = null, bool? roomElsewhere = null)
    {
        if (!FreeToQueue(member, fresh, f => Queue(member, roomAmount, playersCount, f)))
        {
            return;
        }
        if (playersCount is < 2 or > 4)
        {
            Refuse(member, Events.MatchMaking, Refusals.Malformed, "playersCount must be 2, 3 or 4.");
            return;
        }
        if (stakes.Match(roomAmount) is not { } stake)
        {
            Refuse(member, Events.MatchMaking, Refusals.StakeNotAllowed, "There is no table with this stake.");
            return;
        }
        var key = new QueueKey(stake, playersCount);
        if (member.Queue == key)
        {
            return;
        }
        if (!OutOfRooms(member, roomElsewhere, inRoom => Queue(member, roomAmount, playersCount, fresh, inRoom)))
        {
            return;
        }
        if (stake > 0 && SessionIsOver(member))
        {
            return;
        }
        if (stake > 0 && records.TotalPaise(member.RecordId) < stake)
        {
            Refuse(member, Events.MatchMaking, Refusals.WalletTooLow, "Not enough Wallet.");
            return;
        }
        Enqueue(member, key);
        logger.LogInformation("Player {Player} queued for {Stake} with {Players} players", member.PlayerId, Rupees(stake), playersCount);
        if (EnqueueShared(member, key))
        {
            TellWaiting(key);
            ArmPracticeFill(key);
            return;
        }
        FormGroups(key);
        ArmPracticeFill(key);
    }

    /// <summary>
    /// Whether the member may join a queue now: still connected here (not gone while an answer from Redis was on its
    /// way), not playing here (a client that asks again after it reconnected is resumed instead) nor on another node
    /// (which then hears that the player is here). <paramref name="retry"/> runs once where the player plays is known.
    /// </summary>
    private bool FreeToQueue(Member member, MatchElsewhere? fresh, Action<MatchElsewhere> retry)
    {
        if (!IsLocal(member.Connection))
        {
            return false;
        }
        if (member.Match is { } running && running.SeatOf(member) is var seat and >= 0)
        {
            running.Resumed(seat);
            return false;
        }
        if (!Elsewhere(member, fresh, retry, out var elsewhere))
        {
            return false;
        }
        if (elsewhere.Owner is not null)
        {
            TellOwnerConnected(member);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the member is in no private room, here or (asked once, <paramref name="retry"/> then runs with the
    /// answer) on another node; one who is hears that he must leave it first.
    /// </summary>
    private bool OutOfRooms(Member member, bool? roomElsewhere, Action<bool> retry)
    {
        if (member.Room is null && sharedRooms is not null && roomElsewhere is null)
        {
            AfterAsking(member, async () => await RoomElsewhereAsync(member.PlayerId).ConfigureAwait(false) is not null, false, retry);
            return false;
        }
        if (member.Room is not null || roomElsewhere == true)
        {
            Refuse(member, Events.MatchMaking, Refusals.Busy, "Leave your room first.");
            return false;
        }
        return true;
    }

    /// <summary>The member waits in the queue of <paramref name="key"/>, and in no other.</summary>
    private void Enqueue(Member member, QueueKey key)
    {
        LeaveQueue(member);
        if (!queues.TryGetValue(key, out var queue))
        {
            queues[key] = queue = [];
        }
        queue.Add(member);
        member.Queue = key;
    }

    /// <summary>With several nodes the member's entry joins the shared queue and groups form across them; false with one node.</summary>
    private bool EnqueueShared(Member member, QueueKey key)
    {
        if (link is null)
        {
            return false;
        }
        var entry = EntryOf(member);
        sharedEntries[member] = entry;
        link.Enqueue(key, entry);
        FormSharedGroups(key);
        return true;
    }

    /// <summary>Players still waiting for a practice group get bots once the fill time is over.</summary>
    private void ArmPracticeFill(QueueKey key)
    {
        if (key.StakePaise == 0 && !key.IsTournament && queues[key].Count > 0)
        {
            if (!practiceTimers.TryGetValue(key, out var timer))
            {
                practiceTimers[key] = timer = clock.NewTimer();
            }
            if (!timer.Armed)
            {
                timer.Set(options.PracticeFillTime, () => FillWithBots(key));
            }
        }
    }

    /// <summary>Starts a match for the first full group of the queue, and then for the next, until no group is full.</summary>
    private void FormGroups(QueueKey key)
    {
        var queue = queues[key];
        if (queue.Count >= key.Players)
        {
            var group = queue.Take(key.Players).ToList();
            foreach (var m in group)
            {
                queue.Remove(m);
                m.Queue = null;
            }
            StartMatch(group, 0, key, (shortMember, sessionEnded) =>
            {
                if (shortMember is not null)
                {
                    queue.InsertRange(0, group.Where(m => m != shortMember));
                    foreach (var m in group.Where(m => m != shortMember))
                    {
                        m.Queue = key;
                    }
                    if (sessionEnded)
                    {
                        StakeRefusedForSession(shortMember);
                    }
                    else
                    {
                        Refuse(shortMember, Events.MatchMaking, Refusals.WalletTooLow, "Not enough Wallet.");
                        Forget(shortMember);
                    }
                }
                FormGroups(key);
            });
            TellWaiting(key);
            return;
        }
        if (queue.Count == 0 && practiceTimers.TryGetValue(key, out var timer))
        {
            timer.Cancel();
        }
        TellWaiting(key);
    }

    /// <summary>Bots take the empty seats of a practice group that did not fill in time; never at a stake.</summary>
    private void FillWithBots(QueueKey key)
    {
        if (key.StakePaise != 0 || key.IsTournament || !queues.TryGetValue(key, out var queue) || queue.Count == 0)
        {
            return;
        }
        // With shared queues only this node's players still waiting in the shared queue (taken out of it now) are seated.
        var group = queue.Where(m => link is null || sharedEntries.TryGetValue(m, out var e) && link.Remove(key, e)).Take(key.Players).ToList();
        foreach (var m in link is null ? group : queue.ToList())
        {
            if (link is null || group.Contains(m) || !sharedEntries.ContainsKey(m))
            {
                queue.Remove(m);
                m.Queue = null;
                sharedEntries.Remove(m);
            }
        }
        if (group.Count == 0)
        {
            return;
        }
        StartMatch(group, key.Players - group.Count, 0, MatchRecords.Practice, (_, _) => { });
        TellWaiting(key);
        if (queue.Count > 0)
        {
            practiceTimers[key].Set(options.PracticeFillTime, () => FillWithBots(key));
        }
    }

    private void LeaveQueue(Member member)
    {
        if (member.Queue is not { } key)
        {
            return;
        }
        member.Queue = null;
        if (link is not null && sharedEntries.Remove(member, out var entry))
        {
            link.Drop(key, entry);
        }
        if (queues.TryGetValue(key, out var queue))
        {
            queue.Remove(member);
            if (queue.Count == 0 && practiceTimers.TryGetValue(key, out var timer))
            {
                timer.Cancel();
            }
        }
        TellWaiting(key);
        logger.LogInformation("Player {Player} left the queue", member.PlayerId);
    }

    private void LeaveMatch(Member member)
    {
        LeaveQueue(member);
        if (member.Match is { } match && match.SeatOf(member) is var seat and >= 0)
        {
            match.PutOut(seat, "left");
        }
        Forget(member);
    }

    /// <summary>
    /// Seats the players (and bots) in the order drawn from the new server seed, takes the stakes in one
    /// transaction and sends START_GAME. Once that transaction is over, <paramref name="done"/> hears the
    /// member whose wallet was too low or whose session had ended (nothing started; true for the session), or null;
    /// no other work runs in between.
    /// </summary>
    private void StartMatch(List<Member> humans, int bots, QueueKey key, Action<Member?, bool> done) =>
        StartMatch(humans, bots, key.StakePaise, key.Kind, done, key.Tournament);

    private void StartMatch(List<Member> humans, int bots, long stakePaise, string kind, Action<Member?, bool> done, string tournament = "")
    {
        var repeatable = options.Repeatable;
        var seed = new MatchSeeds(repeatable ? RealtimeOptions.RepeatableSeed() : FairDice.NewServerSeed());
        var botIds = Enumerable.Range(0, bots).Select(i => "BOT" + (repeatable ? (i + 1).ToString("D8", System.Globalization.CultureInfo.InvariantCulture) : Ids.RecordId()[..8].ToUpperInvariant())).ToList();
        var order = repeatable
            ? humans.Select(m => m.PlayerId).Concat(botIds).ToList()
            : FairDice.Seating(seed.ServerSeed, humans.Select(m => m.PlayerId).Concat(botIds));
        var first = repeatable ? 0 : FairDice.FirstPlayer(seed.ServerSeed, order.Count);
        var matchId = Ids.RecordId();
        var prize = kind == MatchRecords.Staked ? stakes.Prize(order.Count, stakePaise) : 0;
        var byId = humans.ToDictionary(m => m.PlayerId);
        var humanRecords = order.Where(byId.ContainsKey).Select(id => byId[id].RecordId).ToList();
        // With several nodes this one owns the match from before its rows exist, so no other node takes it for abandoned.
        leases?.Take(matchId);
        // Each stake is taken on the session the player asked with: checked again inside the transaction that takes it.
        var sessionOf = humans.ToDictionary(m => m.RecordId, m => m.Session);
        var open = records.Open(matchId, kind, stakePaise, prize, seed.Commitment, humanRecords, options.StoreMatches ? node : null,
            (c, tx, recordId) => sessions.EndOf(c, tx, recordId, sessionOf[recordId]) is null, tournament);
        clock.AfterWrite(open, refusal =>
        {
            if (refusal is not null)
            {
                done(humans.First(m => m.RecordId == refusal.RecordId), refusal.SessionEnded);
                return;
            }
            Begin(humans, order, first, matchId, stakePaise, prize, kind, seed, tournament);
            done(null, false);
        });
    }

    private void Begin(List<Member> humans, List<string> order, int first, string matchId, long stakePaise, long prize, string kind, MatchSeeds seed,
        string tournament = "")
    {
        var byId = humans.ToDictionary(m => m.PlayerId);
        var botNumber = 0;
        var seats = order.Select(id => byId.TryGetValue(id, out var m)
            ? new Seat(id, m.Name, m.Profile, m, clock.NewTimer()) { Wallet = Rupees(records.TotalPaise(m.RecordId)) }
            : new Seat(id, BotPlayer.Name(botNumber++), botNumber % 6, null, clock.NewTimer())).ToList();
        var match = new Match(services, matchId, kind, stakePaise, prize, seed, seats, first)
        {
            Epoch = options.StoreMatches ? MatchStates.FirstEpoch : null,
            // Room members still have their room here; queued players never have one.
            FromQueue = humans.All(m => m.Room is null),
            TournamentId = tournament,
        };
        matches[matchId] = match;
        foreach (var m in humans)
        {
            LeaveQueue(m);
            if (m.Room is not null)
            {
                m.Room = null;
            }
            m.Match = match;
            m.Elsewhere = null;
            link?.InMatch(m.PlayerId, matchId);
            TellDequeued(m, matchId);
        }
        logger.LogInformation("Match {Match} ({Kind}, stake {Stake}, prize {Prize}) for {Players}", matchId, kind, Rupees(stakePaise),
            Rupees(prize), string.Join(", ", order));
        match.Announce();
    }
}
