/*
 * Drives toggles and sliders with simulated taps and drags, and checks their values, their visuals
 * and the callbacks they raise. Each test creates a scene, places the controls and steps a frame
 * before any pointer input or value change. Toggles are tested through a shared group that
 * switches the others off, sliders by turning a place along their width into a value. Positions
 * are measured from the centre of a control, so the left end of an 800 wide slider is at -400.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.UI;

public class ToggleAndSliderTests
{
    /// <summary>
    /// Toggle 0 starts on. For taps 0, 1, 1 without switching off, 0 stays on, 1 takes over, and
    /// the second tap on 1 changes nothing. With it allowed, the same taps turn 0 off, 1 on and 1
    /// off again.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1, 1 }, new[] { false, true, false })] // tapping the one that is on keeps it on
    [InlineData(true, new[] { 0, 1, 1 }, new[] { false, false, false })] // unless the group allows none
    [InlineData(false, new[] { 2, 0 }, new[] { true, false, false })]
    public void A_group_keeps_at_most_one_toggle_on(bool allowSwitchOff, int[] taps, bool[] expected)
    {
        var (host, root) = UiTestScene.Create();
        var groupNode = Ui.Box(root, "Colours", new Vector2(1080, 600));
        groupNode.Anchor(0.5f, 0.5f);
        var group = groupNode.AddComponent(new ToggleGroup { AllowSwitchOff = allowSwitchOff });
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            toggles[i] = Ui.Toggle(groupNode, $"T{i}", isOn: i == 0, group: group);
            // The toggles are set 200 apart so that a tap on one does not land on another.
            toggles[i].Node.Position = new Vector2(0, -200 + i * 200);
        }
        host.Step();

        foreach (var i in taps) host.Tap(toggles[i].Node);

        Assert.Equal(expected, toggles.Select(t => t.IsOn).ToArray());
        // The graphic must follow the value, including on toggles the group switched off without a
        // tap.
        for (int i = 0; i < 3; i++) Assert.Equal(expected[i], toggles[i].Graphic!.ActiveSelf);
    }

    [Fact]
    public void Value_changes_are_reported_and_set_without_notify_is_silent()
    {
        var (host, root) = UiTestScene.Create();
        var seen = new List<bool>();
        var group = root.AddComponent(new ToggleGroup());
        var a = Ui.Toggle(root, "A", isOn: true, group: group, onValueChanged: seen.Add);
        var b = Ui.Toggle(root, "B", group: group);
        host.Step();
        b.IsOn = true;           // a is switched off by the group
        a.SetIsOnWithoutNotify(true);
        // The one report is a going off when b came on. Setting a back on reports nothing, yet the
        // group still switches b off.
        Assert.Equal([false], seen);
        Assert.False(b.IsOn);
    }

    /// <summary>
    /// Value is min + at x (max - min), then rounded and clamped: 0.27 of 10 is 2.7, which becomes
    /// 3, and 1 + 1.2 x 4 = 5.8 is held at 5.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 10f, 0.5f, 5f)]
    [InlineData(true, 0f, 10f, 0.27f, 3f)]    // whole numbers round to the nearest step
    [InlineData(true, 1f, 5f, 1.2f, 5f)]      // past the end clamps
    [InlineData(false, 0f, 1f, -0.3f, 0f)]
    public void Dragging_along_the_slider_sets_its_value(bool whole, float min, float max, float at, float expected)
    {
        var (host, root) = UiTestScene.Create();
        var values = new List<float>();
        var slider = Ui.Slider(root, width: 800, minValue: min, maxValue: max, onValueChanged: values.Add);
        slider.WholeNumbers = whole;
        slider.Node.Anchor(0.5f, 0.5f);
        host.Step();

        var left = slider.Node.LocalToWorld(new Vector2(-400, 0));
        // The drag starts in the middle and may end outside the slider, which must go on following
        // the pointer there.
        host.Drag(left + new Vector2(400, 0), left + new Vector2(800 * at, 0));

        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, values[^1], 3);
        // A value of 3 out of 10 gives a fill 240 wide and puts the handle at -400 + 240 = -160.
        Assert.Equal(800 * slider.NormalizedValue, slider.FillRect!.Size.X, 2);
        Assert.Equal(-400 + 800 * slider.NormalizedValue, slider.HandleRect!.Position.X, 2);
    }

    [Fact]
    public void A_tap_sets_the_slider_and_a_disabled_slider_ignores_it()
    {
        var (host, root) = UiTestScene.Create();
        var slider = Ui.Slider(root, width: 1000, maxValue: 100);
        slider.WholeNumbers = true;
        slider.Node.Anchor(0.5f, 0.5f);
        host.Step();
        // 250 right of the centre is 750 of 1000 along the slider, so 75 of 100.
        host.TapAt(slider.Node.LocalToWorld(new Vector2(250, 0)));
        Assert.Equal(75f, slider.Value);

        slider.Interactable = false;
        // The far left end would set 0 if the slider still reacted, so an unchanged 75 shows that
        // the tap was ignored.
        host.TapAt(slider.Node.LocalToWorld(new Vector2(-500, 0)));
        Assert.Equal(75f, slider.Value);
    }
}
