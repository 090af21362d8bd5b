using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Server.Realtime;

/// <summary>
/// Provably fair dice. Die n is HMAC-SHA-256 keyed with the 32-byte server seed over the UTF-8 text
/// "clientSeed0,clientSeed1,...:n" (client seeds in allPlayersId order); the first byte of the digest
/// below 252 gives 1 + byte mod 6 (252 = 6 x 42, so no face is favoured). If all 32 bytes are 252 or
/// more, the text gets ":1", ":2", ... appended until a byte qualifies. The seating and the first player
/// come from the server seed alone, the same way over the texts "seat:playerId" and "first".
/// </summary>
public sealed class FairDice : IDiceSource
{
    /// <summary>Client seeds are 0 to 64 letters, digits, '-' or '_', so the joined text is unambiguous.</summary>
    public const int MaxClientSeedLength = 64;

    public int Die(MatchSeeds seeds, int index) =>
        Pick(seeds.ServerSeed, string.Join(",", seeds.ClientSeeds) + ":" + index.ToString(CultureInfo.InvariantCulture), 6) + 1;

    public static string Commitment(byte[] serverSeed) => Convert.ToHexStringLower(SHA256.HashData(serverSeed));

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
    public static int FirstPlayer(byte[] serverSeed, int players) => Pick(serverSeed, "first", players);

    /// <summary>A uniform number in [0, range) from the digest of the text, by rejection of the biased top bytes.</summary>
    private static int Pick(byte[] key, string text, int range)
    {
        var limit = 256 / range * range;
        for (var round = 0; ; round++)
        {
            var message = round == 0 ? text : text + ":" + round.ToString(CultureInfo.InvariantCulture);
            foreach (var b in HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(message)))
            {
                if (b < limit)
                {
                    return b % range;
                }
            }
        }
    }
}
