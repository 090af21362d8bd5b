using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>Shared look of the wallet and content screens: full-screen sheets, cards, lines.</summary>
public static class MoneyStyle
{
    public static readonly Color Card = new(0x34, 0x1D, 0x66);
    public static readonly Color CardLight = new(0x45, 0x2A, 0x80);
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
        var bar = Ui.Panel(sheet, "TitleBar", new Vector2(1040, 150), Card, Theme.RadiusLarge);
        bar.Anchor(0.5f, 0f, 0, 110);
        Ui.Label(bar, title, Theme.HeadingSize, Theme.Gold, bold: true, box: new Vector2(700, 90), name: "Title");
        var close = Ui.IconButton(bar, Painter.Cross(64), 104, ButtonColors.Danger, () => sheet.SetActive(false), "Close");
        close.Node.Anchor(1f, 0.5f, -72, 0);
        sheet.AddComponent(new BackKeyClose { closeControl = close });
        var body = Ui.Box(sheet, "Body", new Vector2(1040, root.Size.Y - 220));
        body.Pivot = new Vector2(0.5f, 0f);
        body.Anchor(0.5f, 0f, 0, 210);
        sheet.SetActive(false);
        return (sheet, body);
    }

    public static Node CardAt(Node parent, string name, float top, Vector2 size, Color? color = null, Color? border = null)
    {
        var card = Ui.Panel(parent, name, size, color ?? Card, Theme.RadiusMedium, border: border);
        card.Anchor(0.5f, 0f, 0, top + size.Y / 2);
        return card;
    }

    /// <summary>A plain rounded card placed by its top-left corner inside a parent.</summary>
    public static Node Tile(Node parent, string name, Vector2 size, Color color, float left, float top)
    {
        var card = Ui.Box(parent, name, size);
        card.AddComponent(new Image { sprite = Painter.RoundedRect(Theme.RadiusSmall), type = ImageType.Sliced, color = color });
        card.Anchor(0f, 0f, left + size.X / 2, top + size.Y / 2);
        return card;
    }

    /// <summary>A text line placed by its top-left corner inside a card.</summary>
    public static Text Line(Node card, string text, float size, Color color, float top, float left = 40,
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
}
