/*
 * Creates the lobby's panels under the scene root and connects their controls to the lobby, its
 * links and the audio. Build runs the sections in turn, and the tournament popup is made by a call
 * of its own. Popups start with an empty or plain title that is then bound to a catalogue key, so
 * the wording comes from the chosen language. What the lobby has to change later is handed to it
 * through UseReferralPopup and UseRooms, while Show reaches a popup by its node name, so those
 * names must stay in step with their callers.
 */
using Velmora.Client.Backend;
using System.Numerics;
using Velmora.Client.Audio;
using Velmora.Client.Money;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// Builds the lobby's popups: the referral bonus, the private-room choice, the join and room
/// panels, the matchmaking panel, the share panel, the settings with sound, music, vibration and
/// the operator's links, and the loading panel that covers the lobby while it fills.
/// </summary>
public static class LobbyPopups
{
    /// <summary>Shows the popup named <paramref name="name"/> directly under the scene root.</summary>
    public static void Show(Node root, string name) => root.Find(name)?.SetVisible(true);

    /// <summary>
    /// The lobby's Links must exist before this call, because the room panel takes a method from it
    /// while being built.
    /// </summary>
    public static void Build(Node root, ScreenServices client, TextCatalogues texts, LobbyUI lobby, ProfileManager profile)
    {
        Referral(root, client, lobby);
        Rooms(root, client, lobby);
        Share(root, client, lobby);
        Settings(root, client, texts, lobby);
        // The loading panel is added last so that it lies over the popups and the lobby beneath
        // it.
        LoadingPanel(root);
    }

    private static void Referral(Node root, ScreenServices client, LobbyUI lobby)
    {
        // The title is left empty here because the next call binds it; the same pattern serves the
        // other popups that pass an empty title.
        var (popup, card) = ClientStyle.Popup(root, "ReferralBonusPopup", "", new Vector2(900, 820));
        Title(card, "lobby.refer_title");
        var coin = Ui.Icon(card, Painter.Of(card).Coin(200), 200);
        coin.Node.Anchor(0.5f, 0f, 0, 280);
        // The label follows the configuration as well as the texts, so the invitation is worded by
        // a function instead of one fixed catalogue key.
        var text = EditionLabel.Follow(Ui.Label(card, "", Theme.BodySize, Theme.TextPrimary, box: new Vector2(760, 200)), client.Config, client.Texts, (_, texts) => EditionTexts.ReferralInvite(texts));
        text.Node.Anchor(0.5f, 0f, 0, 480);
        var ok = LocalText.Bind(ClientStyle.Button(card, "", new Vector2(420, 120), ButtonColors.Success, () => popup.SetVisible(false), "GotIt"), "lobby.got_it");
        // An anchor height of 1 is the card's bottom edge and offsets grow downwards, so -100 puts
        // the button's centre 100 above that edge.
        ok.Node.Anchor(0.5f, 1f, 0, -100);
        // The lobby receives the popup because it decides when the popup shows by itself; this
        // method only closes or reopens it on a tap.
        lobby.UseReferralPopup(popup);
        // Shown by itself once; the Refer page's "How it works" brings it back.
        if (root.GetInChildren<Money.ReferralListPopulator>(includeInactive: true)?.HowItWorks is { } again)
            again.OnClick.AddListener(() => popup.SetVisible(true));
    }

    /// <summary>The one-time word about the player's tournaments (started, ended with his result).</summary>
    public static TournamentNews TournamentNews(Node root, ScreenServices client, Action<string> openBoard, Func<bool>? busy = null)
    {
        var (popup, card) = ClientStyle.Popup(root, "TournamentNewsPopup", "", new Vector2(900, 700));
        Title(card, "lobby.tournament_title");
        Ui.Icon(card, Painter.Of(card).Trophy(160, Theme.Gold), 160).Node.Anchor(0.5f, 0f, 0, 260);
        var text = Ui.Label(card, "", Theme.BodySize, Theme.TextPrimary, box: new Vector2(780, 200), name: "Message");
        // The message may run over several lines, so it wraps inside its 780 by 200 box.
        text.Wrap = true;
        text.Node.Anchor(0.5f, 0f, 0, 460);
        var ok = LocalText.Bind(ClientStyle.Button(card, "", new Vector2(420, 120), ButtonColors.Success, () => popup.SetVisible(false), "TournamentNewsOk"), "lobby.ok");
        ok.Node.Anchor(0.5f, 1f, 0, -90);
        // The popup is hidden before the component that controls it is added.
        popup.SetVisible(false);
        // The component sits on the root and not on the popup, so hiding the popup does not hide
        // its controller with it. The caller supplies what opens a board and, optionally, the
        // check for whether the lobby is busy.
        return root.AddComponent(new TournamentNews(client) { Popup = popup, Message = text, OpenBoard = openBoard, Busy = busy });
    }

