/*
 * Checks the referral list twice over: with earnings made by real recharges on a reference server,
 * and with a response written by hand and given to Populate. The first test registers a chain of
 * three players, pays recharges through PayRecharge as the session's current player, then switches
 * the session back to the head of the chain to read her list. The second needs no server and
 * covers the odd inputs.
 */
using Velmora.Client.Shared;
using System.Text.RegularExpressions;
using Velmora.Client.Backend;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Tests.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

public class ReferralScreenTests
{
    /// <summary>
    /// Recharges for whichever player the session holds. The routine runs until one more link has
    /// been opened than before, is then stopped, and the link is paid straight at the server.
    /// </summary>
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
        using var h = new ClientHarness(server.BaseUrl, (root, context) => screen = ReferralsScreen.Build(root, context.Services));
        var asha = await server.RegisterAsync(h.Session, "9812345641");
        var bala = await server.RegisterAsync(h.Session, "9812345642", asha.ReferalCode);
        await PayRecharge(h, 333);
        await PayRecharge(h, 300);
        // Chitra joins with Bala's code and Bala with Asha's, so for Asha this recharge is a level
        // 2 earning and Bala's two are level 1.
        var chitra = await server.RegisterAsync(h.Session, "9812345643", bala.ReferalCode);
        await PayRecharge(h, 275);

        h.Session.SetData(asha);
        var list = screen!;
        list.Node.SetVisible(true);
        Assert.True(h.StepUntil(() => list.ContentParent!.Children.Count == 3));
        Assert.False(list.EmptyNote!.ActiveSelf);
        var rows = list.ContentParent!.Children.Select(r => r.Get<ReferralItem>()!).ToList();
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.SnoText!.Content));
        // The referred players by name and avatar, not by id.
        Assert.Equal([chitra.PlayerName, bala.PlayerName, bala.PlayerName], rows.Select(r => r.NameText!.Content));
        Assert.All(rows, r => Assert.DoesNotContain(r.NameText!.Content, new[] { chitra.PlayerId, bala.PlayerId }));
        Assert.Equal([Avatars.Get(chitra.ProfileImageIndex), Avatars.Get(bala.ProfileImageIndex), Avatars.Get(bala.ProfileImageIndex)], rows.Select(r => r.Avatar!.Sprite));
        Assert.Equal(["Level 2", "Level 1", "Level 1"], rows.Select(r => r.LevelText!.Content));
        // Level 1 earns 5% and level 2 earns 2%: 275 gives 5.50, 300 gives 15 and 333 gives 16.65,
        // in the reverse of the order they were paid.
        Assert.Equal(["₹5.50", "₹15", "₹16.65"], rows.Select(r => r.AmountText!.Content));
        Assert.All(rows, r => Assert.Matches(new Regex(@"^\d{1,2} [A-Z][a-z]{2} \d{4}, \d{1,2}:\d{2} (AM|PM)$"), r.DateText!.Content));

        // Loading again replaces the rows.
        list.LoadReferralList();
        // The row count is 3 before and after the reload, so it cannot tell when the new answer is
        // in; the second response in the log can.
        h.StepUntil(() => h.Game.Log.Recent().Count(l => l.Contains("[Referrals] RESPONSE")) >= 2, 500);
        h.Host.Step(2);
        Assert.Equal(3, list.ContentParent.Children.Count);
    }

    [Fact]
    public void Rows_keep_a_date_that_does_not_parse()
    {
        ReferralListPopulator? screen = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => screen = ReferralsScreen.Build(root, context.Services));
        h.Host.Step();
        screen!.Populate(new ReferralResponse
        {
            Success = true,
            Transactions = [new ReferralTransaction { FromPlayerId = "P9", Level = 3, EarnedAmount = 3.456m, Date = "last Tuesday" }, null!],
        });
        // Two transactions went in and one row comes out: the null entry is passed over without
        // stopping the rest.
        var row = Assert.Single(screen.ContentParent!.Children).Get<ReferralItem>()!;
        Assert.False(screen.EmptyNote!.ActiveSelf);
        Assert.Equal("₹3.46", row.AmountText!.Content);
        Assert.Equal("last Tuesday", row.DateText!.Content);
        Assert.Equal("Level 3", row.LevelText!.Content);
        // A backend that names no one: the id, and the unknown player's picture.
        Assert.Equal("P9", row.NameText!.Content);
        Assert.Same(Avatars.Unknown, row.Avatar!.Sprite);

        screen.Populate(new ReferralResponse { Success = true, Transactions = [] });
        Assert.Empty(screen.ContentParent.Children);
        Assert.True(screen.EmptyNote.ActiveSelf);
    }
}
