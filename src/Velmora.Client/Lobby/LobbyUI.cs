using Velmora.Client.Backend;
using Velmora.Client.Money;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The lobby hub: random matchmaking from a table, private rooms by code, the offline game,
/// the wallet refresh, the operator's links and sharing. Every message goes to the status popup
/// for 3 seconds; room events from the socket layer arrive here on the main thread.
/// </summary>
public sealed class LobbyUI : Component, ILobbyScreen, ILobbyRoomView
{
    public const string LogLabel = "LobbyUI";
    public const float RefreshCooldownSeconds = 3f;
    /// <summary>Stored-settings key set once the Refer & Earn popup has shown by itself.</summary>
    public const string ReferralPopupSeenKey = "referralPopupSeen";
    public const float RefreshSpinSeconds = 1.5f;
    public const float RefreshSpinDegrees = -720f;
    /// <summary>The catalogue key of what a refresh too soon after the last one says.</summary>
    public const string WaitMessage = "lobby.wait";

    public const string OfflineScene = "Offline";

    private readonly ScreenServices _services;
    private readonly RealtimeServices _realtime;
    private readonly Online.Rematch _rematch;
    // What the lobby asks of the connection: the realtime services' socket owner when the lobby starts.
    private ISocketManager _socket = null!;
    private bool _canRefresh;
    private Node _referralPopup = null!;
    private Node? _paymentLoader;

    /// <param name="services">the screens' services: the session, the configuration, the REST operations, the popup and the texts.</param>
    /// <param name="realtime">the connection the lobby asks for its searches and rooms.</param><param name="rematch">the table a finished match asks to search again.</param>
    public LobbyUI(ScreenServices services, RealtimeServices realtime, Online.Rematch rematch)
    {
        _services = services;
        _realtime = realtime;
        _rematch = rematch;
        Links = new LobbyLinks(this, services, () => Rooms.Code.Content, () => Request(a => a.GetTournamentData()));
    }

    /// <summary>The operator's links and sharing.</summary>
    public LobbyLinks Links { get; }

    /// <summary>The private room's panels.</summary>
    public RoomPanel Rooms { get; private set; } = null!;

    /// <summary>The search panel, its notice (what the game server or the connection says) and its animation.</summary>
    public Node MatchmakingPanel { get; private set; } = null!;
    public Text? MatchmakingNotice { get; private set; }
    public MatchmakingAnimation? MatchmakingAnimation { get; private set; }

    /// <summary>The quick match's stake selector.</summary>
    public RoomAmount MatchmakingAmount { get; private set; } = null!;

    /// <summary>The refresh button's icon, which spins while the wallet is read.</summary>
    public Node RefreshBtn { get; private set; } = null!;

    // ---- what the scene's builder hands over (the panels' buttons call the lobby, so it is made before them) ----

    public void UseRooms(RoomPanel rooms) => Rooms = rooms;

    public void UseSearch(Node panel, MatchmakingAnimation animation, Node paymentLoader)
    {
        MatchmakingPanel = panel;
        MatchmakingNotice = panel.Find("Notice")?.Get<Text>();
        MatchmakingAnimation = animation;
        _paymentLoader = paymentLoader;
    }

    public void UseStakeSelector(RoomAmount stake) => MatchmakingAmount = stake;

    public void UseRefreshIcon(Node icon) => RefreshBtn = icon;

    public void UseReferralPopup(Node popup) => _referralPopup = popup;

    protected override void OnFirstActive()
    {
        _services.Screens.Lobby = this;
    }

    protected override void OnDestroy()
    {
        if (_services.Screens.Lobby == this) _services.Screens.Lobby = null;
        if (_realtime.Client is { } realtime && ReferenceEquals(realtime.Response.Lobby, this)) realtime.Response.Lobby = null;
    }

    /// <summary>Starts a request of the REST client on this screen.</summary>
    private void Request(Func<RestClient, System.Collections.IEnumerator> operation)
    {
        if (_services.Rest is { } apis) StartRoutine(operation(apis));
        else Game.Log.Error(LogLabel, "no REST client");
    }

