/*
 * Builds the lobby's node tree in code and ties its controls to the LobbyUI, ProfileManager and
 * TableListPopulator components. Build makes these controllers first, because click handlers refer
 * to them, then runs the four LobbyScreen steps, adds the money screens, popups and profile screen
 * around them, and attaches the controllers to one node at the end. Parts that a controller needs
 * later are handed over as they are made, through calls such as UseStakeSelector and UseSearch or
 * by setting properties. Positions are plain numbers on a layout 1040 wide, so moving one block
 * usually means checking its neighbours.
 */
using Velmora.Client.History;
using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// Builds the "Lobby" scene: the header with avatar, name and wallet, the quick-match card with
/// the stake selector and player count, the three table lists, the offline buttons, and the
/// popups, and wires every control to <see cref="LobbyUI"/> and its companions.
/// </summary>
public static class LobbyScene
{
    public const string Name = "Lobby";
    /// <summary>Centre line of the wallet and content menu, between the table lists and the offline bar.</summary>
    public const float MoneyMenuY = 1545;
    /// <summary>
    /// Top and bottom edge of the area the three table lists share: 618 high, centred at 1139. The
    /// tab strip above is centred at 765 and 100 high, so it ends at 815 and leaves a gap of 15.
    /// </summary>
    private const float ListTop = 830, ListBottom = 1448;

    /// <summary>Builds the scene with what the client made at start-up: the screens' services, the realtime
    /// connection, the text catalogues the language row chooses from, the hand-off to the replay scene and the table a
    /// finished match asks to search again.</summary>
    public static void Build(Node root, ScreenServices client, RealtimeServices realtime, TextCatalogues texts, ReplayHandOff replay, Online.Rematch rematch)
    {
        Ui.Background(root);
        var controller = root.CreateChild("LobbyUI");
        controller.Size = root.Size;
        controller.Pivot = Vector2.Zero;
        // Needed before any control exists, since the builders pass methods such as
        // lobby.RefreshWallet straight in as click handlers.
        var lobby = new LobbyUI(client, realtime, rematch);
        var profile = new ProfileManager(client, realtime);
        var screen = new LobbyScreen(root, client, lobby, profile);

        // The header has to come before the bottom bar: BuildHeader puts the wallet label into
        // _wallets, and BuildBottom copies that list to the profile. The other way round the
        // profile would get an empty array.
        screen.BuildHeader();
        screen.BuildQuickMatch();
        screen.BuildTables();
        screen.BuildBottom();
        // Entry i is Avatars.Get(i), so a position in this list is the avatar's index; sorting or
        // filtering it would break that match.
        var avatars = Enumerable.Range(0, Avatars.Count).Select(Avatars.Get).ToList();
        // CloseMatchmakingPanel works on the socket that LobbyUI picks up in Start, so the
        // delegate may be stored here but not called while the scene is being built.
        var money = MoneyScreens.Build(root, client, MoneyMenuY, avatars, lobby.CloseMatchmakingPanel);
        // The lambda looks up ServerRequest when the player quits, not now.
        money.Matchmaking.QuitGame = () => realtime.ServerRequest.QuitGame();
        // Has to happen before LobbyUI.Start, which may open the search panel at once for a
        // resumed search or a rematch. UseSearch finds the notice by the child name "Notice";
        // without that child the search still runs but its messages have no place on the panel.
        lobby.UseSearch(money.Matchmaking.Node, money.MatchmakingAnimation, money.PaymentLoader);
        LobbyPopups.Build(root, client, texts, lobby, profile);
        // The last argument answers, at each call, whether the player is busy: true while the
        // search panel, the room details or the room choice is active. The two room nodes may
        // still be null and then count as closed; the search panel may not, so UseSearch comes
        // first.
        LobbyPopups.TournamentNews(root, client, money.TournamentBoard.Open,
            () => lobby.MatchmakingPanel.ActiveSelf || lobby.Rooms.Details is { ActiveSelf: true } || lobby.Rooms.Choice is { ActiveSelf: true });
        ProfileScreen.Build(root, client, replay, lobby, profile);
        Audio.SceneAudio.Install(root);

        // Controllers go on last, so their Start sees every panel wired.
        controller.AddComponent(profile);
        controller.AddComponent(lobby);
        // LobbyUI.RefreshWallet looks this component up in the scene and skips the table reload
        // without a word if it finds none.
        controller.AddComponent(screen.Tables);
    }

