/*
 * Puts together the node tree of the offline game's screens and wires it to the components that
 * run it. Build is the way in: it creates GameUI first, since the buttons and toggles of the
 * screens call its methods, then builds each screen and hands the finished nodes back to GameUI,
 * EscapeManager or the board's parts. The board must therefore exist beforehand, and a click must
 * not arrive until Build has returned. Screens are created once and afterwards only shown, hidden
 * or moved; when Build ends, the selection screen is the one left open. Positions are canvas units
 * with y growing downwards, measured from the top left corner in a full screen node and from the
 * centre in a panel.
 */
using System.Numerics;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// Builds the screens of the "Offline" scene on the 1080 x 1920 canvas: selection, name entry,
/// the game screen with names and the home button, the leave-game confirmation, the game-over
/// ranking and the exit question of the back key.
/// </summary>
public static class OfflineScreensBuilder
{
    /// <summary>
    /// The layout's frame: the literal positions below assume it (540 is the horizontal middle), so
    /// changing the size here alone would not move them.
    /// </summary>
    private static readonly Vector2 Canvas = new(1080, 1920);

    /// <summary>
    /// Expects the board already built under the same root, because its setup, logic and audio are
    /// linked to the screens here. Without a session the selection screen opens in pass-and-play.
    /// </summary>
    public static void Build(Node root, ClientSession? session, TextCatalogues texts, OfflineBoardBuilder.Parts board, OfflineArt art)
    {
        var ui = root.AddComponent(new GameUI(session, texts)
        {
            GameBoardSetupRef = board.Setup,
            GameLogicRef = board.Logic,
            GameplayBoard = board.Board,
            GameColors = [.. OfflineArt.GameColors],
            WinElements = board.WinElements,
            WinRankSprites = [.. art.RankPictures],
            AudioFXRef = board.Audio,
        });
        // GameUI and the game logic refer to each other, so one of the two links can only be set
        // once both objects exist.
        board.Logic.GameUIRef = ui;

        var game = BuildGameScreen(root, ui, art);
        // The highlighter gets the parent of all the name layouts, not one of them, because the
        // number of players is not known yet.
        game.Screen.AddComponent(new TurnHighlighter { Logic = board.Logic, NamesParent = game.Names });
        var names = BuildNameScreen(root, ui, texts, board, game.Names, art);
        board.Setup.PlayerNameManagerRef = names;
        // A missing session counts as "no bot". The flag only words the mode line here; taps on
        // the two mode buttons go to GameUI.
        var selection = BuildSelectionScreen(root, ui, board.Audio, art, session?.OfflineBotMode ?? false);
        BuildGameOverScreen(root, ui, art);
        // The callbacks are bound before GameUI has its confirmation nodes. That works because
        // they run on a tap, by which time the four assignments below are done.
        BuildConfirmation(root, "LeaveGame", "offline.leave_title", "offline.leave_body",
            out var bk, out var panel, out var start, out var stop, ui.ConfirmationYes, ui.ConfirmationNo);
        ui.ConfirmationUIBK = bk;
        ui.ConfirmationUI = panel;
        ui.ConfirmationUIRefStart = start;
        ui.ConfirmationUIRefStop = stop;

        // The back key's question gets its own component and its own set of nodes, so it shares no
        // state with the leave-game question. The component is created first because the Yes and
        // No buttons bind to its methods.
        var escape = root.CreateChild("EscapeManager").AddComponent(new EscapeManager { MainScreen = selection });
        BuildConfirmation(root, "ExitApp", "offline.exit_title", "offline.exit_body",
            out var ebk, out var epanel, out var estart, out var estop, escape.ConfirmationYes, escape.ConfirmationNo);
        escape.ConfirmationUIBK = ebk;
        escape.ConfirmationUI = epanel;
        escape.ConfirmationUIRefStart = estart;
        escape.ConfirmationUIRefStop = estop;

        // The selection screen can only be handed over now: building it needed GameUI for its
        // callbacks, so GameUI was created without it.
        ui.MainSelectionScreenPanel = selection;
        ui.GameplayScreen = game.Screen;
        // The board and the game screen are hidden last, which leaves the selection screen
        // showing. The name and game-over screens hide themselves in their own builders, and the
        // confirmation panels wait below the canvas.
        board.Board.SetVisible(false);
        game.Screen.SetVisible(false);
    }

