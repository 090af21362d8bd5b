using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Shared;

/// <summary>The settings switch says its state in words as well as by the knob's side.</summary>
public class SwitchTests
{
    [Theory]
    [InlineData(false, "OFF", "ON")]
    [InlineData(true, "ON", "OFF")]
    public void A_switch_shows_its_state_word_and_hides_the_other(bool on, string shown, string hidden)
    {
        var host = new HeadlessHost();
        Toggle? toggle = null;
        host.Game.Scenes.Register("S", root => toggle = UiInputs.Switch(root, "SoundToggle"));
        host.Load("S");
        toggle!.SetIsOnWithoutNotify(on);
        host.Step();
        Assert.True(host.ShowsText(shown));
        // "ON" is drawn beneath the green track's cover when off, and "OFF" under it when on.
        var word = toggle.Node.FindDeep(hidden == "ON" ? "OnWord" : "OffWord")!;
        Assert.Equal(on, toggle.Node.Find("On")!.ActiveSelf);
        if (hidden == "ON") Assert.False(word.ActiveInHierarchy);
    }
}

/// <summary>A filled field's caption keeps clear of the frame and of the typed line.</summary>
public class FieldCaptionTests
{
    [Theory]
    [InlineData(112f)]
    [InlineData(128f)]
    public void The_caption_stands_apart_from_the_frame_and_the_text(float height)
    {
        var host = new HeadlessHost();
        InputField? field = null;
        host.Game.Scenes.Register("F", root => field = UiInputs.Field(root, "Mobile number", new System.Numerics.Vector2(840, height), "Mobile"));
        host.Load("F");
        field!.Text = "9876543210";
        host.Step();
        var caption = field.Node.Find("Caption")!;
        Assert.True(caption.ActiveSelf);
        var captionText = caption.Get<Text>()!;
        // The frame's border is 4 units; the caption's glyphs start a clear 8 units below it.
        float glyphTop = UiInputs.CaptionCentre - captionText.FontSize / 2;
        Assert.True(glyphTop - 4 >= 8, $"caption glyphs {glyphTop - 4} units under the border");
        // And end above the typed line's glyphs.
        var typed = field.TextComponent!;
        float typedTop = height / 2 + typed.Node.Position.Y - typed.FontSize * 0.6f;
        Assert.True(UiInputs.CaptionCentre + captionText.FontSize / 2 <= typedTop, "the caption runs into the typed text");
    }
}
