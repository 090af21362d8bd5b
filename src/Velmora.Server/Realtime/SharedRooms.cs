using StackExchange.Redis;
using Velmora.Server.Cluster;

namespace Velmora.Server.Realtime;

/// <summary>
/// Where the private rooms of several nodes are found: each room is kept by the node its creator made it on, and
/// Redis says which node that is (room:CODE) and which room a player is in (inroom:PLAYERID), so a friend whose
/// socket is on another node joins through it. The keys expire after a day in case their node stopped without
/// removing them; a room whose node has stopped is no room.
/// </summary>
public sealed class SharedRooms(SharedRedis redis)
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(1);

    private const string LeaveScript = """
        if redis.call('GET', KEYS[1]) == ARGV[1] then
            return redis.call('DEL', KEYS[1])
        end
        return 0
        """;

    private static RedisKey RoomKey(string code) => "room:" + code;

    private static RedisKey PlayerKey(string playerId) => "inroom:" + playerId;

    /// <summary>Takes the code for a room kept by this node; false when another node's room has it.</summary>
    public bool Reserve(string code) => redis.Database.StringSet(RoomKey(code), redis.NodeId, Lifetime, When.NotExists);

    /// <summary>The node keeping the room, or null.</summary>
    public string? KeeperOf(string code) => redis.Database.StringGet(RoomKey(code));

    // The writes below go out without waiting for their answers (nothing needs them); commands on the one
    // connection keep their order, so a later read on this node sees them.
    public void Close(string code) => redis.Database.KeyDelete(RoomKey(code), CommandFlags.FireAndForget);

    public void Entered(string playerId, string code) => redis.Database.StringSet(PlayerKey(playerId), code, Lifetime, flags: CommandFlags.FireAndForget);

    /// <summary>Forgets the player's room, unless they have entered another one meanwhile.</summary>
    public void Left(string playerId, string code) => redis.Database.ScriptEvaluate(LeaveScript, [PlayerKey(playerId)], [code], CommandFlags.FireAndForget);

    public string? RoomOf(string playerId) => redis.Database.StringGet(PlayerKey(playerId));

    public async Task<string?> RoomOfAsync(string playerId) => await redis.Database.StringGetAsync(PlayerKey(playerId)).ConfigureAwait(false);

    public async Task<string?> KeeperOfAsync(string code) => await redis.Database.StringGetAsync(RoomKey(code)).ConfigureAwait(false);
}