    /// <summary>
    /// A canvas-sized node with its pivot at the top left, so that children can be placed in plain
    /// canvas coordinates. With a centred pivot every position in the screens would be off by half
    /// a canvas.
    /// </summary>
    private static Node FullScreen(Node parent, string name)
    {
        var n = parent.CreateChild(name);
        n.Pivot = Vector2.Zero;
        n.Size = Canvas;
        return n;
    }

    // ---- selection ---------------------------------------------------------------------------------

    private static Node BuildSelectionScreen(Node root, GameUI ui, AudioFX audio, OfflineArt art, bool botMode)
    {
        var screen = FullScreen(root, "SelectionScreen");
        Ui.IconButton(screen, Painter.Of(screen).Chevron(96, PainterDirection.Left), 112, onClick: ui.OnClickExit, name: "Exit").Node.Position = new Vector2(96, 110);

        var emblem = BrandMark.Emblem(screen, 200, "Emblem");
        emblem.Position = new Vector2(540, 150);
        var title = BrandMark.Wordmark(screen, 110);
        title.Node.Position = new Vector2(540, 326);
        // The text is bound for the mode known at build time; the label is then given to GameUI,
        // which can reword it when the mode changes.
        var mode = LocalText.Bind(Ui.Label(screen, "", Theme.SmallSize, Theme.TextMuted, box: new Vector2(900, 50), name: "Mode"),
            GameUI.ModeLine(botMode ? GameType.WithBot : GameType.Local));
        mode.Node.Position = new Vector2(540, 436);
        ui.ModeText = mode;
        // The two mode buttons are 330 wide and stand 175 to either side of the middle, covering
        // 200 to 530 and 550 to 880, so a gap of 20 stays between them.
        ui.LocalModeButton = LocalText.Bind(Ui.Button(screen, "", new Vector2(330, 84), ButtonColors.Secondary, () => ui.SelectGameType(GameType.Local), "LocalMode"), "offline.pass_and_play");
        ui.LocalModeButton.Node.Position = new Vector2(540 - 175, 518);
        ui.BotModeButton = LocalText.Bind(Ui.Button(screen, "", new Vector2(330, 84), ButtonColors.Secondary, () => ui.SelectGameType(GameType.WithBot), "BotMode"), "offline.vs_bot");
        ui.BotModeButton.Node.Position = new Vector2(540 + 175, 518);

        var panel = Ui.Panel(screen, "Choices", new Vector2(960, 930), Theme.Panel, border: Theme.PanelBorder);
        panel.Position = new Vector2(540, 1055);

        ColourChoice(panel, ui, art);

        // Heading and toggles share one node, so that GameUI can treat the whole choice of player
        // count as a unit through PlayerCountSelector.
        var countBlock = panel.CreateChild("PlayerCountSelector");
        countBlock.Size = new Vector2(880, 260);
        countBlock.Position = new Vector2(0, 90);
        LocalText.Bind(Ui.Label(countBlock, "", Theme.HeadingSize, Theme.TextPrimary, box: new Vector2(880, 80), bold: true), "offline.player_count").Node.Position = new Vector2(0, -80);
        var countGroup = countBlock.AddComponent(new ToggleGroup());
        for (int i = 0; i < 3; i++)
        {
            // The enum's numeric values are the player counts themselves: i = 0, 1, 2 gives 2, 3,
            // 4. Two players is the count chosen at the start.
            var t = CountToggle(countBlock, (PlayerCount)(i + 2), countGroup, i == 0);
            t.Node.Position = new Vector2(-260 + 260 * i, 50);
            var toggle = t;
            // The new value is dropped and the toggle itself passed on, so the handler has to read
            // the state and the count from the toggle's node. The listener is added after the
            // starting state was set without notice, so building the screen does not call GameUI.
            t.OnValueChanged.AddListener(_ => ui.OnValueChangedPlayerCountToggle(toggle));
        }
        ui.PlayerCountSelector = countBlock;

        SoundRow(panel, audio);

        var play = LocalText.Bind(Ui.Button(screen, "", new Vector2(640, 150), ButtonColors.Success, ui.OnClickPlay, name: "Play"), "offline.play");
        play.Node.Position = new Vector2(540, 1680);
        return screen;
    }

