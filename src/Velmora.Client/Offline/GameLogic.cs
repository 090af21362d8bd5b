using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// The referee of an offline game: whose turn it is, the throw, the choice of piece, moves,
/// captures, stacking, extra throws, winners and the end of the game.
/// </summary>
public sealed partial class GameLogic : Component
{
    public const string LogLabel = "Offline";

    public const float WAITTIME_FOR_TURNCHANGE = 0.5f;
    public const float WAITTIME_FOR_ROLLDICE = 1f;
    public const float WAITTIME_FOR_PIECEMOVE = 0.05f;
    public const float WAITTIME_FOR_PIECEMOVE_BACKWARD = 0.05f;
    public const float WAITTIME_FOR_SCALEUPDOWN = 0.1f;
    public const float SPEED_FOR_PIECEMOVE = 0.01f;
    public const float SPEED_FOR_PIECEMOVE_BACKWARD = 0.05f;
    public const float SPEED_FOR_ROLLDICE = 0.05f;
    public const float SPEED_FOR_SCALEUPDOWN = 0.05f;
    public const float WAITTIME_FOR_GAMEOVER = 1f;

    public const int FinalStep = 56;

    // Set in the scene.
    public GameUI? GameUIRef;
    public AudioFX? AudioFXRef;
    /// <summary>Where throws come from; tests and the tour script it.</summary>
    public IDiceSource diceSource = new RandomDiceSource();

    // Given by the board setup.
    public PlayerColor currentUserColor;
    public GameType currentGameType;
    public PlayerCount currentPlayerCount = PlayerCount.Two;
    public int CURRENT_PLAYER_COUNT;
    public GamePiece[][] currentPlayerPieces = [];
    public MovablePositionsOnBoard playerMovablePosition = new();
    public PlayerPath[] playerPath = [];
    public GameDice[] currentGameDice = [];

    // Game state.
    public readonly List<GamePiece> globalPieces = new(16);
    public int TURN_INDEX;
    public int CURRENT_DICE_COUNT;
    public bool isApplicableForSequentialTurn;
    public readonly List<int> continuesSixDiceList = new(8);
    public readonly List<int> winnerIndexList = new(4);
    public readonly List<int> highlightedPieceGlobalIndexList = new(16);
    public readonly List<int> globalSafePositionindexlist = [0, 8, 13, 21, 26, 34, 39, 47];

    /// <summary>True from the start of a game until its game-over screen is due.</summary>
    public bool IsPlaying { get; private set; }
    public bool IsGameOver { get; private set; }

    // ---- beginning and end of a game -------------------------------------------------------

    public void SetupGameData(GamePiece[][] _playerpieces, PlayerColor _playerColor, GameType _gameType, PlayerCount _playerCount,
        MovablePositionsOnBoard _movablePositionsOnBoard, PlayerPath[] _playerPath, GameDice[] _currentGameDice)
    {
        currentPlayerPieces = _playerpieces;
        currentUserColor = _playerColor;
        currentGameType = _gameType;
        currentPlayerCount = _playerCount;
        CURRENT_PLAYER_COUNT = (int)_playerCount;
        playerMovablePosition = _movablePositionsOnBoard;
        playerPath = _playerPath;
        currentGameDice = _currentGameDice;
        IsPlaying = true;
        IsGameOver = false;

        FillGlobalPieceList();
        DisableClickOfAllDice();
        EnableClickOfDice(TURN_INDEX);
        DiceOf(TURN_INDEX)?.PlayTapDiceTween();
    }

    public void ClearGameData()
    {
        StopAllRoutines();
        globalPieces.Clear();
        continuesSixDiceList.Clear();
        winnerIndexList.Clear();
        highlightedPieceGlobalIndexList.Clear();
        DisableClickOfAllDice();
        TURN_INDEX = 0;
        isApplicableForSequentialTurn = false;
        ActiveWalks = 0;
        IsPlaying = false;
        IsGameOver = false;
    }

    private void FillGlobalPieceList()
    {
        globalPieces.Clear();
        foreach (var pieces in currentPlayerPieces)
            foreach (var piece in pieces) globalPieces.Add(piece);
    }

    // ---- dice --------------------------------------------------------------------------------

    public void DisableClickOfAllDice()
    {
        foreach (var d in currentGameDice) d.DisableCollider();
    }

