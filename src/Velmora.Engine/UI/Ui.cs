using System.Numerics;

namespace Velmora.Engine;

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
            sprite = Painter.Gradient(8, 256, top ?? UiStyle.Of(parent).BackgroundTop, bottom ?? UiStyle.Of(parent).BackgroundBottom),
            raycastTarget = false,
        });
    }

    /// <summary>A full-screen dim layer that takes every tap (put it under a popup).</summary>
    public static Image Overlay(Node parent, Color? color = null)
    {
        var n = parent.CreateChild("Overlay");
        n.Stretch();
        return n.AddComponent(new Image { color = color ?? UiStyle.Of(parent).Overlay });
    }

    /// <summary>A rounded panel with a soft shadow. The panel takes taps, so what lies under it does not.</summary>
    public static Node Panel(Node parent, string name, Vector2 size, Color? color = null, float radius = Theme.RadiusLarge, bool shadow = true, Color? border = null)
    {
        var n = Box(parent, name, size);
        if (shadow) n.AddComponent(new Shadow { radius = radius });
        n.AddComponent(new Image
        {
            sprite = border is { } b ? Painter.RoundedRect(radius, Color.White, b, 4) : Painter.RoundedRect(radius),
            type = ImageType.Sliced,
            color = color ?? UiStyle.Of(parent).Panel,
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
        return n.AddComponent(new Text { text = text, fontSize = size, color = color ?? UiStyle.Of(parent).TextPrimary, alignment = align, bold = bold });
    }

    /// <summary>A glossy button with a label. Its node is named after the label unless
    /// <paramref name="name"/> is given; the label is its child "Text".</summary>
    public static Button Button(Node parent, string label, Vector2? size = null, ButtonColors? colors = null, Action? onClick = null, string? name = null, float radius = Theme.RadiusMedium)
    {
        var c = UiStyle.Of(parent).Resolve(colors ?? ButtonColors.Primary);
        var sz = size ?? new Vector2(640, Theme.ButtonHeight);
        var n = Box(parent, name ?? label, sz);
        n.AddComponent(new Shadow { radius = radius, blur = 10, offset = new Vector2(0, 8), color = new Color(0, 0, 0, 90) });
        var face = n.AddComponent(new Image { sprite = Painter.ButtonFace(radius, c.Top, c.Bottom, c.Lip, Theme.ButtonLip), type = ImageType.Sliced });
        var textNode = n.CreateChild("Text");
        textNode.Size = new Vector2(MathF.Max(1, sz.X - 2 * radius), MathF.Max(1, sz.Y - Theme.ButtonLip));
        textNode.Position = new Vector2(0, -Theme.ButtonLip / 2);
        float fontSize = MathF.Min(Theme.ButtonTextSize, sz.Y * 0.42f);
        var text = textNode.AddComponent(new Text
        {
            text = label, fontSize = fontSize, color = c.Label, bold = true, wrap = false,
            resizeTextForBestFit = true, resizeTextMinSize = MathF.Min(24, fontSize),
        });
        var off = UiStyle.Of(parent).Disabled;
        var button = n.AddComponent(new Button
        {
            targetGraphic = face,
            alsoTinted = { text },
            disabledSprite = Painter.ButtonFace(radius, off.Top, off.Bottom, off.Lip, Theme.ButtonLip),
        });
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round button showing an icon (close, back, settings ...).</summary>
    public static Button IconButton(Node parent, Sprite icon, float size = 112, ButtonColors? colors = null, Action? onClick = null, string name = "IconButton")
    {
        var c = UiStyle.Of(parent).Resolve(colors ?? ButtonColors.Secondary);
        var n = Box(parent, name, new Vector2(size, size));
        n.AddComponent(new Shadow { radius = size / 2, blur = 8, offset = new Vector2(0, 6), color = new Color(0, 0, 0, 90) });
        var face = n.AddComponent(new Image { sprite = Painter.ButtonFace((size - 6) / 2, c.Top, c.Bottom, c.Lip, 6), type = ImageType.Sliced });
        var iconNode = n.CreateChild("Icon");
        iconNode.Size = new Vector2(size * 0.55f, size * 0.55f);
        iconNode.Position = new Vector2(0, -3);
        var iconImage = iconNode.AddComponent(new Image { sprite = icon, color = c.Label, raycastTarget = false, preserveAspect = true });
        var button = n.AddComponent(new Button { targetGraphic = face, alsoTinted = { iconImage } });
        if (onClick is not null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>An image showing a sprite at a size; not a tap target.</summary>
    public static Image Icon(Node parent, Sprite sprite, float size, Color? color = null, string name = "Icon")
    {
        var n = Box(parent, name, new Vector2(size, size));
        return n.AddComponent(new Image { sprite = sprite, color = color ?? Color.White, preserveAspect = true, raycastTarget = false });
    }

    /// <summary>A flat rectangle (a divider, a track, a highlight).</summary>
    public static Image Rect(Node parent, string name, Vector2 size, Color color, float radius = 0)
    {
        var n = Box(parent, name, size);
        return n.AddComponent(new Image
        {
            sprite = radius > 0 ? Painter.RoundedRect(radius) : null,
            type = radius > 0 ? ImageType.Sliced : ImageType.Simple,
            color = color,
            raycastTarget = false,
        });
    }

    private static float LineHeight(Node parent, float size) => (parent.Game?.TextMeasurer ?? new FixedTextMeasurer()).LineHeight(size);
}