    /// <summary>The four colours to choose the first player's from.</summary>
    private static void ColourChoice(Node panel, GameUI ui, OfflineArt art)
    {
        var heading = LocalText.Bind(Ui.Label(panel, "", Theme.HeadingSize, Theme.TextPrimary, box: new Vector2(880, 80), bold: true), "offline.choose_colour");
        heading.Node.Position = new Vector2(0, -370);
        var colours = panel.CreateChild("ColourToggles");
        colours.Size = new Vector2(880, 240);
        colours.Position = new Vector2(0, -200);
        var colourGroup = colours.AddComponent(new ToggleGroup());
        for (int i = 0; i < 4; i++)
        {
            // The loop index is a board corner, not a player id: the colours stand in corner order
            // and the one at corner 0 starts chosen.
            var t = ColourToggle(colours, PawnTypes.AtCorner(i), art, colourGroup, i == 0);
            t.Node.Position = new Vector2(-330 + 220 * i, 0);
            var toggle = t;
            t.OnValueChanged.AddListener(_ => ui.OnValueChangedPlayerColorToggle(toggle));
        }
    }

    /// <summary>The sound volume's slider.</summary>
    private static void SoundRow(Node panel, AudioFX audio)
    {
        var sound = panel.CreateChild("Sound");
        sound.Size = new Vector2(880, 100);
        sound.Position = new Vector2(0, 340);
        Ui.Icon(sound, Painter.Of(sound).Speaker(96), 72, Theme.TextMuted).Node.Position = new Vector2(-390, 0);
        // The slider starts at the volume now in force, and the listener is added afterwards, so
        // creating the slider does not count as a change by the player.
        var slider = Ui.Slider(sound, 700, 0, 1, panel.Game!.Audio.MasterVolume, name: "SoundSlider");
        slider.Node.Position = new Vector2(50, 0);
        slider.OnValueChanged.AddListener(audio.SoundSliderValueChanged);
        // Keep this order: the slider is handed over before the sounds are initialised, so it is
        // already in place when that call runs.
        audio.SoundSlider = slider;
        audio.InitializeSounds();
    }

    /// <summary>
    /// One colour swatch with a gold ring that marks the choice. The state is set without notice,
    /// and the ring's visibility is set to match it by hand, before the toggle joins its group.
    /// </summary>
    private static Toggle ColourToggle(Node parent, PawnType colour, OfflineArt art, ToggleGroup group, bool on)
    {
        var n = parent.CreateChild(colour.Name());
        n.Size = new Vector2(200, 220);
        // The transparent image is what takes the tap, over the full 200 x 220 area. The pictures
        // on top have RaycastTarget off so that they do not catch it instead.
        n.AddComponent(new Image { Color = Color.Clear });
        var ring = n.CreateChild("Selected");
        ring.Size = new Vector2(190, 190);
        ring.AddComponent(new Image { Sprite = art.SwatchRing, Color = Theme.Gold, RaycastTarget = false });
        var swatch = n.CreateChild("Swatch");
        swatch.Size = new Vector2(150, 150);
        // The colour table is indexed by corner, so the pawn type is turned back into its corner
        // rather than cast to a number.
        swatch.AddComponent(new Image { Sprite = art.Swatch, Color = OfflineArt.GameColors[colour.Corner()], RaycastTarget = false });
        var pawn = swatch.CreateChild("Pawn");
        pawn.Size = new Vector2(84, 97);
        pawn.AddComponent(new Image { Sprite = art.WhitePiece, RaycastTarget = false, PreserveAspect = true });
        var t = n.AddComponent(new Toggle { Graphic = ring, TargetGraphic = swatch.Get<Image>() });
        t.SetIsOnWithoutNotify(on);
        ring.SetVisible(on);
        t.Group = group;
        // Carries the colour on the toggle's own node, since the listener passes on nothing but
        // the toggle.
        n.AddComponent(new GenericPlayerColorToggle { PlayerColor = colour });
        return t;
    }

