using System.Collections.Immutable;
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// The offline screens: the selection of colour and number of players, the game screen with its
/// leave-game confirmation, the win badges and the game-over ranking.
/// </summary>
public sealed class GameUI : Component
{
    public const float ConfirmationSlideSeconds = 0.5f;
    public const float TitleSpinSeconds = 3f;
    public const string LobbyScene = "Lobby";
    /// <summary>Where the exit leads a player who came without logging in (from the connecting panel).</summary>
    public const string AuthScene = "Auth";

    /// <summary>The mode choice of the selection screen: pass and play, against the bot.</summary>
    public Button? localModeButton, botModeButton;
    /// <summary>The line under the title that names the chosen mode.</summary>
    public Text? modeText;

    // Set in the scene.
    public GameBoardSetup? GameBoardSetupRef;
    public GameLogic? GameLogicRef;
    public Node? mainSelectionScreenPanel;
    public Node? playerCountSelector;
    public Node? gameplayBoard;
    public Node? gameplayScreen;
    public Node? gameOverScreenPanel;
    public Node[] winnerListArray = [];
    public Node? gameOverTitielImageRect;
    public Node? confirmationUIBK;
    public Node? confirmationUI;
    public Node? confirmationUI_RefStart;
    public Node? confirmationUI_RefStop;
    public Color[] gameColors = [.. OfflineArt.GameColors];
    public GenericWinElement[] winElements = [];
    public Sprite?[] winRankSprites = [];
    public AudioFX? AudioFXRef;

    public PawnType selectedUserColor = PawnType.red;
    public GameType selectedGameType = GameType.Local;
    public PlayerCount selectedPlayerCount = PlayerCount.Two;

    public static ImmutableArray<string> player_name_prefkeys => OfflinePlayerNames.player_name_prefkeys;
    public static ImmutableArray<string> default_player_name_prefkeys => OfflinePlayerNames.default_player_name_prefkeys;

    protected override void Awake()
    {
        gameplayBoard?.SetActive(false);
        gameplayScreen?.SetActive(false);
        gameOverScreenPanel?.SetActive(false);
        InitializeUserSelection();
    }

    protected override void Start()
    {
        SelectGameType(ClientSession.BotModeOf(Game) ? GameType.WithBot : GameType.Local);
    }

    /// <summary>Pass and play, or one player against the bot (always two players).</summary>
    public void SelectGameType(GameType type)
    {
        selectedGameType = type;
        if (Game.Service<ClientSession>() is { } session) session.OfflineBotMode = type == GameType.WithBot;
        playerCountSelector?.SetActive(type == GameType.Local);
        if (type == GameType.WithBot) selectedPlayerCount = PlayerCount.Two;
        if (modeText is not null) modeText.text = ModeLine(type);
        if (localModeButton is not null) ChoiceLook.Mark(localModeButton, type == GameType.Local);
        if (botModeButton is not null) ChoiceLook.Mark(botModeButton, type == GameType.WithBot);
    }

    public static string ModeLine(GameType type) => type == GameType.WithBot ? "Play against the computer" : "Pass and play with friends";

    public void InitializeUserSelection()
    {
        selectedUserColor = PawnType.red;
        selectedGameType = GameType.Local;
        selectedPlayerCount = PlayerCount.Two;
    }

    public void OnValueChangedPlayerColorToggle(Toggle currentToggle)
    {
        if (!currentToggle.isOn) return;
        if (currentToggle.GetComponent<GenericPlayerColorToggle>() is { } c) selectedUserColor = c.playerColor;
        AudioFXRef?.ToggleSelectionChange();
    }

    public void OnValueChangedPlayerCountToggle(Toggle currentToggle)
    {
        if (!currentToggle.isOn) return;
        if (currentToggle.GetComponent<GenericPlayerCountToggle>() is { } c) selectedPlayerCount = c.playerCount;
        AudioFXRef?.ToggleSelectionChange();
    }

    public void OnClickPlay()
    {
        AudioFXRef?.ButtonClicked();
        mainSelectionScreenPanel?.SetActive(false);
        gameOverScreenPanel?.SetActive(false);
        DisableAllWinElements();
        var count = selectedGameType == GameType.WithBot ? PlayerCount.Two : selectedPlayerCount;
        if (GameBoardSetupRef is null || !GameBoardSetupRef.SetupGameBoard(selectedUserColor, selectedGameType, count))
        {
            // Without usable board data there is no game: stay on the selection screen.
            ResetGameBoard();
            NavigateToMainScreenFromHome();
        }
    }

    public void OnClickHomeFromGameplay()
    {
        AudioFXRef?.ButtonClicked();
        confirmationUIBK?.SetActive(true);
        if (confirmationUI is not null && confirmationUI_RefStop is not null)
            OfflineTweens.MoveAnchored(confirmationUI, confirmationUI_RefStop.Position, ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc);
    }

    public void ConfirmationYes()
    {
        AudioFXRef?.ButtonClicked();
        if (confirmationUI is null || confirmationUI_RefStart is null) { LeaveGame(); return; }
        OfflineTweens.MoveAnchored(confirmationUI, confirmationUI_RefStart.Position, ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc, LeaveGame);
    }

