using System.Numerics;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>The building blocks the lobby's screens share: popups with a title and a close
/// control, cards, pills and round avatar frames.</summary>
public static class LobbyStyle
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
            var close = Ui.IconButton(card, Painter.Cross(64), 96, ButtonColors.Danger, () =>
            {
                root.SetActive(false);
                onClose?.Invoke();
            }, "Close");
            close.Node.Anchor(1f, 0f, -30, 30);
            close.Node.AddComponent(new ZoomEffect());
            root.AddComponent(new BackKeyClose { closeControl = close });
        }
        root.SetActive(false);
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
        if (button.targetGraphic is Image face)
            face.sprite = Painter.ButtonFace(Theme.RadiusMedium, colors.Top, colors.Bottom, colors.Lip, Theme.ButtonLip);
        var label = button.Node.Find("Text")?.GetComponent<Text>();
        if (label is not null) label.color = colors.Label;
    }

    /// <summary>Sets the size of a button's label.</summary>
    public static Button FontSize(this Button button, float size)
    {
        var label = button.Node.Find("Text")?.GetComponent<Text>();
        if (label is not null)
        {
            label.fontSize = size;
            label.resizeTextForBestFit = false;
        }
        return button;
    }

    /// <summary>A round avatar picture with a gold ring.</summary>
    public static Image Avatar(Node parent, string name, float size, int index)
    {
        var frame = Ui.Box(parent, name, new Vector2(size, size));
        frame.AddComponent(new Image { sprite = Painter.Circle(256, Theme.Gold), raycastTarget = false });
        var pic = Ui.Box(frame, "Picture", new Vector2(size - 12, size - 12));
        return pic.AddComponent(new Image { sprite = Avatars.Get(index), raycastTarget = false });
    }

    /// <summary>A label for a card: left-aligned text at a vertical offset from the card's top.</summary>
    public static Text Line(Node card, string text, float size, Color color, float top, float left = 40, bool bold = false, string? name = null, float? width = null)
    {
        var label = Ui.Label(card, text, size, color, TextAnchor.MiddleLeft,
            new Vector2(width ?? card.Size.X - left - 40, size * 1.4f), bold, name);
        label.Node.Pivot = new Vector2(0, 0.5f);
        label.Node.Anchor(0f, 0f, left, top);
        return label;
    }
}
