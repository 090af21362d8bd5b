using System.Text.Json.Nodes;

namespace Velmora.Server.History;

/// <summary>A human player's line of a match record: his placing (0: none) and the money the match moved for him.</summary>
public sealed record MatchRecordPlayer(string RecordId, string PlayerId, int Placing, long MoneyPaise);

/// <summary>
/// A match's record as the game service makes it when the match ends; the store adds the times and the refunds
/// in the transaction that closes the match.
/// </summary>
public sealed record MatchRecordDraft(string MatchId, string Kind, string Status, JsonObject Record, IReadOnlyList<MatchRecordPlayer> Players);