    private void LeaveGame()
    {
        confirmationUIBK?.SetActive(false);
        ResetGameBoard();
        NavigateToMainScreenFromHome();
    }

    public void ConfirmationNo()
    {
        AudioFXRef?.ButtonClicked();
        if (confirmationUI is not null && confirmationUI_RefStart is not null)
            OfflineTweens.MoveAnchored(confirmationUI, confirmationUI_RefStart.Position, ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc);
        confirmationUIBK?.SetActive(false);
    }

    public void OnClickHomeFromGameover()
    {
        AudioFXRef?.ButtonClicked();
        ResetGameBoard();
        NavigateToMainScreenFromHome();
    }

    public void OnClickExit()
    {
        AudioFXRef?.ButtonClicked();
        // Without a logged-in player there is no lobby to return to: back to the start.
        Game.Scenes.Load(string.IsNullOrEmpty(Game.Session().PlayerId) ? AuthScene : LobbyScene);
    }

    public void ShowScreen(Node genericScreen) => genericScreen.SetActive(true);

    public void HideScreen(Node genericScreen) => genericScreen.SetActive(false);

    public void ResetGameBoard()
    {
        StopAllRoutines();
        GameBoardSetupRef?.ClearGameBoard();
        GameLogicRef?.ClearGameData();
        StopGameOverTitileImageTween();
    }

    public void NavigateToMainScreenFromHome()
    {
        OfflineTweens.KillAll(Game);
        if (confirmationUI is not null && confirmationUI_RefStart is not null) confirmationUI.Position = confirmationUI_RefStart.Position;
        if (gameOverTitielImageRect is not null) gameOverTitielImageRect.Rotation = 0;
        gameplayBoard?.SetActive(false);
        gameplayScreen?.SetActive(false);
        gameOverScreenPanel?.SetActive(false);
        mainSelectionScreenPanel?.SetActive(true);
    }

    public void DisableAllWinElements()
    {
        foreach (var w in winElements) w.Node.SetActive(false);
    }

    public void EnableWinElementOf(int winIndex, int winRank)
    {
        int badge = GameLogicRef?.NumberOfPlayers == 2 && winIndex == 1 ? 2 : winIndex;
        if (badge < 0 || badge >= winElements.Length) return;
        var element = winElements[badge];
        element.Node.SetActive(true);
        element.SetColorAndSprite(ColourOf(winIndex), winRank >= 0 && winRank < winRankSprites.Length ? winRankSprites[winRank] : null);
        OfflineTweens.Pop(element.Node);
    }

    public void ShowGameOverScreen(List<int> winnerList)
    {
        gameplayBoard?.SetActive(false);
        gameplayScreen?.SetActive(false);
        foreach (var row in winnerListArray) row.SetActive(false);
        for (int i = 0; i < winnerList.Count && i < winnerListArray.Length; i++)
        {
            int w = winnerList[i];
            var row = winnerListArray[i];
            row.SetActive(true);
            var c = ColourOf(w);
            if (row.ChildCount > 0 && row.GetChild(0).GetComponent<Image>() is { } ring) ring.color = c;
            if (row.ChildCount > 0 && row.GetChild(0).ChildCount > 0 && row.GetChild(0).GetChild(0).ChildCount > 0
                && row.GetChild(0).GetChild(0).GetChild(0).GetComponent<Image>() is { } pawn) pawn.color = c;
            if (row.ChildCount > 1 && row.GetChild(1).GetComponent<Text>() is { } name)
            {
                name.text = selectedGameType == GameType.WithBot && w != 0 ? "BOT" : OfflinePlayerNames.StoredName(Game.Settings, w);
                name.color = c;
            }
        }
        gameOverScreenPanel?.SetActive(true);
        AudioFXRef?.GameOver();
        PlayGameOverTitleImageTween();
    }

    public void PlayGameOverTitleImageTween()
    {
        if (gameOverTitielImageRect is null) return;
        gameOverTitielImageRect.Rotation = 0;
        OfflineTweens.RotateForever(gameOverTitielImageRect, -720f, TitleSpinSeconds, OfflineTweens.Curve.Linear);
    }

    public void StopGameOverTitileImageTween()
    {
        if (gameOverTitielImageRect is null || !OfflineTweens.IsTweening(gameOverTitielImageRect)) return;
        OfflineTweens.Cancel(gameOverTitielImageRect);
        OfflineTweens.Rotate(gameOverTitielImageRect, 0f, 0.5f, OfflineTweens.Curve.OutCubic);
    }

    /// <summary>The colour of a player id in the current game.</summary>
    public Color ColourOf(int playerId)
    {
        var index = GameBoardSetupRef?.pieceColorSpritesIndex;
        int colour = index is not null && playerId >= 0 && playerId < index.Length ? index[playerId] : playerId;
        return colour >= 0 && colour < gameColors.Length ? gameColors[colour] : Color.White;
    }
}
