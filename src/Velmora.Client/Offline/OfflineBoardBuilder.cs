/*
 * Builds the node tree of the offline board and wires its components together. Build is the entry
 * point: it defines the layers, creates sound, logic and board, then the entry arrows, dice,
 * badges and piece template, and hands these to a GameBoardSetup before returning them as Parts.
 * Two scales are in use: nodes under BoardSetup are measured in board units, which that node
 * enlarges by PixelsPerUnit, while dice and badges hang directly on the board in canvas units.
 * Dice, badges and piece sprites share one corner order, clockwise from the lower left.
 */
using System.Collections.Immutable;
using System.Numerics;
using Velmora.Client.Shared;
using Velmora.Client.Shared.Dice;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// Builds the board part of the "Offline" scene: the board picture, the board-setup object with
/// its piece template, the four dice and the four win badges.
/// </summary>
public static class OfflineBoardBuilder
{
    public const float BoardPixels = 1040f;
    /// <summary>
    /// Canvas units per board unit. It scales the BoardSetup node and converts the badge positions,
    /// so both follow a change of BoardPixels.
    /// </summary>
    public const float PixelsPerUnit = BoardPixels / BoardGrid.BoardSize;
    public static readonly Vector2 BoardCentre = new(540, 980);

    /// <summary>Positions of the four dice (corner order) from the board's centre, in canvas units.</summary>
    public static readonly ImmutableArray<Vector2> DiceOffsets =
    [
        new(-420, BoardPixels / 2 + 110), new(-420, -BoardPixels / 2 - 110),
        new(420, -BoardPixels / 2 - 110), new(420, BoardPixels / 2 + 110),
    ];

    /// <summary>
    /// Dice and WinElements are indexed by corner, 0 to 3.
    /// </summary>
    public sealed class Parts
    {
        public required Node Board;
        public required GameBoardSetup Setup;
        public required GameLogic Logic;
        public required AudioFX Audio;
        public required GameDice[] Dice;
        public required GenericWinElement[] WinElements;
    }

    /// <summary>
    /// The root must already belong to a game, since its Layers are used at once; a root without
    /// one throws here.
    /// </summary>
    public static Parts Build(Node root, OfflineArt art)
    {
        // Comes first because the picture, the arrows and the piece images are assigned layers by
        // name further down.
        GameLogic.DefineLayers(root.Game!.Layers);

        var audioNode = root.CreateChild("AudioFX");
        audioNode.AddComponent(new AudioSource());
        var audio = audioNode.AddComponent(new AudioFX { AudioFxClips = [.. art.Clips] });

        var logicNode = root.CreateChild("GameLogic");
        var logic = logicNode.AddComponent(new GameLogic { AudioFXRef = audio });

        var board = root.CreateChild("GameBoard");
        board.Size = new Vector2(1080, 1600);
        board.Position = BoardCentre;

        var setupNode = board.CreateChild("BoardSetup");
        setupNode.Scale = new Vector2(PixelsPerUnit, PixelsPerUnit);
        var picture = setupNode.CreateChild("BoardPicture");
        picture.Size = new Vector2(BoardGrid.BoardSize, BoardGrid.BoardSize);
        picture.Layer = GameLogic.BoardLayerName;
        picture.AddComponent(new Image { Sprite = art.Board, RaycastTarget = false });
        BuildEntryArrows(setupNode, logic, art);

        var dice = new GameDice[4];
        // Created once and passed to all four dice, so they share one set of pictures.
        var dieArt = DieArt.Create(Painter.Of(board));
        for (int i = 0; i < 4; i++) dice[i] = BuildDie(board, i, dieArt, art);

        var badges = new GenericWinElement[4];
        for (int i = 0; i < 4; i++) badges[i] = BuildBadge(board, i, art);

        var template = BuildPieceTemplate(root, art);
        var setup = setupNode.AddComponent(new GameBoardSetup
        {
            GameLogicRef = logic,
            AudioFXRef = audio,
            PieceTemplate = template,
            BoardTransform = picture,
            GameDice = dice,
            PieceSprites = [.. art.Pieces],
            BoardSprite = art.Board,
        });
        // Has to follow the creation of the setup, which receives the dice array in its
        // initialiser. The game then starts with no die on offer.
        setup.DisableAllDice();
        root.AddComponent(new ScreenResolutionManager { Gameboard = board });
        return new Parts { Board = board, Setup = setup, Logic = logic, Audio = audio, Dice = dice, WinElements = badges };
    }

