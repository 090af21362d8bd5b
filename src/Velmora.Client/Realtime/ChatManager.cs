using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine;
using Velmora.Rules.Chat;

namespace Velmora.Client.Realtime;

/// <summary>
/// The in-match chat of the logged-in session: sends phrases, stickers and typed lines, receives
/// the server's chat events (on the main thread), keeps the received text messages, and turns
/// them into lines of the chat list and sticker pops. It lives with the session rather than the
/// match scene, so the catalogue the server sends at the match start is never dropped. A player
/// can mute another for the rest of the match.
/// </summary>
public sealed class ChatManager
{
    public const string LogLabel = "ChatManager";
    public const string NameColour = "#00FF17";
    public const int StickerFontSize = 24;
    /// <summary>More messages in one history than the server ever keeps means a broken payload.</summary>
    public const int MaxHistoryBatch = 200;

    private readonly SocketManager _socket;
    private readonly IRealtimeSession _session;
    private readonly DeviceLog _log;
    private readonly Func<DateTime> _now;
    private readonly List<ChatMessage> _history = new();
    private readonly List<ChatLine> _lines = new();
    private readonly List<StickerPlay> _stickers = new();
    private readonly HashSet<string> _muted = new(StringComparer.Ordinal);
    private IChatView? _view;

    public ChatManager(SocketManager socket, IRealtimeSession session, DeviceLog log, Func<DateTime>? now = null)
    {
        _socket = socket;
        _session = session;
        _log = log;
        _now = now ?? (() => DateTime.Now);
    }

    /// <summary>A predefined phrase (by id) in the player's language; null shows phrases as sent.</summary>
    public Func<int, string?>? LocalPhrase { get; set; }

    /// <summary>A catalogue text by key in the player's language, for the chat's own lines; null keeps them in English.</summary>
    public Func<string, string?>? LocalText { get; set; }

    /// <summary>Received text messages, in arrival order.</summary>
    public IReadOnlyList<ChatMessage> ChatHistory => _history;

    /// <summary>The last catalogue the server sent; the shared catalogue until then.</summary>
    public ChatAssets ChatAssets { get; private set; } = new(
        ChatCatalogue.Phrases.Select(p => new PredefinedMessage(p.Id, p.Text)).ToList(),
        ChatCatalogue.Stickers.Select(s => new Sticker(s.Id, s.Name, s.Emoji)).ToList());

    /// <summary>True once the server's catalogue has arrived.</summary>
    public bool AssetsReceived { get; private set; }

    /// <summary>The lines of this match's chat list, oldest first.</summary>
    public IReadOnlyList<ChatLine> Lines => _lines;

    /// <summary>The stickers popped in this match, in order.</summary>
    public IReadOnlyList<StickerPlay> StickerPlays => _stickers;

    /// <summary>How many sticker pictures there are; a sticker id outside them is refused.</summary>
    public int StickerCount { get; set; } = ChatCatalogue.Stickers.Count;

    /// <summary>The chat panel showing now; it gets every line of the match so far when it attaches.</summary>
    public IChatView? View
    {
        get => _view;
        set
        {
            _view = value;
            if (value is null) return;
            foreach (var line in _lines) value.AddLine(line);
        }
    }

    /// <summary>Registers the chat's handlers, replacing the forwarding ones of the match events.</summary>
    public void InitializeListeners()
    {
        _log.Info(LogLabel, "Initializing chat listeners");
        _socket.OnMainThread("new_chat_message", OnNewChatMessage);
        _socket.OnMainThread("chat_history", OnChatHistory);
        _socket.OnMainThread("chat_assets", OnChatAssets);
        _socket.OnMainThread("player_joined_chat", OnPlayerJoinedChat);
        _socket.OnMainThread("player_left_chat", OnPlayerLeftChat);
    }

    /// <summary>A new match: an empty chat list and nobody muted.</summary>
    public void BeginMatch()
    {
        _lines.Clear();
        _stickers.Clear();
        _muted.Clear();
    }

