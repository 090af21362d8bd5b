/*
 * Follows one tournament from its tile in the list to its own screen, on to a match search, and
 * finally to its result after the server closes it. The list's OnDetails opens the board, and the
 * board's Play button goes through the screen hooks to a Lobby double, which writes down the
 * search it is asked for. The player has to be registered, credited and joined before the list is
 * fetched, because the tile and the board both show that player's standing.
 */
using Velmora.Client.Tests.Texts;
using ServerTournament = Velmora.Server.Content.TournamentDetail;
using Velmora.Client.Backend;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Tests.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

/// <summary>A tournament's screen against the reference server: rules, prizes, the leaderboard, Play match and the result.</summary>
public class TournamentBoardTests
{
    /// <summary>Hears the tournament match the screen asks the lobby for.</summary>
    private sealed class Lobby(ScreenHooks screens) : Component, ILobbyScreen
    {
        public List<string> Searches { get; } = [];

        /// <summary>
        /// Puts itself into the shared hooks once it becomes active; the Play button's request
        /// reaches it from there.
        /// </summary>
        protected override void OnFirstActive() => screens.Lobby = this;

        public void OnStakeApproved(int stake) { }
        public void HidePaymentLoader() { }
        /// <summary>
        /// Keeps the three arguments as one string, so that a single comparison checks the id, the
        /// name and the table size.
        /// </summary>
        public void StartTournamentMatch(string tournamentId, string name, int tableSize) => Searches.Add($"{tournamentId}:{name}:{tableSize}");
    }

    [Fact]
    public async Task The_screen_shows_rules_prizes_and_the_own_row_offers_play_and_after_the_close_the_result()
    {
        await using var server = await ReferenceServer.StartAsync();
        // Clears what the server starts with, so the list can be expected to hold exactly one
        // tile.
        foreach (var old in server.Host.Admin.GetTournaments()) server.Host.Admin.RemoveTournament(old.Id);
        // Started an hour ago and ending in two, so one of three hours has passed. The countdown
        // and the time bar below depend on these two dates.
        var id = server.Host.Admin.SaveTournament(new ServerTournament("", "Diwali Cup", DateTime.UtcNow.AddHours(-1).ToString("o"),
            DateTime.UtcNow.AddHours(2).ToString("o"), 10, 900, 0, 64, "ongoing"),
            Velmora.Server.Tournaments.TournamentFormat.Default with { MatchCap = 3 });
        Tournaments? list = null;
        TournamentBoard? board = null;
        Lobby? lobby = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) =>
        {
            list = TournamentsScreen.Build(root, context.Services);
            board = TournamentBoardScreen.Build(root, context.Services);
            list.OnDetails = board.Open;
            lobby = root.AddComponent(new Lobby(context.Screens));
        });
        var player = await server.RegisterAsync(h.Session, "9812345631");
        server.Host.Admin.CreditWallet(player.MobileNumber, recharge: 100);
        // Brings the credited 100 rupees into the client's session before it joins at a fee of 10.
        h.Run(h.Apis.FetchWalletData());
        h.Run(h.Apis.JoinTournament(id));

        list!.Node.SetVisible(true);
        list.Fetch();
        Assert.True(h.StepUntil(() => list.ParentContainer!.Children.Count == 1));
        var tile = list.ParentContainer!.Children[0].Get<TournamentTile>()!;
        Assert.Equal("Your rank: 1st · 0 pts", tile.Standing!.Content);
        h.Host.StepSeconds(1.1f);
        Assert.StartsWith("Ends in 1h ", tile.Countdown!.Content);

        h.Host.Tap(tile.DetailsButton!.Node);
        Assert.True(h.StepUntil(() => board!.View is not null && board.Board.Count == 1));
        Assert.Equal("Diwali Cup", board!.NameTxt!.Content);
        Assert.StartsWith("2 players a table, up to 3 matches each.\nWin 3 points, loss 0.", board.Rules!.Content);
        // The pool of 900 is split 50, 30 and 20 percent: 450 + 270 + 180.
        Assert.Equal("1st  ₹450    2nd  ₹270    3rd  ₹180", board.Prizes!.Content);
        Assert.Equal("You: 1st  ·  0 pts  ·  0 of 3 matches", board.OwnRow!.Content);
        var row = board.Rows!.Children.Single().GetAllInChildren<Text>();
        Assert.Equal(["1st", player.PlayerName + " (you)", "0 pts", ""], row.Select(t => t.Content).ToArray());
        Assert.Equal("Play match (3 of 3 left)", board.PlayButton!.GetInChildren<Text>(includeInactive: true)!.Content);
        // A third of its time gone: the bar under the pool a third full, between its dates.
        Assert.True(board.TimeBar!.ActiveInHierarchy);
        // One hour of three is 0.333; the range leaves room for the time the test itself takes.
        Assert.InRange(board.TimeFill!.Size.X / board.TimeBar.Size.X, 0.32f, 0.35f);
        Assert.Equal(TournamentTexts.Dates(TestTexts.English(), board.View!.StartDate, board.View.EndDate), board.Dates!.Content);

        h.Host.Tap(board.PlayButton.Node);
        h.Host.Step();
        // One search, for a table of two, and the board closes itself as it hands over.
        Assert.Equal([$"{id}:Diwali Cup:2"], lobby!.Searches);
        Assert.False(board.Node.ActiveSelf);
        Assert.Equal("Diwali Cup", h.Session.TournamentName);

        // Closed with one entrant, fewer than its minimum: the screen, open again, says so at its next refresh.
        board.Open(id);
        server.Host.Admin.CloseTournament(id);
        // Nothing tells the open board of the close directly, so the test steps past one refresh
        // interval and then waits for the answer.
        h.Host.StepSeconds(TournamentBoard.RefreshSeconds + 0.5f);
        Assert.True(h.StepUntil(() => board.View!.Status == "completed"));
        Assert.Equal(TournamentTexts.Result(TestTexts.English(), true, 1, null), board.Result!.Content);
        Assert.False(board.PlayButton.Node.ActiveSelf);
        Assert.Equal("Ended", board.Countdown!.Content);
        Assert.False(board.TimeBar.ActiveSelf);
        Assert.Equal("", board.Dates.Content);
    }
}
