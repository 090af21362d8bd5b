using System.Numerics;
using Velmora.Client.Realtime;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;
using Velmora.Rules.Chat;

namespace Velmora.Client.Online;

/// <summary>
/// The chat of the scene "Game" of an online match: its phrases, stickers, typed line and mute
/// controls, and the pictures where stickers pop up. The board itself is <see cref="GameScene"/>'s.
/// </summary>
public static class MatchScene
{
    public const string Name = "Game";
    public const string ChatPanelName = "ChatPanel";

    /// <summary>Where the sheet's bottom edge stands: just above the band of the seat cards below the board, so that it
    /// never covers the player's own card and die.</summary>
    public const float SheetBottom = 1500f;
    public const float SheetHeight = 980f;

    /// <summary>The chat button and the chat sheet it opens, on the match scene; the sheet gives way to the
    /// board whenever the local player's turn begins on <paramref name="board"/>, and its stickers pop beside the sender's card.</summary>
    public static ChatPanel AddChat(Node root, RealtimeClient? client, OnlineGame? board = null)
    {
        var chatButton = LocalText.Bind(Ui.Button(root, "", new Vector2(300, Theme.ButtonHeight), ButtonColors.Primary, null, "ChatButton"), "match.chat");
        chatButton.Node.Anchor(0.5f, 1f, 0, -90);
        var panel = Chat(root, client, client?.Session, board);
        panel.ToggleButton = chatButton.Node;
        chatButton.OnClick.AddListener(panel.ToggleChatPanel);
        if (board is not null)
        {
            board.ChatSheet = panel;
            board.LocalTurnBegan += () =>
            {
                if (panel.GiveWay()) board.HoldKeysWhileTyping();
            };
        }
        return panel;
    }

    private static ChatPanel Chat(Node root, RealtimeClient? client, IRealtimeSession? session, OnlineGame? board)
    {
        var chat = client?.Chat;
        // Solid: the board does not show through the lines.
        var sheet = Ui.Panel(root, ChatPanelName, new Vector2(1060, SheetHeight), Theme.Panel, Theme.RadiusLarge, border: Theme.PanelBorder);
        sheet.Position = new Vector2(540, SheetBottom - SheetHeight / 2);
        var handle = Ui.Rect(sheet, "Handle", new Vector2(120, 10), new Color(0xFF, 0xFF, 0xFF, 0x40), 5);
        handle.Node.Anchor(0.5f, 0f, 0, 22);
        LocalText.Bind(Ui.Label(sheet, "", Theme.HeadingSize, Theme.Gold, TextAnchor.MiddleLeft, new Vector2(600, 70), bold: true), "match.chat").Node.Anchor(0f, 0f, 40 + 300, 70);
        ChatPanel? owner = null;
        var close = Ui.IconButton(sheet, Painter.Of(sheet).Cross(44), 84, ButtonColors.Secondary, () => owner?.Close(), "CloseChat");
        close.Node.Anchor(1f, 0f, -40 - 42, 70);

        var linesBack = Ui.Rect(sheet, "LinesBack", new Vector2(980, 280), Theme.InputBackground, Theme.RadiusMedium);
        linesBack.Node.Anchor(0.5f, 0f, 0, 125 + 140);
        var list = Ui.ScrollList(sheet, new Vector2(940, 260), 6, name: "Lines");
        list.Node.Anchor(0.5f, 0f, 0, 125 + 140);
        var templates = Ui.Box(sheet, "Templates", Vector2.One);
        var line = Ui.Box(templates, "Line", new Vector2(900, 52));
        var label = Ui.Label(line, "", 30, Theme.TextPrimary, TextAnchor.MiddleLeft, new Vector2(900, 52), name: "Text");
        // A long line wraps inside the list, its row growing to fit (see ChatPanel.AddLine).
        label.Wrap = true;
        templates.SetVisible(false);

        PhrasesAndStickers(sheet, chat);

        var input = UiInputs.Field(sheet, "", new Vector2(740, Theme.InputHeight), "ChatInput");
        if (input.Placeholder is { } hint) LocalText.Bind(hint, "match.chat_hint");
        input.Node.Anchor(0f, 0f, 40 + 370, 745 + Theme.InputHeight / 2);
        var send = LocalText.Bind(Ui.Button(sheet, "", new Vector2(210, Theme.InputHeight), ButtonColors.Success, () => chat?.SendCustomMessage(input), "Send"), "match.send");
        send.Node.Anchor(1f, 0f, -40 - 105, 745 + Theme.InputHeight / 2);
        input.OnSubmit.AddListener(_ => chat?.SendCustomMessage(input));

        MuteSwitches(sheet, session, chat);

        var popups = board is null ? TwoSidePopups(root) : SeatPopups(root, board);
        var seatOf = board is null ? null : new Func<string, int>(board.ViewSeatOfPlayer);

        sheet.SetVisible(false);
        owner = root.AddComponent(new ChatPanel
        {
            Chat = chat, Panel = sheet, ChatContent = list.Content, MessageTemplate = line, Scroll = list, PopupAnimators = popups, SeatOf = seatOf,
        });
        return owner;
    }

    private const float StickerSize = 150f, StickerGap = 16f;

