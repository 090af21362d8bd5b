using System.Globalization;
using Velmora.Client.Backend;
using Velmora.Client.Texts;
using Velmora.Rules.Dice;

namespace Velmora.Client.History;

/// <summary>
/// Checks a recorded match's dice on this device: the revealed server seed must hash to the commitment announced
/// before the match, and every throw must be the one the shared <see cref="DiceDerivation"/> gives for its index.
/// </summary>
public static class DiceRecheck
{
    public enum Outcome { Verified, Mismatch, BadCommitment, NoSeeds }

    /// <param name="Throws">throws checked.</param>
    /// <param name="FirstBad">position (from 1) of the first throw that does not match, or 0.</param>
    /// <param name="Recorded">that throw's recorded value.</param>
    /// <param name="Derived">the value the seeds give for it.</param>
    public readonly record struct Result(Outcome Outcome, int Throws, int FirstBad = 0, int Recorded = 0, int Derived = 0, string PlayerName = "");

    public static Result Check(MatchRecordData record)
    {
        var throws = record.Moves.Where(m => m.Type == RecordMove.Throw).ToList();
        if (string.IsNullOrEmpty(record.DiceSeed)) return new Result(Outcome.NoSeeds, throws.Count);
        byte[] seed;
        try { seed = Convert.FromHexString(record.DiceSeed); }
        catch (FormatException) { return new Result(Outcome.BadCommitment, throws.Count); }
        if (!string.Equals(DiceDerivation.Commitment(seed), record.DiceCommitment, StringComparison.OrdinalIgnoreCase))
            return new Result(Outcome.BadCommitment, throws.Count);
        for (int i = 0; i < throws.Count; i++)
        {
            var t = throws[i];
            // The index is the throw's place in the match: a record whose indexes skip or repeat fails here too.
            int derived = DiceDerivation.Die(seed, record.ClientSeeds, i);
            if (t.DieIndex != i || t.DiceValue != derived)
            {
                int p = record.IndexOf(t.PlayerId);
                return new Result(Outcome.Mismatch, throws.Count, i + 1, t.DiceValue, derived, p >= 0 ? record.Players[p].PlayerName : t.PlayerId);
            }
        }
        return new Result(Outcome.Verified, throws.Count);
    }

    /// <summary>What the check says on screen.</summary>
    public static string Text(TextCatalogues texts, Result r) => r.Outcome switch
    {
        Outcome.Verified => texts.Format("dice.verified", ("throws", N(r.Throws))),
        Outcome.Mismatch => texts.Format("dice.mismatch", ("throw", N(r.FirstBad)), ("name", r.PlayerName), ("recorded", N(r.Recorded)), ("derived", N(r.Derived))),
        Outcome.BadCommitment => texts["dice.bad_commitment"],
        _ => texts["dice.no_seed"],
    };

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
