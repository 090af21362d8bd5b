/*
 * Checks what each player sees in the match chat: phrases, typed lines, stickers, history, muting
 * and system lines. Tests with two players begin with Match, which brings two rigs into one
 * started room on a real server, and then compare counts with those taken at that point. The
 * remaining tests need no server: they pass raw event JSON straight to the chat's handlers and
 * read the last line shown.
 */
using Velmora.Client.Realtime;
using Velmora.Rules.Chat;

namespace Velmora.Client.Tests.Realtime;

/// <summary>The chat between two players of a match on the reference server.</summary>
public sealed class ChatTests
{
    /// <summary>
    /// The caller owns all three results. The tests dispose both rigs in inner using blocks, so the
    /// clients are gone before the server stops.
    /// </summary>
    private static async Task<(GameServer Server, Rig A, Rig B)> Match()
    {
        var server = await GameServer.StartAsync();
        var a = new Rig(server.Url, await server.Register("Asha", profile: 2));
        var b = new Rig(server.Url, await server.Register("Ravi", profile: 5));
        a.Connect(a.Socket.CreateAndJoinRoom);
        // The room's code comes from the server, and Ravi cannot join without it.
        Frames.Until(() => a.Lobby.Created.Count == 1, a);
        b.Connect(() => b.Socket.JoinRoom(a.Lobby.Created[0]));
        // Asha's roster must list both players before she asks for the start.
        Frames.Until(() => a.Session.Roster.PlayersIdList.Count == 2, a, b);
        a.Client.Request.StartGameInRoom(a.Lobby.Created[0]);
        // Each chat also shows the other player's arrival, which may come after its own catalogue: a test
        // that counts lines starts once both arrivals are in.
        var aSawB = Green("System", b.Session.Player.PlayerName + " joined the chat");
        var bSawA = Green("System", a.Session.Player.PlayerName + " joined the chat");
        Frames.Until(() => a.Chat.AssetsReceived && b.Chat.AssetsReceived &&
            a.Chat.Lines.Any(l => l.Text == aSawB) && b.Chat.Lines.Any(l => l.Text == bSawA), a, b);
        return (server, a, b);
    }

    /// <summary>
    /// The expected form of a live text line, with the name inside the colour tag and the content
    /// outside it. Lines for stickers are expected without colour.
    /// </summary>
    private static string Green(string name, string content) => "<color=#00FF17>" + name + "</color>: " + content;

    [Fact]
    public async Task Phrases_typed_lines_and_stickers_reach_both_players_and_a_blank_line_sends_nothing()
    {
        var (server, a, b) = await Match();
        await using var _ = server;
        using (a)
        using (b)
        {
            Assert.Equal(ChatCatalogue.Phrases.Count, a.Chat.ChatAssets.Messages.Count);
            Assert.True(a.Logged("Loaded " + ChatCatalogue.Phrases.Count + " messages and " + ChatCatalogue.Stickers.Count + " stickers"));
            var nameA = a.Session.Player.PlayerName;
            int linesA = a.Chat.Lines.Count, linesB = b.Chat.Lines.Count;

            a.Chat.SendPredefinedMessage(2);
            // Waits on both sides, since the sender's own line also arrives by way of the server.
            Frames.Until(() => b.Chat.Lines.Count == linesB + 1 && a.Chat.Lines.Count == linesA + 1, a, b);
            Assert.Equal(Green(nameA, "Well played!"), b.Chat.Lines[^1].Text);
            Assert.Null(b.Chat.Lines[^1].FontSize);

            a.Chat.SendCustomMessage("   ");
            a.Chat.SendCustomMessage("  see you  ");
            // Two lines in total, the phrase and "see you". Had the blank message been sent, it
            // would have arrived first and been the last line at this count, failing the next
            // assertion.
            Frames.Until(() => b.Chat.Lines.Count == linesB + 2, a, b);
            Assert.Equal(Green(nameA, "see you"), b.Chat.Lines[^1].Text);
            Assert.Equal(2, b.Chat.ChatHistory.Count);

            a.Chat.SendSticker(4);
            Frames.Until(() => a.Chat.StickerPlays.Count == 1 && b.Chat.StickerPlays.Count == 1, a, b);
            // The first value depends on who is watching: 0 on the sender's own client, 1 on the
            // opponent's.
            Assert.Equal(new StickerPlay(0, 4, a.Id), a.Chat.StickerPlays[0]);
            Assert.Equal(new StickerPlay(1, 4, a.Id), b.Chat.StickerPlays[0]);
            // A live sticker is played but adds neither a history entry nor a line, so both counts
            // stay at two.
            Assert.Equal(2, b.Chat.ChatHistory.Count);
            Assert.Equal(linesB + 2, b.Chat.Lines.Count);

            // The history: every message, stickers as size-24 text lines.
            b.Chat.RequestChatHistory();
            // The reply is added to what is already held: 2 live messages plus the server's 3
            // (phrase, typed line, sticker) make 5.
            Frames.Until(() => b.Chat.ChatHistory.Count == 5, a, b);
            var sticker = b.Chat.Lines[^1];
            Assert.Equal(nameA + ": " + ChatCatalogue.Stickers[4].Emoji, sticker.Text);
            Assert.Equal(24, sticker.FontSize);
        }
    }

