using System.Globalization;
using System.Text.Json.Nodes;
using Velmora.Server.Accounts;
using Velmora.Server.Configuration;
using Velmora.Server.Dice;
using Velmora.Server.Storage;

namespace Velmora.Server.Realtime;

/// <summary>The player a connection was authenticated as, from the server's own records.</summary>
public sealed record Identity(string RecordId, string PlayerId, string Name, int Profile)
{
    /// <summary>The digest of the session token the connection was made with.</summary>
    public string Session { get; init; } = "";
}

/// <summary>
/// The game service without its transport: who is connected, private rooms, matchmaking queues and
/// running matches. The Socket.IO adapter calls <see cref="Connected"/>, <see cref="Receive"/> and
/// <see cref="Disconnected"/>; everything runs as one sequence of work (<see cref="GameClock"/>), so events
/// and timers never race, and none of it holds a thread while it waits for the database.
/// </summary>
public sealed partial class MatchHub : IDisposable
{
    private readonly RealtimeOptions options;
    private readonly Database database;
    private readonly Sessions sessions;
    private readonly MatchRecords records;
    private readonly Stakes stakes;
    private readonly GameClock clock;
    private readonly ILogger<MatchHub> logger;
    private readonly MatchServices services;
    private readonly SeedSeal? seal;
    private readonly MatchLeases? leases;
    private readonly ITimer? leaseTimer;
    private readonly DropLog drops;

    /// <summary>This node as the owner of the matches it stores.</summary>
    private readonly string node;

    private readonly Dictionary<string, Member> members = new(StringComparer.Ordinal);
    private readonly Dictionary<IPlayerConnection, ConnectionState> connections = [];
    private readonly Dictionary<string, PrivateRoom> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<QueueKey, List<Member>> queues = [];
    private readonly Dictionary<QueueKey, GameClock.GameTimer> practiceTimers = [];
    private readonly Dictionary<string, Match> matches = new(StringComparer.Ordinal);

    private sealed class ConnectionState(Member member, string session)
    {
        public Member Member { get; } = member;
        public string Session { get; } = session;
        public double Tokens = -1;
        public long LastRefill = Environment.TickCount64;
    }

    public MatchHub(ServerOptions serverOptions, Database database, Sessions sessions, SessionEnds sessionEnds, ILogger<MatchHub> logger,
        Cluster.SharedRedis? redis = null)
    {
        options = serverOptions.Realtime;
        this.database = database;
        this.sessions = sessions;
        this.logger = logger;
        clock = new GameClock(serverOptions.Clock, logger);
        drops = new DropLog(logger, options.DropLogInterval, TimeProvider.System);
        records = new MatchRecords(database, serverOptions.Clock, Money.Currencies.PlayCurrency(serverOptions));
        stakes = new Stakes(options, database);
        node = serverOptions.NodeId;
        if (redis is not null)
        {
            // Nodes sharing Redis share their matches: each is stored, and owned by one node at a time.
            options.StoreMatches = true;
            leases = new MatchLeases(redis, options.LeaseTime);
            link = new ClusterLink(redis);
            link.ForgetSockets();
            sharedRooms = new SharedRooms(redis);
            link.MarkAlive(options.LeaseTime);
            link.Listen(Deliver);
        }
        sessionEnds.Ended += Announce;
        // Sealed under the service's shared key (as the OTP digests are), so every node can open what another stored.
        seal = options.StoreMatches ? new SeedSeal(redis is null ? OtpKey.Load(serverOptions) : OtpKey.LoadShared(serverOptions, redis)) : null;
        services = new MatchServices(options, records, options.DiceSource ?? new FairDice(), clock, logger, MatchEnded, SeatReleased, seal, MatchLost);
        var refunded = 0;
        if (options.StoreMatches)
        {
            foreach (var id in records.States.Running())
            {
                if (leases is not null && !leases.TryTake(id))
                {
                    // Its owner is alive (or another node has just taken it over).
                    continue;
                }
                var (result, claimed) = Claim(id);
                if (claimed is not null)
                {
                    clock.Run(() => Rebuild(claimed));
                }
                else if (result == TakeOverResult.Unusable && records.RefundOne(id))
                {
                    refunded++;
                }
            }
            if (leases is not null)
            {
                // The owner renews its leases and every node looks for matches whose owner has stopped renewing, on real time.
                leaseTimer = TimeProvider.System.CreateTimer(_ => clock.Run(Sweep), null, options.LeaseTime / 3, options.LeaseTime / 3);
            }
        }
        refunded += records.RefundRunning(unstoredOnly: options.StoreMatches);
        if (refunded > 0)
        {
            logger.LogWarning("Refunded the stakes of {Count} matches that were running when the server stopped", refunded);
        }
    }

