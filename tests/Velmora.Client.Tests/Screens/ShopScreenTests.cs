/*
 * Checks that a recharge still reaches the wallet when the shop is hidden between opening the
 * payment link and paying it. The test buys an item, waits for the link, hides the shop, pays, and
 * steps on until the wallet holds 500 rupees.
 */
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Tests.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

public class ShopScreenTests
{
    [Fact]
    public async Task A_recharge_paid_after_the_shop_was_closed_still_raises_the_wallet()
    {
        await using var server = await ReferenceServer.StartAsync();
        Shop? shop = null;
        Node? loader = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) =>
        {
            loader = root.CreateChild("PaymentLoader");
            shop = ShopScreen.Build(root, context.Services, loader);
        });
        await server.RegisterAsync(h.Session, "9812345651");
        var s = shop!;
        s.Node.SetVisible(true);
        h.Host.Step();
        s.SelectItem(2);
        s.BuyItem();
        h.Host.Step();
        h.Host.Tap(NodePath.Find(s.Node, "Gateway0")!);
        Assert.True(h.StepUntil(() => h.Host.Platform.OpenedUrls.Count == 1));
        Assert.False(s.GatewayPanel!.ActiveSelf);

        // Hidden before the payment is made, so the wallet has to rise with the shop's node
        // inactive.
        s.Node.SetVisible(false);
        await ReferenceServer.PayAsync(h.Host.Platform.OpenedUrls[0]);
        h.Host.StepSeconds(3.1f);
        Assert.True(h.StepUntil(() => h.Session.Wallet == Paise.OfRupees(500m)));
    }
}
