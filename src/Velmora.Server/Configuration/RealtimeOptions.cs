using Velmora.Server.Dice;

namespace Velmora.Server.Configuration;

/// <summary>Settings of the game service: handshake, stakes, timers, bots, chat and input limits.</summary>
public sealed class RealtimeOptions
{
    /// <summary>The handshake query's <c>token</c> every client must send.</summary>
    public string HandshakeToken { get; set; } = "QARVO";

    /// <summary>Stakes in rupees that matchmaking accepts; null means every table fee and every lobby stake.</summary>
    public decimal[]? AllowedStakes { get; set; }

    /// <summary>The lobby's stake selector, allowed by default beside the table fees.</summary>
    public static readonly decimal[] SelectorStakes = [10, 20, 50, 100, 200, 500, 1000];

    /// <summary>Stake of a private room in rupees; 0 makes every private match a friendly one.</summary>
    public decimal PrivateRoomStake { get; set; }

    /// <summary>Percent of the pot the house keeps; the prize is the rest, rounded down to the paisa.</summary>
    public decimal CommissionPercent { get; set; } = DefaultCommissionPercent;

    public const decimal DefaultCommissionPercent = 10m;

    /// <summary>How long the match waits for every client's ON_GAME_STARTED before the first turn begins.</summary>
    public TimeSpan StartWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The client's turn ring (7 s) plus this grace is the server's turn time.</summary>
    public TimeSpan TurnTime { get; set; } = TimeSpan.FromSeconds(7);
    public TimeSpan TurnGrace { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>A pawn's walk takes this per step on the clients; the server waits for the walk plus <see cref="WalkGrace"/>.</summary>
    public TimeSpan WalkStepTime { get; set; } = TimeSpan.FromMilliseconds(250);
    public TimeSpan WalkGrace { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Turns in a row that pass by time-out before a player is out.</summary>
    public int MissedTurnsLimit { get; set; } = 3;

    /// <summary>How long a dropped player keeps the seat.</summary>
    public TimeSpan DropGrace { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A practice group that does not fill within this time gets bots in its empty seats.</summary>
    public TimeSpan PracticeFillTime { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Bots wait this long before they throw and before they move, leaving time for the clients' animations.</summary>
    public TimeSpan BotRollDelay { get; set; } = TimeSpan.FromSeconds(1.5);
    public TimeSpan BotMoveDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Chat messages (phrases, stickers, typed lines) each player may send per <see cref="ChatWindow"/>.</summary>
    public int ChatLimit { get; set; } = 5;
    public TimeSpan ChatWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Events one connection may send per second (a burst of twice this is allowed); more are dropped.</summary>
    public int EventsPerSecond { get; set; } = 20;

    /// <summary>
    /// How often the drops of a flood are summarised in the log: within it, only the first dropped event of
    /// each kind from a player (or refused connection from an address) is written; the rest as one line at its end.
    /// </summary>
    public TimeSpan DropLogInterval { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>An event larger than this (its arguments as JSON) is dropped.</summary>
    public int MaxEventBytes { get; set; } = 16 * 1024;

    /// <summary>
    /// Every change of a match is written to the database (its state, under this node's epoch) before it is announced,
    /// and a starting server takes over the running matches it finds there, where they stood, instead of refunding
    /// them. For nodes sharing one database; off, a match lives in its process and a restart refunds it.
    /// </summary>
    public bool StoreMatches { get; set; }

    /// <summary>
    /// With several nodes (Redis): how long a match's owner holds it without renewing. It renews at a third of this;
    /// a node that stops renewing (it died) loses its matches to another node this long after its last renewal.
    /// </summary>
    public TimeSpan LeaseTime { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Where dice come from; null means the provably fair derivation from the match's seeds.</summary>
    public IDiceSource? DiceSource { get; set; }

    /// <summary>
    /// For guided tours and demonstrations only: every match plays the same way. The server seed is
    /// fixed, client seeds are ignored (the result reveals them as empty), bots are numbered, players
    /// sit in the order they were queued with the first of them to throw. The dice stay the fair
    /// derivation from the revealed seeds, so they still check; they are no longer unpredictable.
    /// </summary>
    public bool Repeatable { get; set; }

    /// <summary>The server seed of every match while <see cref="Repeatable"/> is set.</summary>
    public static byte[] RepeatableSeed() => System.Security.Cryptography.SHA256.HashData("velmora repeatable matches"u8);
}
