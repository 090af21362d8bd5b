/*
 * Walks the tournament list through its filters, a refused join, a successful join and the rule of
 * one tournament at a time, against a reference server holding four seeded tournaments. It is one
 * long scenario in which later steps rely on earlier ones: the join sets the session's tournament
 * id, which the refusals after it depend on. Names, Tile and FilterLabel read the screen's nodes
 * afresh on each call, since a new list replaces the tiles.
 */
using ServerTournament = Velmora.Server.Content.TournamentDetail;
using Velmora.Client.Backend;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Tests.Money;
using Velmora.Engine;

namespace Velmora.Client.Tests.Screens;

public class TournamentScreenTests
{
    /// <summary>
    /// Leaves out destroyed nodes, which may still be among the container's children after a
    /// rebuild.
    /// </summary>
    private static List<string> Names(Tournaments t) =>
        t.ParentContainer!.Children.Where(n => !n.IsDestroyed).Select(n => n.Get<TournamentTile>()!.NameTxt!.Content).ToList();

    /// <summary>
    /// Single throws when the name is missing or appears twice, so the lookup is also a check that
    /// there is one such tile.
    /// </summary>
    private static TournamentTile Tile(Tournaments t, string name) =>
        t.ParentContainer!.Children.Select(n => n.Get<TournamentTile>()!).Single(x => x.NameTxt!.Content == name);