    [Fact]
    public async Task A_muted_player_is_neither_heard_nor_seen_for_the_rest_of_the_match()
    {
        var (server, a, b) = await Match();
        await using var _ = server;
        using (a)
        using (b)
        {
            b.Chat.Mute(a.Id);
            // Muting oneself has no effect, as the next line checks.
            b.Chat.Mute(b.Id);
            Assert.False(b.Chat.IsMuted(b.Id));
            int lines = b.Chat.Lines.Count, linesA = a.Chat.Lines.Count;
            a.Chat.SendPredefinedMessage(0);
            a.Chat.SendSticker(1);
            // Once Asha has both back, the server has passed them to Ravi too, ahead of his own line below.
            Frames.Until(() => a.Chat.Lines.Count == linesA + 1 && a.Chat.StickerPlays.Count == 1, a, b);
            b.Chat.SendPredefinedMessage(1);
            // Ravi's own line is the one new line he gets, while Asha gets two, her phrase and
            // his. Her messages came first, so an unmuted one would already have raised his count.
            Frames.Until(() => b.Chat.Lines.Count == lines + 1 && a.Chat.Lines.Count == linesA + 2, a, b);
            Assert.Equal(Green(b.Session.Player.PlayerName, "Good luck!"), b.Chat.Lines[^1].Text);
            Assert.Empty(b.Chat.StickerPlays);
            Assert.DoesNotContain(b.Chat.ChatHistory, m => m.PlayerId == a.Id);
        }
    }

    [Fact]
    public void System_lines_and_markup_in_a_message_are_shown_as_text()
    {
        // This rig is never connected; the address merely fills the constructor.
        using var rig = new Rig("http://127.0.0.1:9/", new RealtimePlayer("P1", "Me", 0, 0, ""));
        rig.Chat.OnPlayerJoinedChat("""[{"playerName":"Ravi"}]""");
        Assert.Equal(Green("System", "Ravi joined the chat"), rig.Chat.Lines[^1].Text);
        rig.Chat.OnPlayerLeftChat("""[{"playerName":"Ravi"}]""");
        Assert.Equal(Green("System", "Ravi left the chat"), rig.Chat.Lines[^1].Text);
        Assert.Empty(rig.Chat.ChatHistory);
        // This sticker has no stickerId, so its content is shown as text at the sticker size of
        // 24.
        rig.Chat.OnNewChatMessage("""[{"type":"sticker","id":9,"playerId":"P2","playerName":"Ravi","content":"plain","timestamp":"12:00:00"}]""");
        Assert.Equal(new ChatLine("Ravi: plain", 24, "P2"), rig.Chat.Lines[^1]);
        rig.Chat.OnNewChatMessage("""[{"type":"text","id":10,"playerId":"P2","playerName":"<b>Ravi","content":"<color=#FF0000>hi","timestamp":"12:00:01"}]""");
        // The colour looked for differs from the one the chat puts around names, so the chat's own
        // markup cannot trip this check.
        Assert.DoesNotContain("<color=#FF0000>", rig.Chat.Lines[^1].Text);
        Assert.DoesNotContain("12:00:01", rig.Chat.Lines[^1].Text);
    }

    /// <summary>
    /// Translation needs both a "predefined" type and content that matches a catalogue phrase.
    /// "Nice move!" therefore turns Hindi as a phrase but stays as typed when the type is "text".
    /// </summary>
    [Theory]
    [InlineData("predefined", "Nice move!", "क्या चाल है!")]
    [InlineData("predefined", "Not a phrase", "Not a phrase")]
    [InlineData("text", "Nice move!", "Nice move!")]
    public void A_phrase_of_the_catalogue_reads_in_the_players_language_and_typed_text_as_sent(string type, string content, string shown)
    {
        using var rig = new Rig("http://127.0.0.1:9/", new RealtimePlayer("P1", "Me", 0, 0, ""));
        var hindi = new Velmora.Client.Texts.TextCatalogues(null, Velmora.Client.Texts.Language.Hindi, _ => null);
        rig.Chat.LocalPhrase = id => hindi.Get("chat.phrase." + id);
        // With two dollar signs, single braces are literal JSON and double braces insert the
        // values.
        rig.Chat.OnNewChatMessage($$"""[{"type":"{{type}}","id":3,"playerId":"P2","playerName":"Ravi","content":"{{content}}","timestamp":"12:00:00"}]""");
        Assert.Equal(Green("Ravi", shown), rig.Chat.Lines[^1].Text);
    }
}
