namespace Velmora.Client.Realtime;

/// <summary>What the server said about the match at its start, kept for the board and its dice check.</summary>
/// <param name="DiceCommitment">SHA-256 of the server's secret dice seed, revealed with the result.</param>
/// <param name="ClientSeed">the seed this client added to the dice in <c>ON_GAME_STARTED</c>.</param>
/// <param name="Kind">"staked", "practice" or "friendly" (a private room's match for nothing), "" when the server did not say.</param>
public sealed record MatchTerms(string MatchId, string Stake, string Prize, string DiceCommitment, string ClientSeed, string Kind = "")
{
    public const string Friendly = "friendly";
    public const string Tournament = "tournament";

    /// <summary>The tournament a tournament match counts for ("" for any other match, or when the server did not say).</summary>
    public string TournamentId { get; init; } = "";
}
