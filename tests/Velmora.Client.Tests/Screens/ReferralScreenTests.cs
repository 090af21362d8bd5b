using System.Text.RegularExpressions;
using Velmora.Client.Backend;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Tests.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

public class ReferralScreenTests
{
    private static async Task PayRecharge(ClientHarness h, int amount)
    {
        int opened = h.Host.Platform.OpenedUrls.Count;
        var recharge = h.Caller.StartRoutine(h.Apis.RechargeRequest_PayUPI(amount));
        Assert.True(h.StepUntil(() => h.Host.Platform.OpenedUrls.Count == opened + 1));
        h.Caller.StopRoutine(recharge);
        await ReferenceServer.PayAsync(h.Host.Platform.OpenedUrls[^1]);
    }

    [Fact]
    public async Task The_list_shows_each_earning_newest_first_with_its_level_and_amount()
    {
        await using var server = await ReferenceServer.StartAsync();
        ReferralListPopulator? screen = null;
        using var h = new ClientHarness(server.BaseUrl, root => screen = ReferralsScreen.Build(root));
        var asha = await server.RegisterAsync(h.Session, "9812345641");
        var bala = await server.RegisterAsync(h.Session, "9812345642", asha.referalCode);
        await PayRecharge(h, 333);
        await PayRecharge(h, 300);
        var chitra = await server.RegisterAsync(h.Session, "9812345643", bala.referalCode);
        await PayRecharge(h, 275);

        h.Game.Session().SetData(asha);
        var list = screen!;
        list.Node.SetActive(true);
        Assert.True(h.StepUntil(() => list.contentParent!.Children.Count == 3));
        Assert.False(list.emptyNote!.ActiveSelf);
        var rows = list.contentParent!.Children.Select(r => r.GetComponent<ReferralItem>()!).ToList();
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.snoText!.text));
        Assert.Equal([chitra.playerId, bala.playerId, bala.playerId], rows.Select(r => r.playerIdText!.text));
        Assert.Equal(["Level 2", "Level 1", "Level 1"], rows.Select(r => r.levelText!.text));
        Assert.Equal(["₹5.50", "₹15", "₹16.65"], rows.Select(r => r.amountText!.text));
        Assert.All(rows, r => Assert.Matches(new Regex(@"^\d{2} [A-Z][a-z]{2} \d{4}, \d{2}:\d{2} (AM|PM)$"), r.dateText!.text));

        // Loading again replaces the rows.
        list.LoadReferralList();
        h.StepUntil(() => h.Game.Log.Recent().Count(l => l.Contains("[Referrals] RESPONSE")) >= 2, 500);
        h.Host.Step(2);
        Assert.Equal(3, list.contentParent.Children.Count);
    }

    [Fact]
    public void Rows_keep_a_date_that_does_not_parse()
    {
        ReferralListPopulator? screen = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", root => screen = ReferralsScreen.Build(root));
        h.Host.Step();
        screen!.Populate(new ReferralResponse
        {
            success = true,
            transactions = [new ReferralTransaction { fromPlayerId = "P9", level = 3, earnedAmount = 3.456m, date = "last Tuesday" }, null!],
        });
        var row = Assert.Single(screen.contentParent!.Children).GetComponent<ReferralItem>()!;
        Assert.False(screen.emptyNote!.ActiveSelf);
        Assert.Equal("₹3.46", row.amountText!.text);
        Assert.Equal("last Tuesday", row.dateText!.text);
        Assert.Equal("Level 3", row.levelText!.text);

        screen.Populate(new ReferralResponse { success = true, transactions = [] });
        Assert.Empty(screen.contentParent.Children);
        Assert.True(screen.emptyNote.ActiveSelf);
    }
}
