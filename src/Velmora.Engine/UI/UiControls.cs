/*
 * Builds four composite controls out of plain nodes: a root made by Box, child nodes for the
 * visible parts, then the control component on the root. That component goes on last because its
 * initializer needs references to nodes built before it. In all four the root carries an Image
 * that catches taps or drags, while most decorative parts have RaycastTarget off. Toggle and
 * Slider set their starting value before adding the caller's listener, so building a screen does
 * not call it.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scene;

namespace Velmora.Engine.UI;

/// <summary>Screen helpers for the input controls: text inputs, toggles, sliders and scroll lists.</summary>
public static partial class Ui
{
    /// <summary>A rounded text input with a placeholder; its border lights up in the focus colour while focused.</summary>
    public static InputField Input(Node parent, string placeholder, InputContentType contentType = InputContentType.Standard,
        Vector2? size = null, string name = "Input", int characterLimit = 0)
    {
        var sz = size ?? new Vector2(840, Theme.InputHeight);
        var n = Box(parent, name, sz);
        n.AddComponent(new Image
        {
            Sprite = Painter.Of(parent).RoundedRect(Theme.RadiusMedium, Color.White, UiStyle.Of(parent).InputBorder, 3),
            Type = ImageType.Sliced,
            Color = UiStyle.Of(parent).InputBackground,
        });
        // The outline is a separate node with a clear centre, so it can be shown or hidden without
        // touching the field's own face. With RaycastTarget off, the tap is left to the Image on
        // the root.
        var focus = n.CreateChild("Focus");
        focus.Size = sz;
        focus.AddComponent(new Image
        {
            Sprite = Painter.Of(parent).RoundedRect(Theme.RadiusMedium, Color.Clear, UiStyle.Of(parent).InputFocusBorder, 5),
            Type = ImageType.Sliced,
            RaycastTarget = false,
        });
        // Text shrinks with low fields: the default height of 128 would give 51.2 and is capped at
        // 40, while a height of 80 gives 32.
        float fontSize = MathF.Min(Theme.BodySize, sz.Y * 0.4f);
        // Padding comes off both sides, so 840 leaves 760. The floor of 1 keeps the width positive
        // for fields 80 wide or less.
        var textSize = new Vector2(MathF.Max(1, sz.X - 2 * Theme.Padding), sz.Y);
        var ph = n.CreateChild("Placeholder");
        ph.Size = textSize;
        ph.AddComponent(new Text { Content = placeholder, FontSize = fontSize, Color = UiStyle.Of(parent).Placeholder, Alignment = TextAnchor.MiddleLeft, Wrap = false });
        // Neither this node nor Placeholder is passed to the InputField; only the focus node is.
        // Check how that component reaches them before renaming or moving either. RichText is off
        // because the content is whatever the user types.
        var tx = n.CreateChild("Text");
        tx.Size = textSize;
        tx.AddComponent(new Text { FontSize = fontSize, Color = UiStyle.Of(parent).TextPrimary, Alignment = TextAnchor.MiddleLeft, Wrap = false, RichText = false });
        return n.AddComponent(new InputField
        {
            ContentType = contentType,
            CharacterLimit = characterLimit,
            FocusHighlight = focus,
        });
    }

    /// <summary>A check box with a label on its right. The node is as wide as <paramref name="width"/>;
    /// tapping the label toggles too.</summary>
    public static Toggle Toggle(Node parent, string label, bool isOn = false, ToggleGroup? group = null,
        Action<bool>? onValueChanged = null, float width = 600, string? name = null)
    {
        float box = Theme.ToggleSize;
        var n = Box(parent, name ?? label, new Vector2(width, box + 16));
        n.AddComponent(new Image { Color = Color.Clear }); // the whole row takes the tap
        var frame = n.CreateChild("Box");
        frame.Size = new Vector2(box, box);
        // Positions are offsets from the row's centre. At width 600 this gives -264, so the
        // 72-wide box spans -300 to -228, flush with the left edge.
        frame.Position = new Vector2(-width / 2 + box / 2, 0);
        var face = frame.AddComponent(new Image
        {
            Sprite = Painter.Of(parent).RoundedRect(Theme.RadiusSmall, Color.White, UiStyle.Of(parent).PanelBorder, 4),
            Type = ImageType.Sliced,
            Color = UiStyle.Of(parent).InputBackground,
            RaycastTarget = false,
        });
        // This node is the toggle's Graphic. The tick is its child, so hiding the node hides fill
        // and tick together.
        var check = frame.CreateChild("Checkmark");
        check.Size = new Vector2(box, box);
        check.AddComponent(new Image { Sprite = Painter.Of(check).RoundedRect(Theme.RadiusSmall), Type = ImageType.Sliced, Color = UiStyle.Of(parent).Check, RaycastTarget = false });
        var tick = check.CreateChild("Tick");
        tick.Size = new Vector2(box * 0.8f, box * 0.8f);
        tick.AddComponent(new Image { Sprite = Painter.Of(tick).Check(96), RaycastTarget = false, PreserveAspect = true });
        if (label.Length > 0)
        {
            // At width 600 the label is 504 wide and centred at 48, so it spans -204 to 300: it
            // starts one Spacing after the box and ends at the row's right edge.
            var text = Label(n, label, Theme.BodySize, UiStyle.Of(parent).TextPrimary, TextAnchor.MiddleLeft, new Vector2(width - box - Theme.Spacing, box), name: "Label");
            text.Node.Position = new Vector2((box + Theme.Spacing) / 2, 0);
        }
        var t = n.AddComponent(new Toggle { Graphic = check, TargetGraphic = face });
        // Set while the toggle has no group, so a group that forbids switching off cannot refuse
        // the value and no other toggle is affected yet.
        t.SetIsOnWithoutNotify(isOn);
        check.SetVisible(isOn);
        // Joining while on and active switches off the group's other toggles and notifies their
        // listeners, so of several built with isOn true the last one wins. An inactive toggle
        // joins later, in OnEnable.
        if (group is not null) t.Group = group;
        if (onValueChanged is not null) t.OnValueChanged.AddListener(onValueChanged);
        return t;
    }

    /// <summary>A slider with a rounded track, a fill in the accent colour and a round handle.</summary>
    public static Slider Slider(Node parent, float width = 720, float minValue = 0, float maxValue = 1, float value = 0,
        Action<float>? onValueChanged = null, string name = "Slider")
    {
        const float height = 72, track = 22, handle = 64;
        var n = Box(parent, name, new Vector2(width, height));
        n.AddComponent(new Image { Color = Color.Clear }); // taps anywhere on the row
        var back = n.CreateChild("Background");
        back.Size = new Vector2(width, track);
        back.AddComponent(new Image { Sprite = Painter.Of(back).RoundedRect(track / 2), Type = ImageType.Sliced, Color = UiStyle.Of(parent).PanelLight, RaycastTarget = false });
        // Starts with no width, and neither this node nor the handle is positioned here; both are
        // handed to the Slider as FillRect and HandleRect.
        var fill = n.CreateChild("Fill");
        fill.Size = new Vector2(0, track);
        fill.AddComponent(new Image { Sprite = Painter.Of(fill).RoundedGradient(track / 2, UiStyle.Of(parent).AccentLight, UiStyle.Of(parent).Accent, vertical: true), Type = ImageType.Sliced, RaycastTarget = false });
        var h = n.CreateChild("Handle");
        h.Size = new Vector2(handle, handle);
        h.AddComponent(new Shadow { Radius = handle / 2, Blur = 6, Offset = new Vector2(0, 4), Color = new Color(0, 0, 0, 100) });
        var knob = h.AddComponent(new Image { Sprite = Painter.Of(h).Circle(128), Color = Color.White });
        var s = n.AddComponent(new Slider { MinValue = minValue, MaxValue = maxValue, FillRect = fill, HandleRect = h, TargetGraphic = knob });
        // The range is already in place from the initializer when the value arrives.
        s.SetValueWithoutNotify(value);
        if (onValueChanged is not null) s.OnValueChanged.AddListener(onValueChanged);
        return s;
    }

    /// <summary>A vertical scroll list: a clipped viewport whose "Content" child stacks its rows
    /// with a vertical layout and grows with them. Add rows under <see cref="ScrollRect.Content"/>.</summary>
    public static ScrollRect ScrollList(Node parent, Vector2 size, float spacing = Theme.Spacing, Padding? padding = null, string name = "ScrollList")
    {
        var n = Box(parent, name, size);
        n.AddComponent(new Image { Color = Color.Clear }); // drags on empty space scroll too
        var content = n.CreateChild("Content");
        // Height starts at 0 and comes from the layout group through FitContentHeight. The default
        // padding is 12, half of Theme.Spacing, and does not follow a custom spacing argument.
        content.Size = new Vector2(size.X, 0);
        content.AddComponent(new VerticalLayoutGroup
        {
            Spacing = spacing,
            Padding = padding ?? new Padding(0, Theme.Spacing / 2, 0, Theme.Spacing / 2),
            ChildAlignment = TextAnchor.UpperCenter,
            FitContentHeight = true,
        });
        // A child of the viewport, not of Content, so it does not move with the rows. For a list
        // 600 wide its centre is at 290, which leaves a gap of 6 to the right edge.
        var bar = Rect(n, "Indicator", new Vector2(8, 40), new Color(255, 255, 255, 90), 4);
        bar.Node.Position = new Vector2(size.X / 2 - 10, 0);
        return n.AddComponent(new ScrollRect { Content = content, VerticalIndicator = bar.Node });
    }
}
