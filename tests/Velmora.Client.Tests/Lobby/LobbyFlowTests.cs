/*
 * Exercises the lobby from table lists and wallet to profile, private rooms, offline buttons and
 * referral popup. Tests that need accounts, credits or server tables use InLobbyAsync, which runs
 * an AccountFlow with a server; the others build a ClientHarness on canned answers or on a
 * refusing address and fill the session by hand. In both, server data and session are prepared
 * before the lobby scene loads, because the lobby is built from them. Tests then tap nodes, step
 * the host until an awaited state appears, and read texts, session values or recorded socket
 * calls.
 */
using ServerTable = Velmora.Server.Content.TableData;
using Velmora.Client.Backend;
using Velmora.Client.Lobby;
using Velmora.Client.Money;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Tests.Auth;
using Velmora.Engine;

namespace Velmora.Client.Tests.Lobby;

public class LobbyFlowTests
{
    private static string NewMobile() => "8" + Random.Shared.NextInt64(100_000_000, 999_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A registered player, logged in, in a settled lobby.</summary>
    private static async Task<(AccountFlow Flow, PlayerData Player)> InLobbyAsync(Action<AccountFlow>? before = null, decimal privateStake = 0)
    {
        // The private-room stake is a server option, so it has to be given at start; tables and
        // credits can be changed later through Admin.
        var flow = await AccountFlow.StartAsync(o => o.Realtime.PrivateRoomStake = privateStake);
        var mobile = NewMobile();
        var player = await flow.RegisterDirectAsync(mobile, "secret12");
        // Runs after registration but before the scene loads, so tables set here are in place when
        // the lobby first asks for them.
        before?.Invoke(flow);
        flow.Session.SetData(player);
        flow.Host.Load(LobbyScene.Name);
        flow.SettleLobby();
        return (flow, player);
    }

    private static LobbyUI LobbyOf(AccountFlow flow) => ClientObjects.InScene<LobbyUI>(flow.Game)!;

    /// <summary>
    /// Reads the Text on the first child, so it fits only nodes whose caption is their first child.
    /// </summary>
    private static string Label(Node n) => n.GetChild(0).Get<Text>()!.Content;

    [Fact]
    public async Task Settings_end_with_the_version_and_the_player_id_and_no_empty_part_of_the_card()
    {
        var (flow, player) = await InLobbyAsync();
        // A deconstructed tuple cannot be declared with await using, so this second variable is
        // what disposes the flow when the test ends.
        await using var _f = flow;
        flow.Tap("Header/Settings");
        flow.Host.StepSeconds(1f);
        Assert.True(flow.Active("SettingsPanel"));
        Assert.True(flow.Host.ShowsText("Velmora " + ClientConfig.GameVersion));
        Assert.True(flow.Host.ShowsText("Player ID " + player.PlayerId));
        var card = flow.Node("SettingsPanel/Card");
        var about = card.Find("AboutRow")!;
        // Both bottom edges are turned into world coordinates, since each rectangle is local to
        // its own node. Y grows downwards, so the difference is the strip left under the last row:
        // at least 20 to keep a margin, at most 100 so that no empty part shows.
        float cardBottom = card.LocalToWorld(new System.Numerics.Vector2(0, card.LocalRect.Bottom)).Y;
        float aboutBottom = about.LocalToWorld(new System.Numerics.Vector2(0, about.LocalRect.Bottom)).Y;
        Assert.InRange(cardBottom - aboutBottom, 20f, 100f);
    }

    [Fact]
    public async Task The_table_list_shows_each_tables_players_fee_and_prize()
    {
        var (flow, _) = await InLobbyAsync(f => f.Server!.Admin.SetTables([new ServerTable(1, 49.9, 5, 90, 12), new ServerTable(2, 50, 5, 45, 10)]));
        await using var _f = flow;
        // The list is filled once the server has answered, so the test waits for both cards. In a
        // card, child 0 is the player count, child 1 the fee and prize, child 2 the play button.
        Assert.True(flow.Until(() => flow.Node("PublicTables/Content").ChildCount == 2));
        var pub = flow.Node("PublicTables/Content").GetChild(0);

        // The backend's count: nobody at that stake, so the card says nothing of it.
        Assert.False(pub.GetChild(0).ActiveSelf);
        Assert.Equal("Entry ₹49.90 → Win ₹90", Label(pub.GetChild(1)));
        Assert.Equal("Play", Label(pub.GetChild(2)));
    }

    /// <summary>A backend that does not name the private rooms' stake: each table stands for its private rooms too,
    /// with its fee and prize, the four-player prize doubled.</summary>
    [Fact]
    public async Task Without_a_named_room_stake_the_private_lists_show_each_tables_fee_and_prize()
    {
        await using var backend = await TestBackend.StartAsync();
        // The answer has to be set before the scene loads. It carries no stake for private rooms,
        // which is what makes the client derive the private lists from the tables.
        backend.Answer("/api/admin/tableData", 200,
            "{\"tables\":[{\"tableId\":1,\"entryFee\":49.9,\"commission\":5,\"prizePool\":90,\"onlinePlayers\":12},{\"tableId\":2,\"entryFee\":50,\"commission\":5,\"prizePool\":45,\"onlinePlayers\":10}]}");
        using var client = new ClientHarness(backend.BaseUrl);
        client.Game.Scenes.Register(LobbyScene.Name, client.BuildLobby);
        client.Session.SetData(new PlayerData { _id = "r", PlayerId = "P7", PlayerName = "Meera" });
        client.Host.Load(LobbyScene.Name);
        var root = client.Game.Scenes.Root!;
        Node Content(string list) => NodePath.Find(root, list + "/Content")!;
        // Only the four-player list is waited for; the other two are read straight afterwards, so
        // they must be filled by then.
        Assert.True(client.StepUntil(() => Content("PrivateTables4").ChildCount == 2));
        var two = Content("PrivateTables2").GetChild(1);
        var four = Content("PrivateTables4").GetChild(1);
        Assert.Equal(2, Content("PrivateTables2").ChildCount);
        // Here the count comes from onlinePlayers in the answer, so the first child is shown,
        // unlike the card of a table where nobody plays.
        Assert.Equal("12 playing", Label(Content("PublicTables").GetChild(0).GetChild(0)));
        Assert.True(Content("PublicTables").GetChild(0).GetChild(0).ActiveSelf);
        Assert.Equal("Entry ₹50 → Win ₹45", Label(two.GetChild(0)));
        Assert.Equal("Enter", Label(two.GetChild(1)));
        // Both rooms come from the second table: the two-player one shows its prize of 45 as it
        // is, the four-player one 2 × 45 = 90. The fee stays 50 in both.
        Assert.Equal("Entry ₹50 → Win ₹90", Label(four.GetChild(0)));
        Assert.Equal("Enter", Label(four.GetChild(1)));
        Assert.All(new[] { two, four }, room => Assert.Equal("PRIVATE ROOM", room.GetChild(0).FindDeep("Caption")!.Get<Text>()!.Content));
    }

    /// <summary>A table list that did not come says so in every list, and comes on its retry row, the
    /// refresh button or a tab switch; once there, none of them asks again.</summary>
    [Theory]
    [InlineData("row")]
    [InlineData("refresh")]
    [InlineData("tab")]
    public async Task A_table_list_that_did_not_load_says_so_and_loads_when_asked_again(string how)
    {
        await using var backend = await TestBackend.StartAsync();
        // Failing the request before the scene loads makes the lobby's own first attempt the one
        // that fails.
        backend.Answer(TableListPopulator.TablesPath, 500);
        using var client = new ClientHarness(backend.BaseUrl);
        client.Game.Scenes.Register(LobbyScene.Name, client.BuildLobby);
        client.Session.SetData(new PlayerData { _id = "r", PlayerId = "P7", PlayerName = "Meera" });
        client.Host.Load(LobbyScene.Name);
        var root = client.Game.Scenes.Root!;
        Node Content(string list) => NodePath.Find(root, list + "/Content")!;
        string[] lists = ["PublicTables", "PrivateTables2", "PrivateTables4"];
        // Destroyed nodes can still be among the children, so only live ones are counted. Each of
        // the three lists must hold exactly one, the retry row.
        bool Failed() => lists.All(l => Content(l).Children.Count(n => !n.IsDestroyed) == 1 && Content(l).GetChild(0).Name == TableListPopulator.RetryRowName);
        Assert.True(client.StepUntil(() => Failed() && NodePath.Find(root, "LoadingPanel") is not { ActiveSelf: true }), "no retry row");
        // The referral popup is hidden by hand so that it does not lie over the controls tapped
        // below.
        NodePath.Find(root, "ReferralBonusPopup")!.SetVisible(false);
        client.Host.Step();
        Assert.True(client.Host.ShowsText("Couldn't load tables. Retry"));

        // The good answer is in place before the tap, so one retry is enough to load the list.
        backend.Answer(TableListPopulator.TablesPath, 200,
            "{\"tables\":[{\"tableId\":1,\"entryFee\":50,\"commission\":5,\"prizePool\":90,\"onlinePlayers\":3}]}");
        var tap = how switch
        {
            "row" => Content("PublicTables").GetChild(0),
            "refresh" => NodePath.Find(root, "Header/WalletPill/Refresh")!,
            _ => NodePath.Find(root, "TableTabs/Tab1")!,
        };
        client.Host.Tap(tap);
        // The name is cut at the first bracket to drop any suffix. The sequence must be exactly
        // one PublicTable, so a retry row left beside the card would keep this false.
        bool Loaded() => Content("PublicTables").Children.Where(n => !n.IsDestroyed).Select(n => n.Name.Split('(')[0].Trim()).SequenceEqual(["PublicTable"]);
        Assert.True(client.StepUntil(Loaded), "tables not loaded after the " + how);
        // One failed request at load and one from the tap. A higher count would mean that a single
        // tap asked more than once.
        Assert.Equal(2, backend.Count(TableListPopulator.TablesPath));
        Assert.False(client.Host.ShowsText("Couldn't load tables. Retry"));

        // With the tables present, a tab switch and a refresh are tried again, and half a second
        // is stepped so that a stray request would show. The count has to stay at 2.
        client.Host.Tap(NodePath.Find(root, "TableTabs/Tab0")!);
        client.Host.Tap(NodePath.Find(root, "Header/WalletPill/Refresh")!);
        client.Host.StepSeconds(0.5f);
        Assert.Equal(2, backend.Count(TableListPopulator.TablesPath));
    }

    /// <summary>The reference backend plays every private room for one stake (0 by default: friendly), not for
    /// a table's fee: each private list holds one item with what a room really costs and pays.</summary>
    [Theory]
    [InlineData(0, "Friendly", "Free", "Friendly", "Free")]
    [InlineData(20, "₹36", "₹20", "₹72", "₹20")]
    public async Task The_private_lists_show_what_a_room_plays_for(int stake, string prize2, string fee2, string prize4, string fee4)
    {
        // Two tables with fees of 49.9 and 50 are set so that the test can tell them from the room
        // stake: neither fee may appear in the private lists.
        var (flow, _) = await InLobbyAsync(f => f.Server!.Admin.SetTables([new ServerTable(1, 49.9, 5, 90, 12), new ServerTable(2, 50, 5, 45, 10)]), stake);
        await using var _f = flow;
        Assert.True(flow.Until(() => flow.Node("PrivateTables2/Content").ChildCount > 0 && flow.Node("PrivateTables4/Content").ChildCount > 0), flow.LogTail);
        // The wait above ends as soon as each list has a first child; these steps come before the
        // exact children are checked.
        flow.Host.Step(3);
        // The room's item, how a private room works, and its steps.
        Assert.Equal(["PrivateTable", "RoomHint", "RoomSteps"], Enumerable.Range(0, 3).Select(i => flow.Node("PrivateTables2/Content").GetChild(i).Name.Split('(')[0].Trim()).ToArray());
        // One item, one hint and one row of steps, although the server has two tables: the room
        // item is not repeated for each.
        Assert.Equal(3, flow.Node("PrivateTables2/Content").ChildCount);
        Assert.Equal(3, flow.Node("PrivateTables4/Content").ChildCount);
        Assert.Equal(["Create a room", "Share the code", "Play together"],
            flow.Node("PrivateTables2/Content").GetChild(2).GetAllInChildren<Text>().Where(x => x.Node.Name == "Title").Select(x => x.Content).ToArray());
        Assert.Contains(stake == 0 ? "no entry fee" : "Each player pays ₹20", flow.Node("PrivateTables2/Content").GetChild(1).GetInChildren<Text>()!.Content);
        var two = flow.Node("PrivateTables2/Content").GetChild(0);
        var four = flow.Node("PrivateTables4/Content").GetChild(0);
        // With a stake of 20, two players put in ₹40 and win ₹36, and four put in ₹80 and win ₹72,
        // a tenth less than the sum in both. With 0, both labels are words instead of amounts.
        Assert.Equal((prize2, fee2), (Label(two.GetChild(0)), Label(two.GetChild(1))));
        Assert.Equal((prize4, fee4), (Label(four.GetChild(0)), Label(four.GetChild(1))));

        // A friendly room needs no money in the wallet; a staked one needs its stake.
        flow.Tap("Tab1");
        flow.Host.Step();
        // The player is newly registered and has no credit, so the outcome depends on the stake
        // alone: 0 opens the room panel, 20 is refused for lack of money.
        flow.Host.Tap(two.GetChild(1));
        if (stake == 0) Assert.True(flow.Until(() => flow.Active("CreateJoinRoomPanel")), flow.LogTail);
        else Assert.Equal(WalletRule.NotEnough, flow.Popup);
    }

    [Theory]
    [InlineData(49, true)]
    [InlineData(48.99, false)]
    public async Task The_fractional_fee_is_staked_as_its_whole_rupees(double credit, bool starts)
    {
        // The fee of 49.9 counts as 49 when staked, so a wallet of 49 is enough although it is
        // below the shown price, and 48.99 is a paisa short.
        var (flow, player) = await InLobbyAsync(f => f.Server!.Admin.SetTables([new ServerTable(1, 49.9, 5, 90, 12)]));
        await using var _f = flow;
        flow.Server!.Admin.CreditWallet(player.MobileNumber, recharge: (decimal)credit);
        flow.Tap("Header/WalletPill/Refresh");
        // The play tap is checked against the session's wallet, so the test waits until the credit
        // has reached it; tapping earlier would test the old balance.
        Assert.True(flow.Until(() => flow.Session.Wallet == Paise.OfRupees((decimal)credit)), flow.LogTail);
        Assert.True(flow.Until(() => flow.Node("PublicTables/Content").ChildCount == 1));
        flow.Host.Tap(flow.Node("PublicTables/Content").GetChild(0).GetChild(2));
        if (starts)
        {
            // 49 covers the table shown as ₹49.9: the check, the backend and the request use 49.
            Assert.True(flow.Until(() => flow.Active("MatchmakingPanel")), flow.LogTail);
            Assert.Contains("Start_Matchmaking:49", flow.Socket.Calls);
        }
        else Assert.Equal(WalletRule.NotEnough, flow.Popup);
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(49.99, false)]
    public async Task A_wallet_equal_to_the_fee_starts_matchmaking_and_a_paisa_less_does_not(double credit, bool starts)
    {
        // A whole-rupee fee tests the limit itself: 50 against 50 must pass, so the comparison
        // includes equality, and 49.99 must fail.
        var (flow, player) = await InLobbyAsync(f => f.Server!.Admin.SetTables([new ServerTable(1, 50, 5, 90, 12)]));
        await using var _f = flow;
        // Attribute arguments cannot be decimal, so the credit arrives as a double and is cast;
        // the cast gives exactly 49.99.
        flow.Server!.Admin.CreditWallet(player.MobileNumber, recharge: (decimal)credit);
        flow.Tap("Header/WalletPill/Refresh");
        Assert.True(flow.Until(() => flow.Session.Wallet == Paise.OfRupees((decimal)credit)), flow.LogTail);
        Assert.True(flow.Until(() => flow.Node("PublicTables/Content").ChildCount == 1));
        flow.Host.Tap(flow.Node("PublicTables/Content").GetChild(0).GetChild(2));
        if (starts)
        {
            Assert.True(flow.Until(() => flow.Active("MatchmakingPanel")), flow.LogTail);
            Assert.Contains("Start_Matchmaking:50", flow.Socket.Calls);
            Assert.True(flow.Find<MatchmakingAnimation>("MatchmakingPanel").IsRunning);
            // Stopping the search has to do three things: end the animation, hide the panel and
            // disconnect the socket.
            flow.Tap("MatchmakingPanel/StopSearching");
            Assert.False(flow.Find<MatchmakingAnimation>("MatchmakingPanel").IsRunning);
            Assert.False(flow.Active("MatchmakingPanel"));
            Assert.Contains("Disconnect", flow.Socket.Calls);
        }
        else
        {
            Assert.Equal(WalletRule.NotEnough, flow.Popup);
            Assert.False(flow.Active("MatchmakingPanel"));
            // The money check comes before any connection, so a refused tap leaves no socket call
            // at all.
            Assert.Empty(flow.Socket.Calls);
        }
    }

    [Fact]
    public async Task A_screen_opened_from_the_menu_row_covers_the_row()
    {
        var (flow, _) = await InLobbyAsync();
        await using var _f = flow;
        var menu = flow.Node(MoneyScreens.MenuName);
        // Menu buttons are named "Open" followed by the screen's name, so the path is put together
        // from the same constants the screens use.
        var tasks = flow.Node(MoneyScreens.MenuName + "/Open" + TasksScreen.Name);
        Assert.True(tasks.IsDescendantOf(menu));

        flow.Tap(MoneyScreens.MenuName + "/Open" + WithdrawalScreen.Name);
        Assert.True(flow.Until(() => flow.Node(WithdrawalScreen.Name).ActiveInHierarchy));
        flow.Host.Step();
        // Asks which node would take a tap at the centre of the tasks button while the withdrawal
        // screen is open. If the row were drawn above the screen, the answer would lie inside the
        // menu.
        var hit = flow.Host.Game.Events.HitTest(tasks.WorldCenter);
        Assert.NotNull(hit);
        // The menu node and its descendants are tested separately, so a hit on the row's own
        // background fails as well.
        Assert.False(hit!.IsDescendantOf(menu) || hit == menu, $"the menu row took a tap meant for the open screen ({hit.Name})");
    }

    [Fact]
    public async Task The_wallet_refresh_waits_three_seconds_between_taps_and_spins_the_button()
    {
        var (flow, player) = await InLobbyAsync();
        await using var _f = flow;
        flow.Tap("Header/WalletPill/Refresh");
        Assert.Null(flow.Popup);
        // No time is stepped between the two taps, so this one falls inside the wait that the
        // first began.
        flow.Tap("Header/WalletPill/Refresh");
        Assert.Equal("wait for few seconds", flow.Popup);
        // After 1.6 seconds the spin must have ended at its full angle, within half a degree,
        // while taps are still being held back.
        flow.Host.StepSeconds(1.6f);
        Assert.Equal(LobbyUI.RefreshSpinDegrees, LobbyOf(flow).RefreshBtn.Rotation, 0.5f);
        // 1.6 + 1.5 = 3.1 seconds in all, just past the three-second wait, so the next tap is
        // accepted.
        flow.Host.StepSeconds(1.5f);
        flow.Server!.Admin.CreditWallet(player.MobileNumber, recharge: 120, win: 30);
        flow.Tap("Header/WalletPill/Refresh");
        Assert.NotEqual("wait for few seconds", flow.Popup);
        // The wallet is the sum of both credits, 120 + 30 = 150, while WinWallet holds only the 30
        // that was won.
        Assert.True(flow.Until(() => flow.Session.Wallet == Paise.OfRupees(150m)), flow.LogTail);
        Assert.Equal(Paise.OfRupees(30m), flow.Session.WinWallet);
        Assert.Equal("₹150.00", flow.Find<Text>("Header/WalletPill/Wallet").Content);
    }

    [Fact]
    public async Task The_profile_reads_the_wallet_when_it_opens()
    {
        var (flow, player) = await InLobbyAsync();
        await using var _f = flow;
        // Credited while the lobby shows the old balance and the player taps no refresh.
        flow.Server!.Admin.CreditWallet(player.MobileNumber, win: 500);
        flow.Tap("Header/AvatarButton");
        var wallet = flow.Find<Text>("ProfilePanel/Card/Identity/Wallet");
        // The label is filled when the server answers, so its text is waited for. The header is
        // then read without waiting: the same reading must have updated both.
        Assert.True(flow.Until(() => wallet.Content == "₹500.00"), wallet.Content + "\n" + flow.LogTail);
        Assert.Equal("₹500.00", flow.Find<Text>("Header/WalletPill/Wallet").Content);
    }

    [Fact]
    public async Task The_stake_selector_stops_at_both_ends()
    {
        var (flow, _) = await InLobbyAsync();
        await using var _f = flow;
        var label = flow.Find<Text>("RoomAmount/AmountBox/Amount");
        flow.Tap("RoomAmount/Minus");
        // The selector starts at its lowest amount, so Minus leaves it at 10.
        Assert.Equal("10", label.Content);
        var seen = new List<string> { label.Content };
        // Six taps lead from 10 to 1000; the last two must change nothing. With the starting
        // value, that makes the nine entries compared below.
        for (int i = 0; i < 8; i++)
        {
            flow.Tap("RoomAmount/Plus");
            seen.Add(label.Content);
        }
        Assert.Equal(["10", "20", "50", "100", "200", "500", "1000", "1000", "1000"], seen);
        Assert.Equal(1000, ClientObjects.InScene<RoomAmount>(flow.Game)!.GetAmount());
        // The buttons cannot reach an index outside the seven amounts, so it is set directly. The
        // label changes only through UpdateAmountText, and GetAmount then gives 0 instead of
        // throwing.
        ClientObjects.InScene<RoomAmount>(flow.Game)!.CurrentIndex = 9;
        ClientObjects.InScene<RoomAmount>(flow.Game)!.UpdateAmountText();
        Assert.Equal("Invalid Amount", label.Content);
        Assert.Equal(0, ClientObjects.InScene<RoomAmount>(flow.Game)!.GetAmount());
    }

    [Theory]
    [InlineData(7, 3, 234.5f, "42.86%", "₹234.50")]
    [InlineData(0, 0, 0f, "0%", "₹0.00")]
    [InlineData(2, 2, 1000f, "100.00%", "₹1,000.00")]
    public void The_profile_shows_statistics_and_wallet(int played, int won, float wallet, string ratio, string walletText)
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        client.Game.Scenes.Register(LobbyScene.Name, client.BuildLobby);
        // The backend cannot be reached, so the values shown can come only from this session data.
        client.Session.SetData(new PlayerData { _id = "r", PlayerId = "P7", PlayerName = "Meera", MobileNumber = "9000000001", MatchesPlayed = played, MatchesWon = won, Wallet = (decimal)wallet, ReferalCode = "MEE7", ReferredBy = "ASHA1" });
        client.Host.Load(LobbyScene.Name);
        client.Host.Step(2);
        var root = client.Game.Scenes.Root!;
        // Partial paths such as "Identity/Wallet" are found below the root without naming the
        // panel. The profile is never opened here, so its texts have to be filled while it is
        // hidden.
        Text T(string path) => NodePath.Find(root, path)!.Get<Text>()!;
        // 3 of 7 is 42.857…, shown as 42.86%, and 2 of 2 is 100.00%. With no matches there is
        // nothing to divide by, and the text is a plain 0% without decimals.
        Assert.Equal(ratio, T("Stats/WIN RATEValue").Content);
        Assert.Equal(played.ToString(), T("Stats/PLAYEDValue").Content);
        Assert.Equal(won.ToString(), T("Stats/WONValue").Content);
        Assert.Equal(walletText, T("Identity/Wallet").Content);
        Assert.Equal(walletText, T("Header/WalletPill/Wallet").Content);
        Assert.Equal("Meera", T("Identity/Name").Content);
        Assert.Equal("9000000001", T("Identity/Mobile").Content);
        Assert.Equal("P7", T("Identity/PlayerID").Content);
        Assert.Equal("MEE7", T("Referral/ReferralCode").Content);
        Assert.Equal("ASHA1", T("Referral/ReferredBy").Content);
    }

