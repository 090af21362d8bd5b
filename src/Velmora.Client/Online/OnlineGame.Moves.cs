using Velmora.Engine;
using System.Numerics;
using Velmora.Rules;

namespace Velmora.Client.Online;

public sealed partial class OnlineGame
{
    /// <summary>Scale of pawns that share a spot, standing side by side.</summary>
    public const float SharedSpotScale = 0.8f;

    private struct PendingMove
    {
        public MovePreview Preview;
        public bool FromServer;
        /// <summary>The pawn slot (player * 4 + pawn) the server said this move captures, or -1.</summary>
        public int ServerVictim;
    }

    private readonly PendingMove[] _pending = new PendingMove[16];
    private readonly int[] _cellCount = new int[Board.CellCount];
    private readonly int[] _cellNext = new int[Board.CellCount];

    /// <summary>Walks and returns home begun and ended so far (the bench tells walking frames by them).</summary>
    public long MovesBegun { get; private set; }
    public long MovesEnded { get; private set; }

    private static int Slot(PawnView pawn) => pawn.Player * 4 + pawn.PawnNumber - 1;

    public bool CanPlayerMovePawns(int player, int v) => _state is { } s && v is >= 1 and <= 6 && s.HasMove(player, v);

    /// <summary>How many pawns of the player the board serves can move by <paramref name="v"/>.</summary>
    public int MoveablePawnsCount(int v) =>
        CurrentPawn >= 0 && v is >= 1 and <= 6 && _state is { } s ? s.Movable(CurrentPawn, v).Count : 0;

    private bool CanMove(PawnView pawn, int v) => _state!.CanMove(pawn.Player, pawn.PawnNumber - 1, v);

    public void HighlightMovablePawns(int player, int v)
    {
        foreach (var pawn in PawnInstances)
            if (pawn.Player == player && CanMove(pawn, v)) pawn.SetHighlight(true);
    }

    public void RemoveAllHighlights()
    {
        foreach (var pawn in PawnInstances) pawn.SetHighlight(false);
        _chosen = -1;
        ChosenMarker?.SetVisible(false);
    }

    /// <summary>Moves the first pawn (in creation order) of the served player that <paramref name="v"/> can move.</summary>
    public void AutoMoveTheOnlyPawn(int v)
    {
        RemoveAllHighlights();
        foreach (var pawn in PawnInstances)
        {
            if (pawn.Player != CurrentPawn || !CanMove(pawn, v)) continue;
            if (_state!.StepOf(pawn.Player, pawn.PawnNumber - 1) != Board.Home)
            {
                Game.Log.Info(LogLabel, "player can move his coins, going to auto move with dice value: " + v);
                MoveTo(pawn, v, v, fromServer: false, serverVictim: -1);
            }
            else
            {
                MoveTo(pawn, 6, 1, fromServer: false, serverVictim: -1);
            }
            break;
        }
        PlayerCanMove = false;
    }

    /// <summary>A tap on one of the local player's pawns.</summary>
    public void PawnTapped(PawnView pawn)
    {
        if (!Events.Connected || pawn.Player != CurrentPawn) return;
        int v = CurrentDiceValue;
        int step = _state!.StepOf(pawn.Player, pawn.PawnNumber - 1);
        if (!PlayerCanMove || step == Board.FinalStep || pawn.IsBusy) return;
        if (step == Board.Home)
        {
            if (v != 6) return;
        }
        else if (Board.FinalStep < v + step)
        {
            return;
        }
        MoveTo(pawn, v, step == Board.Home ? 1 : v, fromServer: false, serverVictim: -1);
        PlayerCanMove = false;
        RemoveAllHighlights();
    }

    /// <summary>Starts a pawn's walk: by the die value for a local move, which is also sent; as the server reported it otherwise.</summary>
    private void MoveTo(PawnView pawn, int die, int steps, bool fromServer, int serverVictim)
    {
        Game.Log.Info(LogLabel, "Moving pawn: " + ColourOf(pawn.Player) + " by " + steps + " steps. From server: " + (fromServer ? "True" : "False"));
        var preview = _state!.Preview(pawn.Player, pawn.PawnNumber - 1, die);
        if (!preview.IsLegal || preview.StepsWalked != steps)
        {
            Game.Log.Warn(LogLabel, $"pawn {pawn.PawnNumber} of {_setup.PlayerIds[pawn.Player]} cannot move by {die} on this board; move not shown");
            return;
        }
        if (CurrentDiceValue != 6) StopTimer = true;
        if (!fromServer) Sender.MovePlayer(die, pawn.PawnNumber);
        _pending[Slot(pawn)] = new PendingMove { Preview = preview, FromServer = fromServer, ServerVictim = serverVictim };
        pawn.SetSlot(Vector2.Zero, 1f);
        pawn.Node.SetAsLastSibling();
        MovesBegun++;
        pawn.Walk(preview.From, steps);
        Relayout();
    }

