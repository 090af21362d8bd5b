/*
 * Packs an ordered list of distinct players into one int: entry i takes the four bits from bit i *
 * 4, and the count sits from bit 16 up. The default value is therefore the empty list. Add and
 * Remove return a new list, and Remove rebuilds its result through Add. Unused entry bits stay
 * zero, so comparing the packed numbers compares both content and order.
 */
namespace Velmora.Rules;

/// <summary>An ordered list of up to four distinct players, held in one number (reading it never allocates).</summary>
public readonly struct PlayerList : IEquatable<PlayerList>
{
    private const int CountShift = 16;
    private readonly int _packed;

    private PlayerList(int packed) => _packed = packed;

    public int Count => _packed >> CountShift;

    public int this[int index] => index >= 0 && index < Count
        ? (_packed >> (index * 4)) & 0xF
        : throw new ArgumentOutOfRangeException(nameof(index), index, "outside the list");

    public bool Contains(int player) => IndexOf(player) >= 0;

    public int IndexOf(int player)
    {
        for (int i = 0; i < Count; i++) if (this[i] == player) return i;
        return -1;
    }

    internal PlayerList Add(int player)
    {
        if (player is < 0 or >= Seating.MaxPlayers) throw new ArgumentOutOfRangeException(nameof(player));
        // A player already listed keeps the old place, which also limits the list to four entries.
        if (Contains(player)) return this;
        int n = Count;
        // Adding 3 to [2, 0] turns 0x20002 into 0x30302: the count becomes 3 and the new entry
        // lands at bit 8.
        return new(((n + 1) << CountShift) | (_packed & 0xFFFF) | (player << (n * 4)));
    }

    internal PlayerList Remove(int player)
    {
        var rest = default(PlayerList);
        // The others keep their order and close the gap; removing an unlisted player gives an
        // equal list.
        for (int i = 0; i < Count; i++) if (this[i] != player) rest = rest.Add(this[i]);
        return rest;
    }

    public Enumerator GetEnumerator() => new(this);

    public int[] ToArray()
    {
        var all = new int[Count];
        for (int i = 0; i < all.Length; i++) all[i] = this[i];
        return all;
    }

    public bool Equals(PlayerList other) => _packed == other._packed;
    public override bool Equals(object? obj) => obj is PlayerList other && Equals(other);
    public override int GetHashCode() => _packed;
    public static bool operator ==(PlayerList a, PlayerList b) => a.Equals(b);
    public static bool operator !=(PlayerList a, PlayerList b) => !a.Equals(b);

    public override string ToString() => "[" + string.Join(", ", ToArray()) + "]";

    /// <summary>Walks the list without allocating.</summary>
    public struct Enumerator(PlayerList list)
    {
        private int _index = -1;

        public readonly int Current => list[_index];

        public bool MoveNext() => ++_index < list.Count;
    }
}
