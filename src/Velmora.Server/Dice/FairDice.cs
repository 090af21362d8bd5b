using System.Security.Cryptography;
using System.Text;
using Velmora.Rules.Dice;

namespace Velmora.Server.Dice;

/// <summary>
/// Provably fair dice by the shared <see cref="DiceDerivation"/>. The seating and the first player
/// come from the server seed alone, the same way over the texts "seat:playerId" and "first".
/// </summary>
public sealed class FairDice : IDiceSource
{
    /// <summary>Client seeds are 0 to 64 letters, digits, '-' or '_', so the joined text is unambiguous.</summary>
    public const int MaxClientSeedLength = 64;

    public int Die(MatchSeeds seeds, int index) => DiceDerivation.Die(seeds.ServerSeed, seeds.ClientSeeds, index);

    public static string Commitment(byte[] serverSeed) => DiceDerivation.Commitment(serverSeed);

    public static byte[] NewServerSeed() => RandomNumberGenerator.GetBytes(32);

    public static bool IsClientSeed(string text) =>
        text.Length <= MaxClientSeedLength && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// The players in seating order: sorted by the digest of "seat:playerId" read as hex text (ordinal),
    /// ties impossible for distinct ids in practice and broken by the id.
    /// </summary>
    public static List<string> Seating(byte[] serverSeed, IEnumerable<string> playerIds) =>
        playerIds.OrderBy(id => Convert.ToHexStringLower(HMACSHA256.HashData(serverSeed, Encoding.UTF8.GetBytes("seat:" + id))), StringComparer.Ordinal)
            .ThenBy(id => id, StringComparer.Ordinal)
            .ToList();

    /// <summary>Position in allPlayersId of the player who throws first.</summary>
    public static int FirstPlayer(byte[] serverSeed, int players) => DiceDerivation.Pick(serverSeed, "first", players);
}
