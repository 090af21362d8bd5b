using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The card of one seat in the band above or below the board: the player's avatar inside the turn ring, the name,
/// a line under it (who it is, whose turn) and a connection mark on the avatar. The seat's die sits on the card's
/// outer end, drawn by its owner over the card. The seat whose turn runs is lit.
/// </summary>
public sealed class SeatCard : Component
{
    public const float Width = 500f;
    public const float Height = 190f;
    /// <summary>How far the die stands from the card's centre, toward the screen's edge.</summary>
    public const float DieOffset = 150f;

    public static readonly Color Idle = new(0x1E, 0x11, 0x40, 0xF0);
    public static readonly Color LitFill = new(0x3A, 0x22, 0x78, 0xFF);
    public static readonly Color Online = Theme.Green;
    public static readonly Color Waiting = Theme.Gold;
    public static readonly Color Gone = new(0x8A, 0x80, 0xA8);

    public Image Background { get; init; } = null!;
    public Node Glow { get; init; } = null!;
    public Image Avatar { get; init; } = null!;
    public Image Ring { get; init; } = null!;
    public Text NameLabel { get; init; } = null!;
    public Text Caption { get; init; } = null!;
    public Image? ConnectionMark { get; init; }

    public bool IsLit { get; private set; }

    /// <summary>Lights the card (its turn runs) or dims it back; only a change touches the pictures.</summary>
    public void SetLit(bool on)
    {
        if (on == IsLit && Glow.ActiveSelf == on) return;
        IsLit = on;
        Glow.SetVisible(on);
        Background.Color = on ? LitFill : Idle;
    }

    public void SetConnection(Color colour)
    {
        if (ConnectionMark is not null && ConnectionMark.Color != colour) ConnectionMark.Color = colour;
    }

    /// <summary>
    /// A card centred at <paramref name="at"/> (in <paramref name="parent"/>'s space). <paramref name="dieLeft"/> puts the die
    /// at the card's left end (the seats on the screen's left side) and the avatar and name to its right; otherwise mirrored.
    /// </summary>
    public static SeatCard Build(Node parent, string name, Vector2 at, bool dieLeft, bool connectionMark)
    {
        var node = parent.CreateChild(name);
        node.Size = new Vector2(Width, Height);
        node.Position = at;
        var painter = Painter.Of(node);
        var background = node.AddComponent(new Image
        {
            Sprite = painter.RoundedRect(40, Color.White, new Color(0xFF, 0xFF, 0xFF, 0x30), 3), Type = ImageType.Sliced, Color = Idle, RaycastTarget = false,
        });
        var glow = node.CreateChild("Lit");
        glow.Size = node.Size + new Vector2(10, 10);
        glow.AddComponent(new Image { Sprite = painter.RoundedRect(44, Color.Clear, Theme.Gold, 6), Type = ImageType.Sliced, RaycastTarget = false });
        glow.SetVisible(false);

        // The die takes the outer end; the avatar and the words share the rest.
        float side = dieLeft ? 1f : -1f;
        float avatarX = side * 10f;
        var ringNode = node.CreateChild("TurnRing");
        ringNode.Size = new Vector2(132, 132);
        ringNode.Position = new Vector2(avatarX, 0);
        var ring = ringNode.AddComponent(new Image
        {
            Sprite = painter.Ring(136, 10, Color.White), Color = Theme.Gold, Type = ImageType.Filled,
            FillMethod = FillMethod.Radial360, FillOrigin = 0, FillAmount = 0f, RaycastTarget = false,
        });
        var avatarNode = node.CreateChild("Avatar");
        avatarNode.Size = new Vector2(106, 106);
        avatarNode.Position = new Vector2(avatarX, 0);
        var avatar = avatarNode.AddComponent(new Image { Sprite = Avatars.Unknown, RaycastTarget = false, PreserveAspect = true });

        var mark = connectionMark ? ConnectionDot(node, painter, avatarX) : null;

        const float wordsWidth = 160f;
        float wordsX = avatarX + side * (78 + wordsWidth / 2);
        var align = dieLeft ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        var label = Ui.Label(node, "", 34, Theme.TextPrimary, align, new Vector2(wordsWidth, 56), bold: true, name: "Name");
        label.Node.Position = new Vector2(wordsX, -22);
        label.Wrap = false;
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 20;
        var caption = Ui.Label(node, "", 26, Theme.TextMuted, align, new Vector2(wordsWidth, 40), name: "Caption");
        caption.Node.Position = new Vector2(wordsX, 28);
        caption.Wrap = false;
        caption.ResizeTextForBestFit = true;
        caption.ResizeTextMinSize = 18;
        return node.AddComponent(new SeatCard
        {
            Background = background, Glow = glow, Avatar = avatar, Ring = ring, NameLabel = label, Caption = caption, ConnectionMark = mark,
        });
    }

    /// <summary>The connection's dot at the avatar's lower corner, on a dark ring.</summary>
    private static Image ConnectionDot(Node node, Painter painter, float avatarX)
    {
        var markNode = node.CreateChild("Connection");
        markNode.Size = new Vector2(30, 30);
        markNode.Position = new Vector2(avatarX + 40, 40);
        markNode.AddComponent(new Image { Sprite = painter.Circle(34, Color.White), Color = new Color(0x14, 0x0B, 0x2E), RaycastTarget = false });
        var dot = markNode.CreateChild("Dot");
        dot.Size = new Vector2(22, 22);
        return dot.AddComponent(new Image { Sprite = painter.Circle(24, Color.White), Color = Online, RaycastTarget = false });
    }
}