    /// <summary>The view seat whose card shares a band (above or below the board) with <paramref name="seat"/>'s.</summary>
    private static int BandNeighbour(int seat) => 3 - seat;

    /// <summary>Phrases: two rows of buttons with the catalogue's first eight; then a row of stickers.</summary>
    private static void PhrasesAndStickers(Node sheet, ChatManager? chat)
    {
        var phrases = Ui.Box(sheet, "Phrases", new Vector2(980, 180));
        phrases.Anchor(0.5f, 0f, 0, 420 + 90);
        var shown = ChatCatalogue.Phrases.Take(8).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            var phrase = shown[i];
            var b = Ui.Button(phrases, phrase.Text, new Vector2(232, 80), ButtonColors.Secondary, () => chat?.SendPredefinedMessage(phrase.Id), "Phrase" + phrase.Id);
            Texts.LocalText.Bind(b, "chat.phrase." + phrase.Id);
            b.Node.Anchor((i % 4 + 0.5f) / 4f, i < 4 ? 0.25f : 0.75f);
            ClientStyle.FontSize(b, 26);
        }

        var stickers = Ui.Box(sheet, "Stickers", new Vector2(980, 120));
        stickers.Anchor(0.5f, 0f, 0, 610 + 60);
        for (int i = 0; i < StickerArt.All.Count; i++)
        {
            int id = i;
            var b = Ui.IconButton(stickers, StickerArt.All[i], 104, ButtonColors.Secondary, () => chat?.SendSticker(id), "Sticker" + id);
            b.Node.Anchor((i + 0.5f) / StickerArt.All.Count, 0.5f);
        }
    }

    /// <summary>One mute switch per opponent, for the rest of the match.</summary>
    private static void MuteSwitches(Node sheet, IRealtimeSession? session, ChatManager? chat)
    {
        var mutes = Ui.Box(sheet, "Mutes", new Vector2(980, 70));
        mutes.Anchor(0.5f, 0f, 0, 890 + 35);
        if (session is not null && chat is not null)
        {
            var others = session.Roster.PlayersIdList.Distinct().Where(id => id != session.Player.PlayerId).ToList();
            for (int i = 0; i < others.Count; i++)
            {
                var id = others[i];
                var name = session.Roster._playerPawnTypes.GetValueOrDefault(id)?.PlayerName ?? id;
                Button? button = null;
                button = Ui.Button(mutes, "", new Vector2(310, 64), ButtonColors.Secondary, () =>
                {
                    if (chat.IsMuted(id)) chat.Unmute(id);
                    else chat.Mute(id);
                    var text = button!.Node.GetInChildren<Text>();
                    if (text is not null) LocalText.Bind(text, chat.IsMuted(id) ? "match.unmute" : "match.mute", ("name", name));
                }, "Mute" + i);
                LocalText.Bind(button, "match.mute", ("name", name));
                button.Node.Anchor((i + 0.5f) / 3f, 0.5f);
                // A larger type than a note's, fitted to long names.
                ClientStyle.FontSize(button, 26);
                if (button.Node.GetInChildren<Text>() is { } muteLabel)
                {
                    muteLabel.ResizeTextForBestFit = true;
                    muteLabel.ResizeTextMinSize = 20;
                }
            }
        }
    }

    /// <summary>A sticker picture for every seat, popping up beside the seat's card.</summary>
    private static PopupAnimator?[] SeatPopups(Node root, OnlineGame board)
    {
        var popups = new PopupAnimator?[4];
        for (int seat = 0; seat < 4; seat++)
        {
            if (board.Panels[seat] is not { } panel) continue;
            // Beside the card, on the side away from its die, in the band the card stands in, when no card sits
            // there (the other seat of the band is empty); else over the card's name end. Never on the board, a die
            // or the chat sheet.
            var card = panel.Node;
            float inward = seat is 0 or 1 ? 1f : -1f;
            bool roomBeside = board.Panels[BandNeighbour(seat)] is not { Node.ActiveSelf: true };
            float shift = roomBeside ? card.Size.X / 2 + StickerGap + StickerSize / 2 : 120f;
            var at = card.Parent!.LocalToWorld(card.Position) + new Vector2(inward * shift, 0);
            var popup = Popup(root, "Sticker" + seat.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Pop", 0f, 0f, StickerSize);
            popup.Node.Position = root.WorldToLocal(at);
            popups[seat] = popup;
        }
        return popups;
    }

    /// <summary>Without a board: the own stickers low on the left, the others' high on the right.</summary>
    private static PopupAnimator?[] TwoSidePopups(Node root) =>
    [
        Popup(root, "OwnSticker", 0.25f, 0.56f, 240),
        Popup(root, "OpponentSticker", 0.75f, 0.24f, 240),
    ];

    private static PopupAnimator Popup(Node root, string name, float ax, float ay, float size)
    {
        var holder = Ui.Box(root, name, new Vector2(size + 20, size + 20));
        holder.Anchor(ax, ay);
        var picture = Ui.Icon(holder, StickerArt.All[0], size, name: "Picture");
        picture.RaycastTarget = false;
        picture.Node.SetVisible(false);
        return holder.AddComponent(new PopupAnimator { TargetImage = picture });
    }
}
