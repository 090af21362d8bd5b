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

    /// <summary>True until the referral-bonus popup was shown in this run.</summary>

    public InputField RoomIdInput = null!;
    public Text RoomIdText = null!;
    public Text? PrivateRoomCodeText;
    public Node RoomDetailsPanel = null!;
    public ISocketManager SocketManagerRef = null!;
    /// <summary>Where the matchmaking and room panels show what the game server or the connection says.</summary>
    public Text? MatchmakingNotice;
    public Text? RoomNotice;
    public Node StartGameButton = null!;
    public Node JoinRoomPanel = null!;
    public Image[] CustomRoomPlayerImages = [];
    /// <summary>The room panel's seat row: as many seats as the room has, a name under each.</summary>
    public RoomSeats? RoomSeats;
    public List<Sprite> PlayerProfileImages = new();
    public Sprite UnknownPlayerSprite = null!;
    public RoomAmount MatchmakingAmount = null!;
    public Node MatchmakingPanel = null!;
    /// <summary>The search animation of the matchmaking panel.</summary>
    public MatchmakingAnimation? MatchmakingAnimation;
    public Node? PaymentLoader;
    public Node CreateJoinRoomPanel = null!;
    public Node ReferalBonusPopup = null!;
    public bool _canRefresh;
    public Node RefreshBtn = null!;
    public SharePanel? SharePanel;
    public string OfflineScene = "Offline";

    protected override void OnFirstActive()
    {
        Game.Screens().Lobby = this;
    }

    protected override void OnDestroy()
    {
        if (Game.Screens().Lobby == this) Game.Screens().Lobby = null;
        if (Game.Realtime().Client is { } realtime && ReferenceEquals(realtime.Response.Lobby, this)) realtime.Response.Lobby = null;
    }

    /// <summary>Starts a request of the REST client on this screen.</summary>
    private void Request(Func<RestClient, System.Collections.IEnumerator> operation)
    {
        if (Game.Rest() is { } apis) StartRoutine(operation(apis));
        else Game.Log.Error(LogLabel, "no REST client");
    }

    public void HidePaymentLoader() => PaymentLoader?.SetVisible(false);

    protected override void Start()
    {
        SocketManagerRef = Game.Realtime().SocketManager;
        // Every visit to the lobby leads to one room or match: it starts with an empty roster.
        Game.Session().NewRoster();
        if (Game.Realtime().Client is { } realtime)
        {
            realtime.Response.Lobby = this;
            realtime.Request.RoomCode = () => RoomIdText.Content;
        }
        LiveData.RoomLength = 2;
        if (Game.Realtime().Client?.Response.TakeSearchAgain() is { } again) ShowSearchAgain(again);
        else if (Game.Service<Online.Rematch>()?.Take() is { } table) Rematch(table);
        Request(a => a.GetLinksData());
        Request(a => a.FetchWalletData());
        if (Game.Realtime().Client is { Socket.IsConnected: false } && !string.IsNullOrEmpty(Game.Session().PlayerId))
            Request(a => a.RunningMatch(ReturnToMatch));
        _canRefresh = true;
        // Once per device (a stored setting), and never where no referral pays.
        if (Game.Edition() != Edition.Coins && !Game.Settings.HasKey(ReferralPopupSeenKey))
        {
            ReferalBonusPopup.SetVisible(true);
            Game.Settings.SetInt(ReferralPopupSeenKey, 1);
        }
        if (!string.IsNullOrEmpty(Game.Session().PlayerName))
            Game.Platform.SetTitle("Velmora — " + Game.Session().PlayerName);
    }

    /// <summary>What the result's "Play again" asked for: the same table once more, or the next match of the tournament
    /// (its screen opened again after that match).</summary>
    private void Rematch(Online.Rematch.Table table)
    {
        if (table.IsTournament)
        {
            Game.Session().TournamentName = table.TournamentName;
            Game.Session().TournamentId = table.TournamentId;
            Game.Session().ReopenTournament = table.TournamentId;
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
        if (Game.Realtime().Client is not { } realtime || realtime.Socket.IsConnected || realtime.Socket.Place != WaitingPlace.None ||
            MatchmakingPanel.ActiveSelf || RoomDetailsPanel.ActiveSelf || CreateJoinRoomPanel.ActiveSelf) return;
        Game.Log.Info(LogLabel, "returning to match " + matchId);
        realtime.Socket.ConnectToServer(null);
    }

    /// <summary>The roster the room events fill: the session's.</summary>
    private GameLiveData LiveData => Game.Session().Roster;

    private void Show(string message) => Game.Service<StatusToast>()?.Show(message, 3);

    /// <summary>Shows the catalogue text of <paramref name="key"/> in the status popup.</summary>
    private void Say(string key) => Show(Game.Texts()[key]);

    private bool WalletCovers(int amount)
    {
        if (WalletRule.Covers(Game.Session().Wallet, amount)) return true;
        Show(EditionTexts.NotEnough(Game.Edition(), Game.Texts()));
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
        var socket = SocketManagerRef;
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
        var socket = SocketManagerRef;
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
        SocketManagerRef.LeaveGame();
        SocketManagerRef.Disconnect();
    }

    public void SelectPlayerCount(int count) => LiveData.RoomLength = count;

    // ---- private rooms --------------------------------------------------------------------------

    public void OnPrivateRoomPlayer(int amount, int count)
    {
        LiveData.RoomLength = count;
        if (!WalletCovers(amount)) return;
        CreateJoinRoomPanel.SetVisible(true);
    }

    public void OnCreateRoomClicked()
    {
        var socket = SocketManagerRef;
        socket.ConnectToServer(() =>
        {
            Game.Log.Info(LogLabel, "connected, creating a room");
            socket.CreateAndJoinRoom();
        });
        StartGameButton.SetVisible(true);
    }

    public void OnJoinRoomClicked()
    {
        string code = RoomIdInput.Text;
        var socket = SocketManagerRef;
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
        message = NoticeTexts.Shown(Game.Texts(), message);
        if (MatchmakingNotice is not null) MatchmakingNotice.Content = message;
        if (RoomNotice is not null) RoomNotice.Content = message;
        bool onPanel = MatchmakingPanel is { ActiveInHierarchy: true } || RoomDetailsPanel is { ActiveInHierarchy: true };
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
        if (RoomNotice is not null) RoomNotice.Content = "";
        RoomDetailsPanel.SetVisible(true);
        RoomIdText.Content = roomId;
        LiveData.PlayersIdList.Add(Game.Session().PlayerId);
        UpdatePlayers();
    }

    /// <summary>The server confirmed the join; <paramref name="profiles"/> maps player ids to avatar indices.</summary>
    public void RoomJoined(string roomId, IEnumerable<KeyValuePair<string, int>> profiles)
    {
        RoomDetailsPanel.SetVisible(true);
        RoomIdText.Content = roomId;
        JoinRoomPanel.SetVisible(false);
        // Only the creator can start; a creator back from a dropped connection is the creator still.
        StartGameButton.SetVisible(LiveData.RoomCreatorId == Game.Session().PlayerId);
        var live = LiveData;
        foreach (var (id, index) in profiles)
        {
            if (id == Game.Session().PlayerId) continue;
            live.PlayersIdList.Add(id);
            live.PlayersProfileIndexList.Add(index);
        }
        UpdatePlayers();
    }

    /// <summary>Redraws the opponent slots from the roster: as many as the room has seats, each with its player's name.</summary>
    public void UpdatePlayers()
    {
        foreach (var slot in CustomRoomPlayerImages) slot.Sprite = UnknownPlayerSprite;
        var live = LiveData;
        RoomSeats?.Show(live.RoomLength);
        for (int i = 0; i < CustomRoomPlayerImages.Length; i++) RoomSeats?.Name(i, "");
        int counter = 0;
        foreach (var id in live.PlayersIdList)
        {
            if (id == Game.Session().PlayerId) continue;
            if (counter >= CustomRoomPlayerImages.Length) break;
            if (counter >= live.PlayersProfileIndexList.Count)
            {
                Game.Log.Warn(LogLabel, "no avatar index for player " + id);
                break;
            }
            int index = live.PlayersProfileIndexList[counter];
            CustomRoomPlayerImages[counter].Sprite = index >= 0 && index < PlayerProfileImages.Count
                ? PlayerProfileImages[index]
                : UnknownPlayerSprite;
            var name = live.RoomNames.TryGetValue(id, out var n) ? n : "";
            RoomSeats?.Name(counter, live.RoomAway.Contains(id) ? Game.Texts().Format(Lobby.RoomSeats.AwaySuffix, ("name", name)) : name);
            counter++;
        }
    }

    /// <summary>The server named another creator: the Start button shows only to the creator.</summary>
    public void RoomCreatorChanged() => StartGameButton.SetVisible(LiveData.RoomCreatorId == Game.Session().PlayerId);

    /// <summary>Not bound to a server event: clears the second code label and shows the room panel.</summary>
    public void RoomCreated(string jsonResponse)
    {
        if (PrivateRoomCodeText is not null) PrivateRoomCodeText.Content = "";
        RoomDetailsPanel.SetVisible(true);
    }

    public void OnStartGameInRoom() => Game.Realtime().ServerRequest.StartGameInRoom(RoomIdText.Content);

    public void OnExitCustomRoomClicked()
    {
        RoomDetailsPanel.SetVisible(false);
        Game.Realtime().ServerRequest.ExitRoom();
    }

    public void OnExitCreatedRoomClicked() => RoomDetailsPanel.SetVisible(false);

    // ---- offline ----------------------------------------------------------------------------------

    public void PlayWithBot()
    {
        Game.Session().OfflineBotMode = true;
        Game.Scenes.Load(OfflineScene);
    }

    public void PlayOffline()
    {
        Game.Session().OfflineBotMode = false;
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

    // ---- links and sharing ------------------------------------------------------------------------

    public void OnButtonClicked(string buttonName)
    {
        string? url = buttonName switch
        {
            "GameRules" => Game.Config().GameRulesUrl,
            "Terms&Conditions" => Game.Config().TermsAndConditionsUrl,
            "PrivacyPolicy" => Game.Config().PrivacyPolicyUrl,
            "Support" => Game.Config().SupportUrl,
            "whatsApp" => Game.Config().WhatsAppUrl,
            "telegram" => Game.Config().TelegramUrl,
            _ => null,
        };
        if (buttonName == "Tournaments")
        {
            Request(a => a.GetTournamentData());
            return;
        }
        if (url is null)
        {
            Game.Log.Info(LogLabel, "Button not recognized: " + buttonName);
            return;
        }
        Game.Log.Info(LogLabel, "wanna open url : " + url);
        OpenAddress(url);
    }

    /// <summary>Hands an address to the system; without a handler the popup shows it, with its copy control.</summary>
    public void OpenAddress(string url)
    {
        switch (Game.Platform.OpenUrl(url))
        {
            case UrlOpenResult.Opened:
                break;
            case UrlOpenResult.NoHandler:
                Game.Service<StatusToast>()?.ShowAddress(url);
                break;
            default:
                Game.Log.Warn(LogLabel, "address refused: " + url);
                Say("lobby.link_unavailable");
                break;
        }
    }

    public void OnShareAppButtonClicked() => ShareManager.ShareText(Game, ShareTexts.App(Game.Config().LandingPageUrl, Game.Texts()));

    public void OnShareButtonClicked() => ShareManager.ShareText(Game, ShareTexts.Room(Game.Config().LandingPageUrl, RoomIdText.Content, Game.Texts()));

    public void ShareRoomCode(string mode)
    {
        string code = RoomIdText.Content;
        switch (mode)
        {
            case "WhatsApp":
                OpenAddress(ShareTexts.WhatsAppLink(ShareTexts.RoomCodeMessage(code, Game.Texts())));
                break;
            case "Telegram":
                OpenAddress(ShareTexts.TelegramLink(ShareTexts.RoomCodeMessage(code, Game.Texts())));
                break;
            case "Copy":
                Game.Platform.SetClipboard(code);
                Say("share.room_copied");
                break;
        }
    }

    public void CopyTextToClipboard(Text label)
    {
        Say("share.copied");
        Game.Platform.SetClipboard(label.Content);
    }
}
