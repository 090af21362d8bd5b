/*
 * Runs the offline screens from the choice of mode, colour and player count to the final ranking.
 * The selection handlers store the choices, and OnClickPlay passes them to GameBoardSetupRef,
 * returning to the selection screen if the setup fails. During play GameLogic calls
 * EnableWinElementOf for each new finisher and ShowGameOverScreen after the end. Leaving from the
 * confirmation or the ranking runs ResetGameBoard first and NavigateToMainScreenFromHome second,
 * because the reset can start a tween that the navigation then kills.
 */
using System.Collections.Immutable;
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// The offline screens: the selection of colour and number of players, the game screen with its
/// leave-game confirmation, the win badges and the game-over ranking.
/// </summary>
/// <param name="texts">the catalogues the winners' names are worded from.</param>
/// <param name="session">where the chosen mode is kept for the next visit; null for a scene on its own (pass-and-play).</param>
public sealed class GameUI(ClientSession? session, TextCatalogues texts) : Component
{
    public const float ConfirmationSlideSeconds = 0.5f;
    public const float TitleSpinSeconds = 3f;
    public const string LobbyScene = "Lobby";
    /// <summary>Where the exit leads a player who came without logging in (from the connecting panel).</summary>
    public const string AuthScene = "Auth";

    /// <summary>The mode choice of the selection screen: pass and play, against the bot.</summary>
    public Button? LocalModeButton;
    public Button? BotModeButton;
    /// <summary>The line under the title that names the chosen mode.</summary>
    public Text? ModeText;

    // Set in the scene.
    public GameBoardSetup? GameBoardSetupRef { get; init; }
    public GameLogic? GameLogicRef { get; init; }
    public Node? MainSelectionScreenPanel;
    public Node? PlayerCountSelector;
    public Node? GameplayBoard { get; init; }
    public Node? GameplayScreen;
    public Node? GameOverScreenPanel;
    /// <summary>
    /// Rows in ranking order: row 0 shows the first finisher. The ranking is cut off if there are
    /// fewer rows than players.
    /// </summary>
    public Node[] WinnerListArray = [];
    public Node? GameOverTitielImageRect;
    public Node? ConfirmationUIBK;
    public Node? ConfirmationUI;
    /// <summary>
    /// The panel's resting position; ConfirmationUIRefStop is where it slides to when the question
    /// is asked.
    /// </summary>
    public Node? ConfirmationUIRefStart;
    public Node? ConfirmationUIRefStop;
    public Color[] GameColors { get; init; } = [.. OfflineArt.GameColors];
    /// <summary>
    /// Indexed by badge position, which differs from the player id in a two-player game (see
    /// EnableWinElementOf).
    /// </summary>
    public GenericWinElement[] WinElements { get; init; } = [];
    /// <summary>
    /// Indexed by finishing rank, counted from 0.
    /// </summary>
    public Sprite?[] WinRankSprites { get; init; } = [];
    public AudioFX? AudioFXRef;

    public PawnType SelectedUserColor { get; private set; } = PawnType.red;
    public GameType SelectedGameType { get; private set; } = GameType.Local;
    public PlayerCount SelectedPlayerCount { get; private set; } = PlayerCount.Two;

    public static ImmutableArray<string> PlayerNamePrefkeys => OfflinePlayerNames.PlayerNamePrefkeys;
    public static ImmutableArray<string> DefaultPlayerNamePrefkeys => OfflinePlayerNames.DefaultPlayerNamePrefkeys;

    protected override void OnFirstActive()
    {
        GameplayBoard?.SetVisible(false);
        GameplayScreen?.SetVisible(false);
        GameOverScreenPanel?.SetVisible(false);
        InitializeUserSelection();
    }

    protected override void Start()
    {
        // Goes through SelectGameType so that the buttons, the mode line and the count selector
        // agree with the remembered mode; InitializeUserSelection sets values without touching the
        // controls. Without a session the mode is pass and play.
        SelectGameType(session?.OfflineBotMode ?? false ? GameType.WithBot : GameType.Local);
    }

    /// <summary>Pass and play, or one player against the bot (always two players).</summary>
    public void SelectGameType(GameType type)
    {
        SelectedGameType = type;
        // Written on each choice, so the mode is remembered even if no game is started.
        if (session is not null) session.OfflineBotMode = type == GameType.WithBot;
        PlayerCountSelector?.SetVisible(type == GameType.Local);
        if (type == GameType.WithBot) SelectedPlayerCount = PlayerCount.Two;
        if (ModeText is not null) LocalText.Bind(ModeText, ModeLine(type));
        if (LocalModeButton is not null) ChoiceLook.Mark(LocalModeButton, type == GameType.Local);
        if (BotModeButton is not null) ChoiceLook.Mark(BotModeButton, type == GameType.WithBot);
    }