    private static void Rooms(Node root, ScreenServices client, LobbyUI lobby)
    {
        // The choice popup is built before the join panel it leads to; this works because it looks
        // that panel up by name only when tapped.
        var choice = RoomChoice(root, lobby);
        var (joinPanel, input) = JoinPanel(root, lobby);
        // This popup has no close control: the player gets out through Leave, which runs the
        // lobby's exit, so the panel is not simply dismissed while the room is still held.
        var (room, roomCard) = ClientStyle.Popup(root, "RoomDetailsPanel", "", new Vector2(960, 1180), closable: false);
        Title(roomCard, "room.your_room");
        var code = RoomCode(roomCard, lobby);
        var (slots, seats) = RoomSeatRow(client, room, roomCard);

        var start = LocalText.Bind(ClientStyle.Button(roomCard, "", new Vector2(400, 124), ButtonColors.Success, lobby.OnStartGameInRoom, "StartGame"), "room.start_game");
        start.Node.Anchor(0.5f, 1f, -215, -110);
        // Start begins hidden. Its node goes to the lobby in the RoomPanel below, which is how it
        // can be shown later.
        start.Node.SetVisible(false);
        var exit = LocalText.Bind(ClientStyle.Button(roomCard, "", new Vector2(400, 124), ButtonColors.Danger, lobby.OnExitCustomRoomClicked, "Leave"), "room.leave");
        exit.Node.Anchor(0.5f, 1f, 215, -110);
        var notice = Ui.Label(roomCard, "", Theme.SmallSize, Theme.Gold, box: new Vector2(880, 70), name: "Notice");
        // The notice fits a narrow gap: centred at 825 and 70 high, it spans 790 to 860, between
        // the seats ending at 780 and the share button starting at 870 (1180 - 260 - 50). Changing
        // any of these heights needs the others checked.
        notice.Node.Anchor(0.5f, 0f, 0, 825);
        // Links is read here, while building, and not on the tap as in the copy and share buttons'
        // lambdas.
        var share = LocalText.Bind(ClientStyle.Button(roomCard, "", new Vector2(600, 100), ButtonColors.Primary, lobby.Links.OnShareButtonClicked, "ShareInvite"), "room.share_invite");
        share.Node.Anchor(0.5f, 1f, 0, -260);
        // The lobby gets the pieces it fills or switches in one object: the three panels, the code
        // input and label, the start button, the notice, the opponents' pictures and the seats.
        lobby.UseRooms(new RoomPanel(choice, joinPanel, input, room, code, start.Node, notice, slots, seats));
    }

    /// <summary>The popup that offers to create a room or join one.</summary>
    private static Node RoomChoice(Node root, LobbyUI lobby)
    {
        var (choice, choiceCard) = ClientStyle.Popup(root, "CreateJoinRoomPanel", "", new Vector2(900, 620));
        Title(choiceCard, "room.private_title");
        LocalText.Bind(ClientStyle.Line(choiceCard, "", Theme.SmallSize, Theme.TextMuted, 200, 70, width: 760), "room.choice_line").Wrap = true;
        var create = LocalText.Bind(ClientStyle.Button(choiceCard, "", new Vector2(640, 128), ButtonColors.Primary, () =>
        {
            // The choice is hidden first, so it does not stay open over whatever the lobby shows
            // next.
            choice.SetVisible(false);
            lobby.OnCreateRoomClicked();
        }, "CreateRoom"), "room.create");
        create.Node.Anchor(0.5f, 0f, 0, 330);
        var join = LocalText.Bind(ClientStyle.Button(choiceCard, "", new Vector2(640, 128), ButtonColors.Info, () =>
        {
            choice.SetVisible(false);
            // The name must equal the one JoinPanel gives its popup; Show does nothing when no
            // such node is found.
            Show(root, "JoinRoomPanel");
        }, "JoinRoom"), "room.join_room");
        join.Node.Anchor(0.5f, 0f, 0, 490);
        return choice;
    }