    // ---- muting -------------------------------------------------------------------------------

    public bool IsMuted(string playerId) => _muted.Contains(playerId);

    /// <summary>Hides <paramref name="playerId"/>'s lines and stickers for the rest of the match (never one's own).</summary>
    public void Mute(string playerId)
    {
        if (playerId.Length == 0 || playerId == _session.Player.PlayerId) return;
        if (_muted.Add(playerId)) _log.Info(LogLabel, "muted " + playerId);
    }

    public void Unmute(string playerId)
    {
        if (_muted.Remove(playerId)) _log.Info(LogLabel, "unmuted " + playerId);
    }

    // ---- sending ------------------------------------------------------------------------------

    public void SendPredefinedMessage(int messageId) => Send("send_predefined", "messageId", messageId, "Error sending predefined message: ");

    public void SendSticker(int stickerId) => Send("send_sticker", "stickerId", stickerId, "Error sending sticker: ");

    private void Send(string eventName, string key, int id, string failure)
    {
        try
        {
            var p = _session.Player;
            _socket.Emit(eventName, new JsonObject { [key] = id, ["playerId"] = p.PlayerId, ["playerName"] = p.PlayerName });
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            _log.Error(LogLabel, failure + e.Message);
        }
    }

    /// <summary>Sends the field's text without surrounding white space and clears the field; a blank line sends nothing.</summary>
    public void SendCustomMessage(InputField input)
    {
        var text = input.Text.Trim();
        input.Text = "";
        SendCustomMessage(text);
    }

    public void SendCustomMessage(string typed)
    {
        var text = typed.Trim();
        if (text.Length == 0) return;
        try
        {
            var p = _session.Player;
            _socket.Emit("send_message", new JsonObject { ["text"] = text, ["playerId"] = p.PlayerId, ["playerName"] = p.PlayerName });
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            _log.Error(LogLabel, "Error sending custom message: " + e.Message);
        }
    }

    public void RequestChatHistory()
    {
        try { _socket.Emit("get_chat_history", null); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            _log.Error(LogLabel, "Error requesting chat history: " + e.Message);
        }
    }

    // ---- receiving (main thread) --------------------------------------------------------------

    public void OnNewChatMessage(string text) => Guard("Error processing chat message: ", () =>
    {
        _log.Info(LogLabel, "New chat message: " + text);
        var message = Read(Payload.First(text));
        if (IsMuted(message.PlayerId)) return;
        if (message.StickerId is { } sticker)
        {
            if (sticker < 0 || sticker >= StickerCount) throw new PayloadException("no sticker " + sticker);
            var play = new StickerPlay(message.PlayerId == _session.Player.PlayerId ? 0 : 1, sticker, message.PlayerId);
            _stickers.Add(play);
            _view?.PlaySticker(play);
            return;
        }
        _history.Add(message);
        DisplayMessage(message);
    });