    [Fact]
    public async Task Filters_show_one_status_and_the_joined_tile_turns_green()
    {
        await using var server = await ReferenceServer.StartAsync();
        foreach (var old in server.Host.Admin.GetTournaments()) server.Host.Admin.RemoveTournament(old.Id);
        (string Name, string Status, int Fee)[] seeded =
        [
            ("Diwali Cup", "ongoing", 50), ("Night Rush", "ongoing", 5000), ("New Year Open", "upcoming", 20),
            ("Holi Bash", "completed", 10),
        ];
        // The prize is 18 times the fee, which makes Diwali Cup's 50 into the ₹900 read from its
        // tile.
        foreach (var (name, status, fee) in seeded)
            // Dated around now: a tournament past its end takes no entries.
            server.Host.Admin.SaveTournament(new ServerTournament("", name, DateTime.UtcNow.AddDays(-1).ToString("o"),
                DateTime.UtcNow.AddDays(30).ToString("o"), fee, fee * 18, 3, 64, status));
        Tournaments? screen = null;
        using var h = new ClientHarness(server.BaseUrl, (root, context) => screen = TournamentsScreen.Build(root, context.Services));
        var player = await server.RegisterAsync(h.Session, "9812345621");
        // 100 rupees cover the fee of 50 for Diwali Cup but not the 5,000 for Night Rush, which
        // gives both outcomes of a join.
        server.Host.Admin.CreditWallet(player.MobileNumber, recharge: 100);
        h.Run(h.Apis.FetchWalletData());

        var t = screen!;
        t.Node.SetVisible(true);
        t.Fetch();
        Assert.True(h.StepUntil(() => t.ParentContainer!.Children.Count == 2));
        // Sorted before comparing, so the order of the tiles is left open.
        Assert.Equal(["Diwali Cup", "Night Rush"], Names(t).Order());
        var diwali = Tile(t, "Diwali Cup");
        Assert.Equal("3/<color=green>64</color>", diwali.PlayersStatus!.Content);
        Assert.Equal("Entry : ₹50", diwali.EntryFee!.Content);
        Assert.Equal("₹900", diwali.WinPrize!.Content);

        foreach (var (filter, expected) in new[] { ("upcoming", "New Year Open"), ("completed", "Holi Bash") })
        {
            h.Host.Tap(NodePath.Find(t.Node, "Filter_" + filter)!);
            h.Host.Step();
            Assert.Equal([expected], Names(t));
            Assert.Equal(filter, t.CurrentFilter);
        }
        h.Host.Tap(NodePath.Find(t.Node, "Filter_ongoing")!);
        h.Host.Step();

        // Too dear for the wallet: refused here, nothing joined.
        h.Host.Tap(Tile(t, "Night Rush").JoinButton!.Node);
        h.Host.Step();
        Assert.Equal("Insufficient balance to join the tournament", h.PopupMessage);
        Assert.Equal("", h.Session.TournamentId);

        h.Host.Tap(Tile(t, "Diwali Cup").JoinButton!.Node);
        Assert.True(h.StepUntil(() => h.PopupMessage == "Successfully joined the tournament."));
        h.Host.Step();
        var joined = Tile(t, "Diwali Cup");
        Assert.False(joined.JoinButton!.Interactable);
        Assert.Equal("Joined", joined.JoinButton.GetInChildren<Text>(includeInactive: true)!.Content);
        Assert.Equal(Color.FromFloats(0f, 1f, 0f, 1f), joined.JoinButton.Get<Image>()!.Color);
        Assert.True(Tile(t, "Night Rush").JoinButton!.Interactable);
        var id = h.Session.TournamentId;
        Assert.NotEqual("", id);

        // A fresh list keeps the mark; a second tournament is not asked for.
        var oldTile = Tile(t, "Diwali Cup");
        t.Fetch();
        // The answer rebuilds the tiles; wait for the new ones rather than reading the old list.
        Assert.True(h.StepUntil(() => oldTile.Node.IsDestroyed && t.ParentContainer!.Children.Count == 2, 500));
        Assert.Equal("Joined", Tile(t, "Diwali Cup").JoinButton!.GetInChildren<Text>(includeInactive: true)!.Content);
        h.Host.Tap(NodePath.Find(t.Node, "Filter_upcoming")!);
        h.Host.Step();
        // Counted before the tap so that an unchanged count afterwards shows that no join was
        // answered by the server.
        int joinsBefore = h.Game.Log.Recent().Count(l => l.Contains("join Tournament response"));
        h.Host.Tap(Tile(t, "New Year Open").JoinButton!.Node);
        h.Host.StepSeconds(0.5f);
        Assert.Equal(id, h.Session.TournamentId);
        Assert.Equal(joinsBefore, h.Game.Log.Recent().Count(l => l.Contains("join Tournament response")));
        Assert.Contains(h.Game.Log.Recent(), l => l.Contains("Already joined a tournament: " + id));
        Assert.Equal("You have already joined a tournament. You can play one at a time.", h.PopupMessage); // said on screen, not only in the log

        // A fresh list is drawn on "ongoing": the highlight moves there from the last tapped filter.
        Assert.Equal(Segmented.ChosenLabel, FilterLabel(t, "upcoming"));
        // The same wait as before, now from another filter: the old tile must be gone and the
        // filter back on "ongoing" before the labels are read.
        var upcomingTile = Tile(t, "New Year Open");
        t.Fetch();
        Assert.True(h.StepUntil(() => upcomingTile.Node.IsDestroyed && t.CurrentFilter == "ongoing" && t.ParentContainer!.Children.Count == 2, 500));
        Assert.Equal(Segmented.ChosenLabel, FilterLabel(t, "ongoing"));
        Assert.Equal(Segmented.IdleLabel, FilterLabel(t, "upcoming"));
        Assert.Equal(Segmented.IdleLabel, FilterLabel(t, "completed"));

        // Too dear and a second tournament: the one-tournament rule is what the player is told.
        Assert.True(h.StepUntil(() => h.PopupMessage is null, 600));
        h.Host.Tap(Tile(t, "Night Rush").JoinButton!.Node);
        Assert.True(h.StepUntil(() => h.PopupMessage == "You have already joined a tournament. You can play one at a time.", 60));
    }

    /// <summary>
    /// The label's colour is how a filter shows whether it is chosen.
    /// </summary>
    private static Color FilterLabel(Tournaments t, string filter) =>
        NodePath.Find(t.Node, "Filter_" + filter)!.GetInChildren<Text>(includeInactive: true)!.Color;
}
