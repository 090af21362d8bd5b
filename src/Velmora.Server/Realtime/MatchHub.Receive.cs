using System.Text.Json.Nodes;
using Velmora.Server.Dice;

namespace Velmora.Server.Realtime;

/// <summary>Every event from a client: checked for size, rate, shape and sender, then handled.</summary>
public sealed partial class MatchHub
{
    /// <param name="unreadable">Set when the transport could not read the event (what was wrong): it is refused on its own,
    /// as flood-limited as any other.</param>
    public void Receive(IPlayerConnection connection, string eventName, IReadOnlyList<JsonNode?> args, int sizeBytes,
        string? unreadable = null)
    {
        if (sharedChecks is null)
        {
            clock.Run(() => Receive(connection, eventName, args, sizeBytes, unreadable, new SharedVerdict(true, null)));
            return;
        }
        // The limits every node shares are asked off the service's work; their answer comes back onto it, in order.
        sharedChecks.Check(connection, eventName, counted: sizeBytes <= options.MaxEventBytes,
            verdict => clock.Run(() => Receive(connection, eventName, args, sizeBytes, unreadable, verdict)));
    }

    private void Receive(IPlayerConnection connection, string eventName, IReadOnlyList<JsonNode?> args, int sizeBytes, string? unreadable,
        SharedVerdict shared)
    {
        if (stopping || !connections.TryGetValue(connection, out var state))
        {
            return;
        }
        var member = state.Member;
        if (sizeBytes > options.MaxEventBytes)
        {
            if (drops.First("dropped", "events", member.PlayerId, $"more than {options.MaxEventBytes} bytes"))
            {
                logger.LogWarning("Dropped an event of {Bytes} bytes from {Player}", sizeBytes, member.PlayerId);
            }
            return;
        }
        if (!TakeToken(state) || !shared.Token)
        {
            var name = Shorten(eventName);
            if (drops.First("dropped", name, member.PlayerId, "too many events"))
            {
                logger.LogWarning("Dropped {Event} from {Player}: too many events", name, member.PlayerId);
            }
            return;
        }
        if (member.Awaiting is { } waiting)
        {
            // Behind the player's work that waits for an answer from Redis: every answer to the player keeps its order.
            waiting.Enqueue(() =>
            {
                if (!stopping && member.Connection == connection)
                {
                    Take(member, eventName, args, unreadable, shared);
                }
            });
            return;
        }
        Take(member, eventName, args, unreadable, shared);
    }

    /// <summary>An event within the limits: refused when unreadable, unknown, malformed or not the player's, else handled.</summary>
    private void Take(Member member, string eventName, IReadOnlyList<JsonNode?> args, string? unreadable, SharedVerdict shared)
    {
        if (unreadable is not null)
        {
            logger.LogWarning("Refused {Event} from {Player}: malformed, {What}", Shorten(eventName), member.PlayerId, unreadable);
            member.Emit(Events.RequestRefused, new JsonObject
            {
                ["event"] = Shorten(eventName), ["reason"] = Refusals.Malformed, ["message"] = "The event's data is nested too deeply to be read.",
            });
            return;
        }
        if (!EventShape.Known.TryGetValue(eventName, out var shape))
        {
            Refuse(member, Shorten(eventName), Refusals.UnknownEvent, "This event is not known.");
            return;
        }
        var payload = shape.Read(args, out var error);
        if (payload is null)
        {
            Refuse(member, eventName, Refusals.Malformed, error);
            return;
        }
        if (payload["playerId"] is JsonValue id && id.GetValue<string>() != member.PlayerId)
        {
            Refuse(member, eventName, Refusals.NotYou, "The playerId is not this connection's player.");
            return;
        }
        Handle(member, eventName, payload, shared.ChatRefusal);
    }