    public void OnChatHistory(string text) => Guard("Error processing chat history: ", () =>
    {
        _log.Info(LogLabel, "Chat history: " + text);
        var args = Payload.Arguments(text);
        if (args.GetArrayLength() > MaxHistoryBatch) throw new PayloadException("more than " + MaxHistoryBatch + " messages");
        var batch = new List<ChatMessage>();
        foreach (var element in args.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object) throw new PayloadException("a message is not an object");
            batch.Add(Read(element));
        }
        _history.AddRange(batch);
        foreach (var message in batch)
            if (!IsMuted(message.PlayerId)) DisplayMessage(message);
    });

    public void OnChatAssets(string text) => Guard("Error processing chat assets: ", () =>
    {
        var o = Payload.First(text);
        var messages = Items(o, "messages", e => new PredefinedMessage(Payload.Int(e, "id"), Payload.Text(e, "text", 200)));
        var stickers = Items(o, "stickers", e => new Sticker(Payload.Int(e, "id"), Payload.Text(e, "name"), Payload.Text(e, "emoji")));
        ChatAssets = new ChatAssets(messages, stickers);
        AssetsReceived = true;
        _log.Info(LogLabel, "Loaded " + messages.Count + " messages and " + stickers.Count + " stickers");
    });

    public void OnPlayerJoinedChat(string text) => Guard("Error processing player joined: ", () =>
        AddSystemMessage(Words("chat.joined", "{name} joined the chat").Replace("{name}", Payload.Text(Payload.First(text), "playerName"), StringComparison.Ordinal)));

    public void OnPlayerLeftChat(string text) => Guard("Error processing player left: ", () =>
        AddSystemMessage(Words("chat.left", "{name} left the chat").Replace("{name}", Payload.Text(Payload.First(text), "playerName"), StringComparison.Ordinal)));

    private void Guard(string failure, Action work)
    {
        try { work(); }
        catch (Exception e) when (e is PayloadException or JsonException or InvalidOperationException or FormatException)
        {
            _log.Error(LogLabel, failure + e.Message);
        }
    }

    private static List<T> Items<T>(JsonElement o, string key, Func<JsonElement, T> read)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) throw new PayloadException($"'{key}' is not an array");
        if (v.GetArrayLength() > 100) throw new PayloadException($"'{key}' has more than 100 entries");
        var list = new List<T>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new PayloadException($"an entry of '{key}' is not an object");
            list.Add(read(e));
        }
        return list;
    }

    private static ChatMessage Read(JsonElement o)
    {
        long id = o.TryGetProperty("id", out var idv) && idv.ValueKind == JsonValueKind.Number && idv.TryGetInt64(out var n)
            ? n : throw new PayloadException("'id' is not a whole number");
        int? sticker = Payload.Has(o, "stickerId") ? Payload.Int(o, "stickerId") : null;
        return new ChatMessage(
            Payload.Text(o, "type"), id, Payload.Text(o, "playerId"), Payload.Text(o, "playerName"),
            Payload.Text(o, "content", Payload.MaxTextLength), sticker,
            sticker is null ? "" : Payload.TextOr(o, "stickerName", ""), Payload.TextOr(o, "timestamp", ""));
    }

    // ---- display ------------------------------------------------------------------------------

    /// <summary>Writes a message as a line: stickers as plain text at size 24, the rest with the
    /// sender's name in green. The time of the message is never shown.</summary>
    public void DisplayMessage(ChatMessage message)
    {
        var line = message.Type == "sticker"
            ? new ChatLine(message.PlayerName + ": " + message.Content, StickerFontSize, message.PlayerId)
            : new ChatLine("<color=" + NameColour + ">" + RichText(message.PlayerName) + "</color>: " + RichText(Shown(message)), null, message.PlayerId);
        _lines.Add(line);
        _view?.AddLine(line);
    }

    /// <summary>A line from "System" that is not kept in the history.</summary>
    public void AddSystemMessage(string text)
    {
        var now = _now();
        DisplayMessage(new ChatMessage("system", now.Ticks, "", Words("chat.system", "System"), text, null, "",
            now.ToString("HH:mm:ss", CultureInfo.InvariantCulture)));
    }

    private string Words(string key, string english) => LocalText?.Invoke(key) ?? english;

    /// <summary>A message's words as this player reads them: a phrase of the shared catalogue in
    /// his language, anything else as it was sent.</summary>
    private string Shown(ChatMessage message)
    {
        if (LocalPhrase is null || message.Type != "predefined") return message.Content;
        foreach (var phrase in ChatCatalogue.Phrases)
            if (phrase.Text == message.Content)
                return LocalPhrase(phrase.Id) ?? message.Content;
        return message.Content;
    }

    /// <summary>Text from other players never opens a markup tag of its own.</summary>
    private static string RichText(string text) => text.Replace("<", "<\u200B", StringComparison.Ordinal);
}