    public RealtimeOptions Options => options;

    /// <summary>Where dropped events and refused connections are counted, so that a flood writes a few lines.</summary>
    public DropLog Drops => drops;

    /// <summary>With the host: no timer or late event changes anything any more.</summary>
    public void Dispose()
    {
        stopped = true;
        leaseTimer?.Dispose();
        clock.Stop();
        drops.Dispose();
    }

    /// <summary>Queues a send made while the service works, to go out when that work is complete.</summary>
    public void Send(Action emit) => clock.Send(emit);

    /// <summary>
    /// Checks a new connection: the handshake token, then the player's live session. Null refuses it.
    /// </summary>
    public Identity? Authenticate(string? handshakeToken, string? playerId, string? sessionToken)
    {
        if (handshakeToken != options.HandshakeToken || string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(sessionToken) ||
            playerId.Length > 64 || sessionToken.Length > 256 || !StorableText.Holds(playerId) || !StorableText.Holds(sessionToken))
        {
            return null;
        }
        return database.Read(c =>
        {
            var caller = sessions.CheckByPlayerId(c, playerId, sessionToken);
            if (caller is null)
            {
                return null;
            }
            var row = PlayerStore.ById(c, caller.RecordId);
            return row is null ? null : new Identity(row.Id, row.PlayerId, row.Name, row.ProfileIndex) { Session = Ids.Sha256(sessionToken) };
        });
    }

    /// <summary>A new connection takes the player's place; an older one is disconnected.</summary>
    public void Connected(IPlayerConnection connection, Identity identity)
    {
        sharedChecks?.Opened(connection, identity.PlayerId);
        clock.Run(() => TakeConnection(connection, identity));
    }

    private void TakeConnection(IPlayerConnection connection, Identity identity)
    {
        if (endedSessions.TryGetValue(identity.Session, out var ended))
        {
            // Checked before its session ended, and the end was heard before the connection.
            logger.LogInformation("Player {Player}: connection {Connection} was made with a session that has ended ({Reason})",
                identity.PlayerId, connection.Id, ended);
            connection.Emit(Events.SessionEnded, new JsonObject { ["reason"] = ended });
            connection.Disconnect();
            return;
        }
        if (!members.TryGetValue(identity.PlayerId, out var member))
        {
            member = new Member(identity.RecordId, identity.PlayerId, identity.Name, identity.Profile);
            members[identity.PlayerId] = member;
        }
        member.Name = identity.Name;
        member.Profile = identity.Profile;
        member.Session = identity.Session;
        var old = member.Connection;
        member.Connection = connection;
        connections[connection] = new ConnectionState(member, identity.Session);
        link?.SocketOpened(connection.Id);
        logger.LogInformation("Player {Player} connected ({Connection})", identity.PlayerId, connection.Id);
        if (old is not null && old != connection)
        {
            connections.Remove(old, out var oldState);
            logger.LogInformation("Player {Player}: the older connection {Connection} gives way", identity.PlayerId, old.Id);
            if (oldState is not null && oldState.Session != identity.Session)
            {
                // Made with a session this live one replaced, even if that end has not been heard here yet.
                old.Emit(Events.SessionEnded, new JsonObject { ["reason"] = EndOfReplaced(oldState.Session) });
            }
            old.Disconnect();
        }
        if (member.Match is { } match && match.SeatOf(member) is var seat and >= 0)
        {
            match.Resumed(seat);
        }
        else
        {
            TellOwnerConnected(member);
        }
    }

    /// <summary>The connection closed; with shared limits, after its earlier events were taken up.</summary>
    public void Disconnected(IPlayerConnection connection)
    {
        if (sharedChecks is null)
        {
            clock.Run(() => Gone(connection));
            return;
        }
        sharedChecks.Closed(connection, () => clock.Run(() => Gone(connection)));
    }

    /// <summary>A connection is over: its player leaves queue and room, and a match seat waits for the grace.</summary>
    private void Gone(IPlayerConnection connection)
    {
        link?.SocketClosed(connection.Id);
        if (!connections.Remove(connection, out var state) || state.Member.Connection != connection)
        {
            return;
        }
        var member = state.Member;
        member.Connection = null;
        logger.LogInformation("Player {Player} disconnected ({Connection})", member.PlayerId, connection.Id);
        LeaveQueue(member);
        RoomDropped(member);
        TellRoomKeeperDropped(member, connection);
        if (stopping)
        {
            // Every socket goes as the server stops: a match here waits as stored, for this node's next start or another
            // node; the owner of one elsewhere hears of the drop as usual.
            if (member.Match is null)
            {
                TellOwnerDropped(member, connection);
            }
            return;
        }
        if (member.Match is { } match && match.SeatOf(member) is var seat and >= 0)
        {
            if (match.FromQueue && match.Phase == MatchPhase.Starting && !match.Seats[seat].Started)
            {
                // Gone before its client said it was in: the match is called off now, not after the grace.
                match.PutOut(seat, "dropped");
                Forget(member);
                return;
            }
            match.Dropped(seat, () => match.PutOut(seat, "dropped"));
            return;
        }
        TellOwnerDropped(member, connection);
        Forget(member);
    }