    /// <summary>The entry cells' arrows, just above the board picture (same layer, later in the graph).</summary>
    private static void BuildEntryArrows(Node setupNode, GameLogic logic, OfflineArt art)
    {
        // Without position data cells is null, the loop does not run, and EntryArrows gets two
        // empty arrays; the board still builds.
        var cells = PositionsData.Read<MovablePositionsOnBoard>("MovableBoardPositions")?.MovablePositions;
        var arrows = new List<Node>(4);
        // Runs parallel to arrows: entry k of both belongs to the same cell. A skipped path
        // shortens both lists, so k is not necessarily a corner, while the node's name keeps the
        // path number less one.
        var indices = new List<int>(4);
        for (int n = 1; n <= 4 && cells is not null; n++)
        {
            var route = PositionsData.Read<PlayerPath>(n.ToString(System.Globalization.CultureInfo.InvariantCulture))?.MovablePositionIndex;
            // An arrow needs the path's first cell for its place and the second for its direction,
            // so a path that is missing, too short or points outside the cells is passed over.
            if (route is null || route.Length < 2 || route[0] < 0 || route[0] >= cells.Length || route[1] < 0 || route[1] >= cells.Length
                || cells[route[0]] is null || cells[route[1]] is null) continue;
            var at = cells[route[0]].Position();
            // The arrow is painted pointing right, so this direction gives its rotation. If the
            // next cell lies straight above, dir is (0, -1), Atan2 gives -90 degrees, and the
            // negated result of 90 turns the arrow upwards.
            var dir = Vector2.Normalize(cells[route[1]].Position() - at);
            var node = setupNode.CreateChild("EntryArrow" + (n - 1));
            node.Size = new Vector2(BoardGrid.CellSize, BoardGrid.CellSize);
            node.Position = at;
            // Rotation counts counter-clockwise on screen; board y runs down.
            node.Rotation = -MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
            node.Layer = GameLogic.BoardLayerName;
            node.AddComponent(new Image { Sprite = art.EntryArrow, RaycastTarget = false });
            arrows.Add(node);
            indices.Add(route[0]);
        }
        setupNode.AddComponent(new EntryArrows { Logic = logic, Arrows = arrows.ToArray(), Cells = indices.ToArray() });
    }

    private static GameDice BuildDie(Node board, int corner, DieArt dieArt, OfflineArt art)
    {
        var node = board.CreateChild("Dice" + corner);
        node.Size = new Vector2(190, 190);
        node.Position = DiceOffsets[corner];
        var die = SharedDie.Build(node, "Die", dieArt);
        var hint = node.CreateChild("HintIcon");
        hint.Size = new Vector2(64, 64);
        // Below the dice under the board, above the dice over it, pointing at the die.
        bool below = corner is 0 or 3;
        // Half the die (95) plus half the hint (32) is 127, so 132 leaves a gap of 5.
        hint.Position = new Vector2(0, below ? 132 : -132);
        // The hint picture points left. A turn of -90 is clockwise and makes it point up at a die
        // above it; 90 makes it point down.
        hint.Rotation = below ? -90 : 90;
        hint.AddComponent(new Image { Sprite = art.DiceHint, RaycastTarget = false });
        hint.SetVisible(false);
        var collider = node.AddComponent(new CircleCollider { Radius = 95 });
        // Collider and hint both start off, so a newly built die neither takes a tap nor asks for
        // one. The radius of 95 matches half the node's size.
        collider.Enabled = false;
        return node.AddComponent(new GameDice
        {
            Die = die,
            DiceIconObject = hint,
            DiceCollider = collider,
            NormalColor = Color.White,
            HiddenColor = new Color(150, 150, 170, 190),
        });
    }

    private static GenericWinElement BuildBadge(Node board, int corner, OfflineArt art)
    {
        // The yard centre of corner 0 in canvas units; the other corners are found by turning it
        // about the board's centre.
        var yard = BoardGrid.CellCenter(2.5f, 11.5f) * PixelsPerUnit;
        var node = board.CreateChild("WinBadge" + corner);
        node.Size = new Vector2(300, 300);
        node.Position = QuarterTurns(yard, corner);
        var bk = node.CreateChild("Background");
        bk.Size = new Vector2(300, 300);
        var bkImage = bk.AddComponent(new Image { Sprite = art.BadgeBackground, RaycastTarget = false });
        var rank = node.CreateChild("Rank");
        rank.Size = new Vector2(210, 210);
        // Has no sprite yet; GenericWinElement.SetColorAndSprite supplies it along with the
        // background colour.
        var rankImage = rank.AddComponent(new Image { RaycastTarget = false, PreserveAspect = true });
        node.SetVisible(false);
        return node.AddComponent(new GenericWinElement { WinRankBackgroundRenderer = bkImage, WinRankRenderer = rankImage });
    }

