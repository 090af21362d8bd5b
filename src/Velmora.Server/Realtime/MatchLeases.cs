using StackExchange.Redis;
using Velmora.Server.Cluster;

namespace Velmora.Server.Realtime;

/// <summary>
/// Which node owns a match: a Redis key per match holding the owner's node id, set only if absent and kept
/// alive by its owner. A node that dies stops renewing it; once it has expired any node may take the match over
/// (and then raises the match's epoch in the database, so the old owner's late writes change nothing).
/// </summary>
public sealed class MatchLeases(SharedRedis redis, TimeSpan leaseTime)
{
    private const string RenewScript = "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('PEXPIRE', KEYS[1], ARGV[2]) else return 0 end";
    private const string ReleaseScript = "if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('DEL', KEYS[1]) else return 0 end";

    public string NodeId => redis.NodeId;

    private static RedisKey Key(string matchId) => "lease:" + matchId;

    private long Milliseconds => (long)leaseTime.TotalMilliseconds;

    // Renews this node's lease, or takes the match if its lease lapsed; returns the holder afterwards.
    private const string KeepScript = """
        local holder = redis.call('GET', KEYS[1])
        if holder == ARGV[1] then
            redis.call('PEXPIRE', KEYS[1], ARGV[2])
            return holder
        end
        if not holder then
            redis.call('SET', KEYS[1], ARGV[1], 'PX', ARGV[2])
            return ARGV[1]
        end
        return holder
        """;

    /// <summary>Takes the match for this node if nobody holds it.</summary>
    public bool TryTake(string matchId) => redis.Database.StringSet(Key(matchId), redis.NodeId, leaseTime, When.NotExists);

    /// <summary>
    /// Takes a new match for this node without waiting for the answer (nobody else knows its id yet). Commands on the
    /// one connection keep their order, so it lands before anything this node says later; should another node's sweep
    /// still get there first, the epoch fences this node's writes and the match goes on there.
    /// </summary>
    public void Take(string matchId) => redis.Database.StringSet(Key(matchId), redis.NodeId, leaseTime, When.NotExists, CommandFlags.FireAndForget);

    /// <summary>
    /// Renews (or takes again, when lapsed) the leases of the matches this node plays, in one round trip: the holder
    /// of each afterwards, this node or the one that holds it now (null when nobody does).
    /// </summary>
    public async Task<Dictionary<string, string?>> Keep(IReadOnlyList<string> matchIds)
    {
        var batch = redis.Database.CreateBatch();
        var answers = matchIds.Select(id => batch.ScriptEvaluateAsync(KeepScript, [Key(id)], [redis.NodeId, Milliseconds])).ToList();
        batch.Execute();
        var holders = await Task.WhenAll(answers).ConfigureAwait(false);
        return matchIds.Zip(holders).ToDictionary(p => p.First, p => (string?)p.Second, StringComparer.Ordinal);
    }

    /// <summary>Takes for this node, in one round trip, those of the matches that nobody holds.</summary>
    public async Task<List<string>> TakeFree(IReadOnlyList<string> matchIds)
    {
        var batch = redis.Database.CreateBatch();
        var answers = matchIds.Select(id => batch.StringSetAsync(Key(id), redis.NodeId, leaseTime, When.NotExists)).ToList();
        batch.Execute();
        var taken = await Task.WhenAll(answers).ConfigureAwait(false);
        return matchIds.Where((_, i) => taken[i]).ToList();
    }

    /// <summary>Extends this node's lease; false when it has lapsed or another node holds the match.</summary>
    public bool Renew(string matchId) =>
        (long)redis.Database.ScriptEvaluate(RenewScript, [Key(matchId)], [redis.NodeId, Milliseconds]) == 1;

    /// <summary>Lets the match go (it ended here), if this node still holds it; without waiting for the answer.</summary>
    public void Release(string matchId) => redis.Database.ScriptEvaluate(ReleaseScript, [Key(matchId)], [redis.NodeId], CommandFlags.FireAndForget);

    /// <summary>The node holding the match, or null when its lease has expired.</summary>
    public async Task<string?> HolderAsync(string matchId) => await redis.Database.StringGetAsync(Key(matchId)).ConfigureAwait(false);
}
