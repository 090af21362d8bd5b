using System.Collections.Concurrent;
using Velmora.Server.Cluster;

namespace Velmora.Server.Realtime;

/// <summary>What the limits counted on every node say of one incoming event.</summary>
/// <param name="Token">A token of the player's shared event bucket was taken (false: the player floods).</param>
/// <param name="ChatRefusal">For a chat event, the refusal when the player's shared chat limit is used up.</param>
public readonly record struct SharedVerdict(bool Token, string? ChatRefusal);

/// <summary>
/// Asks Redis about each incoming event's shared limits without holding up the game service: every question goes
/// out at once, and the answers are handed on in the order the connection's events came. A slow answer delays
/// only its own connection's events; the service's work for everyone else goes on meanwhile.
/// </summary>
public sealed class SharedEventChecks(SharedLimits limits)
{
    private readonly ConcurrentDictionary<IPlayerConnection, string> players = new();
    private readonly Lock gate = new();
    private readonly Dictionary<IPlayerConnection, Task> tails = [];

    /// <summary>The connection's player, whose limits its events spend.</summary>
    public void Opened(IPlayerConnection connection, string playerId) => players[connection] = playerId;

    /// <summary>Checks the event and then hands its verdict to <paramref name="then"/>, after those of the connection's earlier events.</summary>
    public void Check(IPlayerConnection connection, string eventName, bool counted, Action<SharedVerdict> then)
    {
        var verdict = counted && players.TryGetValue(connection, out var playerId) ? Ask(playerId, eventName) : Task.FromResult(new SharedVerdict(true, null));
        Chain(connection, verdict, then);
    }

    /// <summary>The connection closed: <paramref name="then"/> runs after its earlier events' verdicts were handed on.</summary>
    public void Closed(IPlayerConnection connection, Action then)
    {
        Chain(connection, Task.FromResult(new SharedVerdict(true, null)), closed =>
        {
            players.TryRemove(connection, out _);
            lock (gate)
            {
                tails.Remove(connection);
            }
            then();
        });
    }

    private async Task<SharedVerdict> Ask(string playerId, string eventName)
    {
        var token = limits.TakeEventTokenAsync(playerId);
        var chat = eventName is Events.SendPredefined or Events.SendSticker or Events.SendMessage ? limits.AllowChatAsync(playerId) : null;
        // Both asked at once, so a chat line costs one round trip too.
        var allowed = await token.ConfigureAwait(false);
        var chatRefusal = chat is not null && !await chat.ConfigureAwait(false) ? Refusals.ChatLimit : null;
        return new SharedVerdict(allowed, chatRefusal);
    }

    private void Chain(IPlayerConnection connection, Task<SharedVerdict> verdict, Action<SharedVerdict> then)
    {
        lock (gate)
        {
            var previous = tails.GetValueOrDefault(connection) ?? Task.CompletedTask;
            tails[connection] = After(previous, verdict, then);
        }
    }

    private static async Task After(Task previous, Task<SharedVerdict> verdict, Action<SharedVerdict> then)
    {
        await previous.ConfigureAwait(false);
        SharedVerdict v;
        try
        {
            v = await verdict.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Limits that cannot be asked fall back to the node's own per-connection limits (as SharedLimits does).
            v = new SharedVerdict(true, null);
        }
        then(v);
    }
}
