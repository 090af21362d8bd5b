/*
 * Packs pawns into a 16-bit mask, one bit per player and pawn, so that copying and comparing a set
 * is work on one number. Bit turns a player and pawn into a bit number and FromBit reverses it;
 * lookups, additions and filtering by player go through Bit, which throws on numbers out of range.
 * No method changes a set in place: With and Of return new sets, and the enumerator walks its own
 * copy of the bits.
 */
using System.Numerics;

namespace Velmora.Rules;

/// <summary>
/// A set of pawns held in 16 bits; it enumerates by player, then pawn number, which is also the
/// order in which captures are taken.
/// </summary>
public readonly struct PawnSet : IEquatable<PawnSet>
{
    private readonly ushort _bits;

    private PawnSet(ushort bits) => _bits = bits;

    public static PawnSet Empty => default;

    public int Count => BitOperations.PopCount(_bits);
    public bool IsEmpty => _bits == 0;

    /// <summary>The first pawn in order; only when not empty.</summary>
    public PawnRef First => _bits == 0
        ? throw new InvalidOperationException("the set is empty")
        : FromBit(BitOperations.TrailingZeroCount(_bits));

    public bool Contains(int player, int pawn) => (_bits & (1 << Bit(player, pawn))) != 0;
    public bool Contains(PawnRef pawn) => Contains(pawn.Player, pawn.Pawn);

    /// <summary>
    /// Adding a pawn that is already in the set gives an equal set.
    /// </summary>
    public PawnSet With(int player, int pawn) => new((ushort)(_bits | (1 << Bit(player, pawn))));
    public PawnSet With(PawnRef pawn) => With(pawn.Player, pawn.Pawn);

    /// <summary>The pawns of one player in the set.</summary>
    public PawnSet Of(int player) => new((ushort)(_bits & (0xF << Bit(player, 0))));

    public Enumerator GetEnumerator() => new(_bits);

    public PawnRef[] ToArray()
    {
        var all = new PawnRef[Count];
        int i = 0;
        foreach (var p in this) all[i++] = p;
        return all;
    }

    public bool Equals(PawnSet other) => _bits == other._bits;
    public override bool Equals(object? obj) => obj is PawnSet other && Equals(other);
    public override int GetHashCode() => _bits;
    public static bool operator ==(PawnSet a, PawnSet b) => a.Equals(b);
    public static bool operator !=(PawnSet a, PawnSet b) => !a.Equals(b);

    public override string ToString() => "{" + string.Join(", ", ToArray()) + "}";

    private static int Bit(int player, int pawn)
    {
        if (player is < 0 or >= Seating.MaxPlayers) throw new ArgumentOutOfRangeException(nameof(player), player, "a player is 0 to 3");
        if (pawn is < 0 or >= GameState.PawnsPerPlayer) throw new ArgumentOutOfRangeException(nameof(pawn), pawn, "a pawn is 0 to 3");
        // Player 2, pawn 1 is bit 2 * 4 + 1 = 9; FromBit(9) gives back 9 / 4 = 2 and 9 % 4 = 1.
        return player * GameState.PawnsPerPlayer + pawn;
    }

    private static PawnRef FromBit(int bit) => new(bit / GameState.PawnsPerPlayer, bit % GameState.PawnsPerPlayer);

    /// <summary>Walks the set without allocating.</summary>
    public struct Enumerator
    {
        private int _rest;
        private int _bit;

        internal Enumerator(ushort bits)
        {
            _rest = bits;
            _bit = -1;
        }

        /// <summary>
        /// Names a pawn of the set only after MoveNext has returned true, since _bit starts at -1.
        /// </summary>
        public readonly PawnRef Current => FromBit(_bit);

        public bool MoveNext()
        {
            if (_rest == 0) return false;
            _bit = BitOperations.TrailingZeroCount(_rest);
            // Clears the lowest set bit, the one just taken: 10010 & 10001 leaves 10000, so bit 1
            // comes first and bit 4 next.
            _rest &= _rest - 1;
            return true;
        }
    }
}