    private static (Node Panel, InputField Code) JoinPanel(Node root, LobbyUI lobby)
    {
        var (joinPanel, joinCard) = ClientStyle.Popup(root, "JoinRoomPanel", "", new Vector2(900, 560));
        Title(joinCard, "room.join_room");
        var input = LocalText.Bind(UiInputs.Field(joinCard, "", new Vector2(760, Theme.InputHeight), "RoomCode"), "room.code_hint");
        input.Node.Anchor(0.5f, 0f, 0, 250);
        // Submitting the field and tapping Join run the same handler, which takes no argument; the
        // lobby reads the code from the field returned here.
        input.OnSubmit.AddListener(_ => lobby.OnJoinRoomClicked());
        var joinButton = LocalText.Bind(ClientStyle.Button(joinCard, "", new Vector2(420, 120), ButtonColors.Success, lobby.OnJoinRoomClicked, "Join"), "room.join");
        joinButton.Node.Anchor(0.5f, 1f, 0, -100);
        return (joinPanel, input);
    }

    /// <summary>The room's code with its copy and share buttons.</summary>
    private static Text RoomCode(Node roomCard, LobbyUI lobby)
    {
        LocalText.Bind(ClientStyle.Line(roomCard, "", Theme.SmallSize, Theme.TextMuted, 170, 0, width: 960), "room.code").Alignment = TextAnchor.MiddleCenter;
        var codeBox = ClientStyle.Card(roomCard, "CodeBox", new Vector2(600, 120), Theme.InputBackground, 28);
        codeBox.Anchor(0.5f, 0f, 0, 260);
        // The label starts empty and is returned for the lobby to fill. The buttons below do not
        // read it: ShareRoomCode asks LobbyLinks' own room-code function, so label and shared code
        // have to come from the same room.
        var code = Ui.Label(codeBox, "", 64, Theme.Gold, bold: true, box: new Vector2(560, 100), name: "RoomId");
        // The mode strings of these three buttons must match the cases in ShareRoomCode; an
        // unknown one falls through without sharing or copying anything.
        var copy = LocalText.Bind(ClientStyle.Button(roomCard, "", new Vector2(260, 100), ButtonColors.Secondary, () => lobby.Links.ShareRoomCode("Copy"), "CopyCode"), "share.copy");
        copy.Node.Anchor(0.5f, 0f, -290, 400);
        var wa = ClientStyle.Button(roomCard, "WhatsApp", new Vector2(260, 100), ButtonColors.Success, () => lobby.Links.ShareRoomCode("WhatsApp"), "ShareWhatsApp");
        wa.Node.Anchor(0.5f, 0f, 0, 400);
        var tg = ClientStyle.Button(roomCard, "Telegram", new Vector2(260, 100), ButtonColors.Info, () => lobby.Links.ShareRoomCode("Telegram"), "ShareTelegram");
        tg.Node.Anchor(0.5f, 0f, 290, 400);
        return code;
    }

    /// <summary>The room's seats: the own avatar, then the three opponents', a name under each.</summary>
    private static (Image[] Opponents, RoomSeats Seats) RoomSeatRow(ScreenServices client, Node room, Node roomCard)
    {
        var seats = Ui.Box(roomCard, "Seats", new Vector2(880, 280));
        seats.Anchor(0.5f, 0f, 0, 640);
        var me = ClientStyle.Avatar(seats, "Me", 180, 0);
        var you = LocalText.Bind(Ui.Label(seats, "", Theme.SmallSize, Theme.TextMuted, box: new Vector2(200, 50)), "room.you");
        var slots = new Image[3];
        // Names has one entry more than slots because index 0 is the player's own seat: opponent i
        // has slots[i] and names[i + 1], so the last opponent, i = 2, uses names[3].
        var names = new Text[4];
        names[0] = you;
        for (int i = 0; i < 3; i++)
        {
            slots[i] = ClientStyle.Avatar(seats, "Opponent" + i, 180, -1);
            names[i + 1] = Ui.Label(seats, "", Theme.SmallSize, Theme.TextPrimary, box: new Vector2(210, 50), name: "OpponentName" + i);
            // A player's name has no fixed length, so the text shrinks to fit its box.
            names[i + 1].ResizeTextForBestFit = true;
        }
        // RoomSeats works on the parents of the avatar images, the seat nodes, in the same order
        // as the names: own seat first, then the opponents. Both lists must keep that order.
        var row = new RoomSeats([me.Node.Parent!, .. slots.Select(s => s.Node.Parent!)], names);
        row.Show(4);
        // Opponents start with the unknown picture, while the own avatar is left to its component.
        // The lobby replaces the pictures through the returned array.
        foreach (var s in slots) s.Sprite = Avatars.Unknown;
        room.AddComponent(new RoomOwnAvatar(client) { Image = me });
        return (slots, row);
    }

