namespace Velmora.Server.Realtime;

/// <summary>A player known to the game service: connected, or holding a seat in a match while dropped.</summary>
public sealed class Member(string recordId, string playerId, string name, int profile)
{
    public string RecordId { get; } = recordId;
    public string PlayerId { get; } = playerId;

    /// <summary>Name and avatar from the player's record, never from a payload.</summary>
    public string Name { get; set; } = name;
    public int Profile { get; set; } = profile;

    public IPlayerConnection? Connection { get; set; }

    /// <summary>The digest of the session token <see cref="Connection"/> was made with ("" when unknown), checked before money moves.</summary>
    public string Session { get; set; } = "";
    public PrivateRoom? Room { get; set; }
    public QueueKey? Queue { get; set; }
    public Match? Match { get; set; }

    /// <summary>The match this player last left or finished, so a late true win claim is not taken for a false one.</summary>
    public Match? LastMatch { get; set; }

    /// <summary>With several nodes: the player's match owned by another node, as last heard; null until asked.</summary>
    public MatchElsewhere? Elsewhere { get; set; }

    /// <summary>The player's work waiting behind a question to Redis (in the order it came); null while none is asked.</summary>
    public Queue<Action>? Awaiting { get; set; }

    /// <summary>Times of this player's recent typed chat lines, for the rate limit.</summary>
    public Queue<DateTimeOffset> ChatTimes { get; } = new();

    public void Emit(string eventName, params System.Text.Json.Nodes.JsonNode?[] args) => Connection?.Emit(eventName, args);
}
