using System.Numerics;
using Velmora.Client.Realtime;
using Velmora.Client.Shared;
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

    /// <summary>The chat button and the chat panel it opens, on the match scene; the panel gives way to the
    /// board whenever the local player's turn begins on <paramref name="board"/>.</summary>
    public static ChatPanel AddChat(Node root, RealtimeClient? client, OnlineGame? board = null)
    {
        var chatButton = Ui.Button(root, "Chat", new Vector2(300, Theme.ButtonHeight), ButtonColors.Primary, null, "ChatButton");
        chatButton.Node.Anchor(0.5f, 1f, 0, -90);
        var panel = Chat(root, client, client?.Session);
        chatButton.OnClick.AddListener(panel.ToggleChatPanel);
        if (board is not null)
        {
            board.LocalTurnBegan += () =>
            {
                if (panel.GiveWay()) board.HoldKeysWhileTyping();
            };
        }
        return panel;
    }

    private static ChatPanel Chat(Node root, RealtimeClient? client, IRealtimeSession? session)
    {
        var chat = client?.Chat;
        var sheet = Ui.Panel(root, ChatPanelName, new Vector2(1000, 1180), new Color(0x1C, 0x0F, 0x3A, 0xF4), Theme.RadiusLarge, border: Theme.Gold);
        sheet.Anchor(0.5f, 1f, 0, -200 - 590);
        Ui.Label(sheet, "Chat", Theme.HeadingSize, Theme.Gold, box: new Vector2(900, 70), bold: true).Node.Anchor(0.5f, 0f, 0, 50);

        var list = Ui.ScrollList(sheet, new Vector2(940, 430), 6, name: "Lines");
        list.Node.Anchor(0.5f, 0f, 0, 100 + 215);
        var templates = Ui.Box(sheet, "Templates", Vector2.One);
        var line = Ui.Box(templates, "Line", new Vector2(900, 52));
        var label = Ui.Label(line, "", 30, Theme.TextPrimary, TextAnchor.MiddleLeft, new Vector2(900, 52), name: "Text");
        // A long line wraps inside the list, its row growing to fit (see ChatPanel.AddLine).
        label.Wrap = true;
        templates.SetActive(false);

        // Phrases: two rows of buttons with the catalogue's first eight.
        var phrases = Ui.Box(sheet, "Phrases", new Vector2(940, 180));
        phrases.Anchor(0.5f, 0f, 0, 560 + 90);
        var shown = ChatCatalogue.Phrases.Take(8).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            var phrase = shown[i];
            var b = Ui.Button(phrases, phrase.Text, new Vector2(225, 80), ButtonColors.Secondary, () => chat?.SendPredefinedMessage(phrase.Id), "Phrase" + phrase.Id);
            Texts.LocalText.Bind(b, "chat.phrase." + phrase.Id);
            b.Node.Anchor((i % 4 + 0.5f) / 4f, i < 4 ? 0.25f : 0.75f);
            ClientStyle.FontSize(b, 24);
        }

        var stickers = Ui.Box(sheet, "Stickers", new Vector2(940, 120));
        stickers.Anchor(0.5f, 0f, 0, 760 + 60);
        for (int i = 0; i < StickerArt.All.Count; i++)
        {
            int id = i;
            var b = Ui.IconButton(stickers, StickerArt.All[i], 104, ButtonColors.Secondary, () => chat?.SendSticker(id), "Sticker" + id);
            b.Node.Anchor((i + 0.5f) / StickerArt.All.Count, 0.5f);
        }

        var input = UiInputs.Field(sheet, "Type a message", new Vector2(700, Theme.InputHeight), "ChatInput");
        input.Node.Anchor(0f, 0f, 40 + 350, 900 + 60);
        var send = Ui.Button(sheet, "Send", new Vector2(200, Theme.InputHeight), ButtonColors.Success, () => chat?.SendCustomMessage(input), "Send");
        send.Node.Anchor(1f, 0f, -40 - 100, 900 + 60);
        input.OnSubmit.AddListener(_ => chat?.SendCustomMessage(input));

        // One mute switch per opponent, for the rest of the match.
        var mutes = Ui.Box(sheet, "Mutes", new Vector2(940, 80));
        mutes.Anchor(0.5f, 0f, 0, 1060 + 40);
        if (session is not null && chat is not null)
        {
            var others = session.Roster.PlayersIdList.Distinct().Where(id => id != session.Player.PlayerId).ToList();
            for (int i = 0; i < others.Count; i++)
            {
                var id = others[i];
                var name = session.Roster._playerPawnTypes.GetValueOrDefault(id)?.PlayerName ?? id;
                Button? button = null;
                button = Ui.Button(mutes, "Mute " + name, new Vector2(300, 70), ButtonColors.Secondary, () =>
                {
                    if (chat.IsMuted(id)) chat.Unmute(id);
                    else chat.Mute(id);
                    var text = button!.Node.GetComponentInChildren<Text>();
                    if (text is not null) text.Content = (chat.IsMuted(id) ? "Unmute " : "Mute ") + name;
                }, "Mute" + i);
                button.Node.Anchor((i + 0.5f) / 3f, 0.5f);
                ClientStyle.FontSize(button, 24);
            }
        }

        var popups = new PopupAnimator?[2];
        for (int i = 0; i < 2; i++)
        {
            var holder = Ui.Box(root, i == 0 ? "OwnSticker" : "OpponentSticker", new Vector2(260, 260));
            holder.Anchor(i == 0 ? 0.25f : 0.75f, i == 0 ? 0.56f : 0.24f);
            var picture = Ui.Icon(holder, StickerArt.All[0], 240, name: "Picture");
            picture.RaycastTarget = false;
            picture.Node.SetActive(false);
            popups[i] = holder.AddComponent(new PopupAnimator { TargetImage = picture });
        }

        sheet.SetActive(false);
        return root.AddComponent(new ChatPanel
        {
            Chat = chat, Panel = sheet, ChatContent = list.Content, MessageTemplate = line, Scroll = list, PopupAnimators = popups,
        });
    }
}
