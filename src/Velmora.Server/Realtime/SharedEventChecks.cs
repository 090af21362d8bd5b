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
/// <remarks>
/// The flood limit is not asked per event: a connection takes a few tokens of the player's shared bucket at a
/// time (a fifth of a second's worth, see <see cref="GrantSize"/>) and spends them here, asking again when they
/// are gone. Tokens are only ever taken from the shared bucket, so over any stretch of time the player's events
/// on all nodes exceed the shared burst by at most one grant less one per open connection, and a player is
/// refused early by at most as many tokens left unspent on another connection; the rate over time is exact.
/// </remarks>
public sealed class SharedEventChecks(SharedLimits limits, int eventsPerSecond)
{
    private readonly ConcurrentDictionary<IPlayerConnection, Held> players = new();
    private readonly Lock gate = new();
    private readonly Dictionary<IPlayerConnection, Task> tails = [];

    /// <summary>The connection's player, whose limits its events spend.</summary>
    public void Opened(IPlayerConnection connection, string playerId) => players[connection] = new Held(playerId);

    /// <summary>Tokens a connection takes of the shared bucket at a time.</summary>
    public int GrantSize { get; } = Math.Max(1, eventsPerSecond / 5);

    /// <summary>Checks the event and then hands its verdict to <paramref name="then"/>, after those of the connection's earlier events.</summary>
    public void Check(IPlayerConnection connection, string eventName, bool counted, Action<SharedVerdict> then)
    {
        var verdict = counted && players.TryGetValue(connection, out var held) ? Ask(held, eventName) : Task.FromResult(new SharedVerdict(true, null));
        Chain(connection, verdict, then);
    }

    /// <summary>Whether verdicts of the connection's events are still to be handed on.</summary>
    public bool Pending(IPlayerConnection connection)
    {
        lock (gate)
        {
            return tails.TryGetValue(connection, out var tail) && !tail.IsCompleted;
        }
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

    private Task<SharedVerdict> Ask(Held held, string eventName)
    {
        var chat = eventName is Events.SendPredefined or Events.SendSticker or Events.SendMessage ? limits.AllowChatAsync(held.PlayerId) : null;
        var token = TakeToken(held);
        if (chat is null && token.IsCompletedSuccessfully)
        {
            // A token held here: no round trip, and the verdict is handed on without waiting.
            return Task.FromResult(new SharedVerdict(token.Result, null));
        }
        return Combine(token, chat);
    }

    private static async Task<SharedVerdict> Combine(Task<bool> token, Task<bool>? chat)
    {
        // Both asked at once, so a chat line costs one round trip too.
        var allowed = await token.ConfigureAwait(false);
        var chatRefusal = chat is not null && !await chat.ConfigureAwait(false) ? Refusals.ChatLimit : null;
        return new SharedVerdict(allowed, chatRefusal);
    }

    private Task<bool> TakeToken(Held held)
    {
        lock (held)
        {
            if (held.Tokens > 0)
            {
                held.Tokens--;
                return Task.FromResult(true);
            }
        }
        return WaitForGrant(held);
    }

    private async Task<bool> WaitForGrant(Held held)
    {
        while (true)
        {
            Task<int> asking;
            lock (held)
            {
                if (held.Tokens > 0)
                {
                    held.Tokens--;
                    return true;
                }
                // One question at a time per connection; events arriving meanwhile share its answer.
                asking = held.Asking ??= AskGrant(held);
            }
            var granted = await asking.ConfigureAwait(false);
            lock (held)
            {
                if (held.Asking == asking)
                {
                    held.Asking = null;
                }
                if (held.Tokens > 0)
                {
                    held.Tokens--;
                    return true;
                }
            }
            if (granted == 0)
            {
                return false;
            }
        }
    }

    private async Task<int> AskGrant(Held held)
    {
        int granted;
        try
        {
            granted = await limits.TakeEventTokensAsync(held.PlayerId, GrantSize).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // As when Redis does not answer: the node's own per-connection limits still apply.
            granted = 1;
        }
        lock (held)
        {
            held.Tokens += granted;
        }
        return granted;
    }

    private void Chain(IPlayerConnection connection, Task<SharedVerdict> verdict, Action<SharedVerdict> then)
    {
        lock (gate)
        {
            var previous = tails.GetValueOrDefault(connection) ?? Task.CompletedTask;
            tails[connection] = After(previous, verdict, then);
        }
    }

    /// <summary>A connection's player and the tokens of its shared bucket this node holds for it.</summary>
    private sealed class Held(string playerId)
    {
        public string PlayerId { get; } = playerId;

        public int Tokens { get; set; }

        public Task<int>? Asking { get; set; }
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