    /// <summary>The pieces of the main lobby screen, built in order from the top.</summary>
    private sealed class LobbyScreen(Node root, ScreenServices client, LobbyUI lobby, ProfileManager profile)
    {
        public TableListPopulator Tables { get; } = new(client);
        private readonly List<Text> _wallets = new();

        public void BuildHeader()
        {
            var bar = Ui.Panel(root, "Header", new Vector2(1040, 200), ClientStyle.CardColor, Theme.RadiusLarge);
            bar.Anchor(0.5f, 0f, 0, 130);

            var avatarButton = Ui.Box(bar, "AvatarButton", new Vector2(156, 156));
            avatarButton.Anchor(0f, 0.5f, 108, 0);
            avatarButton.AddComponent(new Image { Color = Color.Clear });
            var avatar = ClientStyle.Avatar(avatarButton, "Avatar", 156, 0);
            // The profile shows the wallet too: it is read again as the panel opens, so a credit made
            // meanwhile (an admin credit, a gateway payment) shows there and in the header.
            avatarButton.AddComponent(new Button()).OnClick.AddListener(() =>
            {
                LobbyPopups.Show(root, "ProfilePanel");
                // ReadWallet rather than RefreshWallet: opening the profile neither spins the icon
                // nor uses up the refresh button's 3 seconds.
                lobby.ReadWallet();
            });
            avatarButton.AddComponent(new ZoomEffect());

            var name = ClientStyle.Line(bar, "", 46, Theme.TextPrimary, 72, 210, bold: true, name: "PlayerName", width: 380);
            var id = ClientStyle.Line(bar, "", Theme.SmallSize, Theme.TextMuted, 128, 210, name: "PlayerId", width: 380);

            var pill = ClientStyle.Card(bar, "WalletPill", new Vector2(330, 104), Theme.InputBackground, 52);
            pill.Anchor(1f, 0.5f, -290, 0);
            var coin = Ui.Icon(pill, Painter.Of(pill).Coin(72), 72);
            coin.Node.Anchor(0f, 0.5f, 52, 0);
            // All the room between the coin and the refresh button; above a lakh the short form (₹1.52L) keeps it readable.
            var wallet = ClientStyle.Line(pill, Session.Paise.Zero.Balance(client.Config.Edition), 42, Theme.Gold, 52, 92, bold: true, name: "Wallet", width: 142);
            // The label runs from 92 to 234, between the coin, which ends at 88, and the refresh
            // button, which begins at 238. It stays on one line, and its size may shrink from 42
            // down to 24 to fit.
            wallet.Wrap = false; wallet.ResizeTextForBestFit = true; wallet.ResizeTextMinSize = 24;
            _wallets.Add(wallet);
            var refresh = Ui.IconButton(pill, Painter.Of(pill).RingSector(96, 14, 40, 290, Color.White), 84, ButtonColors.Success, lobby.RefreshWallet, "Refresh");
            refresh.Node.Anchor(1f, 0.5f, -50, 0);
            refresh.Node.AddComponent(new ZoomEffect());
            // If the button has no "Icon" child the whole button is handed over, so RefreshWallet
            // has a node to spin either way.
            lobby.UseRefreshIcon(refresh.Node.Find("Icon") ?? refresh.Node);

            var settings = Ui.IconButton(bar, Painter.Of(bar).Gear(96), 104, ButtonColors.Secondary, () => LobbyPopups.Show(root, "SettingsPanel"), "Settings");
            settings.Node.Anchor(1f, 0.5f, -72, 0);
            settings.Node.AddComponent(new ZoomEffect());

            profile.ProfileImageArray = [avatar];
            profile.PlayerNameTextArray = [name];
            profile.PlayerIdTextArray = [id];
        }

