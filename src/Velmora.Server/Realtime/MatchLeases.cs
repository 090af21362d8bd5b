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

    /// <summary>Takes the match for this node if nobody holds it.</summary>
    public bool TryTake(string matchId) => redis.Database.StringSet(Key(matchId), redis.NodeId, leaseTime, When.NotExists);

    /// <summary>Extends this node's lease; false when it has lapsed or another node holds the match.</summary>
    public bool Renew(string matchId) =>
        (long)redis.Database.ScriptEvaluate(RenewScript, [Key(matchId)], [redis.NodeId, Milliseconds]) == 1;

    /// <summary>Lets the match go (it ended here), if this node still holds it.</summary>
    public void Release(string matchId) => redis.Database.ScriptEvaluate(ReleaseScript, [Key(matchId)], [redis.NodeId]);

    /// <summary>The node holding the match, or null when its lease has expired.</summary>
    public string? Holder(string matchId) => redis.Database.StringGet(Key(matchId));
}
