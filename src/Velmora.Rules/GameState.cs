namespace Velmora.Rules;

/// <summary>
/// An immutable snapshot of a game: every pawn's step, whose turn it is, the pending throw, the
/// run of sixes, who has finished and who has left. Reading it never allocates; each transition
/// (<see cref="Roll"/>, <see cref="Apply"/>, <see cref="Pass"/>, <see cref="Remove"/>) returns a new
/// state and leaves this one as it was.
/// </summary>
/// <remarks>Players are numbered 0 to <see cref="PlayerCount"/> - 1 in turn order; their seats come
/// from <see cref="Seating"/>. Pawns are numbered 0-3 within their player.</remarks>
public sealed partial class GameState
{
    public const int PawnsPerPlayer = 4;

    private PawnSteps _steps;

    private GameState(RuleSet rules, int playerCount, int firstPlayer)
    {
        Rules = rules;
        PlayerCount = playerCount;
        CurrentPlayer = firstPlayer;
        for (int i = 0; i < Seating.MaxPlayers * PawnsPerPlayer; i++) _steps[i] = Board.Home;
    }

    /// <summary>A new game with every pawn at home and <paramref name="firstPlayer"/> to throw.</summary>
    public static GameState Start(RuleSet rules, int playerCount, int firstPlayer = 0)
    {
        ArgumentNullException.ThrowIfNull(rules);
        Seating.CheckCount(playerCount);
        if (firstPlayer < 0 || firstPlayer >= playerCount)
            throw new ArgumentOutOfRangeException(nameof(firstPlayer), firstPlayer, "no such player");
        return new GameState(rules, playerCount, firstPlayer);
    }

    public RuleSet Rules { get; }
    public int PlayerCount { get; }

    /// <summary>The player whose turn it is (the last one, once the game is over).</summary>
    public int CurrentPlayer { get; private set; }

    public TurnPhase Phase { get; private set; }

    /// <summary>The thrown value waiting for a move, or 0 when none is pending.</summary>
    public int Rolled { get; private set; }

    /// <summary>Sixes the current player has thrown in the running run (see <see cref="RuleSet.SixRunEndsOnOtherValue"/>);
    /// 0 again whenever the turn passes.</summary>
    public int SixRun { get; private set; }

    /// <summary>True while a pending 6 will give another throw whatever the move does.</summary>
    public bool RollGivesExtraThrow { get; private set; }

    /// <summary>Players with every pawn home, in the order they finished.</summary>
    public PlayerList Finishers { get; private set; }

    /// <summary>Players taken out of the game, in the order they left.</summary>
    public PlayerList Removed { get; private set; }

    public bool IsOver => Phase == TurnPhase.Over;

    public int SeatOf(int player) => Seating.SeatOf(PlayerCount, player);

    public int StepOf(int player, int pawn) => _steps[Slot(player, pawn)];
    public int StepOf(PawnRef pawn) => StepOf(pawn.Player, pawn.Pawn);

    /// <summary>The board cell of a pawn (<see cref="Board.CellOf"/>), or -1 at home.</summary>
    public int CellOf(int player, int pawn) => Board.CellOf(SeatOf(player), StepOf(player, pawn));
    public int CellOf(PawnRef pawn) => CellOf(pawn.Player, pawn.Pawn);

    public bool IsFinished(int player) => Finishers.Contains(CheckPlayer(player));
    public bool IsRemoved(int player) => Removed.Contains(CheckPlayer(player));

    /// <summary>Still playing: neither finished nor removed.</summary>
    public bool IsIn(int player) => !IsFinished(player) && !IsRemoved(player);

    public int PlayersIn
    {
        get
        {
            int n = 0;
            for (int p = 0; p < PlayerCount; p++) if (IsIn(p)) n++;
            return n;
        }
    }

    public bool AllAtHome(int player) => CountAt(player, Board.Home) == PawnsPerPlayer;
    public bool AllArrived(int player) => CountAt(player, Board.FinalStep) == PawnsPerPlayer;

    /// <summary>The next player after <paramref name="player"/> in turn order who is still in;
    /// <paramref name="player"/> itself when nobody else is.</summary>
    public int Following(int player)
    {
        CheckPlayer(player);
        int next = player;
        for (int i = 0; i < PlayerCount; i++)
        {
            next = next + 1 == PlayerCount ? 0 : next + 1;
            if (IsIn(next)) return next;
        }
        return player;
    }

    /// <summary>Every player, best first: finishers in order, then those still in (in turn order),
    /// then the removed, the last to leave first.</summary>
    public PlayerList Ranking
    {
        get
        {
            var ranking = Finishers;
            for (int p = 0; p < PlayerCount; p++) if (IsIn(p)) ranking = ranking.Add(p);
            for (int i = Removed.Count - 1; i >= 0; i--) ranking = ranking.Add(Removed[i]);
            return ranking;
        }
    }

    /// <summary>The winner once the game is over (first finisher, or the last player in); -1 before.</summary>
    public int Winner => IsOver ? Ranking[0] : -1;

    /// <summary>The pawns standing on <paramref name="cell"/>, by player then pawn (the order stacks are laid out in).</summary>
    public PawnSet PawnsOnCell(int cell)
    {
        var set = PawnSet.Empty;
        if (cell < 0) return set;
        for (int p = 0; p < PlayerCount; p++)
        {
            int seat = SeatOf(p);
            for (int k = 0; k < PawnsPerPlayer; k++)
            {
                int step = _steps[p * PawnsPerPlayer + k];
                if (step != Board.Home && Board.CellOf(seat, step) == cell) set = set.With(p, k);
            }
        }
        return set;
    }

    public override string ToString()
    {
        var parts = new string[PlayerCount];
        for (int p = 0; p < PlayerCount; p++)
            parts[p] = $"{p}@{SeatOf(p)}:[{StepOf(p, 0)},{StepOf(p, 1)},{StepOf(p, 2)},{StepOf(p, 3)}]"
                + (IsFinished(p) ? "F" : "") + (IsRemoved(p) ? "X" : "");
        return $"{Phase} turn={CurrentPlayer} rolled={Rolled} sixes={SixRun} " + string.Join(" ", parts);
    }

    private int CountAt(int player, int step)
    {
        int n = 0;
        for (int k = 0; k < PawnsPerPlayer; k++) if (StepOf(player, k) == step) n++;
        return n;
    }

    private int CheckPlayer(int player) => player >= 0 && player < PlayerCount
        ? player
        : throw new ArgumentOutOfRangeException(nameof(player), player, "no such player");

    private int Slot(int player, int pawn)
    {
        CheckPlayer(player);
        if (pawn is < 0 or >= PawnsPerPlayer) throw new ArgumentOutOfRangeException(nameof(pawn), pawn, "a pawn is 0 to 3");
        return player * PawnsPerPlayer + pawn;
    }

    private GameState Copy() => (GameState)MemberwiseClone();
}