    /// <summary>An unknown event's name as it may appear in the log and in the answer: short, without control characters.</summary>
    private static string Shorten(string name)
    {
        // Cutting comes before replacing, so a very long name costs no more than 64 characters of
        // work. A name of 70 characters becomes 64 plus the dots, 67 in all.
        var clean = new string(name.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return name.Length <= 64 ? clean : clean + "...";
    }

    /// <summary>A token bucket per connection on the machine's monotonic clock: a flood is throttled, never queued.</summary>
    private bool TakeToken(ConnectionState state)
    {
        var capacity = 2.0 * options.EventsPerSecond;
        var now = Environment.TickCount64;
        // A negative count marks a new connection, which starts with a full bucket. After that the
        // count never falls below zero, because a token is taken only when at least one is there.
        // With 10 events per second the capacity is 20, and 250 ms add 2.5 tokens, so 0.5 becomes
        // 3.
        state.Tokens = state.Tokens < 0 ? capacity : Math.Min(capacity, state.Tokens + (now - state.LastRefill) * options.EventsPerSecond / 1000.0);
        // Moved on even when the event is then refused, otherwise the same elapsed time would be
        // credited again. The fraction earned so far stays in Tokens.
        state.LastRefill = now;
        if (state.Tokens < 1)
        {
            return false;
        }
        state.Tokens--;
        return true;
    }

    /// <param name="sharedChatRefusal">For a chat event, the refusal by the chat limit counted on every node (asked beforehand).</param>
    /// <param name="routed">Known to be in no match owned elsewhere (asked already).</param>
    private void Handle(Member member, string eventName, JsonObject payload, string? sharedChatRefusal = null, bool routed = false)
    {
        if (StakedRoomSessionIsOver(member, eventName))
        {
            return;
        }
        if (HandleOutsideMatch(member, eventName, payload, sharedChatRefusal, routed))
        {
            return;
        }
        if (member.Match is null && link is not null && !routed && ForwardToOwner(member, eventName, payload, sharedChatRefusal))
        {
            return;
        }
        if (eventName == Events.OnPlayerWin && member.Match is null)
        {
            if (member.LastMatch is { } last && last.SeatOf(member) is var s and >= 0 && last.ClaimIsTrue(s))
            {
                return;
            }
            Refuse(member, eventName, Refusals.FalseWin, "Only the board decides who wins.");
            return;
        }
        if (member.Match is null && member.LastMatch is not null && eventName is Events.AvoidSwitchingPlayer or Events.PlayerFinishedMoving
                or Events.SwitchPlayer)
        {
            // The clients' own reports of the match's last move arrive after it ended.
            return;
        }
        if (member.Match is not { } match || match.SeatOf(member) is not (var seat and >= 0))
        {
            Refuse(member, eventName, Refusals.NotInMatch, "You are not in a match.");
            return;
        }
        HandleInMatch(member, match, seat, eventName, payload, sharedChatRefusal);
    }

    /// <summary>The lobby's events (rooms, matchmaking, leaving): true when the event was one of them and is dealt with.</summary>
    private bool HandleOutsideMatch(Member member, string eventName, JsonObject payload, string? sharedChatRefusal, bool routed)
    {
        switch (eventName)
        {
            case Events.CreateRoom:
                CreateRoom(member, payload["playersCount"] is null ? PrivateRoom.MaxPlayers : EventShape.Int(payload, "playersCount"));
                return true;
            case Events.JoinRoom:
                if (!ForwardRoomEvent(member, eventName, payload, EventShape.Text(payload, "roomId")))
                {
                    JoinRoom(member, EventShape.Text(payload, "roomId"));
                }
                return true;
            case Events.StartGameInRoom:
                if (!ForwardRoomEvent(member, eventName, payload, EventShape.Text(payload, "roomName")))
                {
                    StartRoom(member, EventShape.Text(payload, "roomName"));
                }
                return true;
            case Events.ExitRoom:
                if (ForwardRoomEvent(member, eventName, payload, EventShape.Text(payload, "roomId")))
                {
                    return true;
                }
                if (member.Room is null || member.Room.Code != PrivateRoom.Normalize(EventShape.Text(payload, "roomId")))
                {
                    Refuse(member, eventName, Refusals.NotInRoom, "You are not in this room.");
                    return true;
                }
                LeaveRoom(member);
                return true;
            case Events.MatchMaking:
                if (payload["tournamentId"] is { } tournament && EventShape.Text(payload, "tournamentId").Length > 0)
                {
                    QueueForTournament(member, tournament.GetValue<string>());
                    return true;
                }
                Queue(member, EventShape.Int(payload, "roomAmount"), EventShape.Int(payload, "playersCount"));
                return true;
            case Events.LeaveMatch:
                if (member.Match is null && link is not null && !routed && ForwardToOwner(member, eventName, payload, sharedChatRefusal))
                {
                    return true;
                }
                LeaveMatch(member);
                return true;
        }
        return false;
    }

    /// <summary>An event of the match the member is seated in, at <paramref name="seat"/>; a refusal goes back to him alone.</summary>
    private void HandleInMatch(Member member, Match match, int seat, string eventName, JsonObject payload, string? sharedChatRefusal)
    {
        string? refusal = null;
        switch (eventName)
        {
            case Events.OnGameStarted:
                var seed = payload["clientSeed"]?.GetValue<string>();
                if (seed is not null && !FairDice.IsClientSeed(seed))
                {
                    Refuse(member, eventName, Refusals.Malformed, "clientSeed must be up to 64 letters, digits, '-' or '_'.");
                    return;
                }
                match.GameStarted(seat, seed);
                break;
            case Events.RollDiceRequest:
                refusal = match.Roll(seat);
                break;
            case Events.MovePlayer:
                refusal = match.Move(seat, EventShape.Int(payload, "diceValue"), EventShape.Int(payload, "pawnNo"));
                if (refusal is not null)
                {
                    Refuse(member, eventName, refusal, "This move is not allowed now.", match.StateMessage());
                    return;
                }
                break;
            case Events.PlayerFinishedMoving:
                refusal = match.FinishedMoving(seat, EventShape.Int(payload, "diceValue"));
                break;
            case Events.AvoidSwitchingPlayer:
                // Every client reports each arrival; the board already knows, and an arrival never buys a throw here.
                break;
            case Events.SwitchPlayer:
                match.SwitchRequested(seat);
                break;
            case Events.OnPlayerWin:
                if (!match.ClaimIsTrue(seat))
                {
                    refusal = Refusals.FalseWin;
                }
                break;
            case Events.SendPredefined:
                refusal = sharedChatRefusal ?? match.Chat.Phrase(seat, EventShape.Int(payload, "messageId"));
                break;
            case Events.SendSticker:
                refusal = sharedChatRefusal ?? match.Chat.Sticker(seat, EventShape.Int(payload, "stickerId"));
                break;
            case Events.SendMessage:
                refusal = sharedChatRefusal ?? match.Chat.Text(seat, EventShape.Text(payload, "text"));
                break;
            case Events.GetChatHistory:
                match.Chat.SendHistory(seat);
                break;
        }
        if (refusal is not null)
        {
            Refuse(member, eventName, refusal, Message(refusal));
        }
    }

    /// <summary>
    /// Malformed can speak of an empty message because a bad clientSeed is answered with its own
    /// text before reaching this point.
    /// </summary>
    private static string Message(string reason) => reason switch
    {
        Refusals.NotYourTurn => "It is not your turn for that.",
        Refusals.IllegalMove => "This move is not allowed now.",
        Refusals.FalseWin => "Only the board decides who wins.",
        Refusals.ChatLimit => "You are sending messages too fast.",
        Refusals.UnknownChatItem => "There is no such phrase or sticker.",
        Refusals.Malformed => "The message is empty.",
        _ => "Refused.",
    };
}
