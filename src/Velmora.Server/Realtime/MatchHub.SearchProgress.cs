using System.Text.Json.Nodes;

namespace Velmora.Server.Realtime;

/// <summary>
/// Tells the players of a matchmaking queue how many wait for their table, each time that changes. With shared
/// queues the node that changed the queue counts it in Redis and every node tells its own players of that queue.
/// </summary>
public sealed partial class MatchHub
{
    private const string KindWaiting = "waiting";

    private void TellWaiting(QueueKey key)
    {
        if (link is null)
        {
            TellLocalWaiting(key, queues.TryGetValue(key, out var q) ? q.Count : 0);
            return;
        }
        _ = PublishWaiting(key);
    }

    // Counted off the service's work: the count comes back to every node as a message.
    private async Task PublishWaiting(QueueKey key)
    {
        try
        {
            await link!.PublishWaiting(key, new NodeMessage(KindWaiting, "", "", "", 0, "", node)
            {
                StakePaise = key.StakePaise,
                Players = key.Players,
                Tournament = key.Tournament,
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            logger.LogWarning("The players waiting for {Stake} with {Players} players were not counted: Redis did not answer ({Reason})",
                Rupees(key.StakePaise), key.Players, e.GetType().Name);
        }
    }

    /// <summary>A count from a node (this one too): this node's players in that queue hear it.</summary>
    private void DeliverWaiting(NodeMessage message)
    {
        if (message.Players is < 2 or > 4 || message.StakePaise < 0 || message.Size < 0)
        {
            logger.LogWarning("A count of {Size} waiting for {Stake} paise with {Players} players from {Node} was dropped",
                message.Size, message.StakePaise, message.Players, message.FromNode);
            return;
        }
        TellLocalWaiting(new QueueKey(message.StakePaise, message.Players, message.Tournament ?? ""), message.Size);
    }

    private void TellLocalWaiting(QueueKey key, long waiting)
    {
        if (!queues.TryGetValue(key, out var queue) || queue.Count == 0)
        {
            return;
        }
        // More than a table's worth waits only until the next group is taken: the seats are full meanwhile.
        var found = (int)Math.Clamp(waiting, 1, key.Players);
        foreach (var m in queue.Where(m => IsLocal(m.Connection)))
        {
            m.Emit(Events.SearchProgress, new JsonObject { ["found"] = found, ["playersCount"] = key.Players });
        }
    }
}