    /// <summary>
    /// One count button made of two complete faces, the plain one and a gold one of the same size
    /// that covers it when chosen. The count must be the number to print, as its numeric value
    /// becomes both label and node name.
    /// </summary>
    private static Toggle CountToggle(Node parent, PlayerCount count, ToggleGroup group, bool on)
    {
        var n = parent.CreateChild("Players" + (int)count);
        n.Size = new Vector2(220, 130);
        // Unchosen counts in the purple of a tappable button, not the dark of a field.
        var face = Theme.Colors(ButtonColors.Secondary);
        n.AddComponent(new Image { Sprite = Painter.Of(n).ButtonFace(Theme.RadiusMedium, face.Top, face.Bottom, face.Lip, 8), Type = ImageType.Sliced });
        var label = Ui.Label(n, ((int)count).ToString(), 64, Color.White, box: new Vector2(200, 110), bold: true);
        label.Node.Position = new Vector2(0, -4);
        // The chosen count is gold with a dark numeral of its own (white on gold cannot be read).
        var selected = n.CreateChild("Selected");
        selected.Size = n.Size;
        selected.AddComponent(new Image { Sprite = Painter.Of(selected).ButtonFace(Theme.RadiusMedium, new Color(0xFF, 0xD8, 0x4D), Theme.Gold, Theme.GoldDark, 8), Type = ImageType.Sliced, RaycastTarget = false });
        var chosen = Ui.Label(selected, ((int)count).ToString(), 64, Theme.TextDark, box: new Vector2(200, 110), bold: true, name: "ChosenLabel");
        chosen.Node.Position = new Vector2(0, -4);
        // The toggle's graphic is the whole gold node, so its dark numeral appears and vanishes
        // together with the face.
        var t = n.AddComponent(new Toggle { Graphic = selected, TargetGraphic = n.Get<Image>() });
        t.SetIsOnWithoutNotify(on);
        selected.SetVisible(on);
        t.Group = group;
        n.AddComponent(new GenericPlayerCountToggle { PlayerCount = count });
        return t;
    }

    // ---- names -------------------------------------------------------------------------------------

    private static PlayerNameManager BuildNameScreen(Node root, GameUI ui, TextCatalogues texts, OfflineBoardBuilder.Parts board, Node namesParent, OfflineArt art)
    {
        var screen = FullScreen(root, "NameScreen");
        Ui.Overlay(screen);
        // This size and the row and button positions below are provisional; LayOutNameScreen
        // overwrites them before this method returns. Change the layout there, not here.
        var panel = Ui.Panel(screen, "Panel", new Vector2(960, 1120), Theme.Panel, border: Theme.PanelBorder);
        panel.Position = new Vector2(540, 960);
        var title = LocalText.Bind(Ui.Label(panel, "", Theme.TitleSize, Theme.Gold, box: new Vector2(880, 100), bold: true), "offline.who").Node;
        var hint = LocalText.Bind(Ui.Label(panel, "", Theme.SmallSize, Theme.TextMuted, box: new Vector2(880, 50)), "offline.tap_name").Node;
        var rows = new Node[4];
        for (int p = 0; p < 4; p++)
        {
            var row = panel.CreateChild("Row" + p);
            row.Size = new Vector2(880, 150);
            row.Position = new Vector2(0, -240 + 175 * p);
            var ring = row.CreateChild("Ring");
            ring.Size = new Vector2(120, 120);
            ring.Position = new Vector2(-370, 0);
            ring.AddComponent(new Image { Sprite = art.SwatchRing, RaycastTarget = false });
            var inner = ring.CreateChild("Inner");
            inner.Size = new Vector2(100, 100);
            var pawn = inner.CreateChild("Pawn");
            pawn.Size = new Vector2(70, 80);
            pawn.AddComponent(new Image { Sprite = art.WhitePiece, RaycastTarget = false, PreserveAspect = true });
            // Seats are numbered from 0 in the code and from 1 on the screen.
            var label = LocalText.Bind(Ui.Label(row, "", Theme.SmallSize, Theme.TextMuted, TextAnchor.MiddleLeft, new Vector2(300, 44), name: "Seat"),
                "offline.seat", ("number", p + 1));
            label.Node.Position = new Vector2(-100, -52);
            // The limit is the one set beside the stored names, so the field and the name store
            // agree on 16 characters.
            var field = Ui.Input(row, texts["offline.name"], size: new Vector2(680, 104), name: "NameInput", characterLimit: OfflinePlayerNames.MaxLength);
            field.Node.Position = new Vector2(90, 18);
            // Fills the two text links only where the input left them empty, by looking up the
            // child by name; if there is no such child they stay null.
            field.TextComponent ??= field.Node.Find("Text")?.Get<Text>();
            field.Placeholder ??= field.Node.Find("Placeholder")?.Get<Text>();
            rows[p] = row;
        }
        // GamePlayScreen is taken as the parent of the names node, which holds only while
        // BuildGameScreen creates "Names" directly under the game screen.
        var manager = root.AddComponent(new PlayerNameManager
        {
            Texts = texts,
            GameUIRef = ui,
            NameInputScreen = screen,
            InputObjectList = rows,
            GameplayNamesParent = namesParent,
            GameBoard = board.Board,
            GamePlayScreen = namesParent.Parent,
        });
        // Created after the manager because the click handler closes over it.
        var start = LocalText.Bind(Ui.Button(panel, "", new Vector2(560, 140), ButtonColors.Success, () => { board.Audio.ButtonClicked(); manager.HideNameInputScreen(); }, name: "Start"), "offline.start");
        start.Node.Position = new Vector2(0, 450);
        var rules = BuildHowToPlay(screen);
        // Gives the manager a way to refit the screen to a player count without knowing its nodes.
        // The direct call after it lays out all four rows, and is also what first places the
        // title, the hint and the rules card.
        manager.LayoutFor = count => LayOutNameScreen(panel, title, hint, rows, start.Node, rules, count);
        LayOutNameScreen(panel, title, hint, rows, start.Node, rules, rows.Length);
        screen.SetVisible(false);
        return manager;
    }

