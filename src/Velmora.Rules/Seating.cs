namespace Velmora.Rules;

/// <summary>Where the players of a game sit, in turn order: two players face each other on seats 0
/// and 2; three take seats 0-2; four take every seat.</summary>
public static class Seating
{
    public const int MinPlayers = 2;
    public const int MaxPlayers = 4;

    /// <summary>The seat of <paramref name="player"/> (0-based turn order) in a game of <paramref name="playerCount"/>.</summary>
    public static int SeatOf(int playerCount, int player)
    {
        CheckCount(playerCount);
        if (player < 0 || player >= playerCount) throw new ArgumentOutOfRangeException(nameof(player), player, "no such player");
        return playerCount == 2 ? player * 2 : player;
    }

    /// <summary>The player on <paramref name="seat"/>, or -1 when the seat is empty.</summary>
    public static int PlayerAt(int playerCount, int seat)
    {
        CheckCount(playerCount);
        if (seat is < 0 or >= Board.SeatCount) return -1;
        if (playerCount == 2) return seat % 2 == 0 ? seat / 2 : -1;
        return seat < playerCount ? seat : -1;
    }

    /// <summary>Where <paramref name="seat"/> appears on the board of the player sitting on
    /// <paramref name="viewerSeat"/>, who sees themself on seat 0 (bottom left).</summary>
    public static int SeatSeenFrom(int viewerSeat, int seat)
    {
        if (viewerSeat is < 0 or >= Board.SeatCount) throw new ArgumentOutOfRangeException(nameof(viewerSeat));
        if (seat is < 0 or >= Board.SeatCount) throw new ArgumentOutOfRangeException(nameof(seat));
        return (seat - viewerSeat + Board.SeatCount) % Board.SeatCount;
    }

    internal static void CheckCount(int playerCount)
    {
        if (playerCount is < MinPlayers or > MaxPlayers)
            throw new ArgumentOutOfRangeException(nameof(playerCount), playerCount, "a game has 2 to 4 players");
    }
}
