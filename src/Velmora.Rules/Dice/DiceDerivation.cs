using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Rules.Dice;

/// <summary>
/// The provably fair dice, as the server draws them and every client checks them. Die n is
/// HMAC-SHA-256 keyed with the server seed over the UTF-8 text "clientSeed0,clientSeed1,...:n"
/// (client seeds in allPlayersId order); the first digest byte below 252 gives 1 + byte mod 6
/// (252 = 6 x 42, so no face is favoured). If all 32 bytes are 252 or more, the text gets ":1",
/// ":2", ... appended until a byte qualifies. The commitment is SHA-256 of the server seed.
/// </summary>
public static class DiceDerivation
{
    /// <summary>Die <paramref name="index"/> (from 0) of the seeds.</summary>
    public static int Die(byte[] serverSeed, IReadOnlyList<string> clientSeeds, int index) =>
        Pick(serverSeed, string.Join(",", clientSeeds) + ":" + index.ToString(CultureInfo.InvariantCulture), 6) + 1;

    /// <summary>SHA-256 of the server seed in lower-case hex: what is announced before the match.</summary>
    public static string Commitment(byte[] serverSeed) => Convert.ToHexStringLower(SHA256.HashData(serverSeed));

    /// <summary>A uniform number in [0, range) from the digest of the text, by rejection of the biased top bytes.</summary>
    public static int Pick(byte[] key, string text, int range)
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