    /// <summary>The rules in four lines, under the names: what a first game needs to know.</summary>
    private static Node BuildHowToPlay(Node screen)
    {
        // The height of this card enters LayOutNameScreen through its Size, so a taller card moves
        // the names panel up as well.
        var card = Ui.Panel(screen, "HowToPlay", new Vector2(960, 400), Theme.Panel, border: Theme.PanelBorder);
        var caption = LocalText.Bind(Ui.Label(card, "", Theme.SmallSize, Theme.TextMuted, TextAnchor.MiddleLeft, new Vector2(860, 50), bold: true), "offline.how_to_play");
        caption.Node.Position = new Vector2(0, -150);
        string[] lines = ["offline.rule_six", "offline.rule_capture", "offline.rule_safe", "offline.rule_finish"];
        for (int i = 0; i < lines.Length; i++)
        {
            // Lines stand at -80, -10, 60 and 130, so the fourth ends at 160 inside a card
            // reaching 200; a fifth at 200 would need a taller card.
            var line = LocalText.Bind(Ui.Label(card, "", Theme.SmallSize, Theme.TextPrimary, TextAnchor.MiddleLeft, new Vector2(800, 60), name: "Rule" + i), lines[i]);
            line.Node.Position = new Vector2(30, -80 + 70 * i);
            var dot = Ui.Rect(card, "Dot" + i, new Vector2(16, 16), Theme.Gold, 8);
            dot.Node.Position = new Vector2(-420, -80 + 70 * i);
        }
        return card;
    }

    /// <summary>
    /// A row is 150 high, so a step of 175 leaves 25 between rows. The header holds title and hint,
    /// the footer the 140 high start button with 45 above and below it.
    /// </summary>
    private const float NameRowStep = 175, NameHeader = 270, NameFooter = 230, NameGap = 40;

    /// <summary>Sizes the names panel to the rows shown and centres it with the rules card under it,
    /// so two players get no empty rows and the screen is used from top to bottom.</summary>
    private static void LayOutNameScreen(Node panel, Node title, Node hint, Node[] rows, Node start, Node rules, int count)
    {
        // For two players: 270 + 350 + 230 = 850 high, with gap and a 400 high card 1290 in total,
        // so the top is at 315 and the card ends at 1605, again 315 from the edge. Four players
        // give 1200, 1640 and 140.
        float height = NameHeader + count * NameRowStep + NameFooter;
        float total = height + NameGap + rules.Size.Y;
        float top = (Canvas.Y - total) / 2;
        panel.Size = new Vector2(panel.Size.X, height);
        panel.Position = new Vector2(Canvas.X / 2, top + height / 2);
        // Children are placed from the panel's centre, so its upper edge is at minus half its
        // height.
        float y0 = -height / 2;
        title.Position = new Vector2(0, y0 + 110);
        hint.Position = new Vector2(0, y0 + 190);
        // Places all rows, also those past the count, which would then lie over the start button.
        // Visibility is not touched here, so the caller has to hide them.
        for (int p = 0; p < rows.Length; p++) rows[p].Position = new Vector2(0, y0 + NameHeader + NameRowStep * p + NameRowStep / 2);
        start.Position = new Vector2(0, y0 + NameHeader + count * NameRowStep + NameFooter / 2);
        rules.Position = new Vector2(Canvas.X / 2, top + height + NameGap + rules.Size.Y / 2);
    }

