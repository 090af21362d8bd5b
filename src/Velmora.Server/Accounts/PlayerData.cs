/*
 * Declares the JSON shape of a player, filled by PlayerStore.ToWire with positional arguments.
 * Many neighbouring parameters share a type, so swapping two of them still compiles but puts
 * values under the wrong keys; change declaration and call together.
 */
using System.Text.Json.Serialization;

namespace Velmora.Server.Accounts;

/// <summary>The full player record, sent only by confirmation, login and automatic login. Key order matters.</summary>
public sealed record PlayerData(
    [property: JsonPropertyName("_id")] string Id,
    string PlayerId,
    string PlayerName,
    int ProfileImageIndex,
    decimal Wallet,
    string UpiId,
    decimal WinWallet,
    string MobileNumber,
    string CreatedAt,
    string UpdatedAt,
    string TournamentId,
    int TournamentPoints,
    int MatchesPlayed,
    int MatchesWon,
    BankDetail BankDetails,
    string ReferalCode,
    string ReferredBy,
    IReadOnlyList<string> Ancestors,
    string ActiveSessionToken,
    string LastLoginAt);

public sealed record BankDetail(string BankName, string HolderName, string AccountNumber, string IfscCode);
