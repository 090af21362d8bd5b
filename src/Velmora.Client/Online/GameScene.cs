/*
 * Assembles the node tree of one online match and hands its parts to an OnlineGame component,
 * which Build returns. The game is configured first, because the builders ask it which player sits
 * where and in what colour. Seats here are view seats, counted from the local player's corner as
 * 0, so cells, routes and home spots need no turning and only the board picture is rotated. Nodes
 * created later draw over earlier ones, so the order of the calls is also the layering. Without
 * usable positions data the arrows and pawns are left out and the rest is still built.
 */
using Velmora.Client.Shared;
using System.Globalization;
using System.Numerics;
using Velmora.Client.Offline;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared.Dice;
using Velmora.Client.Texts;
using Velmora.Engine;
using Velmora.Rules;

namespace Velmora.Client.Online;

/// <summary>
/// Builds the "Game" scene for one match: the offline board's picture and geometry in the online
/// colours, turned so that the local colour's corner is at the bottom left; the pawns of the
/// players present at their seats; a die, a turn ring and a side panel at every occupied seat;
/// the result panel, the leave question and the reconnecting notice.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// The scene's name.
    /// </summary>
    public const string Name = "Game";

    /// <summary>Board corners of the unturned online board (0 bottom left, then clockwise) in colour-cycle order.</summary>
    private static readonly Color[] CycleColours = [PawnType.yellow.Tint(), PawnType.green.Tint(), PawnType.red.Tint(), PawnType.blue.Tint()];

    /// <summary>Seat cards around the dice: each die on its card's outer end.</summary>
    private static readonly Vector2[] PanelOffsets = [new(SeatCard.DieOffset, 0), new(SeatCard.DieOffset, 0), new(-SeatCard.DieOffset, 0), new(-SeatCard.DieOffset, 0)];

    /// <summary>The rotation of the board picture for a local colour, counter-clockwise in degrees.</summary>
    public static float RotationFor(PawnType colour) => PawnTypes.IsDefined((int)colour) ? 90f * ((int)colour - 1) : 0f;


    /// <summary>The online board's picture, painted once per painter.</summary>
    public static Sprite BoardPicture(Painter painter) =>
        painter.Cached("online board", () => BoardArt.PaintBoard(CycleColours, "online board", entryArrows: false));

    /// <summary>
    /// Builds everything under root in drawing order: board, arrows, pawns, seats, top bar, result
    /// panel, leave question and, over them all, the reconnecting cover. The handlers are attached
    /// here because they need parts made by different builders.
    /// </summary>
    public static OnlineGame Build(Node root, MatchEvents events, IMatchSender sender, TextCatalogues texts, Random? random = null, MatchSceneParts? parts = null)
    {
        var art = OfflineArt.Shared;
        var dieArt = DieArt.Create(Painter.Of(root));
        Ui.Background(root);

        var manager = root.CreateChild("GameManager");
        var game = manager.AddComponent(new OnlineGame());
        // Has to come before BuildEntryArrows, BuildPawns and BuildSeats: it gives the game the
        // match events, and BuildPawns reads the player count, seats and colours from it.
        game.Configure(events, sender, texts, random, parts);
        var audio = manager.AddComponent(new AudioSource());
        game.Audio = audio;
        // Clips are picked by position, so the order of art.Clips matters here. ElementAtOrDefault
        // leaves an empty slot for a missing clip instead of throwing.
        game.Clips = [art.Clips.ElementAtOrDefault(0), art.Clips.ElementAtOrDefault(2), art.Clips.ElementAtOrDefault(3), art.Clips.ElementAtOrDefault(4), SoundClips.YourTurn()];

        var board = root.CreateChild("GameBoard");
        board.Size = new Vector2(OfflineBoardBuilder.BoardPixels, OfflineBoardBuilder.BoardPixels);
        board.Position = OfflineBoardBuilder.BoardCentre;
        var setupNode = board.CreateChild("BoardSetup");
        // Children of this node are measured in board units and the scale turns them into pixels,
        // so sizes, positions and speeds below it must be in units too.
        setupNode.Scale = new Vector2(OfflineBoardBuilder.PixelsPerUnit, OfflineBoardBuilder.PixelsPerUnit);
        var picture = setupNode.CreateChild("BoardPicture");
        picture.Size = new Vector2(BoardGrid.BoardSize, BoardGrid.BoardSize);
        // Turns the picture alone. Rotating setupNode instead would also move the arrows and
        // pawns, which are already placed by view seat. A colour whose number is 3 gives 90 × (3 -
        // 1) = 180 degrees.
        picture.Rotation = RotationFor(events.Setup.LocalColour);
        picture.AddComponent(new Image { Sprite = BoardPicture(Painter.Of(picture)), RaycastTarget = false });
        game.SpotSize = BoardGrid.CellSize;
        BuildEntryArrows(game, setupNode, art);

        BuildPawns(game, setupNode, art);
        // Created after the pawns so that the ring draws over them; it stays hidden until a pawn
        // is marked.
        var marker = setupNode.CreateChild("ChosenPawn");
        marker.Size = new Vector2(BoardGrid.PieceSize * 1.9f, BoardGrid.PieceSize * 1.9f);
        marker.AddComponent(new Image { Sprite = Painter.Of(marker).Ring(160, 14, Color.White), Color = Theme.Gold, RaycastTarget = false });
        marker.SetVisible(false);
        game.ChosenMarker = marker;

        BuildSeats(game, board, dieArt, texts);

        // Follows BuildSeats, which fills the game's panels, rings and dice.
        game.ShowSeats();

        // The button comes back without a click handler, which is added below once the result
        // panel and the leave question exist.
        var leave = BuildTopBar(game, root, events);

        game.Result = ResultPanel.Build(root, game.ExitGame, texts, parts);
        game.Result.OfferPlayAgain(game.PlayAgainAction());
        if (events.Setup.IsTournament) game.Result.NextTournament = game.NextTournamentAction;
        // The pattern names the local index and tests it in one go; an index outside the profile
        // list, such as -1, leaves the avatar unset.
        if (events.Setup.LocalIndex is var own and >= 0 && own < events.Setup.ProfileIndices.Count) game.Result.SetOwnAvatar(events.Setup.ProfileIndices[own]);
        game.LeaveDialog = LeaveDialog.Build(root, events.Setup.Stake, MatchSceneParts.EditionOf(parts), texts, game.ExitGame);
        leave.OnClick.AddListener(() =>
        {
            // Checked at the moment of the tap: with the result on screen, or for someone only
            // watching, there is nothing to give up, so the scene is left without asking.
            if (game.Result is { IsShown: true } || events.Setup.Watching) game.ExitGame();
            else game.LeaveDialog.Open();
        });

        // Built last so that it lies over the dialogs as well as the board.
        game.Reconnecting = ReconnectingCover(root);
        return game;
    }

    /// <summary>Each seat's card and, over it, its die.</summary>
    private static void BuildSeats(OnlineGame game, Node board, DieArt dieArt, TextCatalogues texts)
    {
        for (int seat = 0; seat < 4; seat++)
        {
            // This is the die's place; the card is shifted from it by PanelOffsets. Seats 0 and 1
            // move the card right, leaving the die at its left end, and seats 2 and 3 move it
            // left. The dieLeft argument must agree with the sign of that offset.
            var at = OfflineBoardBuilder.DiceOffsets[seat];
            // The card first, so that its die draws over it.
            var panel = PlayerPanel.Build(board, "PlayerPanel" + seat.ToString(CultureInfo.InvariantCulture), at + PanelOffsets[seat], dieLeft: seat is 0 or 1, texts);
            game.Panels[seat] = panel;
            // The same ring object as the panel's, reachable by seat without going through the
            // panel.
            game.Rings[seat] = panel.Ring;
            var die = SharedDie.Build(board, "Dice" + seat.ToString(CultureInfo.InvariantCulture), dieArt, 170);
            die.Node.Position = at;
            game.Dice[seat] = die;
        }
    }

    /// <summary>The Leave button, a tournament's banner and the notice line; returns the button.</summary>
    private static Button BuildTopBar(OnlineGame game, Node root, MatchEvents events)
    {
        var leave = Texts.LocalText.Bind(Ui.Button(root, "", new Vector2(220, 96), ButtonColors.Secondary, name: "LeaveMatch"), MatchTexts.Leave);
        leave.Node.Position = new Vector2(150, 80);
        if (events.Setup.IsTournament)
        {
            var banner = Ui.Panel(root, "TournamentBanner", new Vector2(700, 96), Theme.InputBackground, Theme.RadiusMedium, shadow: false, border: Theme.Gold);
            banner.Position = new Vector2(640, 80);
            var text = Ui.Label(banner, "", Theme.SmallSize, Theme.Gold, bold: true,
                box: new Vector2(660, 80), name: "BannerText");
            Texts.LocalText.Bind(text, Money.TournamentTexts.BannerKey, ("name", events.Setup.Tournament));
            // The tournament's name can be of any length, so the text shrinks to fit its box.
            text.ResizeTextForBestFit = true;
        }
        var notice = Ui.Label(root, "", 34, Theme.TextPrimary, box: new Vector2(1000, 70), name: "Notice");
        notice.Node.Position = new Vector2(540, 190);
        // Hidden until the game has something to say; it keeps the label through game.Notice.
        notice.Node.SetVisible(false);
        game.Notice = notice;
        return leave;
    }

    /// <summary>What covers the board while the connection is down.</summary>
    private static Node ReconnectingCover(Node root)
    {
        var offline = root.CreateChild("Reconnecting");
        offline.Size = root.Size;
        offline.Position = root.Size / 2;
        // Unlike the board's pictures this one takes taps, so the die, pawns and buttons beneath
        // it can't be used while the connection is down.
        offline.AddComponent(new Image { Color = Theme.Overlay, RaycastTarget = true });
        Texts.LocalText.Bind(Ui.Label(offline, "", 64, Theme.TextPrimary, box: new Vector2(900, 120), bold: true, name: "Text"), MatchTexts.Reconnecting);
        offline.SetVisible(false);
        return offline;
    }

    /// <summary>The entry cells' arrows by view seat, over the board picture and under the pawns.</summary>
    private static void BuildEntryArrows(OnlineGame game, Node setupNode, OfflineArt art)
    {
        var cells = PositionsData.Read<MovablePositionsOnBoard>("MovableBoardPositions")?.MovablePositions;
        // A missing or short list means no arrows at all; the length check also keeps the lookups
        // by CellOf within the array.
        if (cells is null || cells.Length < Board.CellCount) return;
        for (int seat = 0; seat < 4; seat++)
        {
            var at = cells[Board.CellOf(seat, 0)].Position();
            // The arrow points from the entry cell to the next cell of the route, so the two must
            // differ, or normalising gives NaN. The sprite is taken to point right: a next cell
            // straight above gives (0, -1), and the negated angle below becomes +90, a quarter
            // turn counter-clockwise.
            var dir = Vector2.Normalize(cells[Board.CellOf(seat, 1)].Position() - at);
            var node = setupNode.CreateChild("EntryArrow" + seat.ToString(CultureInfo.InvariantCulture));
            node.Size = new Vector2(BoardGrid.CellSize, BoardGrid.CellSize);
            node.Position = at;
            // Rotation counts counter-clockwise on screen; board y runs down.
            node.Rotation = -MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
            node.AddComponent(new Image { Sprite = art.EntryArrow, RaycastTarget = false });
            game.EntryArrows[seat] = node;
        }
    }

    /// <summary>The pawns of the players present: the other seats clockwise, then the local player's
    /// last so that their pawns draw on top. Only the local pawns take taps.</summary>
    private static void BuildPawns(OnlineGame game, Node setupNode, OfflineArt art)
    {
        var cells = PositionsData.Read<MovablePositionsOnBoard>("MovableBoardPositions")?.MovablePositions;
        // The arrows and pawns are optional parts of the scene: with incomplete data or no players
        // the method simply adds none.
        if (cells is null || cells.Length < Board.CellCount || game.PlayerCount == 0) return;
        // The pawns move inside the scaled node, so the canvas speed is divided by the scale to
        // give board units per second.
        float speed = OnlineGame.WalkCanvasUnitsPerSecond / OfflineBoardBuilder.PixelsPerUnit;
        for (int i = 1; i <= 4; i++)
        {
            // Gives the seats in the order 1, 2, 3, 0, which puts the local player last.
            int seat = i % 4;
            int player = game.PlayerAtViewSeat(seat);
            if (player < 0) continue;
            // The home spots are stored by view seat, from "01" for seat 0 to "04" for seat 3. A
            // seat whose file can't be read gets no pawns, but the others still do.
            var homes = PositionsData.Read<HomePositionsOnBoard>("0" + (seat + 1).ToString(CultureInfo.InvariantCulture))?.HomePositions;
            if (homes is null) continue;
            var route = new Vector2[Board.RouteLength];
            // Turns the route's steps into board positions once per player; the four pawns are
            // given the same array, so it must not be changed for one of them.
            for (int s = 0; s < route.Length; s++) route[s] = cells[Board.CellOf(seat, s)].Position();
            // Chosen by the player's colour and not by the seat, because seats are counted from
            // the local player and the same colour can sit at any of them.
            var sprite = art.Pieces[game.ColourOf(player).Corner()];
            for (int k = 0; k < Math.Min(4, homes.Length); k++)
            {
                // Pawn numbers run from 1 to 4 while the home spots count from 0, hence k + 1.
                var pawn = BuildPawn(setupNode, game, art, sprite, player, k + 1, route, homes[k].Position(), speed, player == game.LocalPlayer);
                game.AddPawn(pawn);
            }
        }
    }

    /// <summary>
    /// Makes one pawn: an outer node at the home spot, a slot inside it holding the stacked
    /// pictures, and the components that drive them. Names join player and number, so pawn 1 of
    /// player 0 is "Pawn01".
    /// </summary>
    private static PawnView BuildPawn(Node parent, OnlineGame game, OfflineArt art, Sprite sprite, int player, int number, Vector2[] route, Vector2 home, float speed, bool tappable)
    {
        var node = parent.CreateChild("Pawn" + player.ToString(CultureInfo.InvariantCulture) + number.ToString(CultureInfo.InvariantCulture));
        node.Size = new Vector2(BoardGrid.PieceSize, BoardGrid.PieceSize);
        node.Position = home;
        var slot = node.CreateChild("Slot");
        slot.Size = node.Size;
        // The pictures stack in the order they are made: highlight and shadow beneath the body,
        // the burst over it.
        var ring = Picture(slot, "Highlight", art.PieceHighlight, new Vector2(0.66f, 0.66f), Vector2.Zero);
        Picture(slot, "Shadow", art.PieceShadow, new Vector2(0.46f, 0.22f), new Vector2(0.02f, 0.12f));
        var outline = Picture(slot, "HomeOutline", art.HomeOutline, new Vector2(0.56f, 0.56f), new Vector2(0, 0.02f));
        // Board y runs down, so the negative offset lifts the body above its shadow. That place is
        // also handed on as BodyRest.
        var body = Picture(slot, "Body", sprite, new Vector2(0.46f, 0.53f), new Vector2(0, -0.08f));
        var burst = Picture(slot, "Burst", art.ArrivalBurst, new Vector2(1.2f, 1.2f), new Vector2(0, -0.04f));
        ring.SetVisible(false);
        outline.SetVisible(false);
        burst.SetVisible(false);
        var arrival = node.AddComponent(new ArrivalMark { Outline = outline, Burst = burst, BurstImage = burst.Get<Image>() });
        // Every pawn has a tap circle, in board units, but it only reacts on the local player's
        // pawns.
        var tap = node.AddComponent(new CircleCollider { Radius = 0.3f, RaycastTarget = tappable });
        // Added last because it takes references to the slot, pictures, tap circle and arrival
        // mark made above.
        return node.AddComponent(new PawnView
        {
            Owner = game, Player = player, PawnNumber = number, Route = route, Home = home, Speed = speed,
            Slot = slot, Highlight = ring, TapArea = tap, Body = body, BodyRest = body.Position, Arrival = arrival,
        });
    }

    /// <summary>
    /// Adds a plain image that ignores taps, so that they reach the pawn's tap circle instead.
    /// </summary>
    private static Node Picture(Node parent, string name, Sprite? sprite, Vector2 size, Vector2 at)
    {
        var n = parent.CreateChild(name);
        n.Size = size;
        n.Position = at;
        n.AddComponent(new Image { Sprite = sprite, RaycastTarget = false });
        return n;
    }
}
