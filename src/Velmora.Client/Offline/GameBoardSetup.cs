/*
 * Turns the chosen colour, game type and player count into a playable board. SetupGameBoard stores
 * the choice, rotates the board, then ApplyUserSelection loads each player's homes and route, and
 * PrepareGameBoard checks them, creates the pieces and passes everything on. The per-player arrays
 * are indexed by player id, while dice and data files go by corner, with CornerOf translating
 * between them. Call ClearGameBoard before setting up another game, because setup adds to the
 * board's rotation and replaces the piece arrays without destroying the old nodes.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Client.Session;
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
    public GameLogic? GameLogicRef { get; init; }
    public AudioFX? AudioFXRef;
    public Node? PieceTemplate { get; init; }
    public Node? BoardTransform { get; init; }
    public GameDice[] GameDice { get; init; } = [];
    public Sprite?[] PieceSprites { get; init; } = new Sprite?[4];
    public Sprite? BoardSprite { get; init; }
    /// <summary>Reads a positions file by name; the shipped resources unless a test supplies others.</summary>
    public Func<string, string?> ResourceReader = PositionsData.ReadText;

    // Filled at setup.
    public PawnType CurrentUserColor { get; private set; }
    public GameType CurrentGameType { get; private set; }
    public PlayerCount CurrentPlayerCount { get; private set; } = Velmora.Client.Offline.PlayerCount.Two;
    /// <summary>
    /// CurrentPlayerCount as a number, set in ApplyUserSelection; it sizes the per-player arrays
    /// and bounds the loops over them.
    /// </summary>
    public int PlayerCount;
    public GameDice[] CurrentGameDice { get; private set; } = [];
    public Vector2[][] CurrentPlayerHomePositions { get; private set; } = [];
    public PlayerPath[] PlayerPath { get; private set; } = [];
    public GamePiece[][] CurrentPlayerPieces { get; private set; } = [];
    public Sprite?[] CurrentPieceColorSprites { get; private set; } = [];
    /// <summary>
    /// Maps a player id to an index into the piece sprites; PieceColorSetup replaces it with a row
    /// of one of the tables below.
    /// </summary>
    public int[] PieceColorSpritesIndex { get; private set; } = [0, 1, 2, 3];

    /// <summary>
    /// The row is the user's colour and the column the player id. With two players the second gets
    /// the colour two places on, matching the opposite corner: colour 1 gives [1, 3, ...], so
    /// player 1 uses sprite 3.
    /// </summary>
    private static readonly int[][] TwoPlayerColours = [[0, 2, 1, 3], [1, 3, 2, 0], [2, 0, 3, 1], [3, 1, 0, 2]];
    /// <summary>
    /// Each row counts on from the user's colour and wraps after 3, so colour 2 gives players 0 to
    /// 3 the sprites 2, 3, 0, 1.
    /// </summary>
    private static readonly int[][] ManyPlayerColours = [[0, 1, 2, 3], [1, 2, 3, 0], [2, 3, 0, 1], [3, 0, 1, 2]];

    /// <summary>The corner (1 to 4) of a player id: opposite corners with two players, in turn order otherwise.</summary>
    public static int CornerOf(int playerId, int playerCount) => playerCount == 2 ? 2 * playerId + 1 : playerId + 1;

    /// <summary>Builds a complete game; false (logged) when the positions data cannot be used.</summary>
    public bool SetupGameBoard(PawnType _playerColor, GameType _gameType, PlayerCount _playerCount)
    {
        InitializeGameDice();
        CurrentUserColor = _playerColor;
        CurrentGameType = _gameType;
        CurrentPlayerCount = _playerCount;
        CurrentPieceColorSprites = PieceSprites;
        if (BoardTransform?.Get<Image>() is { } picture && BoardSprite is not null) picture.Sprite = BoardSprite;
        PieceColorSetup();
        DisableAllDice();
        return ApplyUserSelection();
    }

    /// <summary>
    /// Undoes a setup: destroys the piece nodes, hides the dice and sets the rotation back to 0,
    /// which the relative turn in PieceColorSetup starts from. It does nothing harmful before the
    /// first setup, when the piece array is empty.
    /// </summary>
    public void ClearGameBoard()
    {
        StopAllRoutines();
        foreach (var pieces in CurrentPlayerPieces)
            foreach (var piece in pieces) piece.Node.Destroy();
        CurrentPlayerPieces = [];
        DisableAllDice();
        if (BoardTransform is not null) BoardTransform.Rotation = 0;
    }

    /// <summary>The text of the resource "PositionsData/" + <paramref name="filename"/>.</summary>
    public string? ReadJson(string filename) => ResourceReader(filename);

    private T? Read<T>(string filename) where T : class => PositionsData.Parse<T>(ReadJson(filename), filename, Game.Log);

    public void InitializeGameDice()
    {
        foreach (var d in GameDice) d.InitializeScaleAndRotation();
    }

    public void PieceColorSetup()
    {
        int colour = CurrentUserColor.Corner();
        // A colour outside 0 to 3 has no table row, so the sprite order and the rotation stay as
        // they were.
        if (colour is < 0 or > 3) return;
        var table = CurrentPlayerCount == Velmora.Client.Offline.PlayerCount.Two ? TwoPlayerColours : ManyPlayerColours;
        // Cloned so that code holding the public array cannot change the shared static table.
        PieceColorSpritesIndex = (int[])table[colour].Clone();
        // A quarter turn per colour step brings the user's corner to corner 1; colour 3 adds 270
        // degrees.
        if (BoardTransform is not null) BoardTransform.Rotation += 90f * colour;
    }

    public void DisableAllDice()
    {
        foreach (var d in GameDice) d.Node.SetVisible(false);
    }

    public bool ApplyUserSelection()
    {
        PlayerCount = (int)CurrentPlayerCount;
        CurrentGameDice = new GameDice[PlayerCount];
        CurrentPlayerHomePositions = new Vector2[PlayerCount][];
        PlayerPath = new PlayerPath[PlayerCount];
        for (int i = 0; i < PlayerCount; i++)
        {
            int corner = CornerOf(i, PlayerCount);
            string name = corner.ToString(CultureInfo.InvariantCulture);
            // Corners count from 1 but the dice array from 0. In a two-player game, player 1 sits
            // at corner 3 and takes GameDice[2].
            CurrentGameDice[i] = GameDice[corner - 1];
            // The leading zero tells the files apart: for corner 3, "03" holds the home spots and
            // "3" the route.
            var homes = Read<HomePositionsOnBoard>("0" + name);
            var path = Read<PlayerPath>(name);
            if (homes is null || path is null) return Refuse($"positions of corner {corner} are missing");
            PlayerPath[i] = path;
            CurrentPlayerHomePositions[i] = homes.HomePositions.Select(h => h.Position()).ToArray();
        }
        return PrepareGameBoard();
    }

    public bool PrepareGameBoard()
    {
        var cells = Read<MovablePositionsOnBoard>("MovableBoardPositions");
        if (cells is null) return Refuse("the board cells are missing");
        // Checked before any piece is created, so refused data leaves no half-built set of pieces
        // and the dice stay hidden.
        if (Validate(cells) is { } problem) return Refuse(problem);
        if (GameLogicRef is null || PieceTemplate is null) return Refuse("the scene lacks the turn engine or the piece template");

        CurrentPlayerPieces = new GamePiece[PlayerCount][];
        for (int p = 0; p < PlayerCount; p++)
        {
            // This also shows the die again after DisableAllDice, so only the corners in play have
            // a visible die.
            CurrentGameDice[p].SetDiceProperties(p, AudioFXRef);
            var pieces = new GamePiece[4];
            for (int j = 0; j < 4; j++)
            {
                var node = Node.Instantiate(PieceTemplate);
                node.SetVisible(true);
                // The template must contain a GamePiece, since the result is used without a null
                // check; inactive children are searched too.
                var piece = node.GetInChildren<GamePiece>(includeInactive: true)!;
                node.Name = "Piece" + p.ToString(CultureInfo.InvariantCulture) + j.ToString(CultureInfo.InvariantCulture);
                node.SetParent(Node);
                piece.SetPieceProperties(CurrentPieceColorSprites[PieceColorSpritesIndex[p]], CurrentPlayerHomePositions[p][j], p, j);
                pieces[j] = piece;
            }
            CurrentPlayerPieces[p] = pieces;
        }
        // Comes after the loop because the turn engine receives the finished pieces, dice and
        // routes together. The name screen follows and is optional: setup still succeeds without
        // one.
        GameLogicRef.SetupGameData(CurrentPlayerPieces, CurrentUserColor, CurrentGameType, CurrentPlayerCount, cells, PlayerPath, CurrentGameDice);
        PlayerNameManagerRef?.PrepareNameInputScreen(PieceColorSpritesIndex, PlayerCount, CurrentGameType);
        return true;
    }

    /// <summary>What makes the data unusable, or null: four home spots per player, 57 steps per route, valid cells.</summary>
    private string? Validate(MovablePositionsOnBoard cells)
    {
        for (int i = 0; i < PlayerCount; i++)
        {
            if (CurrentPlayerHomePositions[i].Length < 4) return $"player {i} has fewer than four home spots";
            var route = PlayerPath[i].MovablePositionIndex;
            // Steps 0 to 56 must exist. Longer routes are accepted, and the loop below checks
            // their extra steps as well.
            if (route.Length < 57) return $"the route of player {i} has fewer than 57 steps";
            foreach (var g in route)
                if (g < 0 || g >= cells.MovablePositions.Length || cells.MovablePositions[g] is null)
                    return $"the route of player {i} names cell {g}, which does not exist";
        }
        return null;
    }

    /// <summary>
    /// Logs the reason and returns false, so a caller can report and leave in one statement.
    /// </summary>
    private bool Refuse(string why)
    {
        Game.Log.Error(GameLogic.LogLabel, "board setup failed: " + why);
        return false;
    }
}
