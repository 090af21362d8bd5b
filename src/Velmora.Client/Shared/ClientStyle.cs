using System.Numerics;
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>
/// The look every client screen shares: popups with a title and a close control, cards, lines
/// of text, buttons that grow while pressed, round avatar frames, the full-screen sheets of the
/// wallet and content screens, and the wallet pill.
/// </summary>
public static class ClientStyle
{
    public static readonly Color CardColor = new(0x34, 0x1D, 0x66);
    public static readonly Color CardLight = new(0x45, 0x2A, 0x80);

    /// <summary>A hidden full-screen popup: a dim layer and a centred card with a title and a close button
    /// (which the back key presses too).
    /// Returns the popup's root (what to show and hide) and its card (what to fill).</summary>
    public static (Node Root, Node Card) Popup(Node parent, string name, string title, Vector2 cardSize, Action? onClose = null, bool closable = true)
    {
        var root = parent.CreateChild(name);
        root.Size = parent.Size;
        root.Pivot = Vector2.Zero;
        root.Position = Vector2.Zero;
        Ui.Overlay(root);
        var card = Ui.Panel(root, "Card", cardSize, CardColor, Theme.RadiusLarge, border: Theme.PanelBorder);
        card.Anchor(0.5f, 0.5f);
        var heading = Ui.Label(card, title, Theme.HeadingSize, Theme.Gold, bold: true, name: "Title");
        heading.Node.Anchor(0.5f, 0f, 0, 80);
        if (closable)
        {
            var close = Ui.IconButton(card, Painter.Of(card).Cross(64), 96, ButtonColors.Danger, () =>
            {
                root.SetVisible(false);
                onClose?.Invoke();
            }, "Close");
            close.Node.Anchor(1f, 0f, -30, 30);
            close.Node.AddComponent(new ZoomEffect());
            root.AddComponent(new BackKeyClose { CloseControl = close });
        }
        root.SetVisible(false);
        return (root, card);
    }

    /// <summary>A rounded card without a shadow, for rows and tiles.</summary>
    public static Node Card(Node parent, string name, Vector2 size, Color? color = null, float radius = Theme.RadiusMedium) =>
        Ui.Panel(parent, name, size, color ?? CardLight, radius, shadow: false);

    /// <summary>A primary button that grows a little while pressed.</summary>
    public static Button Button(Node parent, string label, Vector2 size, ButtonColors colors, Action onClick, string? name = null)
    {
        var b = Ui.Button(parent, label, size, colors, onClick, name);
        b.Node.AddComponent(new ZoomEffect());
        return b;
    }

    /// <summary>Repaints a button in other colours (the selected tab, the chosen player count).</summary>
    public static void Recolor(Button button, ButtonColors colors)
    {
        colors = Theme.Colors(colors);
        if (button.TargetGraphic is Image face)
            face.Sprite = Painter.Of(button.Node).ButtonFace(Theme.RadiusMedium, colors.Top, colors.Bottom, colors.Lip, Theme.ButtonLip);
        var label = button.Node.Find("Text")?.Get<Text>();
        if (label is not null) label.Color = colors.Label;
    }

    /// <summary>Sets the size of a button's label.</summary>
    public static Button FontSize(this Button button, float size)
    {
        var label = button.Node.Find("Text")?.Get<Text>();
        if (label is not null)
        {
            label.FontSize = size;
            label.ResizeTextForBestFit = false;
        }
        return button;
    }

    /// <summary>A round avatar picture with a gold ring.</summary>
    public static Image Avatar(Node parent, string name, float size, int index)
    {
        var frame = Ui.Box(parent, name, new Vector2(size, size));
        frame.AddComponent(new Image { Sprite = Painter.Of(frame).Circle(256, Theme.Gold), RaycastTarget = false });
        var pic = Ui.Box(frame, "Picture", new Vector2(size - 12, size - 12));
        return pic.AddComponent(new Image { Sprite = Avatars.Get(index), RaycastTarget = false });
    }

    /// <summary>A label for a card: left-aligned text whose middle is <paramref name="top"/> below the card's top.</summary>
    public static Text Line(Node card, string text, float size, Color color, float top, float left = 40, bool bold = false, string? name = null, float? width = null)
    {
        var label = Ui.Label(card, text, size, color, TextAnchor.MiddleLeft,
            new Vector2(width ?? card.Size.X - left - 40, size * 1.4f), bold, name);
        label.Node.Pivot = new Vector2(0, 0.5f);
        label.Node.Anchor(0f, 0f, left, top);
        return label;
    }

    /// <summary>The wallet and content screens' sheet colour and width.</summary>
    public static readonly Color Sheet = new(0x22, 0x12, 0x48);
    public const float Width = 1000;

