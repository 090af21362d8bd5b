using Velmora.Rules.Dice;

namespace Velmora.Client.Online;

/// <summary>
/// Recomputes the match's dice from the seeds the server reveals with the result, by the shared
/// <see cref="DiceDerivation"/>; the server seed must also hash to the commitment sent before the match.
/// </summary>
public static class DiceCheck
{
    public enum Outcome { Verified, Mismatch, NoSeeds }

    public readonly record struct Result(Outcome Outcome, int FirstBadIndex, int Checked);

    /// <summary>Die <paramref name="index"/> of the seeds.</summary>
    public static int Die(byte[] serverSeed, IReadOnlyList<string> clientSeeds, int index) =>
        DiceDerivation.Die(serverSeed, clientSeeds, index);

    /// <summary>Checks every die this client saw against the revealed seeds and the commitment.</summary>
    public static Result Check(string? revealedSeedHex, IReadOnlyList<string>? clientSeeds, string commitmentHex, IReadOnlyDictionary<int, int> seen)
    {
        if (string.IsNullOrEmpty(revealedSeedHex) || clientSeeds is null) return new Result(Outcome.NoSeeds, -1, 0);
        byte[] seed;
        try { seed = Convert.FromHexString(revealedSeedHex); }
        catch (FormatException) { return new Result(Outcome.Mismatch, -1, 0); }
        if (!string.IsNullOrEmpty(commitmentHex) &&
            !string.Equals(DiceDerivation.Commitment(seed), commitmentHex, StringComparison.OrdinalIgnoreCase))
            return new Result(Outcome.Mismatch, -1, 0);
        foreach (var index in seen.Keys.Order())
        {
            if (index < 0 || Die(seed, clientSeeds, index) != seen[index]) return new Result(Outcome.Mismatch, index, seen.Count);
        }
        return new Result(Outcome.Verified, -1, seen.Count);
    }
}