    private static void Share(Node root, ScreenServices client, LobbyUI lobby)
    {
        var (popup, card) = ClientStyle.Popup(root, "SharePanel", "", new Vector2(960, 900));
        Title(card, "share.title");
        // The invitation as the friend will read it: under the game's mark, in a box that fits its lines.
        BrandMark.Emblem(card, 150, "ShareEmblem").Anchor(0.5f, 0f, 0, 250);
        var box = ClientStyle.Card(card, "MessageBox", new Vector2(860, 230), Theme.InputBackground, 28);
        box.Anchor(0.5f, 0f, 0, 470);
        var message = Ui.Label(box, "", Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleLeft, new Vector2(800, 200), name: "Message");
        // Wrapping keeps a long invitation inside the box, which is 30 wider on each side than the
        // text (860 against 800).
        message.Wrap = true;
        var with = ClientStyle.Line(card, "", Theme.SmallSize, Theme.TextMuted, 640, 50, width: 860);
        with.Alignment = TextAnchor.MiddleCenter;
        LocalText.Bind(with, "look.share.with");
        // The panel component is made before the buttons because they take its methods directly.
        // It also holds the message label, so what is shown and what is copied or sent are handled
        // in one place.
        var panel = popup.AddComponent(new SharePanel(client) { MessageText = message });
        var copy = LocalText.Bind(ClientStyle.Button(card, "", new Vector2(270, 116), ButtonColors.Secondary, panel.CopyMessage, "Copy"), "share.copy");
        copy.Node.Anchor(0.5f, 1f, -290, -110);
        var wa = ClientStyle.Button(card, "WhatsApp", new Vector2(270, 116), ButtonColors.Success, panel.OpenWhatsApp, "WhatsApp");
        wa.Node.Anchor(0.5f, 1f, 0, -110);
        var tg = ClientStyle.Button(card, "Telegram", new Vector2(270, 116), ButtonColors.Info, panel.OpenTelegram, "Telegram");
        tg.Node.Anchor(0.5f, 1f, 290, -110);
        // The manager goes on the root, outside the popup it holds, so it does not depend on the
        // popup being visible.
        root.AddComponent(new ShareManager { Panel = panel });
    }

    private static void Settings(Node root, ScreenServices client, TextCatalogues texts, LobbyUI lobby)
    {
        // This popup passes a plain title, which the next line replaces with the catalogue text
        // when the title node is found.
        var (_, card) = ClientStyle.Popup(root, "SettingsPanel", "Settings", new Vector2(960, 1460));
        if (card.Find("Title")?.Get<Text>() is { } heading) LocalText.Bind(heading, "settings.title");
        (string Name, string Key)[] names = [("Sound", "settings.sound"), ("Music", "settings.music"), ("Vibration", "settings.vibration")];
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            var row = ClientStyle.Card(card, names[i].Name + "Row", new Vector2(860, 130));
            // Rows are 130 high and 150 apart, centred at 220, 370 and 520; the language row takes
            // the next place at 670.
            row.Anchor(0.5f, 0f, 0, 220 + i * 150);
            var label = ClientStyle.Line(row, "", Theme.BodySize, Theme.TextPrimary, 65, 50, bold: true, width: 500);
            LocalText.Bind(label, names[i].Key);
            toggles[i] = UiInputs.Switch(row, names[i].Name + "Toggle");
            toggles[i].Node.Anchor(1f, 0.5f, -110, 0);
        }
        // The toggles go in by position, so the order of the names above decides which switch
        // controls sound, music and vibration.
        var audio = card.AddComponent(new AudioManager { SoundToggle = toggles[0], MusicToggle = toggles[1], VibrationToggle = toggles[2] });
        // The listeners ignore the new value they are given; AudioManager holds the switches and
        // can read them itself.
        toggles[0].OnValueChanged.AddListener(_ => audio.ToggleSound());
        toggles[1].OnValueChanged.AddListener(_ => audio.ToggleMusic());
        toggles[2].OnValueChanged.AddListener(_ => audio.ToggleVibration());
        LanguageRow.Build(card, texts, 220 + 3 * 150);

