using System.Numerics;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Shared;

/// <summary>The text fields, password fields and on/off switches of the account forms and the
/// lobby, in the shared look.</summary>
public static class UiInputs
{
    /// <summary>Where a filled field's caption sits: its centre below the frame's top edge.</summary>
    public const float CaptionCentre = 27f;

    /// <summary>A rounded one-line field with a placeholder and a gold frame while focused.</summary>
    public static InputField Field(Node parent, string placeholder, Vector2 size, string name,
        InputContentType content = InputContentType.Standard, int characterLimit = 64)
    {
        var n = Ui.Box(parent, name, size);
        var bg = n.AddComponent(new Image
        {
            Sprite = Painter.Of(n).RoundedRect(Theme.RadiusMedium, Theme.InputBackground, Theme.InputBorder, 4),
            Type = ImageType.Sliced,
        });
        var focus = Ui.Box(n, "Focus", size);
        focus.AddComponent(new Image
        {
            Sprite = Painter.Of(n).RoundedRect(Theme.RadiusMedium, Color.Clear, Theme.InputFocusBorder, 6),
            Type = ImageType.Sliced,
            RaycastTarget = false,
        });
        focus.SetVisible(false);
        var textSize = new Vector2(size.X - 2 * Theme.Padding, size.Y - 20);
        var textNode = Ui.Box(n, "Text", textSize);
        var text = textNode.AddComponent(new Text { FontSize = Theme.BodySize, Color = Theme.TextPrimary, Alignment = TextAnchor.MiddleLeft, Wrap = false, RichText = false });
        var phNode = Ui.Box(n, "Placeholder", textSize);
        var ph = phNode.AddComponent(new Text { Content = placeholder, FontSize = Theme.BodySize, Color = Theme.Placeholder, Alignment = TextAnchor.MiddleLeft, Wrap = false, RichText = false });
        // Once the field holds text its placeholder gives way to a small caption on the frame, so a
        // filled form still says which field is the password and which the OTP.
        // Clear of the frame by its own height's third, so it reads as the field's name rather than
        // as part of the border.
        var captionNode = Ui.Box(n, "Caption", new Vector2(textSize.X, 30));
        captionNode.Anchor(0f, 0f, Theme.Padding + textSize.X / 2, CaptionCentre);
        var caption = captionNode.AddComponent(new Text { Content = placeholder, FontSize = 24, Color = Theme.Gold, Alignment = TextAnchor.MiddleLeft, Wrap = false, RichText = false });
        captionNode.SetVisible(false);
        textNode.Position = new Vector2(0, 13);
        return n.AddComponent(new InputField
        {
            TextComponent = text,
            Placeholder = ph,
            FocusHighlight = focus,
            ContentType = content,
            CharacterLimit = characterLimit,
            TargetGraphic = bg,
        }).WithCaption(caption);
    }

    private static InputField WithCaption(this InputField field, Text caption)
    {
        field.Node.AddComponent(new FieldCaption { Field = field, Caption = caption.Node });
        return field;
    }

    /// <summary>A mobile-number field: the country prefix +91 stands before the ten digits.</summary>
    public static InputField MobileField(Node parent, string placeholder, Vector2 size, string name, int characterLimit)
    {
        var field = Field(parent, placeholder, size, name, InputContentType.DigitsOnly, characterLimit);
        const float prefix = 96;
        var prefixNode = Ui.Box(field.Node, "Prefix", new Vector2(prefix, size.Y - 20));
        prefixNode.Anchor(0f, 0.5f, Theme.Padding + prefix / 2, 13);
        prefixNode.AddComponent(new Text { Content = "+91", FontSize = Theme.BodySize, Color = Theme.TextMuted, Alignment = TextAnchor.MiddleLeft, Wrap = false, RichText = false });
        foreach (var n in new[] { field.TextComponent!.Node, field.Placeholder!.Node })
        {
            n.Size = new Vector2(n.Size.X - prefix, n.Size.Y);
            n.Position = new Vector2(n.Position.X + prefix / 2, n.Position.Y);
        }
        return field;
    }

    /// <summary>A masked password field with a "Show"/"Hide" control at its right end.</summary>
    public static InputField Password(Node parent, string placeholder, Vector2 size, string name)
    {
        var field = Field(parent, placeholder, size, name, InputContentType.Password);
        var textNode = field.TextComponent!.Node;
        textNode.Size = new Vector2(size.X - 2 * Theme.Padding - 150, textNode.Size.Y);
        textNode.Position = new Vector2(-75, 0);
        field.Placeholder!.Node.Size = textNode.Size;
        field.Placeholder.Node.Position = textNode.Position;
        var eye = Ui.Button(field.Node, "", new Vector2(140, size.Y - 32), ButtonColors.Secondary, null, "ShowPassword");
        eye.Node.Anchor(1f, 0.5f, -86, 0);
        var label = eye.Node.Find("Text")!.Get<Text>()!;
        label.FontSize = Theme.SmallSize;
        LocalText.Bind(label, "auth.show_password");
        eye.OnClick.AddListener(() =>
        {
            field.ShowPassword = !field.ShowPassword;
            LocalText.Bind(label, field.ShowPassword ? "auth.hide_password" : "auth.show_password");
            field.TextComponent.SetDirty();
        });
        return field;
    }

    /// <summary>An on/off switch: a grey track with the knob on the left, green with the knob on the right when on.</summary>
    public static Toggle Switch(Node parent, string name)
    {
        var size = new Vector2(150, 80);
        var n = Ui.Box(parent, name, size);
        var track = n.AddComponent(new Image { Sprite = Painter.Of(n).RoundedRect(40), Type = ImageType.Sliced, Color = new Color(0x5A, 0x4A, 0x80) });
        var offKnob = Ui.Icon(n, Painter.Of(n).Circle(64, Color.White), 64, name: "OffKnob");
        offKnob.Node.Anchor(0f, 0.5f, 40, 0);
        // The state is also written in the track, so it reads without knowing which side is on.
        LocalText.Bind(Ui.Label(n, "", 24, Color.White, box: new Vector2(70, 40), bold: true, name: "OffWord"), "lobby.switch_off").Node.Anchor(1f, 0.5f, -42, 0);
        var on = Ui.Box(n, "On", size);
        on.AddComponent(new Image { Sprite = Painter.Of(on).RoundedRect(40), Type = ImageType.Sliced, Color = new Color(0x15, 0x80, 0x3D), RaycastTarget = false });
        var onKnob = Ui.Icon(on, Painter.Of(on).Circle(64, Color.White), 64, name: "OnKnob");
        onKnob.Node.Anchor(1f, 0.5f, -40, 0);
        LocalText.Bind(Ui.Label(on, "", 24, Color.White, box: new Vector2(70, 40), bold: true, name: "OnWord"), "lobby.switch_on").Node.Anchor(0f, 0.5f, 42, 0);
        on.SetVisible(false);
        return n.AddComponent(new Toggle { Graphic = on, TargetGraphic = track });
    }
}
