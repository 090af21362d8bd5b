/*
 * Measures laid-out text against its neighbours, for the withdrawal screen's UPI id and the lobby
 * header's balance. Each test puts a long value into the session, builds the real screen, steps
 * twice so that layout and font fitting are done, and compares edges in world coordinates, since
 * the nodes have different parents. A minimum font size is checked too, so that a text cannot pass
 * by shrinking until nobody can read it.
 */
using System.Numerics;
using Velmora.Client.Lobby;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>Long money texts stay inside their own boxes, clear of their neighbours.</summary>
public class LongMoneyTextTests
{
    /// <summary>
    /// These helpers take an edge of a node's own rectangle into world space. Y grows downwards, so
    /// a smaller value is higher on the screen.
    /// </summary>
    private static float WorldTop(Node n) => n.LocalToWorld(new Vector2(0, n.LocalRect.Y)).Y;
    private static float WorldBottom(Node n) => n.LocalToWorld(new Vector2(0, n.LocalRect.Bottom)).Y;
    private static float WorldLeft(Node n) => n.LocalToWorld(new Vector2(n.LocalRect.X, 0)).X;
    private static float WorldRight(Node n) => n.LocalToWorld(new Vector2(n.LocalRect.Right, 0)).X;

    [Theory]
    [InlineData("asha@okaxis")]
    [InlineData("asha.rao.longname.for.payments.and.more.words.of.it.2024@okhdfcbankpaymentsbankofind")]
    [InlineData("a-very-long-upi-handle-without-any-dots-in-it-at-all-really-long@ybl")]
    public void A_upi_id_fits_between_its_label_and_the_divider(string upi)
    {
        Withdrawal? screen = null;
        using var h = new ClientHarness(TestBackend.RefusingUrl(), (root, context) => screen = WithdrawalScreen.Build(root, context.Services));
        h.Session.Upi = upi;
        var w = screen!;
        w.Node.SetVisible(true);
        h.Host.Step(2);
        var text = w.UpiAddressTxt!;
        Assert.Equal(upi, text.Content);
        // Half a pixel is allowed for rounding; beyond that the wrapped id would spill out of its
        // box.
        Assert.True(text.PreferredHeight <= text.Node.Size.Y + 0.5f, $"{text.PreferredHeight} > {text.Node.Size.Y} at {text.UsedFontSize}px");
        var payout = text.Node.Parent!;
        var label = payout.Children.Single(n => n.Get<Text>()?.Content == "UPI ID");
        var labelText = label.Get<Text>()!;
        // Compares the drawn lines and not the boxes, which may be taller than their text: half
        // the text's height is measured down from the label's middle and up from the id's middle.
        float labelInkBottom = label.LocalToWorld(Vector2.Zero).Y + labelText.PreferredHeight / 2;
        float upiInkTop = text.Node.LocalToWorld(Vector2.Zero).Y - text.PreferredHeight / 2;
        Assert.True(upiInkTop >= labelInkBottom, $"the id ({upiInkTop}) runs into its label ({labelInkBottom})");
        Assert.True(WorldBottom(text.Node) <= WorldTop(payout.Find("Divider")!), "the id runs into the divider");
        Assert.True(text.UsedFontSize >= 16);
    }

    /// <summary>
    /// The header shortens from one lakh up: 152030 / 100000 gives 1.52L and 25000000 / 10000000
    /// gives 2.50Cr, while 99,999.99 is just below and stays in full. The profile line always
    /// writes the whole amount with Indian grouping.
    /// </summary>
    [Theory]
    [InlineData(1250.5, "₹1,250.50", "₹1,250.50")]
    [InlineData(99999.99, "₹99,999.99", "₹99,999.99")]
    [InlineData(152030, "₹1.52L", "₹1,52,030.00")]
    [InlineData(25000000, "₹2.50Cr", "₹2,50,00,000.00")]
    public void The_header_balance_stays_readable_and_clear_of_the_refresh_button(double wallet, string header, string profile)
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        client.Game.Scenes.Register(LobbyScene.Name, client.BuildLobby);
        // The amount arrives as a double and is cast here, because attribute arguments cannot be
        // decimal.
        client.Session.SetData(new PlayerData { _id = "r", PlayerId = "P7", PlayerName = "Meera", MobileNumber = "9000000001", Wallet = (decimal)wallet });
        client.Host.Load(LobbyScene.Name);
        client.Host.Step(2);
        var root = client.Game.Scenes.Root!;
        var text = NodePath.Find(root, "Header/WalletPill/Wallet")!.Get<Text>()!;
        Assert.Equal(header, text.Content);
        Assert.Equal(profile, NodePath.Find(root, "Identity/Wallet")!.Get<Text>()!.Content);
        Assert.True(text.UsedFontSize >= 24, $"{header} drawn at {text.UsedFontSize}px");
        Assert.True(text.PreferredWidth <= text.Node.Size.X + 0.5f);
        Assert.True(WorldRight(text.Node) <= WorldLeft(NodePath.Find(root, "Header/WalletPill/Refresh")!));
    }
}