        public void BuildQuickMatch()
        {
            var card = Ui.Panel(root, "QuickMatch", new Vector2(1040, 450), ClientStyle.CardColor, Theme.RadiusLarge, border: Theme.Gold);
            // 250 is the card's top edge and 225 half its height: the centre is at 475 and the
            // card ends at 700, 15 above the tab strip.
            card.Anchor(0.5f, 0f, 0, 250 + 225);
            LocalText.Bind(ClientStyle.Line(card, "", Theme.HeadingSize, Theme.Gold, 64, 48, bold: true), "lobby.quick_match");
            EditionLabel.Follow(ClientStyle.Line(card, "", Theme.SmallSize, Theme.TextMuted, 120, 48), client.Config, client.Texts, EditionTexts.QuickMatchTagline);

            EditionLabel.Follow(ClientStyle.Line(card, "", 28, Theme.TextMuted, 176, 48, width: 300), client.Config, client.Texts, EditionTexts.StakeCaption);
            LocalText.Bind(ClientStyle.Line(card, "", 28, Theme.TextMuted, 176, 480, width: 260), "lobby.players");
            var selectorNode = Ui.Box(card, "RoomAmount", new Vector2(400, 112));
            // Left edge plus half the width: the selector covers 48 to 448 of the card. In the
            // same row the player count covers 480 to 780 and the play button 800 to 1000.
            selectorNode.Anchor(0f, 0f, 48 + 200, 266);
            var minus = Ui.IconButton(selectorNode, Painter.Of(selectorNode).Minus(64), 104, ButtonColors.Secondary, null, "Minus");
            minus.Node.Anchor(0f, 0.5f, 52, 0);
            var box = ClientStyle.Card(selectorNode, "AmountBox", new Vector2(172, 104), Theme.InputBackground, 24);
            box.Anchor(0.5f, 0.5f);
            // Only the text the label is built with; the play button takes its stake from
            // RoomAmount.GetAmount, not from here.
            var amount = Ui.Label(box, "10", 50, Color.White, bold: true, box: new Vector2(180, 80), name: "Amount");
            var plus = Ui.IconButton(selectorNode, Painter.Of(selectorNode).Plus(64), 104, ButtonColors.Secondary, null, "Plus");
            plus.Node.Anchor(1f, 0.5f, -52, 0);
            var stake = selectorNode.AddComponent(new RoomAmount(client.Texts) { PlusButton = plus, MinusButton = minus, AmountText = amount });
            // LobbyUI.MatchmakingStake falls back to this selector while no stake has been
            // approved.
            lobby.UseStakeSelector(stake);

            // Room size: choice i for i + 2 players.
            var count = Ui.Box(card, "PlayerCount", new Vector2(300, 112));
            count.Anchor(0f, 0f, 480 + 150, 266);
            var choices = new Node[3];
            for (int i = 0; i < 3; i++)
            {
                var choice = Ui.Box(count, "Players" + (i + 2), new Vector2(92, 104));
                // Centres at 46, 150 and 254: each choice is 92 wide with 12 between, and the last
                // ends at 300, the width of the box.
                choice.Anchor(0f, 0.5f, 46 + i * 104, 0);
                // Larger than the 86 by 96 button, so a gold edge of 7 at the sides and 8 above
                // and below marks the choice.
                Ui.Rect(choice, "Selected", new Vector2(100, 112), Theme.Gold, 30);
                var b = Ui.Button(choice, (i + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(86, 96), ButtonColors.Secondary, null, "Button");
                b.Node.AddComponent(new ZoomEffect());
                choices[i] = choice;
            }
            // LobbyUI.Start sets the room length to 2, which is choice 0 here.
            count.AddComponent(new Selector(client.Session) { ButtonObjects = choices });

            // Online pawn colour: yellow, green, red, blue.
            LocalText.Bind(ClientStyle.Line(card, "", 28, Theme.TextMuted, 385, 48, width: 300), "lobby.your_colour");
            var colours = Ui.Box(card, "PawnColours", new Vector2(440, 100));
            colours.Anchor(0f, 0f, 330 + 220, 385);
            // Colours, names and toggles share one index, and PawnColorSelector receives the
            // toggles in this order, so a reorder has to change both arrays together.
            Color[] tints = [PawnTypes.LudoYellow, PawnTypes.LudoGreen, PawnTypes.LudoRed, PawnTypes.LudoBlue];
            string[] names = ["Yellow", "Green", "Red", "Blue"];
            var toggles = new Toggle[4];
            for (int i = 0; i < 4; i++)
            {
                var dot = Ui.Box(colours, names[i], new Vector2(88, 88));
                // Centres at 50, 160, 270 and 380. The ring is wider than the dot, and the last
                // one ends at 430, inside the 440 of the row.
                dot.Anchor(0f, 0.5f, 50 + i * 110, 0);
                var face = dot.AddComponent(new Image { Sprite = Painter.Of(dot).Circle(88, tints[i]) });
                var ring = Ui.Icon(dot, Painter.Of(dot).Ring(100, 8, Color.White), 100, name: "Chosen");
                toggles[i] = dot.AddComponent(new Toggle { Graphic = ring.Node, TargetGraphic = face });
            }
            colours.AddComponent(new PawnColorSelector(client.Session) { ToggleArray = toggles });

            // The stake is read at the click, so it is the selector's current one. This path
            // checks only the wallet known to the client; a tapped public table sends the
            // CanPlayGame request first.
            var play = LocalText.Bind(ClientStyle.Button(card, "", new Vector2(200, 112), ButtonColors.Success,
                () => lobby.StartQuickMatchmaking(stake.GetAmount()), "QuickPlay"), "lobby.play");
            play.Node.Anchor(1f, 0f, -140, 266);
        }

        public void BuildTables()
        {
            var lists = new List<Node>();
            // Declared apart from its assignment because the handler given to Segmented.Build
            // reaches it through ShowList. ShowList must therefore not run until Build has
            // returned.
            Segmented? tabs = null;
            tabs = Segmented.Build(root, "TableTabs", new Vector2(1040, 100),
                [new("Tab0", "lobby.tab_tables"), new("Tab1", "lobby.tab_private2"), new("Tab2", "lobby.tab_private4")], index =>
            {
                ShowList(index);
                Tables.Reload(); // a list that did not load tries again when looked at
            });
            tabs.Track.Anchor(0.5f, 0f, 0, 765);
            for (int i = 0; i < 3; i++)
            {
                var content = StackList.Create(root, i == 0 ? "PublicTables" : i == 1 ? "PrivateTables2" : "PrivateTables4", new Vector2(1040, ListBottom - ListTop), out _);
                // The parent is what gets placed, shown and hidden, while the populator receives
                // the content node inside it. All three lists lie on the same spot.
                content.Parent!.Anchor(0.5f, 0f, 0, (ListTop + ListBottom) / 2);
                content.Parent.SetVisible(i == 0);
                lists.Add(content.Parent);
                if (i == 0) Tables.ContentParent = content;
                else if (i == 1) Tables.ContentParentPT2 = content;
                else Tables.ContentParentPT4 = content;
            }
            void ShowList(int index)
            {
                // Tab order and list order must agree: index 1 shows PrivateTables2 and hides the
                // other two. An index outside 0 to 2 would hide all three.
                for (int i = 0; i < lists.Count; i++) lists[i].SetVisible(i == index);
                tabs!.Mark(index);
            }
            ShowList(0);

            var templates = root.CreateChild("Templates");
            // Hiding the parent leaves each template's own visibility switched on, so a copy
            // placed under a visible list needs no extra step to show.
            templates.SetVisible(false);
            Tables.TableTemplate = PublicTemplate(templates);
            Tables.PrivateTable = PrivateTemplate(templates);
        }

        /// <summary>Public table: child 0 holds the online count (shown only above 0), child 1 the entry and the prize in one
        /// line, child 2 is the play button.</summary>
        private static Node PublicTemplate(Node parent)
        {
            var item = ClientStyle.Card(parent, "PublicTable", new Vector2(1000, 170));
            // Built first to stay child 0, although it stands lower on the card: y grows
            // downwards, so the count covers 14 to 58 below the middle and the prize line -59 to
            // 11.
            var online = Ui.Box(item, "Online", new Vector2(600, 44));
            online.Anchor(0f, 0.5f, 48 + 300, 36);
            var onlineLabel = Ui.Label(online, "", 28, Theme.Green, TextAnchor.MiddleLeft, new Vector2(560, 44));
            onlineLabel.Node.Position = new Vector2(20, 0);
            var dot = Ui.Icon(online, Painter.Of(online).Circle(20, Color.White), 16, Theme.Green, "Dot");
            // The dot covers the first 16 of the 600 wide box, and the label, shifted by 20,
            // starts 24 after it.
            dot.Node.Position = new Vector2(-292, 0);
            var headline = Ui.Box(item, "Prize", new Vector2(600, 70));
            headline.Anchor(0f, 0.5f, 48 + 300, -24);
            var text = Ui.Label(headline, "", 44, Theme.Gold, TextAnchor.MiddleLeft, new Vector2(600, 70), bold: true, name: "PrizeValue");
            text.Wrap = false;
            text.ResizeTextForBestFit = true;
            text.ResizeTextMinSize = 28;
            // No click handler here, since what a tap does depends on the row's amount, as
            // OnPublicTableTapped(amount) shows.
            var play = Ui.Button(item, "", new Vector2(260, 116), ButtonColors.Success, null, "Play");
            play.Node.Anchor(1f, 0.5f, -40 - 130, 0);
            play.Node.AddComponent(new ZoomEffect());
            return item;
        }

        /// <summary>Private table: child 0 holds the entry and the prize (or a room's prize), child 1 is the button.</summary>
        private static Node PrivateTemplate(Node parent)
        {
            var item = ClientStyle.Card(parent, "PrivateTable", new Vector2(1000, 170));
            // There is no online box in this template, so the prize is child 0 and the button
            // child 1, one lower than in the public one.
            var prize = Ui.Box(item, "Prize", new Vector2(600, 110));
            prize.Anchor(0f, 0.5f, 48 + 300, 14);
            var text = Ui.Label(prize, "", 44, Theme.Gold, TextAnchor.MiddleLeft, new Vector2(600, 70), bold: true, name: "PrizeValue");
            text.Wrap = false;
            text.ResizeTextForBestFit = true;
            text.ResizeTextMinSize = 28;
            var caption = Ui.Label(prize, "", 26, Theme.TextMuted, TextAnchor.MiddleLeft, new Vector2(600, 40), name: "Caption");
            // A negative y puts the caption above the prize text, not below it.
            caption.Node.Position = new Vector2(0, -56);
            var join = Ui.Button(item, "", new Vector2(260, 116), ButtonColors.Info, null, "Enter");
            join.Node.Anchor(1f, 0.5f, -40 - 130, 0);
            join.Node.AddComponent(new ZoomEffect());
            return item;
        }

        /// <summary>A mode of the offline bar: a coloured badge with its picture, the mode's name and a line under it.</summary>
        private static void ModeTile(Node bar, string title, string line, Sprite icon, Color badge, Action open, string name, float x)
        {
            // title and line are catalogue keys such as "lobby.vs_bot", not finished texts. x is
            // the tile's centre from the bar's left edge, so callers add half of the 400 width.
            var tile = Ui.Box(bar, name, new Vector2(400, 132));
            tile.Anchor(0f, 1f, x, -84);
            var face = tile.AddComponent(new Image { Sprite = Painter.Of(tile).RoundedRect(30, Color.White, new Color(0xFF, 0xFF, 0xFF, 0x40), 3), Type = ImageType.Sliced, Color = new Color(0xFF, 0xFF, 0xFF, 0x14) });
            var chip = Ui.Icon(tile, Painter.Of(tile).Circle(92, Color.White), 88, badge, "Badge");
            // Counted from the tile's middle: left edge -200, a margin of 20 and half the badge's
            // 88 give -136.
            chip.Node.Position = new Vector2(-200 + 20 + 44, 0);
            // Badge and glyph lie over the tile's own image; with their raycast off, a tap on them
            // reaches the tile's button.
            chip.RaycastTarget = false;
            var glyph = Ui.Icon(chip.Node, icon, 52, name: "Glyph");
            glyph.RaycastTarget = false;
            var label = LocalText.Bind(Ui.Label(tile, "", 36, Theme.TextPrimary, TextAnchor.MiddleLeft, new Vector2(250, 52), bold: true, name: "Text"), title);
            label.Node.Position = new Vector2(-200 + 125 + 125, -20);
            label.Wrap = false;
            label.ResizeTextForBestFit = true;
            label.ResizeTextMinSize = 26;
            var under = LocalText.Bind(Ui.Label(tile, "", 24, Theme.TextMuted, TextAnchor.MiddleLeft, new Vector2(250, 36), name: "Line"), line);
            under.Node.Position = new Vector2(-200 + 125 + 125, 26);
            under.Wrap = false;
            under.ResizeTextForBestFit = true;
            under.ResizeTextMinSize = 20;
            var b = tile.AddComponent(new Button { TargetGraphic = face, AlsoTinted = { label } });
            b.OnClick.AddListener(open);
            tile.AddComponent(new ZoomEffect());
        }

        public void BuildBottom()
        {
            var bar = Ui.Panel(root, "OfflineBar", new Vector2(1040, 250), ClientStyle.CardColor, Theme.RadiusLarge);
            bar.Anchor(0.5f, 1f, 0, -145);
            LocalText.Bind(ClientStyle.Line(bar, "", Theme.BodySize, Theme.Gold, 44, 40, bold: true), "lobby.offline");
            // The two ways to play on this device as choices on the bar, and sharing as an icon: not three more buttons
            // that look like the tables' own.
            var painter = Painter.Of(bar);
            // Both tiles load the same offline scene; PlayOffline clears the session's
            // OfflineBotMode and PlayWithBot sets it.
            ModeTile(bar, "lobby.pass_and_play", "lobby.pass_and_play_line", painter.Person(56, Color.White), Theme.Gold, lobby.PlayOffline, "PassAndPlay", 40 + 200);
            // The first tile covers 40 to 440, this one 460 to 860, and the share button 888 to
            // 1000.
            ModeTile(bar, "lobby.vs_bot", "lobby.vs_bot_line", painter.DieFace(56, 5), Theme.Blue, lobby.PlayWithBot, "VsComputer", 40 + 400 + 20 + 200);
            // Links is made in LobbyUI's constructor, so its method can be bound here, unlike
            // parts that arrive later such as Rooms.
            var share = Ui.IconButton(bar, painter.Share(52), 112, ButtonColors.Secondary, lobby.Links.OnShareAppButtonClicked, "ShareApp");
            share.Node.Anchor(1f, 1f, -40 - 56, -84);

            // Copies the list as it stands, so a label added to _wallets after this point would
            // not reach the profile.
            profile.ShortWalletTextArray = [.. _wallets];
        }
    }
}