    private void Forget(Member member)
    {
        if (member.Connection is null or RemoteConnection && member.Match is null && member.Room is null && member.Queue is null)
        {
            members.Remove(member.PlayerId);
        }
    }

    /// <summary>
    /// Players queued or playing (staked or practice) at a stake, for the table list: on every node, each counting
    /// its own queued players and the seats of the matches it owns (as it last told the others, with several nodes).
    /// </summary>
    public async Task<int> OnlineAt(long stakePaise)
    {
        var here = await clock.RunAsync(() => OnlineHere(stakePaise));
        if (link is null)
        {
            return here;
        }
        try
        {
            return here + await link.OnlineElsewhere(stakePaise);
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            logger.LogWarning("The table list counts this node's players alone: Redis did not answer ({Reason})", e.GetType().Name);
            return here;
        }
    }

    private int OnlineHere(long stakePaise) =>
        queues.Where(q => q.Key.StakePaise == stakePaise && !q.Key.IsTournament).Sum(q => q.Value.Count) +
        matches.Values.Where(m => m.StakePaise == stakePaise && m.Kind is not (MatchRecords.Friendly or MatchRecords.Tournament) && m.Phase != MatchPhase.Over)
            .Sum(m => m.Seats.Count(x => !x.IsBot && !x.Out));

    /// <summary>What <see cref="OnlineHere"/> counts, for every stake that has someone.</summary>
    private Dictionary<long, int> OnlineByStake() =>
        queues.Keys.Select(k => k.StakePaise).Concat(matches.Values.Select(m => m.StakePaise)).Distinct()
            .Select(stake => (stake, count: OnlineHere(stake))).Where(p => p.count > 0).ToDictionary(p => p.stake, p => p.count);

    private void Refuse(Member member, string eventName, string reason, string message, JsonObject? state = null)
    {
        logger.LogWarning("Refused {Event} from {Player}: {Reason}", eventName, member.PlayerId, reason);
        var payload = new JsonObject { ["event"] = eventName, ["reason"] = reason, ["message"] = message };
        if (state is not null)
        {
            payload["state"] = state;
        }
        member.Emit(Events.RequestRefused, payload);
    }

    private void MatchEnded(Match match)
    {
        matches.Remove(match.Id);
        leases?.Release(match.Id);
        var back = new List<Member>();
        foreach (var seat in match.Seats)
        {
            if (seat.Member is { } m && m.Match == match)
            {
                m.Match = null;
                m.LastMatch = match;
                link?.MatchOver(m.PlayerId, match.Id, match.Winner == seat);
                if (link is not null)
                {
                    TellOver(m, match.Id, match.Winner == seat);
                }
                if (match.CalledOff && match.FromQueue && m.Connection is not null && m.Room is null && m.Queue is null)
                {
                    back.Add(m);
                }
                Forget(m);
            }
        }
        if (back.Count > 0)
        {
            // The others of a match called off before play keep their places at the front of its queue.
            var key = new QueueKey(match.StakePaise, match.Seats.Count, match.TournamentId);
            if (link is not null)
            {
                PutBackShared(key, back);
                return;
            }
            if (!queues.TryGetValue(key, out var queue))
            {
                queues[key] = queue = [];
            }
            queue.InsertRange(0, back);
            foreach (var m in back)
            {
                m.Queue = key;
            }
            logger.LogInformation("Match {Match}: {Players} queued again", match.Id, string.Join(", ", back.Select(m => m.PlayerId)));
            FormGroups(key);
            ArmPracticeFill(key);
        }
    }

    private void SeatReleased(Match match, Seat seat)
    {
        if (seat.Member is { } m && m.Match == match)
        {
            link?.MatchOver(m.PlayerId, match.Id, won: false);
            if (link is not null)
            {
                TellOver(m, match.Id, won: false);
            }
            m.Match = null;
            m.LastMatch = match;
            Forget(m);
        }
    }

    private static string Rupees(long paise) => Amounts.Rupees(paise).ToString(CultureInfo.InvariantCulture);
}
