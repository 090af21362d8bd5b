/*
 * Checks two shared pieces of the client's look: the wallet pill, drawn in a headless host, and
 * the fixed match between pawn colours, board corners and names.
 */
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Core;

public class ClientStyleTests
{
    [Fact]
    public void The_wallet_pill_shows_the_rupee_sign_and_the_amount()
    {
        var host = new HeadlessHost();
        Text amount = null!;
        host.Game.Scenes.Register("Pill", root => amount = ClientStyle.WalletPill(root, "250.00"));
        host.Load("Pill");
        host.Step();
        Assert.True(host.ShowsText("₹"));
        // The pill hands back its live amount text, so a new balance is shown by setting Content,
        // with no rebuilding.
        amount.Content = "300.00";
        host.Step();
        Assert.True(host.ShowsText("300.00"));
    }

    [Theory]
    [InlineData(PawnType.red, 0, "Red")]
    [InlineData(PawnType.blue, 1, "Blue")]
    [InlineData(PawnType.green, 2, "Green")]
    [InlineData(PawnType.yellow, 3, "Yellow")]
    public void A_colour_knows_its_offline_corner_and_name(PawnType colour, int corner, string name)
    {
        Assert.Equal(corner, colour.Corner());
        Assert.Equal(colour, PawnTypes.AtCorner(corner));
        Assert.Equal(name, colour.Name());
        // Neighbouring colours must stay distinguishable on the board.
        Assert.NotEqual(colour.Tint(), colour.Next().Tint());
    }
}
