namespace Velmora.Server.Realtime;

/// <summary>How a server bot picks a pawn: capture, then arrive, then leave home, then the pawn furthest along.</summary>
public static class BotPlayer
{
    private static readonly string[] Names = ["Bot Asha", "Bot Ravi", "Bot Meera", "Bot Arjun", "Bot Priya", "Bot Kabir"];

    public static string Name(int n) => Names[n % Names.Length];

    public static int Choose(MatchBoard board, int seat, int die)
    {
        var movable = board.MovablePawns(seat, die).ToList();
        int Score(int pawn)
        {
            var at = board.PawnIndex(seat, pawn);
            var to = at == MatchBoard.AtHome ? 0 : at + die;
            if (CapturesAt(board, seat, to))
            {
                return 1000;
            }
            if (to == MatchBoard.Destination)
            {
                return 900;
            }
            return at == MatchBoard.AtHome ? 800 : at;
        }
        return movable.OrderByDescending(Score).ThenBy(p => p).First();
    }

    private static bool CapturesAt(MatchBoard board, int seat, int to)
    {
        if (board.Cell(seat, to) is not { } cell || MatchBoard.SafeCells.Contains(cell))
        {
            return false;
        }
        for (var p = 0; p < board.Players; p++)
        {
            if (p != seat && !board.IsOut(p) && board.PawnsOf(p).Any(i => board.Cell(p, i) == cell))
            {
                return true;
            }
        }
        return false;
    }
}