    /// <summary>A full-screen sheet with a title bar and a close button (which the back key presses too); hidden until opened.
    /// Returns the sheet and its body (the area under the title).</summary>
    public static (Node Sheet, Node Body) Screen(Node root, string name, string title)
    {
        var sheet = Ui.Box(root, name, root.Size);
        sheet.Pivot = Vector2.Zero;
        sheet.Position = Vector2.Zero;
        Ui.Overlay(sheet, new Color(0x08, 0x04, 0x14, 0xE0));
        Ui.Background(sheet);
        var bar = Ui.Panel(sheet, "TitleBar", new Vector2(1040, 150), CardColor, Theme.RadiusLarge);
        bar.Anchor(0.5f, 0f, 0, 110);
        Ui.Label(bar, title, Theme.HeadingSize, Theme.Gold, bold: true, box: new Vector2(700, 90), name: "Title");
        var close = Ui.IconButton(bar, Painter.Of(bar).Cross(64), 104, ButtonColors.Danger, () => sheet.SetVisible(false), "Close");
        close.Node.Anchor(1f, 0.5f, -72, 0);
        sheet.AddComponent(new BackKeyClose { CloseControl = close });
        var body = Ui.Box(sheet, "Body", new Vector2(1040, root.Size.Y - 220));
        body.Pivot = new Vector2(0.5f, 0f);
        body.Anchor(0.5f, 0f, 0, 210);
        sheet.SetVisible(false);
        return (sheet, body);
    }

    /// <summary>A card centred across the parent with its top edge at <paramref name="top"/>.</summary>
    public static Node CardAt(Node parent, string name, float top, Vector2 size, Color? color = null, Color? border = null)
    {
        var card = Ui.Panel(parent, name, size, color ?? CardColor, Theme.RadiusMedium, border: border);
        card.Anchor(0.5f, 0f, 0, top + size.Y / 2);
        return card;
    }

    /// <summary>A plain rounded card placed by its top-left corner inside a parent.</summary>
    public static Node Tile(Node parent, string name, Vector2 size, Color color, float left, float top)
    {
        var card = Ui.Box(parent, name, size);
        card.AddComponent(new Image { Sprite = Painter.Of(card).RoundedRect(Theme.RadiusSmall), Type = ImageType.Sliced, Color = color });
        card.Anchor(0f, 0f, left + size.X / 2, top + size.Y / 2);
        return card;
    }

    /// <summary>A text line placed by its top-left corner inside a card.</summary>
    public static Text LineAt(Node card, string text, float size, Color color, float top, float left = 40,
        bool bold = false, string? name = null, float? width = null, TextAnchor align = TextAnchor.MiddleLeft, float? height = null)
    {
        var w = width ?? card.Size.X - left - 40;
        var h = height ?? size * 1.5f;
        var label = Ui.Label(card, text, size, color, align, new Vector2(w, h), bold, name);
        label.Node.Anchor(0f, 0f, left + w / 2, top + h / 2);
        return label;
    }

    public static Button ButtonAt(Node parent, string label, Vector2 size, ButtonColors colors, Action? onClick, float x, float y, string? name = null)
    {
        var b = Ui.Button(parent, label, size, colors, onClick, name);
        b.Node.Anchor(0f, 0f, x, y);
        return b;
    }

    /// <summary>A dark pill with a gold coin showing "₹" and an amount beside it (the wallet).
    /// Returns the amount label.</summary>
    public static Text WalletPill(Node parent, string amount, float width = 320, string name = "Wallet")
    {
        const float h = 96;
        var n = Ui.Box(parent, name, new Vector2(width, h));
        n.AddComponent(new Image { Sprite = Painter.Of(n).RoundedRect(h / 2, Color.White, Theme.GoldDark, 3), Type = ImageType.Sliced, Color = new Color(0x12, 0x08, 0x2A, 0xE0), RaycastTarget = false });
        var coin = Ui.Icon(n, Painter.Of(n).Coin(128), h + 8, name: "Coin");
        coin.Node.Position = new Vector2(-width / 2 + h / 2 - 4, 0);
        var sign = Ui.Label(coin.Node, Paise.RupeeSign, Theme.BodySize, new Color(0x8A, 0x4B, 0x00), box: new Vector2(h, h), bold: true, name: "Rupee");
        sign.Wrap = false;
        var text = Ui.Label(n, amount, Theme.BodySize, Theme.Gold, TextAnchor.MiddleLeft, new Vector2(width - h - 24, h), bold: true, name: "Amount");
        text.Node.Position = new Vector2((h + 4) / 2, 0);
        text.Wrap = false;
        text.ResizeTextForBestFit = true;
        return text;
    }
}
