using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>The parts of a popup made by <see cref="Ui.Popup"/>: the full-screen root (hide it
/// to close), the panel to fill, its title and its close button.</summary>
public sealed record PopupParts(Node Root, Node Panel, Text Title, Button Close);

/// <summary>Screen helpers for popups, selection chips and dividers.</summary>
public static partial class Ui
{
    /// <summary>
    /// A popup: a dim full-screen layer that takes every tap, a panel in the middle with a title
    /// in the accent colour and a round close button in its top-right corner. Closing (the button or the back
    /// key) hides <see cref="PopupParts.Root"/> and then runs <paramref name="onClose"/>.
    /// </summary>
    public static PopupParts Popup(Node parent, string name, Vector2 size, string title, Action? onClose = null)
    {
        var root = parent.CreateChild(name);
        root.Stretch();
        root.AddComponent(new Image { Color = UiStyle.Of(parent).Overlay });
        var panel = Panel(root, "Panel", size, UiStyle.Of(parent).Panel, Theme.RadiusLarge, border: UiStyle.Of(parent).PanelBorder);
        var header = Label(panel, title, Theme.HeadingSize, UiStyle.Of(parent).Accent, bold: true, name: "Title");
        header.Node.Anchor(0.5f, 0, 0, 80);
        var close = IconButton(panel, Painter.Of(panel).Cross(96), 96, ButtonColors.Danger, name: "Close");
        close.Node.Anchor(1, 0, -24, 24);
        close.OnClick.AddListener(() =>
        {
            root.SetVisible(false);
            onClose?.Invoke();
        });
        root.AddComponent(new BackKeyClose { CloseControl = close });
        return new PopupParts(root, panel, header, close);
    }

    /// <summary>A pill-shaped choice (a colour, a player count) that lights up in the accent colour while on;
    /// put several in one <see cref="ToggleGroup"/>.</summary>
    public static Toggle Chip(Node parent, string label, ToggleGroup? group = null, bool isOn = false,
        Action<bool>? onValueChanged = null, Vector2? size = null, Color? accent = null)
    {
        var sz = size ?? new Vector2(220, 112);
        float r = sz.Y / 2;
        var n = Box(parent, label, sz);
        var face = n.AddComponent(new Image { Sprite = Painter.Of(n).RoundedRect(r, Color.White, UiStyle.Of(parent).PanelBorder, 4), Type = ImageType.Sliced, Color = UiStyle.Of(parent).PanelLight });
        var on = n.CreateChild("Selected");
        on.Size = sz;
        var a = accent ?? UiStyle.Of(parent).Accent;
        on.AddComponent(new Image { Sprite = Painter.Of(on).RoundedGradient(r, Color.Lerp(a, Color.White, 0.35f), a, outline: Color.White, outlineWidth: 4), Type = ImageType.Sliced, RaycastTarget = false });
        var text = Label(n, label, Theme.BodySize, UiStyle.Of(parent).TextPrimary, box: new Vector2(sz.X - r, sz.Y), bold: true, name: "Label");
        text.Wrap = false;
        text.ResizeTextForBestFit = true;
        var t = n.AddComponent(new Toggle { Graphic = on, TargetGraphic = face, AlsoTinted = { text } });
        t.SetIsOnWithoutNotify(isOn);
        on.SetVisible(isOn);
        if (group is not null) t.Group = group;
        if (onValueChanged is not null) t.OnValueChanged.AddListener(onValueChanged);
        return t;
    }

    /// <summary>A thin line across the parent (between rows or sections).</summary>
    public static Image Divider(Node parent, float width, string name = "Divider") =>
        Rect(parent, name, new Vector2(width, 3), UiStyle.Of(parent).Divider, 1.5f);
}