    public void HidePaymentLoader() => _paymentLoader?.SetVisible(false);

    protected override void Start()
    {
        _socket = _realtime.SocketManager;
        // Every visit to the lobby leads to one room or match: it starts with an empty roster.
        _services.Session.NewRoster();
        if (_realtime.Client is { } realtime)
        {
            realtime.Response.Lobby = this;
            realtime.Request.RoomCode = () => Rooms.Code.Content;
        }
        LiveData.RoomLength = 2;
        if (_realtime.Client?.Response.TakeSearchAgain() is { } again) ShowSearchAgain(again);
        else if (_rematch.Take() is { } table) Rematch(table);
        Request(a => a.GetLinksData());
        Request(a => a.FetchWalletData());
        if (_realtime.Client is { Socket.IsConnected: false } && !string.IsNullOrEmpty(_services.Session.PlayerId))
            Request(a => a.RunningMatch(ReturnToMatch));
        _canRefresh = true;
        // Once per device (a stored setting), and never where no referral pays.
        if (_services.Config.Edition != Edition.Coins && !Game.Settings.HasKey(ReferralPopupSeenKey))
        {
            _referralPopup.SetVisible(true);
            Game.Settings.SetInt(ReferralPopupSeenKey, 1);
        }
        if (!string.IsNullOrEmpty(_services.Session.PlayerName))
            Game.Platform.SetTitle("Velmora — " + _services.Session.PlayerName);
    }

    /// <summary>What the result's "Play again" asked for: the same table once more, or the next match of the tournament
    /// (its screen opened again after that match).</summary>
    private void Rematch(Online.Rematch.Table table)
    {
        if (table.IsTournament)
        {
            _services.Session.TournamentName = table.TournamentName;
            _services.Session.TournamentId = table.TournamentId;
            _services.Session.ReopenTournament = table.TournamentId;
            StartTournamentMatch(table.TournamentId, table.TournamentName, table.Players);
            return;
        }
        LiveData.RoomLength = Math.Clamp(table.Players, 2, 4);
        StartQuickMatchmaking(table.Stake);
    }

    /// <summary>The player still has a seat in a running match (this program started again, or took
    /// over from another computer): connecting is enough, since the server answers a connection of a
    /// seated player with the match's state, which opens the board. A search or room the player began
    /// meanwhile keeps its own connection request.</summary>
    private void ReturnToMatch(string matchId)
    {
        if (_realtime.Client is not { } realtime || realtime.Socket.IsConnected || realtime.Socket.Place != WaitingPlace.None ||
            MatchmakingPanel.ActiveSelf || Rooms.Details.ActiveSelf || Rooms.Choice.ActiveSelf) return;
        Game.Log.Info(LogLabel, "returning to match " + matchId);
        realtime.Socket.ConnectToServer(null);
    }

    /// <summary>The roster the room events fill: the session's.</summary>
    private GameLiveData LiveData => _services.Session.Roster;

    private void Show(string message) => _services.Toast.Show(message, 3);

    /// <summary>Shows the catalogue text of <paramref name="key"/> in the status popup.</summary>
    private void Say(string key) => Show(_services.Texts[key]);

    private bool WalletCovers(int amount)
    {
        if (WalletRule.Covers(_services.Session.Wallet, amount)) return true;
        Show(EditionTexts.NotEnough(_services.Config.Edition, _services.Texts));
        return false;
    }

    // ---- random matchmaking -------------------------------------------------------------------

    /// <summary>A public table was tapped.</summary>
    public void OnPublicTableTapped(int amount)
    {
        if (!WalletCovers(amount)) return;
        Request(a => a.CanPlayGame(amount));
    }

    private int? _approvedStake;

    /// <summary>The stake the matchmaking request carries after a table tap: the entry fee that the
    /// stake check approved, or the selector's stake when no table was approved.</summary>
    public int MatchmakingStake => _approvedStake ?? MatchmakingAmount.GetAmount();

