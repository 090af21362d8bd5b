/*
 * Checks that texts built from data, and not just fixed labels, follow a change of language. Each
 * Case builds one screen, fills it with sample data where it needs any, and hands back a function
 * that finds the text to watch. The single theory picks a case by name, reads it in English,
 * switches to Hindi and back, and steps the host after each switch so the screen can redraw.
 */
using Velmora.Client.Backend;
using Velmora.Client.Money;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>
/// A switch of language while a money screen is open: the texts it made from its data (the shop's
/// caption, the withdrawal history, the referral rows) read in the new language at once, with no
/// new answer from the server.
/// </summary>
public class LanguageSwitchTests
{
    /// <summary>
    /// Build returns a function and not the Text itself, because a switch may rebuild the rows;
    /// calling it again finds the text that is there now.
    /// </summary>
    private sealed record Case(string Name, Func<Node, ScreenServices, Func<Text>> Build, string English, string Hindi)
    {
        public override string ToString() => Name;
    }

    private static readonly Case[] Cases =
    [
        new("shop caption", (root, client) =>
        {
            var shop = ShopScreen.Build(root, client, root.CreateChild("PaymentLoader"));
            shop.Node.SetVisible(true);
            return () => shop.MinimumCaption!;
        }, "Minimum ₹100 · credited to your deposit balance", "कम से कम ₹100 · डिपॉज़िट बैलेंस में जुड़ेगा"),
        new("withdrawal status", (root, client) =>
        {
            var w = WithdrawalScreen.Build(root, client);
            // The rows are put in directly, so no answer from a server is involved in what they
            // show.
            w.PopulateWithdrawalRequests([new WithdrawalRequest { AmountRequested = "450", Status = "rejected", DateTime = new DateTime(2027, 1, 4, 2, 36, 0, DateTimeKind.Utc) }]);
            return () => NodePath.Find(w.MyRequestsContainer!, "Request1/Card/Pill/Status")!.Get<Text>()!;
        }, "Rejected", "नामंज़ूर"),
        new("withdrawal date", (root, client) =>
        {
            var w = WithdrawalScreen.Build(root, client);
            // The time is given in UTC and shown in India time: 02:36 + 5:30 = 8:06 AM. In Hindi
            // the month's name changes, while the digits and AM stay.
            w.PopulateWithdrawalRequests([new WithdrawalRequest { AmountRequested = "450", Status = "pending", DateTime = new DateTime(2027, 1, 4, 2, 36, 0, DateTimeKind.Utc) }]);
            return () => NodePath.Find(w.MyRequestsContainer!, "Request1/Card")!.GetChild(2).Get<Text>()!;
        }, "4 Jan 2027, 8:06 AM", "4 जन॰ 2027, 8:06 AM"),
        new("referral level", (root, client) =>
        {
            var list = ReferralsScreen.Build(root, client);
            list.Populate(new ReferralResponse { Transactions = [new ReferralTransaction { FromPlayerId = "P1", Level = 2, EarnedAmount = 5, Date = "2027-01-04T02:36:00Z" }] });
            return () => list.ContentParent!.GetChild(0).Get<ReferralItem>()!.LevelText!;
        }, "Level 2", "लेवल 2"),
    ];

    /// <summary>
    /// Only names go to the theory, which looks the case up again with Single, so two cases with
    /// one name would throw.
    /// </summary>
    public static TheoryData<string> Names() => [.. Cases.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_switch_of_language_rewrites_the_screens_data_texts_at_once(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        Func<Text>? read = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", (root, context) => read = c.Build(root, context.Services));
        h.Host.Step(3);
        Assert.Equal(c.English, read!().Content);
        h.Context.Texts.Choose(Language.Hindi);
        h.Host.Step(2);
        Assert.Equal(c.Hindi, read().Content);
        // Going back shows that the text is made anew from its data each time and is not stuck
        // after the first switch.
        h.Context.Texts.Choose(Language.English);
        h.Host.Step(2);
        Assert.Equal(c.English, read().Content);
    }
}
