using System.Collections.Immutable;
using System.Collections;
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Engine;
using Velmora.Rules;

namespace Velmora.Client.Offline;

/// <summary>
/// The offline game's view of the rules model: it hands each throw to <see cref="GameState"/>,
/// asks it which pieces may move, moves the one chosen and animates what the model answers
/// (steps walked, captures, arrivals, extra throws, finishers, the end). No rule is decided here;
/// the die's rewrites belong to <see cref="OfflineDice"/>.
/// </summary>
public sealed partial class GameLogic : Component
{
    public const string LogLabel = "Offline";

    public const float WAITTIME_FOR_TURNCHANGE = 0.5f;
    public const float WAITTIME_FOR_ROLLDICE = 1f;
    public const float WAITTIME_FOR_PIECEMOVE = 0.15f;
    public const float WAITTIME_FOR_SCALEUPDOWN = 0.1f;
    public const float SPEED_FOR_PIECEMOVE = 0.13f;
    /// <summary>How high a piece's body rises on each hop, in board units (a third of a cell).</summary>
    public const float HopHeight = BoardGrid.CellSize / 3f;
    /// <summary>The flight of a captured piece back to its yard, and the height of its arc.</summary>
    public const float CaptureFlightSeconds = 0.6f;
    public const float CaptureFlightHeight = BoardGrid.CellSize * 2f;
    public const float SPEED_FOR_ROLLDICE = 0.05f;
    public const float SPEED_FOR_SCALEUPDOWN = 0.05f;
    public const float WAITTIME_FOR_GAMEOVER = 1f;

    public const int FinalStep = Board.FinalStep;

    // Set in the scene.
    public GameUI? GameUIRef;
    public AudioFX? AudioFXRef;
    /// <summary>Where throws come from; tests and the tour script it.</summary>
    public IDiceSource DiceSource = new RandomDiceSource();

    // Given by the board setup.
    public PawnType CurrentUserColor { get; private set; }
    public GameType CurrentGameType { get; private set; }
    public PlayerCount CurrentPlayerCount { get; private set; } = PlayerCount.Two;
    public GamePiece[][] CurrentPlayerPieces { get; private set; } = [];
    public MovablePositionsOnBoard PlayerMovablePosition { get; private set; } = new();
    public PlayerPath[] PlayerPath { get; private set; } = [];
    public GameDice[] CurrentGameDice { get; private set; } = [];

    // What the board shows.
    public readonly List<GamePiece> GlobalPieces = new(16);
    private readonly List<int> _winners = new(4);
    public readonly List<int> HighlightedPieceGlobalIndexList = new(16);

    private GameState _state = GameState.Start(RuleSet.Offline, 2);

    /// <summary>The rules model's view of the game.</summary>
    public GameState State => _state;

    /// <summary>Players in this game (2 to 4).</summary>
    public int NumberOfPlayers => _state.PlayerCount;

    /// <summary>The player whose die is up: follows the model once the turn change has been shown.</summary>
    public int CurrentPlayer { get; private set; }

    /// <summary>The value of the last throw, after the offline die's rewrites.</summary>
    public int LastThrow { get; private set; }

    /// <summary>Sixes thrown in a row by the player whose turn it is.</summary>
    public int SixRun => _state.SixRun;

    /// <summary>Players who brought every piece home, in the order they did (as the board shows them).</summary>
    public IReadOnlyList<int> Winners => _winners;

    /// <summary>True from the start of a game until its game-over screen is due.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsGameOver { get; private set; }

    // ---- beginning and end of a game -------------------------------------------------------

    public void SetupGameData(GamePiece[][] _playerpieces, PawnType _playerColor, GameType _gameType, PlayerCount _playerCount,
        MovablePositionsOnBoard _movablePositionsOnBoard, PlayerPath[] _playerPath, GameDice[] _currentGameDice)
    {
        CurrentPlayerPieces = _playerpieces;
        CurrentUserColor = _playerColor;
        CurrentGameType = _gameType;
        CurrentPlayerCount = _playerCount;
        _state = GameState.Start(RuleSet.Offline, (int)_playerCount);
        CurrentPlayer = _state.CurrentPlayer;
        PlayerMovablePosition = _movablePositionsOnBoard;
        PlayerPath = _playerPath;
        CurrentGameDice = _currentGameDice;
        IsPlaying = true;
        IsGameOver = false;

        FillGlobalPieceList();
        foreach (var d in CurrentGameDice) d.Thrown = GenerateDiceCount;
        foreach (var p in GlobalPieces) p.Tapped = MovePiece;
        DisableClickOfAllDice();
        EnableClickOfDice(CurrentPlayer);
        DiceOf(CurrentPlayer)?.PlayTapDiceTween();
    }

    public void ClearGameData()
    {
        StopAllRoutines();
        GlobalPieces.Clear();
        _winners.Clear();
        HighlightedPieceGlobalIndexList.Clear();
        DisableClickOfAllDice();
        _state = GameState.Start(RuleSet.Offline, Math.Max(2, _state.PlayerCount));
        CurrentPlayer = 0;
        ActiveWalks = 0;
        IsPlaying = false;
        IsGameOver = false;
    }

    private void FillGlobalPieceList()
    {
        GlobalPieces.Clear();
        foreach (var pieces in CurrentPlayerPieces)
            foreach (var piece in pieces) GlobalPieces.Add(piece);
    }

