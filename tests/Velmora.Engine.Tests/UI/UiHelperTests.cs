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
        popup.Panel.Anchor(0.5f, 0.5f);
        host.Step();

        host.Tap(under.Node);
        Assert.Equal(0, below);
        Assert.True(host.ShowsText("Notice"));

        host.Tap(popup.Close.Node);
        Assert.False(popup.Root.ActiveSelf);
        Assert.Equal(1, closed);
        host.Tap(under.Node);
        Assert.Equal(1, below);
    }

    [Fact]
    public void Chips_in_a_group_light_up_one_at_a_time()
    {
        var (host, root) = UiTestScene.Create();
        var row = Ui.Box(root, "Counts", new Vector2(1000, 120));
        row.Anchor(0.5f, 0.5f);
        row.AddComponent(new HorizontalLayoutGroup { spacing = 20, childAlignment = TextAnchor.MiddleCenter });
        var group = row.AddComponent(new ToggleGroup());
        var chips = new[] { "2", "3", "4" }.Select((c, i) => Ui.Chip(row, c, group, isOn: i == 0)).ToArray();
        host.Step();

        host.Tap(chips[2].Node);

        Assert.Equal([false, false, true], chips.Select(c => c.isOn).ToArray());
        Assert.Equal([false, false, true], chips.Select(c => c.Node.Find("Selected")!.ActiveSelf).ToArray());
    }

    [Fact]
    public void The_wallet_badge_shows_the_rupee_sign_and_the_amount()
    {
        var (host, root) = UiTestScene.Create();
        var amount = Ui.CoinBadge(root, "250.00");
        host.Step();
        Assert.True(host.ShowsText("₹"));
        amount.text = "300.00";
        host.Step();
        Assert.True(host.ShowsText("300.00"));
    }
}
