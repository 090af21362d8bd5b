using ServerTable = Velmora.Server.Content.TableData;
using Velmora.Client.Lobby;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Tests.Auth;
using Velmora.Engine;

namespace Velmora.Client.Tests.Lobby;

/// <summary>What a search asks for: the chosen room size, the stake that was checked, and the tables' real player counts.</summary>
public class MatchRequestTests
{
    private static async Task<(AccountFlow Flow, PlayerData Player)> LobbyAsync(params ServerTable[] tables)
    {
        var flow = await AccountFlow.StartAsync();
        var player = await flow.RegisterDirectAsync("7" + Random.Shared.NextInt64(100_000_000, 999_999_999), "secret12");
        flow.Server!.Admin.SetTables(tables);
        flow.Session.SetData(player);
        flow.Host.Load(LobbyScene.Name);
        flow.SettleLobby();
        Assert.True(flow.Until(() => flow.Node("PublicTables/Content").ChildCount == tables.Length));
        return (flow, player);
    }

    /// <summary>"Play again" at a result: the lobby it leads to starts the search at the same table and room size (or the
    /// tournament's next match, its screen kept for after that match), once.</summary>
    [Theory]
    [InlineData("", 3, "Start_Matchmaking:10")]
    [InlineData("t-1", 4, "Start_TournamentMatch:t-1:4")]
    public async Task Play_again_starts_the_search_at_the_same_table_when_the_lobby_opens_and_only_then(string tournament, int players, string call)
    {
        var (flow, player) = await LobbyAsync(new ServerTable(1, 10, 5, 18, 3));
        await using var _f = flow;
        flow.Server!.Admin.CreditWallet(player.MobileNumber, recharge: 500);
        flow.Tap("Header/WalletPill/Refresh");
        Assert.True(flow.Until(() => flow.Session.Wallet == Paise.FromRupees(500)));
        Assert.DoesNotContain(flow.Socket.Calls, c => c.StartsWith("Start_", StringComparison.Ordinal));

        var rematch = flow.Context.Rematch;
        if (tournament.Length > 0) rematch.AskTournament(tournament, "Diwali Cup", players);
        else rematch.Ask(10, players);
        flow.Host.Load(LobbyScene.Name);
        Assert.True(flow.Until(() => flow.Socket.Calls.Contains(call)), string.Join(", ", flow.Socket.Calls));
        Assert.Equal(players, flow.Session.Roster.RoomLength);
        Assert.True(flow.Active("MatchmakingPanel"));
        Assert.False(flow.Active(TournamentBoardScreen.Name));
        Assert.Equal(tournament, flow.Session.ReopenTournament);
        Assert.Null(rematch.Take());
    }

    private static bool Highlighted(AccountFlow flow, int players) => flow.Active($"PlayerCount/Players{players}/Selected");

    [Fact]
    public async Task Quick_match_asks_for_the_chosen_count_and_the_highlight_follows_the_room_size()
    {
        var (flow, player) = await LobbyAsync(new ServerTable(1, 10, 5, 18, 3));
        await using var _f = flow;
        flow.Server!.Admin.CreditWallet(player.MobileNumber, recharge: 500);
        flow.Tap("Header/WalletPill/Refresh");
        Assert.True(flow.Until(() => flow.Session.Wallet == Paise.FromRupees(500)));

        flow.Tap("PlayerCount/Players4/Button");
        flow.Host.Step();
        Assert.True(Highlighted(flow, 4));
        flow.Session.ProfileImageIndex = 3;
        flow.Tap("QuickPlay");
        Assert.True(flow.Until(() => flow.Socket.Calls.Any(c => c.StartsWith("Start_Matchmaking:", StringComparison.Ordinal))));
        Assert.Equal(4, flow.Session.Roster.RoomLength);
        // The panel says what the search is for, with the player's own avatar in the middle.
        var panel = flow.Find<MatchMakingPanel>("MatchmakingPanel");
        Assert.Equal("₹10", panel.StakeText!.Content);
        Assert.Equal("4", panel.PlayersText!.Content);
        Assert.Equal("₹36", panel.PrizeText!.Content);
        Assert.Same(panel.Avatars[3], panel.OwnAvatar!.Sprite);
        flow.Tap("MatchmakingPanel/StopSearching");

        // A private two-player table sets the size: the highlight moves with it, and choosing 4 again sets 4.
        flow.Tap("TableTabs/Tab1");
        flow.Host.Step();
        flow.Host.Tap(flow.Node("PrivateTables2/Content").GetChild(0).GetChild(1));
        flow.Host.Step();
        Assert.Equal(2, flow.Session.Roster.RoomLength);
        Assert.True(Highlighted(flow, 2));
        Assert.False(Highlighted(flow, 4));
        flow.Node("CreateJoinRoomPanel").SetVisible(false);
        flow.Tap("PlayerCount/Players4/Button");
        flow.Host.Step();
        Assert.Equal(4, flow.Session.Roster.RoomLength);
        Assert.True(Highlighted(flow, 4));
    }

    [Fact]
    public async Task Two_quick_table_taps_search_at_the_stake_that_was_approved()
    {
        var (flow, player) = await LobbyAsync(new ServerTable(1, 10, 5, 18, 3), new ServerTable(2, 25, 5, 45, 9));
        await using var _f = flow;
        // The backend holds 10; the lobby's figure is older and higher, so both taps pass the local check.
        flow.Server!.Admin.CreditWallet(player.MobileNumber, recharge: 10);
        flow.Session.Wallet = Paise.FromRupees(100);
        var tables = flow.Node("PublicTables/Content");
        flow.Host.Tap(tables.GetChild(0).GetChild(2));
        flow.Host.Tap(tables.GetChild(1).GetChild(2));
        Assert.True(flow.Until(() => flow.Active("MatchmakingPanel") && flow.Game.Log.Recent().Count(l => l.Contains("Can Play Game Response")) == 2), flow.LogTail);
        flow.Host.Step(10);
        Assert.Equal(["Start_Matchmaking:10"], flow.Socket.Calls.Where(c => c.StartsWith("Start_Matchmaking:", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_table_list_shows_each_tables_own_online_count()
    {
        var (flow, _) = await LobbyAsync(new ServerTable(1, 10, 5, 18, 3), new ServerTable(2, 25, 5, 45, 0));
        await using var _f = flow;
        var tables = flow.Node("PublicTables/Content");
        string Count(int i) => tables.GetChild(i).GetChild(0).GetChild(0).Get<Text>()!.Content;
        // The backend counts the players searching or playing at each stake: nobody here, whatever
        // figure the table was set up with, and the list shows that count, not an invented one.
        Assert.Equal("", Count(0));
        Assert.Equal("", Count(1));
        Assert.False(tables.GetChild(0).GetChild(0).ActiveSelf);
    }

    [Theory]
    [InlineData(2, 1000, 1800)]
    [InlineData(4, 1000, 3600)]
    [InlineData(2, 4990, 8982)]
    [InlineData(3, 333, 899)]   // 899.1 paise, rounded down as the server pays
    public void The_prize_is_the_pot_less_the_commission(int players, long stakePaise, long prizePaise) =>
        Assert.Equal(new Paise(prizePaise), MatchMakingPanel.Prize(players, new Paise(stakePaise)));
}