    /// <summary>The piece template: body, shadow, highlight ring and the spinning plus marker.</summary>
    private static Node BuildPieceTemplate(Node root, OfflineArt art)
    {
        var node = root.CreateChild("PieceTemplate");
        node.Size = new Vector2(BoardGrid.PieceSize, BoardGrid.PieceSize);
        // An inner node carries the pictures so that PieceMotion can move the outer node for
        // walking and scale this one for stacking without the two disturbing each other.
        var scale = node.CreateChild("Scale");
        scale.Size = node.Size;
        // The order of these six calls is the drawing order, since they all end up in one layer:
        // ring, shadow and outline lie under the body, plus and burst above it.
        var ring = Sprite(scale, "Highlight", art.PieceHighlight, new Vector2(0.66f, 0.66f), Vector2.Zero);
        var shadow = Sprite(scale, "Shadow", art.PieceShadow, new Vector2(0.46f, 0.22f), new Vector2(0.02f, 0.12f));
        var outline = Sprite(scale, "HomeOutline", art.HomeOutline, new Vector2(0.56f, 0.56f), new Vector2(0, 0.02f));
        var body = Sprite(scale, "Body", art.Pieces[0], new Vector2(0.46f, 0.53f), new Vector2(0, -0.08f));
        var plus = Sprite(scale, "Plus", art.PiecePlus, new Vector2(0.22f, 0.22f), new Vector2(0, -0.13f));
        var burst = Sprite(scale, "Burst", art.ArrivalBurst, new Vector2(1.2f, 1.2f), new Vector2(0, -0.04f));
        ring.Node.SetVisible(false);
        plus.Node.SetVisible(false);
        outline.Node.SetVisible(false);
        burst.Node.SetVisible(false);
        var collider = node.AddComponent(new CircleCollider { Radius = 0.3f });
        collider.Enabled = false;
        // Only the body is the lift target, so the shadow stays on the board when the pawn rises.
        var motion = node.AddComponent(new PieceMotion { WalkTarget = node, StackTarget = scale, LiftTarget = body.Node });
        var arrival = node.AddComponent(new ArrivalMark { Outline = outline.Node, Burst = burst.Node, BurstImage = burst });
        node.AddComponent(new GamePiece
        {
            Motion = motion,
            PieceColorRenderer = body,
            PieceShadowRenderer = shadow,
            PiecePlusSignRenderer = plus,
            PieceHighlighterRenderer = ring,
            TransformToMove = node,
            TransformToScale = scale,
            PiecePlusSign = plus.Node,
            PieceCollider = collider,
            Arrival = arrival,
            HomeOutlineRenderer = outline,
            BurstRenderer = burst,
        });
        foreach (var g in new Graphic[] { ring, shadow, outline, body, plus, burst }) g.Node.Layer = GameLogic.NormalPieceSortingLayerName;
        // The template itself stays out of sight; GameBoardSetup receives it as PieceTemplate.
        node.SetVisible(false);
        return node;
    }

    /// <summary>
    /// Images made here ignore raycasts; the piece has its own CircleCollider for taps.
    /// </summary>
    private static Image Sprite(Node parent, string name, Sprite? sprite, Vector2 size, Vector2 at)
    {
        var n = parent.CreateChild(name);
        n.Size = size;
        n.Position = at;
        return n.AddComponent(new Image { Sprite = sprite, RaycastTarget = false });
    }

    private static Vector2 QuarterTurns(Vector2 p, int turns)
    {
        // With y running down, each step is a quarter turn clockwise: (-4, 5) at the lower left
        // goes to (-5, -4), then (4, -5), then (5, 4). This is the corner order of DiceOffsets,
        // and 0 turns return the point unchanged.
        for (int i = 0; i < turns; i++) p = new Vector2(-p.Y, p.X);
        return p;
    }
}
