/*
 * Checks the ready-made pieces built from several nodes, popups and grouped chips, and the copying
 * of a whole template row. The tests drive them through taps or property changes and then look up
 * named child nodes to see that what is shown matches the state. Counters record which callbacks
 * ran.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.UI;

public class UiHelperTests
{
    [Fact]
    public void A_popup_blocks_taps_to_the_screen_below_and_its_close_button_hides_it()
    {
        var (host, root) = UiTestScene.Create();
        int below = 0, closed = 0;
        var under = Ui.Button(root, "Under", onClick: () => below++);
        under.Node.Anchor(0.5f, 0.95f);
        var popup = Ui.Popup(root, "Notice", new Vector2(900, 800), "Notice", () => closed++);
        // The panel is centred while the button below sits near the edge of the screen, so it is
        // the popup's root, not the panel, that has to stop the tap.
        popup.Panel.Anchor(0.5f, 0.5f);
        host.Step();

        host.Tap(under.Node);
        Assert.Equal(0, below);
        Assert.True(host.ShowsText("Notice"));

        host.Tap(popup.Close.Node);
        Assert.False(popup.Root.ActiveSelf);
        Assert.Equal(1, closed);
        // The same tap as before now gets through, which shows that the hidden popup no longer
        // blocks.
        host.Tap(under.Node);
        Assert.Equal(1, below);
    }

    [Fact]
    public void Chips_in_a_group_light_up_one_at_a_time()
    {
        var (host, root) = UiTestScene.Create();
        var row = Ui.Box(root, "Counts", new Vector2(1000, 120));
        row.Anchor(0.5f, 0.5f);
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 20, ChildAlignment = TextAnchor.MiddleCenter });
        var group = row.AddComponent(new ToggleGroup());
        var chips = new[] { "2", "3", "4" }.Select((c, i) => Ui.Chip(row, c, group, isOn: i == 0)).ToArray();
        host.Step();

        host.Tap(chips[2].Node);

        Assert.Equal([false, false, true], chips.Select(c => c.IsOn).ToArray());
        // The mark is a child node switched on and off with the state, so it is compared
        // separately: the first chip must lose it when the third gains it.
        Assert.Equal([false, false, true], chips.Select(c => c.Node.Find("Selected")!.ActiveSelf).ToArray());
    }
}

public class TemplateCopyTests
{
    [Fact]
    public void Copies_of_a_template_row_keep_their_own_texts_inputs_and_toggles()
    {
        var (host, root) = UiTestScene.Create();
        var group = root.AddComponent(new ToggleGroup());
        var template = Ui.Box(root, "Row", new Vector2(900, 200));
        Ui.Label(template, "template", name: "Amount");
        Ui.Input(template, "note");
        Ui.Toggle(template, "pick", group: group);
        // Runs the template for a frame before it is copied, so the copies start from a row
        // already in use.
        host.Step();

        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var row = Node.Instantiate(template, root);
            // Each copy gets its own values. If its components still pointed at the template's
            // nodes, the writes would land on shared texts and the last one would win.
            row.Find("Amount")!.Get<Text>()!.Content = $"row {i}";
            row.GetInChildren<InputField>()!.Text = $"{i}";
            return row;
        }).ToArray();
        template.SetVisible(false);
        host.Step();

        Assert.Equal(["row 0", "row 1", "row 2"], rows.Select(r => r.Find("Amount")!.Get<Text>()!.PlainText).ToArray());
        // Goes through the input's own text node, because the field's value alone would not show
        // that it draws into its own copy.
        Assert.Equal(["0", "1", "2"], rows.Select(r => r.Find("Input")!.Find("Text")!.Get<Text>()!.PlainText).ToArray());
        Assert.All(rows, r => Assert.Single(r.Find("Input")!.Children, c => c.Name == "Caret")); // the copied caret is reused

        var toggles = rows.Select(r => r.GetInChildren<Toggle>()!).ToArray();
        // The copies stay in the template's group, so switching on the third must switch off the
        // second.
        toggles[1].IsOn = true;
        toggles[2].IsOn = true;
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn).ToArray());
    }
}