    // ---- game screen -------------------------------------------------------------------------------

    /// <summary>The avatars of the four offline seats: one face each, none alike.</summary>
    private static readonly int[] OfflineAvatars = [0, 4, 8, 2];

    /// <summary>
    /// Prepares one set of name cards for each player count from 2 to 4, because the corner a
    /// player sits at depends on the count. All three sets start hidden, and the one that fits the
    /// game has to be shown later. Card names such as "Player0" recur in each set, so search below
    /// the right "NamesFor" node.
    /// </summary>
    private static (Node Screen, Node Names) BuildGameScreen(Node root, GameUI ui, OfflineArt art)
    {
        var screen = FullScreen(root, "GameScreen");
        Ui.IconButton(screen, Painter.Of(screen).Home(96), 112, onClick: ui.OnClickHomeFromGameplay, name: "Home").Node.Position = new Vector2(96, 110);
        var title = LocalText.Bind(Ui.Label(screen, "", Theme.TitleSize, Theme.Gold, box: new Vector2(600, 90), bold: true, name: "Title"), "offline.title");
        title.Node.Position = new Vector2(540, 110);
        var names = screen.CreateChild("Names");
        names.Pivot = Vector2.Zero;
        names.Size = Canvas;
        for (int count = 2; count <= 4; count++)
        {
            var layout = names.CreateChild("NamesFor" + count);
            layout.Pivot = Vector2.Zero;
            layout.Size = Canvas;
            for (int p = 0; p < count; p++)
            {
                // CornerOf counts corners from 1, while the dice offsets are indexed from 0.
                int corner = GameBoardSetup.CornerOf(p, count) - 1;
                var die = OfflineBoardBuilder.BoardCentre + OfflineBoardBuilder.DiceOffsets[corner];
                bool left = corner is 0 or 1;
                // At the left corners (0 and 1) the card extends to the right of its die, at the
                // others to the left, so the cards point inwards from the dice.
                var card = SeatCard.Build(layout, "Player" + p, die + new Vector2(left ? SeatCard.DieOffset : -SeatCard.DieOffset, 0), dieLeft: left, connectionMark: false);
                // Under the board's dice, which stand on the cards' outer ends.
                card.Node.Layer = GameLogic.BoardLayerName;
                // Chosen by player id, not by corner, so a player keeps the same face whatever the
                // number of players.
                card.Avatar.Sprite = Avatars.Get(OfflineAvatars[p]);
                // With the caption hidden, the name moves to the card's vertical middle.
                card.Caption.Node.SetVisible(false);
                card.NameLabel.Node.Position = new Vector2(card.NameLabel.Node.Position.X, 0);
                card.NameLabel.FontSize = 40;
            }
            layout.SetVisible(false);
        }
        return (screen, names);
    }

    // ---- game over -----------------------------------------------------------------------------------

