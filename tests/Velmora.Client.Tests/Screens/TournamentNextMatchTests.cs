using Velmora.Client.Texts;
using ServerTournament = Velmora.Server.Content.TournamentDetail;
using Velmora.Client.Money;
using Velmora.Client.Online;
using Velmora.Client.Tests.Money;
using Velmora.Client.Tests.Online;
using Velmora.Client.Tests.Texts;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>A tournament match's result against the reference server: the matches left and "Next tournament match" while there are any.</summary>
public class TournamentNextMatchTests
{
    [Theory]
    // The tournament closed before the result asks for it: no match is left to play.
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task The_result_offers_the_next_match_while_the_tournament_has_matches_left_and_it_leaves_for_that_search(bool closed, bool offered)
    {
        await using var server = await ReferenceServer.StartAsync();
        foreach (var old in server.Host.Admin.GetTournaments()) server.Host.Admin.RemoveTournament(old.Id);
        var id = server.Host.Admin.SaveTournament(new ServerTournament("", "Diwali Cup", DateTime.UtcNow.AddHours(-1).ToString("o"),
            DateTime.UtcNow.AddHours(2).ToString("o"), 10, 900, 0, 64, "ongoing"),
            Velmora.Server.Tournaments.TournamentFormat.Default with { MatchCap = 3 });
        using var h = new ClientHarness(server.BaseUrl);
        var player = await server.RegisterAsync(h.Session, "9812345641");
        server.Host.Admin.CreditWallet(player.MobileNumber, recharge: 100);
        h.Run(h.Apis.FetchWalletData());
        h.Run(h.Apis.JoinTournament(id));
        if (closed) server.Host.Admin.CloseTournament(id);
        h.Session.ReopenTournament = id;

        var setup = new MatchSetup
        {
            PlayerIds = ["player-a", "player-b"], Names = ["Name a", "Name b"], ProfileIndices = [1, 2], LocalPlayerId = "player-a",
            LocalColour = Velmora.Client.Session.PawnType.yellow, CurrentPlayerId = "player-a", MatchId = "m1", Tournament = "Diwali Cup", Friendly = true,
        };
        var events = new MatchEvents(setup);
        var sender = new RecordingSender();
        OnlineGame? board = null;
        h.Game.Scenes.Register(GameScene.Name, root => board = GameScene.Build(root, events, sender, h.Game.Texts(), new Random(1234), new MatchSceneParts(h.Config, h.Context.Rematch, h.Session, h.Apis)));
        h.Host.Load(GameScene.Name);
        h.Host.Step();
        events.PlayerWon("player-a", null, null, null, points: 3);

        var result = board!.Result!;
        Assert.True(h.StepUntil(() => result.Amount.Content == TournamentTexts.MatchPoints(TestTexts.English(), 3, 1)), result.Amount.Content);
        h.Host.Step();
        Assert.Equal(offered, result.PlayAgain.Node.ActiveInHierarchy);
        Assert.Equal(offered, h.Host.ShowsText(TestTexts.English()[MatchTexts.NextTournamentMatch]));
        Assert.False(h.Host.ShowsText(TestTexts.English()[MatchTexts.PlayAgain]));
        // Under the placings, how many of its matches are left (this one was not the server's, so none is counted).
        Assert.Equal(offered, h.Host.ShowsText("3 of 3 matches left"));
        if (!offered) return;

        h.Host.Tap(result.PlayAgain.Node);
        Assert.Equal(["LEAVE_MATCH"], sender.Sent);
        Assert.Equal(new Rematch.Table(0, 2, id, "Diwali Cup"), h.Context.Rematch.Take());
        // The lobby searches at once rather than opening the tournament's screen over the search.
        Assert.Equal("", h.Session.ReopenTournament);
    }
}