        LocalText.Bind(ClientStyle.Line(card, "", Theme.SmallSize, Theme.TextMuted, 800, 50), "settings.help");
        (string Label, string Key, string Name, ButtonColors Colors)[] links =
        [
            ("Game Rules", "settings.rules", "GameRules", ButtonColors.Secondary), ("Terms & Conditions", "settings.terms", "Terms&Conditions", ButtonColors.Secondary),
            ("Privacy Policy", "settings.privacy", "PrivacyPolicy", ButtonColors.Secondary), ("Support", "settings.support", "Support", ButtonColors.Secondary),
            ("WhatsApp", "settings.whatsapp", "whatsApp", ButtonColors.Success), ("Telegram", "settings.telegram", "telegram", ButtonColors.Info),
        ];
        for (int i = 0; i < links.Length; i++)
        {
            var link = links[i];
            // The link's Name is both the node's name and the key that OnButtonClicked switches
            // on, so its spelling and case must match there: "whatsApp" opens the address,
            // "WhatsApp" would only be logged as not recognized.
            var b = ClientStyle.Button(card, link.Label, new Vector2(420, 110), link.Colors, () => lobby.Links.OnButtonClicked(link.Name), link.Name).FontSize(36);
            LocalText.Bind(b, link.Key);
            // Even entries go left and odd ones right, and the integer division gives each pair
            // one row: entries 0 and 1 at 890, 2 and 3 at 1020, 4 and 5 at 1150.
            b.Node.Anchor(0.5f, 0f, i % 2 == 0 ? -220 : 220, 890 + i / 2 * 130);
        }

        // What support asks for first: the version of the game and the player's id.
        LocalText.Bind(ClientStyle.Line(card, "", Theme.SmallSize, Theme.TextMuted, 1255, 50), "settings.about");
        var about = ClientStyle.Card(card, "AboutRow", new Vector2(860, 110));
        // The row's top is at 1295 and half its height of 110 is added to get its centre, 1350; it
        // ends at 1405, inside the card's 1460.
        about.Anchor(0.5f, 0f, 0, 1295 + 55);
        var version = ClientStyle.Line(about, "", Theme.SmallSize, Theme.TextPrimary, 55, 40, bold: true, width: 360);
        version.Node.Name = "Version";
        LocalText.Bind(version, "settings.version", ("version", ClientConfig.GameVersion));
        // The id is read once, while the panel is built. Without one the line stays blank instead
        // of showing a label with nothing after it.
        var id = client.Session.PlayerId ?? "";
        var idLine = ClientStyle.Line(about, "", Theme.SmallSize, Theme.TextMuted, 55, 420, width: 400);
        if (id.Length > 0) LocalText.Bind(idLine, "settings.player_id", ("id", id));
        idLine.Alignment = TextAnchor.MiddleRight;
        idLine.Node.Name = "PlayerId";
    }

    /// <summary>A popup's title in the catalogue text of <paramref name="key"/>.</summary>
    public static void Title(Node card, string key)
    {
        // A card without a title node is left as it is. Binding, unlike writing the text once,
        // keeps the title tied to its key when the language changes.
        if (card.Find("Title")?.Get<Text>() is { } title) LocalText.Bind(title, key);
    }

    private static void LoadingPanel(Node root)
    {
        var panel = root.CreateChild("LoadingPanel");
        // The panel takes the root's size at this moment, so the root must already have its size
        // when the lobby is built.
        panel.Size = root.Size;
        panel.Pivot = Vector2.Zero;
        Ui.Background(panel);
        var title = Ui.Label(panel, "VELMORA", 110, Theme.Gold, bold: true, box: new Vector2(900, 150));
        title.Node.Anchor(0.5f, 0.42f);
        var track = Ui.Rect(panel, "Track", new Vector2(760, 36), Theme.InputBackground, 18);
        track.Node.Anchor(0.5f, 0.58f);
        var fill = Ui.Box(track.Node, "Fill", new Vector2(760, 36));
        // The bar grows by filling its picture from one side, so the node keeps the track's full
        // width and the rounded shape is not squeezed. It takes no taps itself.
        fill.AddComponent(new Image { Sprite = Painter.Of(fill).RoundedRect(18), Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, Color = Theme.Gold, RaycastTarget = false });
        // LoadingBar is given the whole panel, not just the bar, because the cover has to go as
        // one piece when loading is done.
        fill.AddComponent(new LoadingBar { Speed = 1.2f, LoadingScreenPanel = panel });
        var hint = LocalText.Bind(Ui.Label(panel, "", Theme.BodySize, Theme.TextMuted, box: new Vector2(760, 60)), "lobby.loading");
        hint.Node.Anchor(0.5f, 0.62f);
        // Taps do not reach the lobby while it loads.
        panel.AddComponent(new Image { Color = Color.Clear });
    }
}