    private static void BuildGameOverScreen(Node root, GameUI ui, OfflineArt art)
    {
        var screen = FullScreen(root, "GameOverScreen");
        Ui.Overlay(screen, new Color(0x08, 0x04, 0x14, 0xD8));
        var rays = screen.CreateChild("TitleRays");
        rays.Size = new Vector2(760, 760);
        rays.Position = new Vector2(540, 470);
        rays.AddComponent(new Image { Sprite = art.TitleRays, RaycastTarget = false });
        var trophy = Ui.Icon(screen, art.Trophy, 300);
        trophy.Node.Position = new Vector2(540, 450);
        var title = LocalText.Bind(Ui.Label(screen, "", 110, Theme.Gold, box: new Vector2(1000, 140), bold: true, name: "Title"), "offline.game_over");
        title.Node.Position = new Vector2(540, 720);
        // A row for every seat: the last-placed player is ranked too, below the three medals.
        var rows = new Node[4];
        // Rows go from first place down, the index being the place less one. At 160 high and 180
        // apart they run from 800 to 1500, clear of the home button, whose top is at 1570.
        for (int i = 0; i < rows.Length; i++)
        {
            var row = screen.CreateChild("Rank" + (i + 1));
            row.Size = new Vector2(900, 160);
            row.Position = new Vector2(540, 880 + 180 * i);
            row.AddComponent(new Image { Sprite = Painter.Of(row).RoundedRect(Theme.RadiusLarge, Color.White, Theme.PanelBorder, 4), Type = ImageType.Sliced, Color = Theme.Panel, RaycastTarget = false });
            var ring = row.CreateChild("Ring");
            ring.Size = new Vector2(130, 130);
            ring.Position = new Vector2(-360, 0);
            ring.AddComponent(new Image { Sprite = art.SwatchRing, RaycastTarget = false });
            var inner = ring.CreateChild("Inner");
            inner.Size = new Vector2(110, 110);
            var pawn = inner.CreateChild("Pawn");
            pawn.Size = new Vector2(76, 88);
            pawn.AddComponent(new Image { Sprite = art.WhitePiece, RaycastTarget = false, PreserveAspect = true });
            var name = Ui.Label(row, "", 56, Color.White, TextAnchor.MiddleLeft, new Vector2(480, 100), bold: true, name: "Name");
            name.Node.Position = new Vector2(-20, 0);
            name.Wrap = false;
            // With wrapping off, a long name shrinks to fit its box instead of breaking into a
            // second line.
            name.ResizeTextForBestFit = true;
            // Places with a picture get a medal and the rest a worded place. The wording is fixed
            // to fourth, so this fits three pictures and four rows; another number of either needs
            // a new text.
            if (i < art.RankPictures.Count)
            {
                var medal = Ui.Icon(row, art.RankPictures[i], 150, name: "Medal");
                medal.Node.Position = new Vector2(350, -6);
            }
            else
            {
                var place = LocalText.Bind(Ui.Label(row, "", 56, Theme.TextMuted, box: new Vector2(150, 100), bold: true, name: "Place"), "offline.fourth");
                place.Node.Position = new Vector2(350, 0);
            }
            // Rows start hidden, so a game with fewer players need not show empty places.
            row.SetVisible(false);
            rows[i] = row;
        }
        var home = LocalText.Bind(Ui.Button(screen, "", new Vector2(560, 140), ButtonColors.Primary, ui.OnClickHomeFromGameover, name: "HomeFromGameOver"), "offline.home");
        home.Node.Position = new Vector2(540, 1640);
        ui.GameOverScreenPanel = screen;
        ui.WinnerListArray = rows;
        ui.GameOverTitielImageRect = rays;
        screen.SetVisible(false);
    }

    // ---- confirmations ---------------------------------------------------------------------------------

    private static void BuildConfirmation(Node root, string name, string questionKey, string detailKey,
        out Node backdrop, out Node panel, out Node refStart, out Node refStop, Action yes, Action no)
    {
        // Only the backdrop is hidden. The panel stays visible but is parked out of sight, and the
        // two marker nodes give the spots it moves between: refStart below the canvas and refStop
        // at its centre. Panel and markers share the same parent, so a marker's position can be
        // used for the panel as it is.
        backdrop = FullScreen(root, name + "Backdrop");
        Ui.Overlay(backdrop);
        backdrop.SetVisible(false);
        refStart = root.CreateChild(name + "RefStart");
        // The panel is 560 high, so centred at 2400 its top is at 2120, which is 200 below the
        // canvas edge at 1920.
        refStart.Position = new Vector2(540, 2400);
        refStop = root.CreateChild(name + "RefStop");
        refStop.Position = new Vector2(540, 960);
        panel = Ui.Panel(root, name + "Panel", new Vector2(900, 560), Theme.Panel, border: Theme.PanelBorder);
        panel.Position = refStart.Position;
        LocalText.Bind(Ui.Label(panel, "", Theme.TitleSize, Theme.Gold, box: new Vector2(820, 100), bold: true), questionKey).Node.Position = new Vector2(0, -170);
        LocalText.Bind(Ui.Label(panel, "", Theme.BodySize, Theme.TextMuted, box: new Vector2(820, 70)), detailKey).Node.Position = new Vector2(0, -70);
        // The buttons stand No then Yes, while the parameters come yes then no. Both are plain
        // Actions, so swapping them would still compile.
        LocalText.Bind(Ui.Button(panel, "", new Vector2(340, 140), ButtonColors.Secondary, no, name: "No"), "offline.no").Node.Position = new Vector2(-200, 130);
        LocalText.Bind(Ui.Button(panel, "", new Vector2(340, 140), ButtonColors.Danger, yes, name: "Yes"), "offline.yes").Node.Position = new Vector2(200, 130);
    }
}