    /// <summary>Stands a piece on a step of its route, in the model and on the board (setting up
    /// a position for a test or the tour).</summary>
    public void Place(int player, int piece, int step)
    {
        var p = PieceOf(player, piece);
        if (p is null) return;
        _state = _state.WithStep(player, piece, step);
        int left = p.CurrentGlobalIndex;
        p.CurrentIndex = step;
        p.CurrentGlobalIndex = step < 0 ? -1 : LocalIndexToGlobalIndex(player, step);
        p.MoveNode.Position = step < 0 ? p.HomePosition : PlayerMovablePosition.MovablePositions[p.CurrentGlobalIndex].Position();
        p.Arrival?.SetHome(step == FinalStep);
        if (left >= 0) ArrangePiecesOnGrid(left);
        if (p.CurrentGlobalIndex >= 0) ArrangePiecesOnGrid(p.CurrentGlobalIndex);
    }

    /// <summary>Hands the die to <paramref name="player"/> at once (setting up a position).</summary>
    public void GiveTurnTo(int player)
    {
        _state = _state.WithCurrentPlayer(player);
        CurrentPlayer = player;
        EnableClickOfDice(player);
    }

    // ---- dice --------------------------------------------------------------------------------

    public void DisableClickOfAllDice()
    {
        foreach (var d in CurrentGameDice) d.DisableCollider();
    }

    public void EnableClickOfDice(int diceid)
    {
        for (int i = 0; i < CurrentGameDice.Length; i++)
        {
            var d = CurrentGameDice[i];
            if (i != diceid) { d.HideDice(); continue; }
            if (diceid == 0 || CurrentGameType == GameType.Local)
            {
                d.EnableCollider();
                d.ShowDice();
            }
            else
            {
                d.ShowDice();
            }
        }
    }

    private GameDice? DiceOf(int playerId) =>
        playerId >= 0 && playerId < CurrentGameDice.Length ? CurrentGameDice[playerId] : null;

    // ---- pieces ------------------------------------------------------------------------------

    public void DisableClickOfAllPiece()
    {
        foreach (var p in GlobalPieces) p.DisableCollider();
    }

    public void DisableIndicationOfAllPiece()
    {
        foreach (var p in GlobalPieces) p.DisableMovableIndication();
    }

    public GamePiece? PieceOf(int playerId, int pieceId) =>
        playerId >= 0 && playerId < CurrentPlayerPieces.Length && pieceId >= 0 && pieceId < CurrentPlayerPieces[playerId].Length
            ? CurrentPlayerPieces[playerId][pieceId]
            : null;

    private GamePiece? PieceOf(PawnRef pawn) => PieceOf(pawn.Player, pawn.Pawn);

    /// <summary>Whether the model counts every piece of the player home.</summary>
    public bool IsFinished(int player) => _state.IsFinished(player);

    public int LocalIndexToGlobalIndex(int playerid, int localIndex) => PlayerPath[playerid].MovablePositionIndex[localIndex];

    private Vector2 PointOfStep(int playerId, int step) =>
        PlayerMovablePosition.MovablePositions[LocalIndexToGlobalIndex(playerId, step)].Position();

    // ---- turns -------------------------------------------------------------------------------

    /// <summary>After a move has been shown: a finisher gets their badge, then the game ends or the turn goes on.</summary>
    private void FinishPlayerTurn(in MoveResult move)
    {
        if (move.Finished && !_winners.Contains(move.Player))
        {
            Game.Log.Info(LogLabel, "WINNER ADDED TO THE LIST =>" + move.Player);
            _winners.Add(move.Player);
            GameUIRef?.EnableWinElementOf(move.Player, _winners.Count - 1);
        }
        if (move.IsOver) StartRoutine(GameOver());
        else StartRoutine(ChangeTurn());
    }

    /// <summary>Shows the turn the model has given: after a pause the die of its player comes up
    /// (and the bot throws at once).</summary>
    public IEnumerator ChangeTurn()
    {
        yield return new WaitForSeconds(WAITTIME_FOR_TURNCHANGE);
        CurrentPlayer = _state.CurrentPlayer;
        EnableClickOfDice(CurrentPlayer);
        if (CurrentPlayer != 0 && CurrentGameType == GameType.WithBot) DiceOf(CurrentPlayer)?.Throw();
        else DiceOf(CurrentPlayer)?.PlayTapDiceTween();
    }

    private IEnumerator GameOver()
    {
        IsPlaying = false;
        yield return new WaitForSeconds(WAITTIME_FOR_GAMEOVER);
        IsGameOver = true;
        // The whole ranking: the finishers in order, then whoever was still playing when it ended.
        GameUIRef?.ShowGameOverScreen([.. _state.Ranking.ToArray()]);
    }

    // ---- draw layers ---------------------------------------------------------------------------

    public const string MovingPieceSortingLayerName = "Moving";
    public const string NormalPieceSortingLayerName = "PlayerNormal";
    public const string HighlightedSortingLayerName = "Highlighted";
    public static readonly ImmutableArray<string> ScaledPieceSortingLayerNames =
        ["Player1", "Player2", "Player3", "Player4", "Player5", "Player6", "Player7", "Player8", "Player9"];
    public const string BoardLayerName = "OfflineBoard";
    public const string BackgroundLayerName = "OfflineBackground";

    /// <summary>Registers the offline layers: the board picture, then single pieces, the stack
    /// positions in order, the highlighted pieces and the moving piece; all below the screens.</summary>
    public static void DefineLayers(DrawLayers layers)
    {
        layers.Define(BackgroundLayerName, -200);
        layers.Define(BoardLayerName, -100);
        layers.Define(NormalPieceSortingLayerName, -60);
        for (int i = 0; i < ScaledPieceSortingLayerNames.Length; i++) layers.Define(ScaledPieceSortingLayerNames[i], -59 + i);
        layers.Define(HighlightedSortingLayerName, -45);
        layers.Define(MovingPieceSortingLayerName, -40);
    }
}
