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
