using System.Globalization;
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// Builds a game on the board from the positions data: turns the board picture so that the
/// user's colour sits at corner 1, gives every player a corner, a colour and a die, creates the
/// pieces at their home spots and hands everything to the turn engine and the name screen.
/// </summary>
public sealed class GameBoardSetup : Component
{
    // Set in the scene.
    public PlayerNameManager? PlayerNameManagerRef;
    public GameLogic? GameLogicRef;
    public AudioFX? AudioFXRef;
    public Node? pieceTemplate;
    public Node? boardTransform;
    public GameDice[] gameDice = [];
    public Sprite?[] pieceSprites = new Sprite?[4];
    public Sprite? boardSprite;
    /// <summary>Reads a positions file by name; the shipped resources unless a test supplies others.</summary>
    public Func<string, string?> resourceReader = PositionsData.ReadText;

    // Filled at setup.
    public PawnType currentUserColor;
    public GameType currentGameType;
    public PlayerCount currentPlayerCount = PlayerCount.Two;
    public int playerCount;
    public GameDice[] currentGameDice = [];
    public Vector2[][] currentPlayerHomePositions = [];
    public PlayerPath[] playerPath = [];
    public GamePiece[][] currentPlayerPieces = [];
    public Sprite?[] currentPieceColorSprites = [];
    public int[] pieceColorSpritesIndex = [0, 1, 2, 3];

    private static readonly int[][] TwoPlayerColours = [[0, 2, 1, 3], [1, 3, 2, 0], [2, 0, 3, 1], [3, 1, 0, 2]];
    private static readonly int[][] ManyPlayerColours = [[0, 1, 2, 3], [1, 2, 3, 0], [2, 3, 0, 1], [3, 0, 1, 2]];

    /// <summary>The corner (1 to 4) of a player id: opposite corners with two players, in turn order otherwise.</summary>
    public static int CornerOf(int playerId, int playerCount) => playerCount == 2 ? 2 * playerId + 1 : playerId + 1;

    /// <summary>Builds a complete game; false (logged) when the positions data cannot be used.</summary>
    public bool SetupGameBoard(PawnType _playerColor, GameType _gameType, PlayerCount _playerCount)
    {
        InitializeGameDice();
        currentUserColor = _playerColor;
        currentGameType = _gameType;
        currentPlayerCount = _playerCount;
        currentPieceColorSprites = pieceSprites;
        if (boardTransform?.GetComponent<Image>() is { } picture && boardSprite is not null) picture.sprite = boardSprite;
        PieceColorSetup();
        DisableAllDice();
        return ApplyUserSelection();
    }

    public void ClearGameBoard()
    {
        StopAllRoutines();
        foreach (var pieces in currentPlayerPieces)
            foreach (var piece in pieces) piece.Node.Destroy();
        currentPlayerPieces = [];
        DisableAllDice();
        if (boardTransform is not null) boardTransform.Rotation = 0;
    }

    /// <summary>The text of the resource "PositionsData/" + <paramref name="filename"/>.</summary>
    public string? ReadJson(string filename) => resourceReader(filename);

    private T? Read<T>(string filename) where T : class => PositionsData.Parse<T>(ReadJson(filename), filename, Game.Log);

    public void InitializeGameDice()
    {
        foreach (var d in gameDice) d.InitializeScaleAndRotation();
    }

    public void PieceColorSetup()
    {
        int colour = currentUserColor.Corner();
        if (colour is < 0 or > 3) return;
        var table = currentPlayerCount == PlayerCount.Two ? TwoPlayerColours : ManyPlayerColours;
        pieceColorSpritesIndex = (int[])table[colour].Clone();
        if (boardTransform is not null) boardTransform.Rotation += 90f * colour;
    }

    public void DisableAllDice()
    {
        foreach (var d in gameDice) d.Node.SetActive(false);
    }

    public bool ApplyUserSelection()
    {
        playerCount = (int)currentPlayerCount;
        currentGameDice = new GameDice[playerCount];
        currentPlayerHomePositions = new Vector2[playerCount][];
        playerPath = new PlayerPath[playerCount];
        for (int i = 0; i < playerCount; i++)
        {
            int corner = CornerOf(i, playerCount);
            string name = corner.ToString(CultureInfo.InvariantCulture);
            currentGameDice[i] = gameDice[corner - 1];
            var homes = Read<HomePositionsOnBoard>("0" + name);
            var path = Read<PlayerPath>(name);
            if (homes is null || path is null) return Refuse($"positions of corner {corner} are missing");
            playerPath[i] = path;
            currentPlayerHomePositions[i] = homes.homePositions.Select(h => h.Position()).ToArray();
        }
        return PrepareGameBoard();
    }

    public bool PrepareGameBoard()
    {
        var cells = Read<MovablePositionsOnBoard>("MovableBoardPositions");
        if (cells is null) return Refuse("the board cells are missing");
        if (Validate(cells) is { } problem) return Refuse(problem);
        if (GameLogicRef is null || pieceTemplate is null) return Refuse("the scene lacks the turn engine or the piece template");

        currentPlayerPieces = new GamePiece[playerCount][];
        for (int p = 0; p < playerCount; p++)
        {
            currentGameDice[p].SetDiceProperties(p, AudioFXRef);
            var pieces = new GamePiece[4];
            for (int j = 0; j < 4; j++)
            {
                var node = Node.Instantiate(pieceTemplate);
                node.SetActive(true);
                var piece = node.GetComponentInChildren<GamePiece>(includeInactive: true)!;
                node.Name = "Piece" + p.ToString(CultureInfo.InvariantCulture) + j.ToString(CultureInfo.InvariantCulture);
                node.SetParent(Node);
                piece.SetPieceProperties(currentPieceColorSprites[pieceColorSpritesIndex[p]], currentPlayerHomePositions[p][j], p, j);
                pieces[j] = piece;
            }
            currentPlayerPieces[p] = pieces;
        }
        GameLogicRef.SetupGameData(currentPlayerPieces, currentUserColor, currentGameType, currentPlayerCount, cells, playerPath, currentGameDice);
        PlayerNameManagerRef?.PrepareNameInputScreen(pieceColorSpritesIndex, playerCount, currentGameType);
        return true;
    }

    /// <summary>What makes the data unusable, or null: four home spots per player, 57 steps per route, valid cells.</summary>
    private string? Validate(MovablePositionsOnBoard cells)
    {
        for (int i = 0; i < playerCount; i++)
        {
            if (currentPlayerHomePositions[i].Length < 4) return $"player {i} has fewer than four home spots";
            var route = playerPath[i].movablePositionIndex;
            if (route.Length < 57) return $"the route of player {i} has fewer than 57 steps";
            foreach (var g in route)
                if (g < 0 || g >= cells.movablePositions.Length || cells.movablePositions[g] is null)
                    return $"the route of player {i} names cell {g}, which does not exist";
        }
        return null;
    }

    private bool Refuse(string why)
    {
        Game.Log.Error(GameLogic.LogLabel, "board setup failed: " + why);
        return false;
    }
}