    /// <summary>The stake check approved <paramref name="stake"/>: search for a match at exactly that
    /// stake. Each check carries its own stake, so with two quick taps an answer never starts the
    /// search at the other table's fee; an approval that comes while a search runs is not a second search.</summary>
    public void OnStakeApproved(int stake)
    {
        if (MatchmakingPanel.ActiveSelf)
        {
            Game.Log.Info(LogLabel, "stake " + stake + " approved while a search runs; ignored");
            return;
        }
        _approvedStake = stake;
        StartQuickMatchmaking(stake);
    }

    /// <summary>Matchmaking at a given stake, without the backend's stake check.</summary>
    /// <remarks>The room size is the one chosen (the PLAYERS choice or a private table) and is not reset here.</remarks>
    public void StartQuickMatchmaking(int amount)
    {
        if (!WalletCovers(amount)) return;
        ClearSearchNotice();
        MatchmakingPanel.Get<MatchMakingPanel>()?.Describe(amount);
        MatchmakingPanel.SetVisible(true);
        var socket = _socket;
        socket.ConnectToServer(() =>
        {
            Game.Log.Info(LogLabel, "connected, starting matchmaking at " + amount);
            socket.Start_Matchmaking(amount);
        });
        StartSearchAnimation();
    }

    /// <summary>A match of the tournament the player entered: no stake and no wallet check (the entry fee covered
    /// it); the search panel names the tournament, and the request carries it.</summary>
    public void StartTournamentMatch(string tournamentId, string name, int tableSize)
    {
        LiveData.RoomLength = Math.Clamp(tableSize, 2, 4);
        _approvedStake = 0;
        ClearSearchNotice();
        MatchmakingPanel.Get<MatchMakingPanel>()?.DescribeTournament(name);
        MatchmakingPanel.SetVisible(true);
        var socket = _socket;
        socket.ConnectToServer(() =>
        {
            Game.Log.Info(LogLabel, "connected, starting a match of tournament " + tournamentId);
            socket.Start_TournamentMatch(tournamentId, tableSize);
        });
        StartSearchAnimation();
    }

    /// <summary>The server searches again for the player (the match it had found was called off):
    /// the search panel shows, with the reason, and no new request goes out.</summary>
    private void ShowSearchAgain(ResumedSearch again)
    {
        LiveData.RoomLength = Math.Clamp(again.Players, 2, 4);
        _approvedStake = again.Stake;
        MatchmakingPanel.Get<MatchMakingPanel>()?.Describe(again.Stake);
        MatchmakingPanel.SetVisible(true);
        StartSearchAnimation();
        ShowWaitingNotice(again.Message);
    }

    // A new search starts without what the last one was told.
    private void ClearSearchNotice()
    {
        if (MatchmakingNotice is not null) MatchmakingNotice.Content = "";
    }

    private void StartSearchAnimation()
    {
        MatchmakingAnimation?.StartAnim();
        MatchWarmup.Start(Game.Painter, Game.Uploads);
    }

    /// <summary>Stops searching; the panel's close control hides the panel as well.</summary>
    public void CloseMatchmakingPanel()
    {
        MatchmakingAnimation?.StopAnimation();
        // Leave the queue first, so the server cannot match (and charge) a player who gave up.
        _socket.LeaveGame();
        _socket.Disconnect();
    }

    public void SelectPlayerCount(int count) => LiveData.RoomLength = count;

    // ---- private rooms --------------------------------------------------------------------------

    public void OnPrivateRoomPlayer(int amount, int count)
    {
        LiveData.RoomLength = count;
        if (!WalletCovers(amount)) return;
        Rooms.Choice.SetVisible(true);
    }

    public void OnCreateRoomClicked()
    {
        var socket = _socket;
        socket.ConnectToServer(() =>
        {
            Game.Log.Info(LogLabel, "connected, creating a room");
            socket.CreateAndJoinRoom();
        });
        Rooms.StartButton.SetVisible(true);
    }

    public void OnJoinRoomClicked()
    {
        string code = Rooms.CodeInput.Text;
        var socket = _socket;
        socket.ConnectToServer(() =>
        {
            Game.Log.Info(LogLabel, "connected, joining room " + code);
            socket.JoinRoom(code);
        });
    }

