/*
 * Checks that news of an ended tournament is put off while a match search is on and is shown on a
 * later visit. Consider takes the tournament list, fetches the detail, and asks the searching
 * callback whether the popup may appear. A settings key marks news as told, and it is written when
 * the popup is shown.
 */
using ServerTournament = Velmora.Server.Content.TournamentDetail;
using Velmora.Client.Backend;
using Velmora.Client.Lobby;
using Velmora.Client.Money;
using Velmora.Client.Tests.Money;

namespace Velmora.Client.Tests.Screens;

/// <summary>The lobby's word about the player's tournament against the reference server.</summary>
public class TournamentNewsTests
{
    [Fact]
    public async Task News_that_comes_while_a_search_is_on_screen_waits_for_a_later_visit_instead_of_covering_it()
    {
        await using var server = await ReferenceServer.StartAsync();
        foreach (var old in server.Host.Admin.GetTournaments()) server.Host.Admin.RemoveTournament(old.Id);
        var id = server.Host.Admin.SaveTournament(new ServerTournament("", "Diwali Cup", DateTime.UtcNow.AddHours(-1).ToString("o"),
            DateTime.UtcNow.AddHours(2).ToString("o"), 10, 900, 0, 64, "ongoing"));
        TournamentNews? news = null;
        bool searching = true;
        // The callback reads the local variable each time it is asked, so changing searching later
        // changes the answer.
        using var h = new ClientHarness(server.BaseUrl, (root, context) => news = LobbyPopups.TournamentNews(root, context.Services, _ => { }, () => searching));
        var player = await server.RegisterAsync(h.Session, "9812345651");
        server.Host.Admin.CreditWallet(player.MobileNumber, recharge: 100);
        h.Run(h.Apis.FetchWalletData());
        h.Run(h.Apis.JoinTournament(id));
        server.Host.Admin.CloseTournament(id);
        TournamentDetail[] list = [];
        h.Run(h.Apis.GetTournamentList(l => list = l));

        news!.Consider(list);
        // The tournament's detail has come back and been put off, not merely not come yet.
        Assert.True(h.StepUntil(() => h.Log.Recent().Any(l => l.Contains("news kept for the next visit", StringComparison.Ordinal))));
        Assert.False(news.Popup!.ActiveSelf);
        // A key set here would count the news as told, and the second Consider would have nothing
        // to show.
        Assert.False(h.Settings.HasKey(TournamentNews.EndedKey + id));

        searching = false;
        news.Consider(list);
        Assert.True(h.StepUntil(() => news.Popup!.ActiveSelf));
        Assert.True(h.Settings.HasKey(TournamentNews.EndedKey + id));
    }
}