    /// <summary>A player who signed up without a code sees a dash, not a caption over nothing.</summary>
    [Theory]
    [InlineData("ASHA1", "ASHA1")]
    [InlineData("", ProfileManager.NoReferrer)]
    public void The_profile_says_who_referred_the_player(string referredBy, string shown)
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        client.Game.Scenes.Register(LobbyScene.Name, client.BuildLobby);
        client.Session.SetData(new PlayerData { _id = "r", PlayerId = "P7", PlayerName = "Meera", ReferalCode = "MEE7", ReferredBy = referredBy });
        client.Host.Load(LobbyScene.Name);
        client.Host.Step(2);
        Assert.Equal(shown, NodePath.Find(client.Game.Scenes.Root!, "Referral/ReferredBy")!.Get<Text>()!.Content);
    }

    [Fact]
    public async Task An_avatar_change_survives_a_return_to_the_lobby()
    {
        var (flow, _) = await InLobbyAsync();
        await using var _f = flow;
        flow.Node("AvatarsPanel").SetVisible(true);
        flow.Host.Step();
        flow.Tap("AvatarsPanel/Card/Avatar3");
        // The popup is the sign that the change went through; the session index and the header
        // picture are read only after it.
        Assert.True(flow.Until(() => flow.Popup == "Profile image updated successfully."), flow.LogTail);
        Assert.Equal(3, flow.Session.ProfileImageIndex);
        // Sprites are compared by reference, so Avatars.Get must return the same object each time
        // for one index.
        Assert.Same(Avatars.Get(3), flow.Find<Image>("Header/AvatarButton/Avatar/Picture").Sprite);

        // Leaving for another scene and coming back builds the lobby anew, so both pictures must
        // be restored from what was kept outside the scene.
        flow.Host.Load("Offline");
        flow.Host.Load(LobbyScene.Name);
        flow.SettleLobby();
        Assert.Same(Avatars.Get(3), flow.Find<Image>("Header/AvatarButton/Avatar/Picture").Sprite);
        Assert.Same(Avatars.Get(3), flow.Find<Image>("ProfilePanel/Card/Avatar/Picture").Sprite);
        Assert.False(flow.Active("ReferralBonusPopup"));
    }

    [Fact]
    public void Room_events_fill_the_room_panel_and_only_the_creator_may_start()
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        // One object serves as both socket manager and server request, so Calls holds the
        // connection and room calls in a single order. It is put in place before the lobby loads.
        var socket = new RecordingSocket();
        client.Context.Realtime.SocketManager = socket;
        client.Context.Realtime.ServerRequest = socket;
        try
        {
            client.Game.Scenes.Register(LobbyScene.Name, client.BuildLobby);
            client.Session.SetData(new PlayerData { _id = "r", PlayerId = "ME", Wallet = 100 });
            client.Host.Load(LobbyScene.Name);
            client.Host.Step();
            var live = client.Session.Roster!;
            // The roster lists are emptied so that the later check for exactly "ME" shows what the
            // room calls themselves add.
            live.PlayersIdList.Clear();
            live.PlayersProfileIndexList.Clear();

            // A stake of 50 is covered by the wallet of 100, so the choice between creating and
            // joining is shown; 4 becomes the room length.
            ClientObjects.InScene<LobbyUI>(client.Game)!.OnPrivateRoomPlayer(50, 4);
            Assert.Equal(4, live.RoomLength);
            Assert.True(ClientObjects.InScene<LobbyUI>(client.Game)!.Rooms.Choice.ActiveSelf);
            ClientObjects.InScene<LobbyUI>(client.Game)!.OnCreateRoomClicked();
            // The connection has to be asked for before the room, so the order of the calls
            // matters here.
            Assert.Equal(["ConnectToServer", "CreateAndJoinRoom"], socket.Calls);
            Assert.True(ClientObjects.InScene<LobbyUI>(client.Game)!.Rooms.StartButton.ActiveSelf);
            // The test raises the room events itself. Creating shows the code and enters the local
            // player in the roster.
            ClientObjects.InScene<LobbyUI>(client.Game)!.OnRoomCreated("ROOM42");
            Assert.True(ClientObjects.InScene<LobbyUI>(client.Game)!.Rooms.Details.ActiveSelf);
            Assert.Equal("ROOM42", ClientObjects.InScene<LobbyUI>(client.Game)!.Rooms.Code.Content);
            Assert.Equal(["ME"], live.PlayersIdList);

            // The local player is skipped when the opponents are filled: P2 takes the first
            // picture and P3 the second. Three of four seats are taken, so the third opponent
            // keeps the unknown picture.
            ClientObjects.InScene<LobbyUI>(client.Game)!.RoomJoined("ROOM42", [new("ME", 0), new("P2", 5), new("P3", 11)]);
            Assert.False(ClientObjects.InScene<LobbyUI>(client.Game)!.Rooms.StartButton.ActiveSelf);
            Assert.Same(Avatars.Get(5), ClientObjects.InScene<LobbyUI>(client.Game)!.Rooms.Opponents[0].Sprite);
            Assert.Same(Avatars.Get(11), ClientObjects.InScene<LobbyUI>(client.Game)!.Rooms.Opponents[1].Sprite);
            Assert.Same(Avatars.Unknown, ClientObjects.InScene<LobbyUI>(client.Game)!.Rooms.Opponents[2].Sprite);

            ClientObjects.InScene<LobbyUI>(client.Game)!.OnStartGameInRoom();
            ClientObjects.InScene<LobbyUI>(client.Game)!.Links.ShareRoomCode("Copy");
            Assert.Equal("ROOM42", client.Host.Platform.Clipboard);
            Assert.Equal("Room ID copied to clipboard", client.PopupMessage);
            ClientObjects.InScene<LobbyUI>(client.Game)!.OnExitCustomRoomClicked();
            Assert.False(ClientObjects.InScene<LobbyUI>(client.Game)!.Rooms.Details.ActiveSelf);
            // The first two calls were checked above and are skipped. Starting carries the room
            // code, and copying the code in between sends nothing to the server.
            Assert.Equal(["StartGameInRoom:ROOM42", "ExitRoom"], socket.Calls.Skip(2));
        }
        finally
        {
            // Runs even when an assertion fails, and before the client is disposed, so the
            // recording socket does not stay in the realtime context.
            client.Context.Realtime.Reset();
        }
    }

    [Fact]
    public void A_private_table_with_too_little_money_still_sets_the_room_size()
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        client.Game.Scenes.Register(LobbyScene.Name, client.BuildLobby);
        client.Session.SetData(new PlayerData { _id = "r", PlayerId = "ME", Wallet = 10 });
        client.Host.Load(LobbyScene.Name);
        client.Host.Step();
        ClientObjects.InScene<LobbyUI>(client.Game)!.OnPrivateRoomPlayer(50, 4);
        // A wallet of 10 does not cover the 50, yet the room length is still stored; only the
        // choice panel is held back by the money check.
        Assert.Equal(4, client.Session.Roster!.RoomLength);
        Assert.Equal(WalletRule.NotEnough, client.PopupMessage);
        Assert.False(ClientObjects.InScene<LobbyUI>(client.Game)!.Rooms.Choice.ActiveSelf);
    }

    [Theory]
    [InlineData("PassAndPlay", false)]
    [InlineData("VsComputer", true)]
    public void The_offline_buttons_set_the_bot_mode_and_open_the_offline_game(string button, bool bot)
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        client.Game.Scenes.Register(LobbyScene.Name, client.BuildLobby);
        // A scene with a single marker node is enough, since only the name of the active scene is
        // checked.
        client.Game.Scenes.Register("Offline", root => root.CreateChild("OfflineMarker"));
        client.Host.Load(LobbyScene.Name);
        client.StepUntil(() => NodePath.Find(client.Game.Scenes.Root, "LoadingPanel") is not { ActiveSelf: true });
        NodePath.Find(client.Game.Scenes.Root, "ReferralBonusPopup")!.SetVisible(false);
        client.Host.Step();
        // Starts from the opposite value, so the test passes only if the tap really writes the
        // mode, for false as well as for true.
        client.Session.OfflineBotMode = !bot;
        client.Host.Tap(NodePath.Find(client.Game.Scenes.Root, "OfflineBar/" + button)!);
        client.Host.Step();
        Assert.Equal(bot, client.Session.OfflineBotMode);
        Assert.Equal("Offline", client.Game.Scenes.ActiveScene);
    }

    [Fact]
    public void The_referral_popup_shows_once_per_device_then_on_request_and_says_what_a_referral_pays()
    {
        using var client = new ClientHarness(TestBackend.RefusingUrl());
        client.Game.Scenes.Register(LobbyScene.Name, client.BuildLobby);
        // Looks in the current root on each call, since every load of the lobby replaces the
        // nodes; a node kept from before would belong to the old scene.
        Node Popup() => NodePath.Find(client.Game.Scenes.Root, "ReferralBonusPopup")!;
        client.Host.Load(LobbyScene.Name);
        Assert.True(Popup().ActiveSelf);
        Assert.True(client.Host.ShowsText(EditionTexts.ReferralInvite()));
        Assert.Contains("a share of every recharge", EditionTexts.ReferralInvite());
        Assert.Contains(EditionTexts.ReferralEarns(), EditionTexts.NoReferralsYet(Edition.Money)); // the Refer page says the same

        // Remembered on the device: the next start of the program does not show it again.
        client.Settings.Save();
        // Reads the settings again from the client's folder, so the key must have reached the disk
        // and not just the settings in memory.
        Assert.True(StoredSettings.Load(client.Folder).HasKey(LobbyUI.ReferralPopupSeenKey));
        client.Host.Load(LobbyScene.Name);
        Assert.False(Popup().ActiveSelf);

        // On request: the Refer page's "How it works".
        client.StepUntil(() => NodePath.Find(client.Game.Scenes.Root, "LoadingPanel") is not { ActiveSelf: true });
        client.Host.Tap(NodePath.Find(client.Game.Scenes.Root, MoneyScreens.MenuName + "/Open" + ReferralsScreen.Name)!);
        client.Host.Step();
        client.Host.Tap(NodePath.Find(client.Game.Scenes.Root, ReferralsScreen.Name)!.FindDeep("HowItWorks")!);
        client.Host.Step();
        // The seen mark is still set at this point, so it may hold back only the popup shown by
        // itself, not the one asked for.
        Assert.True(Popup().ActiveSelf);
    }
}
