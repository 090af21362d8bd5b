/*
 * Drives one recharge through the shop against a reference server and checks what the payment card
 * tells the player. Open builds the shop in a harness and finds the card; the theory then picks an
 * item, taps a gateway, copies the link, pays or leaves it unpaid, and follows the card's state
 * until it is closed. The player must be registered before the shop is shown, and time moves as
 * the test steps the host.
 */
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Tests.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>The "Complete your payment" card of a recharge on the reference server's sandbox gateway.</summary>
public class PaymentCardTests
{
    private static (ClientHarness H, Shop Shop, PaymentCard Card) Open(ReferenceServer server)
    {
        Shop? shop = null;
        var h = new ClientHarness(server.BaseUrl, (root, context) => shop = ShopScreen.Build(root, context.Services, root.CreateChild("PaymentLoader")));
        // The card is looked up before any payment has opened it, hence the search through
        // inactive nodes too.
        var card = shop!.Node.GetInChildren<PaymentCard>(includeInactive: true)!;
        return (h, shop, card);
    }

    [Theory]
    // the system opens links, paid during the checks
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task The_card_shows_the_gateway_amount_and_link_and_follows_the_wallet(bool handler, bool paid)
    {
        await using var server = await ReferenceServer.StartAsync();
        var (h, shop, card) = Open(server);
        using var _ = h;
        await server.RegisterAsync(h.Session, handler ? "9812345661" : "9812345662");
        h.Host.Platform.HasUrlHandler = handler;
        shop.Node.SetVisible(true);
        h.Host.Step();
        shop.SelectItem(1);
        shop.BuyItem();
        h.Host.Step();
        h.Host.Tap(NodePath.Find(shop.Node, "Gateway0")!);
        Assert.True(h.StepUntil(() => card.IsShown));

        Assert.True(h.Host.ShowsText("Complete your payment"));
        Assert.True(h.Host.ShowsText("Pay with PayUPI"));
        Assert.True(h.Host.ShowsText(Paise.FromRupees(300).Amount()));
        Assert.Contains("/pay/", card.Page);
        Assert.Equal(handler ? "Waiting for the payment..." : "No app on this device opens the page: copy the link into a browser.", card.State);
        // The address is on the card, not in a popup.
        Assert.NotEqual(card.Page, h.Popup!.TextObj!.Content);

        h.Host.Tap(NodePath.Find(shop.Node, "CopyLink")!);
        Assert.Equal(card.Page, h.Host.Platform.Clipboard);

        if (paid) await ReferenceServer.PayAsync(card.Page);
        h.Host.StepSeconds(3.1f);
        // Two states are accepted because a paid recharge may already have gone past the "1 of 3"
        // text when the condition is first read.
        Assert.True(h.StepUntil(() => card.State.StartsWith("Waiting for the payment... checking your wallet (1 of 3)", StringComparison.Ordinal) || card.State == "Payment received: your wallet is updated."));
        if (paid)
        {
            Assert.True(h.StepUntil(() => card.State == "Payment received: your wallet is updated."));
            Assert.Equal(Paise.OfRupees(300m), h.Session.Wallet);
        }
        else
        {
            // With nothing paid, the remaining checks have to run out before the card gives its
            // "Not received yet" text; 11 seconds are stepped for that.
            h.Host.StepSeconds(11f);
            Assert.True(h.StepUntil(() => card.State == "Not received yet: your wallet updates as soon as it arrives."));
        }
        h.Host.Tap(NodePath.Find(shop.Node, "ClosePayment")!);
        Assert.False(card.IsShown);
    }
}
