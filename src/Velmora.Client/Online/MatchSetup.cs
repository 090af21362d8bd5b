using Velmora.Client.Session;

namespace Velmora.Client.Online;

/// <summary>
/// What the match scene is opened with: the players of <c>START_GAME</c> in <c>allPlayersId</c>
/// order, the local player, the colour they chose, who throws first, the stake and prize in
/// rupees, and what the dice check needs (the commitment and this client's seed).
/// </summary>
public sealed record MatchSetup
{
    public required IReadOnlyList<string> PlayerIds { get; init; }
    /// <summary>Names by position in <see cref="PlayerIds"/>.</summary>
    public required IReadOnlyList<string> Names { get; init; }
    /// <summary>Avatar indices by position in <see cref="PlayerIds"/>.</summary>
    public required IReadOnlyList<int> ProfileIndices { get; init; }
    public required string LocalPlayerId { get; init; }
    public PawnType LocalColour { get; init; } = PawnType.yellow;
    public required string CurrentPlayerId { get; init; }
    public string MatchId { get; init; } = "";
    public decimal Stake { get; init; }
    public decimal Prize { get; init; }
    public string DiceCommitment { get; init; } = "";
    public string ClientSeed { get; init; } = "";
    /// <summary>A private room's match for nothing (not a practice table).</summary>
    public bool Friendly { get; init; }
    /// <summary>A tournament match: the tournament's name for the banner ("" for any other match).</summary>
    public string Tournament { get; init; } = "";
    public bool IsTournament => Tournament.Length > 0;

    /// <summary>A replay: the board is seen from <see cref="LocalPlayerId"/>'s seat, but every player's moves come as events and nothing is sent.</summary>
    public bool Watching { get; init; }

    public int LocalIndex => IndexOf(LocalPlayerId);

    /// <summary>The position of <paramref name="playerId"/> in <see cref="PlayerIds"/>, or -1.</summary>
    public int IndexOf(string? playerId)
    {
        if (playerId is null) return -1;
        for (int i = 0; i < PlayerIds.Count; i++) if (PlayerIds[i] == playerId) return i;
        return -1;
    }
}
