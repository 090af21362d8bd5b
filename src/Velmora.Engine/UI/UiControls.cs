using System.Numerics;

namespace Velmora.Engine;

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
            sprite = Painter.RoundedRect(Theme.RadiusMedium, Color.White, UiStyle.Of(parent).InputBorder, 3),
            type = ImageType.Sliced,
            color = UiStyle.Of(parent).InputBackground,
        });
        var focus = n.CreateChild("Focus");
        focus.Size = sz;
        focus.AddComponent(new Image
        {
            sprite = Painter.RoundedRect(Theme.RadiusMedium, Color.Clear, UiStyle.Of(parent).InputFocusBorder, 5),
            type = ImageType.Sliced,
            raycastTarget = false,
        });
        float fontSize = MathF.Min(Theme.BodySize, sz.Y * 0.4f);
        var textSize = new Vector2(MathF.Max(1, sz.X - 2 * Theme.Padding), sz.Y);
        var ph = n.CreateChild("Placeholder");
        ph.Size = textSize;
        ph.AddComponent(new Text { text = placeholder, fontSize = fontSize, color = UiStyle.Of(parent).Placeholder, alignment = TextAnchor.MiddleLeft, wrap = false });
        var tx = n.CreateChild("Text");
        tx.Size = textSize;
        tx.AddComponent(new Text { fontSize = fontSize, color = UiStyle.Of(parent).TextPrimary, alignment = TextAnchor.MiddleLeft, wrap = false, richText = false });
        return n.AddComponent(new InputField
        {
            contentType = contentType,
            characterLimit = characterLimit,
            focusHighlight = focus,
        });
    }

    /// <summary>A check box with a label on its right. The node is as wide as <paramref name="width"/>;
    /// tapping the label toggles too.</summary>
    public static Toggle Toggle(Node parent, string label, bool isOn = false, ToggleGroup? group = null,
        Action<bool>? onValueChanged = null, float width = 600, string? name = null)
    {
        float box = Theme.ToggleSize;
        var n = Box(parent, name ?? label, new Vector2(width, box + 16));
        n.AddComponent(new Image { color = Color.Clear }); // the whole row takes the tap
        var frame = n.CreateChild("Box");
        frame.Size = new Vector2(box, box);
        frame.Position = new Vector2(-width / 2 + box / 2, 0);
        var face = frame.AddComponent(new Image
        {
            sprite = Painter.RoundedRect(Theme.RadiusSmall, Color.White, UiStyle.Of(parent).PanelBorder, 4),
            type = ImageType.Sliced,
            color = UiStyle.Of(parent).InputBackground,
            raycastTarget = false,
        });
        var check = frame.CreateChild("Checkmark");
        check.Size = new Vector2(box, box);
        check.AddComponent(new Image { sprite = Painter.RoundedRect(Theme.RadiusSmall), type = ImageType.Sliced, color = UiStyle.Of(parent).Check, raycastTarget = false });
        var tick = check.CreateChild("Tick");
        tick.Size = new Vector2(box * 0.8f, box * 0.8f);
        tick.AddComponent(new Image { sprite = Painter.Check(96), raycastTarget = false, preserveAspect = true });
        if (label.Length > 0)
        {
            var text = Label(n, label, Theme.BodySize, UiStyle.Of(parent).TextPrimary, TextAnchor.MiddleLeft, new Vector2(width - box - Theme.Spacing, box), name: "Label");
            text.Node.Position = new Vector2((box + Theme.Spacing) / 2, 0);
        }
        var t = n.AddComponent(new Toggle { graphic = check, targetGraphic = face });
        t.SetIsOnWithoutNotify(isOn);
        check.SetActive(isOn);
        if (group is not null) t.group = group;
        if (onValueChanged is not null) t.onValueChanged.AddListener(onValueChanged);
        return t;
    }

    /// <summary>A slider with a rounded track, a fill in the accent colour and a round handle.</summary>
    public static Slider Slider(Node parent, float width = 720, float minValue = 0, float maxValue = 1, float value = 0,
        Action<float>? onValueChanged = null, string name = "Slider")
    {
        const float height = 72, track = 22, handle = 64;
        var n = Box(parent, name, new Vector2(width, height));
        n.AddComponent(new Image { color = Color.Clear }); // taps anywhere on the row
        var back = n.CreateChild("Background");
        back.Size = new Vector2(width, track);
        back.AddComponent(new Image { sprite = Painter.RoundedRect(track / 2), type = ImageType.Sliced, color = UiStyle.Of(parent).PanelLight, raycastTarget = false });
        var fill = n.CreateChild("Fill");
        fill.Size = new Vector2(0, track);
        fill.AddComponent(new Image { sprite = Painter.RoundedGradient(track / 2, UiStyle.Of(parent).AccentLight, UiStyle.Of(parent).Accent, vertical: true), type = ImageType.Sliced, raycastTarget = false });
        var h = n.CreateChild("Handle");
        h.Size = new Vector2(handle, handle);
        h.AddComponent(new Shadow { radius = handle / 2, blur = 6, offset = new Vector2(0, 4), color = new Color(0, 0, 0, 100) });
        var knob = h.AddComponent(new Image { sprite = Painter.Circle(128), color = Color.White });
        var s = n.AddComponent(new Slider { minValue = minValue, maxValue = maxValue, fillRect = fill, handleRect = h, targetGraphic = knob });
        s.SetValueWithoutNotify(value);
        if (onValueChanged is not null) s.onValueChanged.AddListener(onValueChanged);
        return s;
    }

    /// <summary>A vertical scroll list: a clipped viewport whose "Content" child stacks its rows
    /// with a vertical layout and grows with them. Add rows under <see cref="ScrollRect.content"/>.</summary>
    public static ScrollRect ScrollList(Node parent, Vector2 size, float spacing = Theme.Spacing, Padding? padding = null, string name = "ScrollList")
    {
        var n = Box(parent, name, size);
        n.AddComponent(new Image { color = Color.Clear }); // drags on empty space scroll too
        var content = n.CreateChild("Content");
        content.Size = new Vector2(size.X, 0);
        content.AddComponent(new VerticalLayoutGroup
        {
            spacing = spacing,
            padding = padding ?? new Padding(0, Theme.Spacing / 2, 0, Theme.Spacing / 2),
            childAlignment = TextAnchor.UpperCenter,
            fitContentHeight = true,
        });
        var bar = Rect(n, "Indicator", new Vector2(8, 40), new Color(255, 255, 255, 90), 4);
        bar.Node.Position = new Vector2(size.X / 2 - 10, 0);
        return n.AddComponent(new ScrollRect { content = content, verticalIndicator = bar.Node });
    }
}