    public void EnableClickOfDice(int diceid)
    {
        for (int i = 0; i < currentGameDice.Length; i++)
        {
            var d = currentGameDice[i];
            if (i != diceid) { d.HideDice(); continue; }
            if (diceid == 0 || currentGameType == GameType.Local)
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
        playerId >= 0 && playerId < currentGameDice.Length ? currentGameDice[playerId] : null;

    // ---- pieces ------------------------------------------------------------------------------

    public void DisableClickOfAllPiece()
    {
        foreach (var p in globalPieces) p.DisableCollider();
    }

    public void DisableIndicationOfAllPiece()
    {
        foreach (var p in globalPieces) p.DisableMovableIndication();
    }

    public GamePiece? PieceOf(int playerId, int pieceId) =>
        playerId >= 0 && playerId < currentPlayerPieces.Length && pieceId >= 0 && pieceId < currentPlayerPieces[playerId].Length
            ? currentPlayerPieces[playerId][pieceId]
            : null;

    public bool IsAllPiecesAtHome(int playerid)
    {
        int count = 0;
        foreach (var p in globalPieces) if (p.playerID == playerid && p.currentIndex == -1) count++;
        return count == 4;
    }

    public bool IsUserWin(int playerid)
    {
        int count = 0;
        foreach (var p in globalPieces) if (p.playerID == playerid && p.currentIndex == FinalStep) count++;
        return count == 4;
    }

    public int LocalIndexToGlobalIndex(int playerid, int localIndex) => playerPath[playerid].movablePositionIndex[localIndex];

    public bool IsSafeCell(int globalIndex) => globalSafePositionindexlist.Contains(globalIndex);

    private Vector2 PointOfStep(int playerId, int step) =>
        playerMovablePosition.movablePositions[LocalIndexToGlobalIndex(playerId, step)].Position();

    // ---- turns -------------------------------------------------------------------------------

    public void FinishPlayerTurn(int player_id)
    {
        if (IsUserWin(player_id) && !winnerIndexList.Contains(player_id))
        {
            Game.Log.Info(LogLabel, "WINNER ADDED TO THE LIST =>" + player_id);
            winnerIndexList.Add(player_id);
            GameUIRef?.EnableWinElementOf(player_id, winnerIndexList.Count - 1);
        }
        if (CURRENT_PLAYER_COUNT == winnerIndexList.Count + 1) StartRoutine(GameOver());
        else StartRoutine(ChangeTurn());
    }

    public IEnumerator ChangeTurn()
    {
        yield return new WaitForSeconds(WAITTIME_FOR_TURNCHANGE);
        if (!isApplicableForSequentialTurn || winnerIndexList.Contains(TURN_INDEX))
        {
            isApplicableForSequentialTurn = false;
            continuesSixDiceList.Clear();
            TURN_INDEX = CURRENT_PLAYER_COUNT == 2 ? 1 - TURN_INDEX : GetNextNonWinnerIndex(TURN_INDEX);
        }
        else
        {
            isApplicableForSequentialTurn = false;
        }
        EnableClickOfDice(TURN_INDEX);
        if (TURN_INDEX != 0 && currentGameType == GameType.WithBot) DiceOf(TURN_INDEX)?.Throw();
        else DiceOf(TURN_INDEX)?.PlayTapDiceTween();
    }

    public int GetNextTurnIndex(int currentTurnIndex) => currentTurnIndex + 1 == CURRENT_PLAYER_COUNT ? 0 : currentTurnIndex + 1;

    public int GetNextNonWinnerIndex(int turn_index)
    {
        int next = turn_index;
        for (int guard = 0; guard < 4; guard++)
        {
            next = GetNextTurnIndex(next);
            if (!IsUserWin(next)) return next;
        }
        return next;
    }

    private IEnumerator GameOver()
    {
        IsPlaying = false;
        yield return new WaitForSeconds(WAITTIME_FOR_GAMEOVER);
        IsGameOver = true;
        GameUIRef?.ShowGameOverScreen(winnerIndexList);
    }

    // ---- draw layers ---------------------------------------------------------------------------

    public const string movingPieceSortingLayerName = "Moving";
    public const string normalPieceSortingLayerName = "PlayerNormal";
    public const string highlightedSortingLayerName = "Highlighted";
    public static readonly string[] scaledPieceSortingLayerNames =
        ["Player1", "Player2", "Player3", "Player4", "Player5", "Player6", "Player7", "Player8", "Player9"];
    public const string BoardLayerName = "OfflineBoard";
    public const string BackgroundLayerName = "OfflineBackground";

    /// <summary>Registers the offline layers: the board picture, then single pieces, the stack
    /// positions in order, the highlighted pieces and the moving piece; all below the screens.</summary>
    public static void DefineLayers(DrawLayers layers)
    {
        layers.Define(BackgroundLayerName, -200);
        layers.Define(BoardLayerName, -100);
        layers.Define(normalPieceSortingLayerName, -60);
        for (int i = 0; i < scaledPieceSortingLayerNames.Length; i++) layers.Define(scaledPieceSortingLayerNames[i], -59 + i);
        layers.Define(highlightedSortingLayerName, -45);
        layers.Define(movingPieceSortingLayerName, -40);
    }
}