    /// <summary>Each spot of a walk begins with the step sound.</summary>
    public void PawnStepStarted(PawnView pawn) => Play(MoveSound);

    /// <summary>The end of a move: the model takes it, then arrival, capture or the move's end message.</summary>
    public void PawnWalkEnded(PawnView pawn)
    {
        MovesEnded++;
        var move = _pending[Slot(pawn)];
        var preview = move.Preview;
        int mover = pawn.Player;
        if (!_state!.IsRemoved(mover)) _state = _state.WithStep(mover, pawn.PawnNumber - 1, preview.To);
        bool arrived = preview.Arrives;
        // Once the server's result is known (shown, or waiting behind this walk) the match is over:
        // the messages that end a move would only be refused.
        bool over = Winner is not null || Events.ResultWaiting;
        if (arrived)
        {
            Play(ReachHomeSound);
            pawn.ShowArrival();
            if (!over)
            {
                CheckForWinner();
                Sender.AvoidSwitchingPlayer(CurrentDiceValue);
            }
        }
        int victim = preview.Captures.IsEmpty ? -1 : preview.Captures.First.Player * 4 + preview.Captures.First.Pawn;
        if (move.FromServer && move.ServerVictim >= 0)
        {
            if (victim != move.ServerVictim) Game.Log.Warn(LogLabel, "the server's capture differs from this board's; the server's stands");
            victim = move.ServerVictim;
        }
        var victimPawn = victim >= 0 ? _pawns[victim] : null;
        if (victimPawn is not null && _state.StepOf(victimPawn.Player, victimPawn.PawnNumber - 1) is not Board.Home and not Board.FinalStep)
        {
            Play(KillSound);
            Game.Log.Info(LogLabel, "Killing enemy pawn: " + ColourOf(mover));
            StartTimer(mover);
            CanRollDice = true;
            if (!_state.IsRemoved(victimPawn.Player)) _state = _state.WithStep(victimPawn.Player, victimPawn.PawnNumber - 1, Board.Home);
            victimPawn.SetSlot(Vector2.Zero, 1f);
            MovesBegun++;
            victimPawn.GoHome();
        }
        else if (!move.FromServer && !over)
        {
            Sender.PlayerFinishedMoving(CurrentDiceValue, arrived);
        }
        Relayout();
    }

    public void PawnReturnedHome(PawnView pawn)
    {
        MovesEnded++;
        Relayout();
    }

    /// <summary>Claims the win when every local pawn stands on its destination.</summary>
    public void CheckForWinner()
    {
        Game.Log.Info(LogLabel, "Checking for winner...");
        if (LocalPlayer < 0) return;
        int home = 0;
        for (int k = 0; k < GameState.PawnsPerPlayer; k++) if (_state!.StepOf(LocalPlayer, k) == Board.FinalStep) home++;
        if (home == PawnsToWin) Sender.ThisPlayerWins();
    }

    /// <summary>Pawns resting on one spot stand side by side at <see cref="SharedSpotScale"/>; a pawn alone stands full size in the middle.</summary>
    public void Relayout()
    {
        Array.Clear(_cellCount);
        Array.Clear(_cellNext);
        foreach (var pawn in PawnInstances)
            if (RestingCell(pawn) is var c and >= 0) _cellCount[c]++;
        foreach (var pawn in PawnInstances)
        {
            int c = RestingCell(pawn);
            if (c < 0)
            {
                if (!pawn.IsBusy) pawn.SetSlot(Vector2.Zero, 1f);
                continue;
            }
            int n = _cellCount[c];
            if (n == 1) { pawn.SetSlot(Vector2.Zero, 1f); continue; }
            int i = _cellNext[c]++;
            int cols = n <= 4 ? 2 : n <= 9 ? 3 : 4;
            int rows = (n + cols - 1) / cols;
            float gap = SpotSize / cols;
            float x = (i % cols - (Math.Min(n, cols) - 1) / 2f) * gap;
            float y = (i / cols - (rows - 1) / 2f) * gap;
            pawn.SetSlot(new Vector2(x, y), SharedSpotScale);
        }
        // An entry cell's arrow steps aside while pawns stand on it (between two pawns its white
        // pieces look like a fault in the picture).
        for (int seat = 0; seat < EntryArrows.Length; seat++)
            if (EntryArrows[seat] is { } arrow && arrow.ActiveSelf != (_cellCount[Board.CellOf(seat, 0)] == 0))
                arrow.SetVisible(!arrow.ActiveSelf);
    }

    /// <summary>The arrows of the four entry cells by view seat, drawn over the board picture.</summary>
    public Node?[] EntryArrows = new Node?[4];

    /// <summary>Width of a spot in board units.</summary>
    public float SpotSize = 0.5f;

    private int RestingCell(PawnView pawn)
    {
        if (pawn.IsBusy || !pawn.Node.ActiveSelf || pawn.ShownStep < 0) return -1;
        return Board.CellOf(_viewSeat[pawn.Player], pawn.ShownStep);
    }
}
