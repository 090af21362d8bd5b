using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>
/// Builds screens in code with the shared <see cref="Theme"/>: panels, labels, buttons, inputs,
/// toggles, sliders and scroll lists. Every helper puts a new node under
/// <paramref name="parent"/> at the parent's pivot point; place it with <see cref="Node.Anchor"/>
/// or <see cref="Node.Stretch"/>.
/// </summary>
public static partial class Ui
{
    /// <summary>An empty node of the given size.</summary>
    public static Node Box(Node parent, string name, Vector2 size)
    {
        var n = parent.CreateChild(name);
        n.Size = size;
        return n;
    }

    /// <summary>A full-screen vertical gradient backdrop filling <paramref name="parent"/>.</summary>
    public static Image Background(Node parent, Color? top = null, Color? bottom = null)
    {
        var n = parent.CreateChild("Background");
        n.Stretch();
        return n.AddComponent(new Image
        {
            Sprite = Painter.Of(parent).Gradient(8, 256, top ?? UiStyle.Of(parent).BackgroundTop, bottom ?? UiStyle.Of(parent).BackgroundBottom),
            RaycastTarget = false,
        });
    }

    /// <summary>A full-screen dim layer that takes every tap (put it under a popup).</summary>
    public static Image Overlay(Node parent, Color? color = null)
    {
        var n = parent.CreateChild("Overlay");
        n.Stretch();
        return n.AddComponent(new Image { Color = color ?? UiStyle.Of(parent).Overlay });
    }

    /// <summary>A rounded panel with a soft shadow. The panel takes taps, so what lies under it does not.</summary>
    public static Node Panel(Node parent, string name, Vector2 size, Color? color = null, float radius = Theme.RadiusLarge, bool shadow = true, Color? border = null)
    {
        var n = Box(parent, name, size);
        if (shadow) n.AddComponent(new Shadow { Radius = radius });
        n.AddComponent(new Image
        {
            Sprite = border is { } b ? Painter.Of(parent).RoundedRect(radius, Color.White, b, 4) : Painter.Of(parent).RoundedRect(radius),
            Type = ImageType.Sliced,
            Color = color ?? UiStyle.Of(parent).Panel,
        });
        return n;
    }

    /// <summary>A text label. Without <paramref name="box"/> it is as wide as the parent (less
    /// the theme padding) and one line high.</summary>
    public static Text Label(Node parent, string text, float size = Theme.BodySize, Color? color = null,
        TextAnchor align = TextAnchor.MiddleCenter, Vector2? box = null, bool bold = false, string? name = null)
    {
        var n = parent.CreateChild(name ?? "Label");
        n.Size = box ?? new Vector2(parent.Size.X > 0 ? MathF.Max(1, parent.Size.X - 2 * Theme.Padding) : 800, LineHeight(parent, size) * 1.2f);
        return n.AddComponent(new Text { Content = text, FontSize = size, Color = color ?? UiStyle.Of(parent).TextPrimary, Alignment = align, Bold = bold });
    }

    /// <summary>A glossy button with a label. Its node is named after the label unless
    /// <paramref name="name"/> is given; the label is its child "Text".</summary>
    public static Button Button(Node parent, string label, Vector2? size = null, ButtonColors? colors = null, Action? onClick = null, string? name = null, float radius = Theme.RadiusMedium)
    {
        var c = UiStyle.Of(parent).Resolve(colors ?? ButtonColors.Primary);
        var sz = size ?? new Vector2(640, Theme.ButtonHeight);
        var n = Box(parent, name ?? label, sz);
        n.AddComponent(new Shadow { Radius = radius, Blur = 10, Offset = new Vector2(0, 8), Color = new Color(0, 0, 0, 90) });
        var face = n.AddComponent(new Image { Sprite = Painter.Of(n).ButtonFace(radius, c.Top, c.Bottom, c.Lip, Theme.ButtonLip), Type = ImageType.Sliced });
        var textNode = n.CreateChild("Text");
        textNode.Size = new Vector2(MathF.Max(1, sz.X - 2 * radius), MathF.Max(1, sz.Y - Theme.ButtonLip));
        textNode.Position = new Vector2(0, -Theme.ButtonLip / 2);
        float fontSize = MathF.Min(Theme.ButtonTextSize, sz.Y * 0.42f);
        var text = textNode.AddComponent(new Text
        {
            Content = label, FontSize = fontSize, Color = c.Label, Bold = true, Wrap = false,
            ResizeTextForBestFit = true, ResizeTextMinSize = MathF.Min(24, fontSize),
        });
        var off = UiStyle.Of(parent).Disabled;
        var button = n.AddComponent(new Button
        {
            TargetGraphic = face,
            AlsoTinted = { text },
            DisabledSprite = Painter.Of(parent).ButtonFace(radius, off.Top, off.Bottom, off.Lip, Theme.ButtonLip),
            // The grey face already says "not now"; a label faded on top of it could not be read.
            Colors = ColorBlock.Default with { DisabledColor = DisabledLabelTint },
        });
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The tint of a disabled button's label: opaque and barely dimmed, so it keeps 3:1
    /// against the grey disabled face.</summary>
    public static readonly Color DisabledLabelTint = new(235, 235, 235);

    /// <summary>A round button showing an icon (close, back, settings ...).</summary>
    public static Button IconButton(Node parent, Sprite icon, float size = 112, ButtonColors? colors = null, Action? onClick = null, string name = "IconButton")
    {
        var c = UiStyle.Of(parent).Resolve(colors ?? ButtonColors.Secondary);
        var n = Box(parent, name, new Vector2(size, size));
        n.AddComponent(new Shadow { Radius = size / 2, Blur = 8, Offset = new Vector2(0, 6), Color = new Color(0, 0, 0, 90) });
        var face = n.AddComponent(new Image { Sprite = Painter.Of(n).ButtonFace((size - 6) / 2, c.Top, c.Bottom, c.Lip, 6), Type = ImageType.Sliced });
        var iconNode = n.CreateChild("Icon");
        iconNode.Size = new Vector2(size * 0.55f, size * 0.55f);
        iconNode.Position = new Vector2(0, -3);
        var iconImage = iconNode.AddComponent(new Image { Sprite = icon, Color = c.Label, RaycastTarget = false, PreserveAspect = true });
        var button = n.AddComponent(new Button { TargetGraphic = face, AlsoTinted = { iconImage } });
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>An image showing a sprite at a size; not a tap target.</summary>
    public static Image Icon(Node parent, Sprite sprite, float size, Color? color = null, string name = "Icon")
    {
        var n = Box(parent, name, new Vector2(size, size));
        return n.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White, PreserveAspect = true, RaycastTarget = false });
    }

    /// <summary>A flat rectangle (a divider, a track, a highlight).</summary>
    public static Image Rect(Node parent, string name, Vector2 size, Color color, float radius = 0)
    {
        var n = Box(parent, name, size);
        return n.AddComponent(new Image
        {
            Sprite = radius > 0 ? Painter.Of(parent).RoundedRect(radius) : null,
            Type = radius > 0 ? ImageType.Sliced : ImageType.Simple,
            Color = color,
            RaycastTarget = false,
        });
    }

    private static float LineHeight(Node parent, float size) => (parent.Game?.TextMeasurer ?? new FixedTextMeasurer()).LineHeight(size);
}