    /// <summary>The catalogue key of the line under the title for a kind of game.</summary>
    public static string ModeLine(GameType type) => type == GameType.WithBot ? "offline.mode_bot" : "offline.mode_local";

    public void InitializeUserSelection()
    {
        SelectedUserColor = PawnType.red;
        SelectedGameType = GameType.Local;
        SelectedPlayerCount = PlayerCount.Two;
    }

    public void OnValueChangedPlayerColorToggle(Toggle currentToggle)
    {
        // A toggle being switched off is ignored, so moving from one colour to another stores one
        // choice and plays one sound.
        if (!currentToggle.IsOn) return;
        if (currentToggle.Get<GenericPlayerColorToggle>() is { } c) SelectedUserColor = c.PlayerColor;
        AudioFXRef?.ToggleSelectionChange();
    }

    public void OnValueChangedPlayerCountToggle(Toggle currentToggle)
    {
        if (!currentToggle.IsOn) return;
        if (currentToggle.Get<GenericPlayerCountToggle>() is { } c) SelectedPlayerCount = c.PlayerCount;
        AudioFXRef?.ToggleSelectionChange();
    }

    public void OnClickPlay()
    {
        AudioFXRef?.ButtonClicked();
        MainSelectionScreenPanel?.SetVisible(false);
        GameOverScreenPanel?.SetVisible(false);
        // Badges of the previous game would otherwise still show at the start of this one.
        DisableAllWinElements();
        // The count is forced again here because OnValueChangedPlayerCountToggle stores its value
        // without looking at the mode.
        var count = SelectedGameType == GameType.WithBot ? PlayerCount.Two : SelectedPlayerCount;
        if (GameBoardSetupRef is null || !GameBoardSetupRef.SetupGameBoard(SelectedUserColor, SelectedGameType, count))
        {
            // Without usable board data there is no game: stay on the selection screen.
            ResetGameBoard();
            NavigateToMainScreenFromHome();
        }
    }

    public void OnClickHomeFromGameplay()
    {
        AudioFXRef?.ButtonClicked();
        // Only brings up the question: this method does not pause the game or its routines.
        ConfirmationUIBK?.SetVisible(true);
        if (ConfirmationUI is not null && ConfirmationUIRefStop is not null)
            OfflineTweens.MoveAnchored(ConfirmationUI, ConfirmationUIRefStop.Position, ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc);
    }

    public void ConfirmationYes()
    {
        AudioFXRef?.ButtonClicked();
        if (ConfirmationUI is null || ConfirmationUIRefStart is null) { LeaveGame(); return; }
        // LeaveGame runs when the slide ends, not at the tap. A die thrown meanwhile completes the
        // running tweens and so can trigger it early, which is why GenerateDiceCount checks
        // IsPlaying again afterwards. Without a panel or a resting position there is no slide to
        // wait for, and the game is left at once.
        OfflineTweens.MoveAnchored(ConfirmationUI, ConfirmationUIRefStart.Position, ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc, LeaveGame);
    }

    private void LeaveGame()
    {
        ConfirmationUIBK?.SetVisible(false);
        ResetGameBoard();
        NavigateToMainScreenFromHome();
    }

    public void ConfirmationNo()
    {
        AudioFXRef?.ButtonClicked();
        if (ConfirmationUI is not null && ConfirmationUIRefStart is not null)
            OfflineTweens.MoveAnchored(ConfirmationUI, ConfirmationUIRefStart.Position, ConfirmationSlideSeconds, OfflineTweens.Curve.OutCirc);
        // The backdrop goes at once, while the panel is still sliding back.
        ConfirmationUIBK?.SetVisible(false);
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
        Game.Scenes.Load(string.IsNullOrEmpty(session?.PlayerId) ? AuthScene : LobbyScene);
    }

    public void ShowScreen(Node genericScreen) => genericScreen.SetVisible(true);

    public void HideScreen(Node genericScreen) => genericScreen.SetVisible(false);

    public void ResetGameBoard()
    {
        // Stops this component's routines; those of the game, such as a pending turn change, are
        // stopped by ClearGameData.
        StopAllRoutines();
        GameBoardSetupRef?.ClearGameBoard();
        GameLogicRef?.ClearGameData();
        StopGameOverTitileImageTween();
    }