    /// <summary>Shows a message of the game server or the connection where the player waits:
    /// on the matchmaking panel or the room panel while one shows, else in the status popup.
    /// An empty message clears the panels' notice.</summary>
    public void ShowWaitingNotice(string message)
    {
        if (message.Length > 0) Game.Log.Info(LogLabel, "waiting notice: " + message);
        message = NoticeTexts.Shown(_services.Texts, message);
        if (MatchmakingNotice is not null) MatchmakingNotice.Content = message;
        Rooms.Notice.Content = message;
        bool onPanel = MatchmakingPanel is { ActiveInHierarchy: true } || Rooms.Details is { ActiveInHierarchy: true };
        if (!onPanel && message.Length > 0) Show(message);
    }

    /// <summary>The seats of the search fill as the server finds players; a count after the search ended is not for it.</summary>
    public void SearchProgress(int found, int playersCount)
    {
        if (!MatchmakingPanel.ActiveSelf)
        {
            Game.Log.Info(LogLabel, "a search count came with no search showing; ignored");
            return;
        }
        MatchmakingPanel.Get<MatchMakingPanel>()?.Found(found, playersCount);
    }

    /// <summary>The server created the player's room.</summary>
    public void OnRoomCreated(string roomId)
    {
        Rooms.Created(roomId);
        LiveData.PlayersIdList.Add(_services.Session.PlayerId);
        UpdatePlayers();
    }

    /// <summary>The server confirmed the join; <paramref name="profiles"/> maps player ids to avatar indices.</summary>
    public void RoomJoined(string roomId, IEnumerable<KeyValuePair<string, int>> profiles)
    {
        Rooms.Joined(roomId, LiveData.RoomCreatorId == _services.Session.PlayerId);
        var live = LiveData;
        foreach (var (id, index) in profiles)
        {
            if (id == _services.Session.PlayerId) continue;
            live.PlayersIdList.Add(id);
            live.PlayersProfileIndexList.Add(index);
        }
        UpdatePlayers();
    }

    public void UpdatePlayers() => Rooms.ShowPlayers(LiveData, _services.Session.PlayerId, _services.Texts, Game.Log);

    /// <summary>The server named another creator: the Start button shows only to the creator.</summary>
    public void RoomCreatorChanged() => Rooms.StartButton.SetVisible(LiveData.RoomCreatorId == _services.Session.PlayerId);

    public void OnStartGameInRoom() => _realtime.ServerRequest.StartGameInRoom(Rooms.Code.Content);

    public void OnExitCustomRoomClicked()
    {
        Rooms.Details.SetVisible(false);
        _realtime.ServerRequest.ExitRoom();
    }

    public void OnExitCreatedRoomClicked() => Rooms.Details.SetVisible(false);

    // ---- offline ----------------------------------------------------------------------------------

    public void PlayWithBot()
    {
        _services.Session.OfflineBotMode = true;
        Game.Scenes.Load(OfflineScene);
    }

    public void PlayOffline()
    {
        _services.Session.OfflineBotMode = false;
        Game.Scenes.Load(OfflineScene);
    }

    // ---- wallet -----------------------------------------------------------------------------------

    public void RefreshWallet()
    {
        ClientObjects.InScene<TableListPopulator>(Game)?.Reload(); // tables that did not load come with the refresh
        if (!_canRefresh)
        {
            Say(WaitMessage);
            return;
        }
        Request(a => a.FetchWalletData());
        _canRefresh = false;
        Invoke(ResetRefreshTimer, RefreshCooldownSeconds);
        RefreshBtn.RotateBy(RefreshSpinDegrees, RefreshSpinSeconds).SetEase(Ease.InOutSine);
    }

    public void ResetRefreshTimer() => _canRefresh = true;

    /// <summary>Reads the wallet without the refresh button's cooldown and spin, for a screen that shows it as it opens.</summary>
    public void ReadWallet() => Request(a => a.FetchWalletData());
}
