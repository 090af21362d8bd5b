/*
 * Runs a two-player tournament on the coin server with the helpers of TournamentPlayTests, closes
 * it by hand, then checks the pool, both wallets, the ledger and the rupee balance. Two fees of 10
 * less 10% leave 18 coins, so 1st gets 9 and 2nd 5.4.
 */
using Velmora.Server.Money;
using Velmora.Server.Tests.Coins;
using Velmora.Server.Tournaments;

namespace Velmora.Server.Tests.Tournaments;

/// <summary>The coin edition plays tournaments the same way, with coins for the fees and the prizes.</summary>
public sealed class TournamentCoinTests(CoinServer server) : IClassFixture<CoinServer>
{
    [Fact]
    public async Task Fees_and_prizes_are_coins_and_the_rupees_are_untouched()
    {
        var id = TournamentPlayTests.Ongoing(server, TournamentFormat.Default);
        await using var a = await server.Player();
        await using var b = await server.Player();
        await TournamentPlayTests.Join(server, a, id);
        await TournamentPlayTests.Join(server, b, id);
        var table = await TournamentPlayTests.Queue(server, [a, b], id);
        var winner = table.Current;
        var loser = winner == a ? b : a;
        await table.PlayToWin();
        // The win must have arrived before the close, which ranks the two by the points of this
        // match.
        await winner.NextPayload("ON_PLAYER_WIN");
        var outcome = server.Host.Admin.CloseTournament(id);
        Assert.Equal(1800, outcome.PoolPaise);
        Assert.Equal((990m, 9m), await server.Wallet(winner.Session!));
        Assert.Equal((990m, 5.4m), await server.Wallet(loser.Session!));
        // Ledger amounts are in hundredths: the prize of 9 coins is 900.
        Assert.Equal(new LedgerRow(TournamentLedger.Prize, "COIN", 0, 900), server.LedgerOf(winner.Session!)[^1]);
        Assert.Equal((0L, 0L), server.RupeesOf(winner.Session!));
        Assert.Empty(server.Host.Admin.CheckLedger());
    }
}
