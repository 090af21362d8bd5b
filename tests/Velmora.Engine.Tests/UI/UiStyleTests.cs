/*
 * Checks where builders get their colours: from the style installed on the game, from the neutral
 * style when none is installed, or from colours passed in by the caller. The tests set the style
 * before building anything, since the builders look it up through the node they are given, and
 * then read colours back from the built nodes. The last test resolves named button colours against
 * a style directly, without a scene.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.UI;

public sealed class UiStyleTests
{
    /// <summary>
    /// The colours set here all differ, so one that lands in the wrong place shows up in a
    /// comparison. The tests share this instance, and one that needs a change makes a copy using
    /// "with".
    /// </summary>
    private static readonly UiStyle Installed = new()
    {
        Panel = new(1, 2, 3),
        TextPrimary = new(4, 5, 6),
        Primary = new(new(10, 0, 0), new(11, 0, 0), new(12, 0, 0), new(13, 0, 0)),
        Disabled = new(new(20, 0, 0), new(21, 0, 0), new(22, 0, 0), new(23, 0, 0)),
    };

    [Fact]
    public void Builders_paint_with_the_style_the_game_installed()
    {
        var (host, root) = UiTestScene.Create();
        host.Game.Style = Installed;

        var panel = Ui.Panel(root, "Panel", new Vector2(400, 300));
        var label = Ui.Label(root, "Hello");
        var button = Ui.Button(root, "Play", colors: ButtonColors.Primary);

        Assert.Equal(Installed.Panel, panel.Get<Image>()!.Color);
        Assert.Equal(Installed.TextPrimary, label.Color);
        Assert.Equal(Installed.Primary.Label, button.Node.Find("Text")!.Get<Text>()!.Color);
        // The painter returns the same sprite for the same arguments, so identity proves that the
        // button's face was painted with exactly these colours, radius and lip.
        Assert.Same(host.Game.Painter.ButtonFace(Theme.RadiusMedium, Installed.Primary.Top, Installed.Primary.Bottom, Installed.Primary.Lip, Theme.ButtonLip),
            ((Image)button.TargetGraphic!).Sprite);
    }

    [Fact]
    public void Without_an_installed_style_builders_take_the_neutral_one_and_custom_colours_stay()
    {
        var (_, root) = UiTestScene.Create();
        var custom = new ButtonColors(new(1, 1, 1), new(2, 2, 2), new(3, 3, 3), new(4, 4, 4));

        var panel = Ui.Panel(root, "Panel", new Vector2(400, 300));
        var plain = Ui.Button(root, "Play");
        var own = Ui.Button(root, "Own", colors: custom);

        Assert.Equal(UiStyle.Neutral.Panel, panel.Get<Image>()!.Color);
        Assert.Equal(UiStyle.Neutral.Primary.Label, plain.Node.Find("Text")!.Get<Text>()!.Color);
        Assert.Equal(custom.Label, own.Node.Find("Text")!.Get<Text>()!.Color);
        // A node outside any game has no style to find and gets the shared neutral instance
        // itself, not an equal copy.
        Assert.Same(UiStyle.Neutral, UiStyle.Of(new Node("detached")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_focused_input_draws_its_caret_in_the_style_unless_given_a_colour(bool own)
    {
        var (host, root) = UiTestScene.Create();
        host.Game.Style = Installed with { Caret = new(7, 8, 9) };
        var field = Ui.Input(root, "Name");
        // Set before the field is first focused, so the style's caret colour must not overwrite it
        // when editing starts.
        if (own) field.CaretColor = new Color(1, 2, 3);
        field.Node.Anchor(0.5f, 0.3f);
        host.Step();
        host.Tap(field.Node);
        host.Type("ab");
        host.Step();

        Assert.Equal(own ? new Color(1, 2, 3) : new Color(7, 8, 9), field.Node.Find("Caret")!.Get<Image>()!.Color);
    }

    [Theory]
    [InlineData(ButtonRole.Primary)]
    [InlineData(ButtonRole.Secondary)]
    [InlineData(ButtonRole.Success)]
    [InlineData(ButtonRole.Danger)]
    [InlineData(ButtonRole.Info)]
    [InlineData(ButtonRole.Disabled)]
    public void A_named_button_colour_resolves_to_its_role_in_the_style(ButtonRole role)
    {
        var named = role switch
        {
            ButtonRole.Primary => ButtonColors.Primary, ButtonRole.Secondary => ButtonColors.Secondary,
            ButtonRole.Success => ButtonColors.Success, ButtonRole.Danger => ButtonColors.Danger,
            ButtonRole.Info => ButtonColors.Info, _ => ButtonColors.Disabled,
        };
        // All six roles are blanked first and only the tested one is filled below. Resolving to a
        // wrong role would then give the default value and fail.
        var style = new UiStyle { Primary = default, Secondary = default, Success = default, Danger = default, Info = default, Disabled = default };
        var mine = new ButtonColors(new(9, 9, 9), new(8, 8, 8), new(7, 7, 7), new(6, 6, 6));
        style = role switch
        {
            ButtonRole.Primary => style with { Primary = mine }, ButtonRole.Secondary => style with { Secondary = mine },
            ButtonRole.Success => style with { Success = mine }, ButtonRole.Danger => style with { Danger = mine },
            ButtonRole.Info => style with { Info = mine }, _ => style with { Disabled = mine },
        };

        Assert.Equal(role, named.Role);
        // A named colour carries its role, and the style answers with its own entry for it; the
        // colours inside the named value are not used here.
        Assert.Equal(mine, style.Resolve(named));
        // Against the neutral style the lookup must return the colours the named value already
        // holds; the top and label colours are compared.
        Assert.Equal((named.Top, named.Label), (UiStyle.Neutral.Resolve(named).Top, UiStyle.Neutral.Resolve(named).Label));
    }
}
