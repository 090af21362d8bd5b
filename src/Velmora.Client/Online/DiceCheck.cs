using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Velmora.Client.Online;

/// <summary>
/// Recomputes the match's dice from the seeds the server reveals with the result: die n is
/// HMAC-SHA-256 keyed with the server seed over the UTF-8 text "clientSeed0,clientSeed1,...:n"
/// (client seeds in allPlayersId order); the first digest byte below 252 gives 1 + byte mod 6, and
/// when no byte qualifies the text gets ":1", ":2", ... until one does. The server seed must also
/// hash (SHA-256) to the commitment sent before the match.
/// </summary>
public static class DiceCheck
{
    public enum Outcome { Verified, Mismatch, NoSeeds }

    public readonly record struct Result(Outcome Outcome, int FirstBadIndex, int Checked);

    /// <summary>Die <paramref name="index"/> of the seeds.</summary>
    public static int Die(byte[] serverSeed, IReadOnlyList<string> clientSeeds, int index) =>
        Pick(serverSeed, string.Join(",", clientSeeds) + ":" + index.ToString(CultureInfo.InvariantCulture), 6) + 1;

    /// <summary>Checks every die this client saw against the revealed seeds and the commitment.</summary>
    public static Result Check(string? revealedSeedHex, IReadOnlyList<string>? clientSeeds, string commitmentHex, IReadOnlyDictionary<int, int> seen)
    {
        if (string.IsNullOrEmpty(revealedSeedHex) || clientSeeds is null) return new Result(Outcome.NoSeeds, -1, 0);
        byte[] seed;
        try { seed = Convert.FromHexString(revealedSeedHex); }
        catch (FormatException) { return new Result(Outcome.Mismatch, -1, 0); }
        if (!string.IsNullOrEmpty(commitmentHex) &&
            !string.Equals(Convert.ToHexStringLower(SHA256.HashData(seed)), commitmentHex, StringComparison.OrdinalIgnoreCase))
            return new Result(Outcome.Mismatch, -1, 0);
        foreach (var index in seen.Keys.Order())
        {
            if (index < 0 || Die(seed, clientSeeds, index) != seen[index]) return new Result(Outcome.Mismatch, index, seen.Count);
        }
        return new Result(Outcome.Verified, -1, seen.Count);
    }

    private static int Pick(byte[] key, string text, int range)
    {
        int limit = 256 / range * range;
        for (int round = 0; round < 1000; round++)
        {
            var message = round == 0 ? text : text + ":" + round.ToString(CultureInfo.InvariantCulture);
            foreach (var b in HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(message)))
                if (b < limit) return b % range;
        }
        return 0;
    }
}