    public void NavigateToMainScreenFromHome()
    {
        // Killed tweens may leave their nodes partway, so the panel position and the title
        // rotation are set directly below instead of being left to an animation.
        OfflineTweens.KillAll(Game);
        if (ConfirmationUI is not null && ConfirmationUIRefStart is not null) ConfirmationUI.Position = ConfirmationUIRefStart.Position;
        if (GameOverTitielImageRect is not null) GameOverTitielImageRect.Rotation = 0;
        GameplayBoard?.SetVisible(false);
        GameplayScreen?.SetVisible(false);
        GameOverScreenPanel?.SetVisible(false);
        MainSelectionScreenPanel?.SetVisible(true);
    }

    public void DisableAllWinElements()
    {
        foreach (var w in WinElements) w.Node.SetVisible(false);
    }

    public void EnableWinElementOf(int winIndex, int winRank)
    {
        // With two players, player 1 uses badge 2: winIndex 1 gives badge 2, but with three or
        // four players it gives badge 1. The colour below is still looked up by winIndex, since it
        // belongs to the player and not to the badge position.
        int badge = GameLogicRef?.NumberOfPlayers == 2 && winIndex == 1 ? 2 : winIndex;
        if (badge < 0 || badge >= WinElements.Length) return;
        var element = WinElements[badge];
        element.Node.SetVisible(true);
        // The first finisher has winRank 0. A rank without a sprite passes null, and the badge is
        // still shown in the player's colour.
        element.SetColorAndSprite(ColourOf(winIndex), winRank >= 0 && winRank < WinRankSprites.Length ? WinRankSprites[winRank] : null);
        OfflineTweens.Pop(element.Node);
    }

    public void ShowGameOverScreen(List<int> winnerList)
    {
        GameplayBoard?.SetVisible(false);
        GameplayScreen?.SetVisible(false);
        // Hides all rows first, so a two-player ranking does not keep rows from a larger game.
        foreach (var row in WinnerListArray) row.SetVisible(false);
        for (int i = 0; i < winnerList.Count && i < WinnerListArray.Length; i++)
        {
            int w = winnerList[i];
            var row = WinnerListArray[i];
            row.SetVisible(true);
            var c = ColourOf(w);
            // Relies on the row's node order: child 0 carries the ring, the first grandchild below
            // it the pawn, and child 1 the name. A part that is absent is skipped and the others
            // are still filled.
            if (row.ChildCount > 0 && row.GetChild(0).Get<Image>() is { } ring) ring.Color = c;
            if (row.ChildCount > 0 && row.GetChild(0).ChildCount > 0 && row.GetChild(0).GetChild(0).ChildCount > 0
                && row.GetChild(0).GetChild(0).GetChild(0).Get<Image>() is { } pawn) pawn.Color = c;
            if (row.ChildCount > 1 && row.GetChild(1).Get<Text>() is { } name)
            {
                // Against the bot, player 0 is the user and any other id gets the bot's text; in
                // pass and play each id has its own name.
                name.Content = SelectedGameType == GameType.WithBot && w != 0 ? texts["offline.bot_winner"] : OfflinePlayerNames.ShownName(Game.Settings, w, texts);
                name.Color = c;
            }
        }
        GameOverScreenPanel?.SetVisible(true);
        AudioFXRef?.GameOver();
        PlayGameOverTitleImageTween();
    }

    public void PlayGameOverTitleImageTween()
    {
        if (GameOverTitielImageRect is null) return;
        GameOverTitielImageRect.Rotation = 0;
        // 720 degrees is two whole turns, so a round ends at the angle it began and the repeat
        // shows no jump.
        OfflineTweens.RotateForever(GameOverTitielImageRect, -720f, TitleSpinSeconds, OfflineTweens.Curve.Linear);
    }

    public void StopGameOverTitileImageTween()
    {
        // Does nothing unless the title is turning. The endless spin is cancelled before the
        // half-second return to 0, or both would drive the same rotation.
        if (GameOverTitielImageRect is null || !OfflineTweens.IsTweening(GameOverTitielImageRect)) return;
        OfflineTweens.Cancel(GameOverTitielImageRect);
        OfflineTweens.Rotate(GameOverTitielImageRect, 0f, 0.5f, OfflineTweens.Curve.OutCubic);
    }

    /// <summary>The colour of a player id in the current game.</summary>
    public Color ColourOf(int playerId)
    {
        var index = GameBoardSetupRef?.PieceColorSpritesIndex;
        // The board setup maps player ids to colours: if entry 1 holds 2, player 1 gets
        // GameColors[2]. Without a map, or for an id outside it, the id itself serves as the
        // colour index, and an index outside GameColors gives white.
        int colour = index is not null && playerId >= 0 && playerId < index.Length ? index[playerId] : playerId;
        return colour >= 0 && colour < GameColors.Length ? GameColors[colour] : Color.White;
    }
}
