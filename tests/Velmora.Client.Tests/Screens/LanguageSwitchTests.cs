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
    private sealed record Case(string Name, Func<Node, Func<Text>> Build, string English, string Hindi)
    {
        public override string ToString() => Name;
    }

    private static readonly Case[] Cases =
    [
        new("shop caption", root =>
        {
            var shop = ShopScreen.Build(root, root.CreateChild("PaymentLoader"));
            shop.Node.SetActive(true);
            return () => shop.MinimumCaption!;
        }, "Minimum ₹100 · credited to your deposit balance", "कम से कम ₹100 · डिपॉज़िट बैलेंस में जुड़ेगा"),
        new("withdrawal status", root =>
        {
            var w = WithdrawalScreen.Build(root);
            w.PopulateWithdrawalRequests([new WithdrawalRequest { AmountRequested = "450", Status = "rejected", DateTime = new DateTime(2027, 1, 4, 2, 36, 0, DateTimeKind.Utc) }]);
            return () => NodePath.Find(w.MyRequestsContainer!, "Request1/Card/Pill/Status")!.GetComponent<Text>()!;
        }, "Rejected", "नामंज़ूर"),
        new("withdrawal date", root =>
        {
            var w = WithdrawalScreen.Build(root);
            w.PopulateWithdrawalRequests([new WithdrawalRequest { AmountRequested = "450", Status = "pending", DateTime = new DateTime(2027, 1, 4, 2, 36, 0, DateTimeKind.Utc) }]);
            return () => NodePath.Find(w.MyRequestsContainer!, "Request1/Card")!.GetChild(2).GetComponent<Text>()!;
        }, "4 Jan 2027, 8:06 AM", "4 जन॰ 2027, 8:06 AM"),
        new("referral level", root =>
        {
            var list = ReferralsScreen.Build(root);
            list.Populate(new ReferralResponse { Transactions = [new ReferralTransaction { FromPlayerId = "P1", Level = 2, EarnedAmount = 5, Date = "2027-01-04T02:36:00Z" }] });
            return () => list.ContentParent!.GetChild(0).GetComponent<ReferralItem>()!.LevelText!;
        }, "Level 2", "लेवल 2"),
    ];

    public static TheoryData<string> Names() => [.. Cases.Select(c => c.Name)];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_switch_of_language_rewrites_the_screens_data_texts_at_once(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        Func<Text>? read = null;
        using var h = new ClientHarness("http://127.0.0.1:9/", root => read = c.Build(root));
        h.Host.Step(3);
        Assert.Equal(c.English, read!().Content);
        h.Game.Texts().Choose(Language.Hindi);
        h.Host.Step(2);
        Assert.Equal(c.Hindi, read().Content);
        h.Game.Texts().Choose(Language.English);
        h.Host.Step(2);
        Assert.Equal(c.English, read().Content);
    }
}
