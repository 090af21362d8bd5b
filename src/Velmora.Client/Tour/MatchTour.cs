/*
 * Plays a private room match between the demo player, driven mostly by taps on the screen, and a
 * helper player that acts through its own socket. Room creates the room, registers the helper with
 * the operator and lets it join by code; Chat starts the match over that same connection,
 * exchanges messages and returns to the lobby. Both steps therefore share one TourHelperPlayer and
 * must run in this order. Waits that depend on the helper call its Pump inside their condition, so
 * it is driven at every check.
 */
using System.Collections;
using Velmora.Client.Lobby;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>
/// The tour's online steps: the demo player creates a private room, a second player (a realtime
/// client of its own in this program, logged in through the backend) joins it, the demo player
/// starts the match, and both talk in the match scene's chat.
/// </summary>
public sealed class MatchTour(ClientConfig config, IMoneyTourOperator? tourOperator)
{
    /// <summary>
    /// Room and Chat take 290 and 291, after MoneyTour's eleven steps at 260 to 270.
    /// </summary>
    public const int Order = 290;

    /// <summary>
    /// A null operator is accepted here; it is Room that throws, once it runs.
    /// </summary>
    public static void Register(TourRegistry tours, ClientConfig config, IMoneyTourOperator? tourOperator) =>
        new MatchTour(config, tourOperator).Add(tours);

    private void Add(TourRegistry tours)
    {
        // Created once and captured by both lambdas: Chat needs the very connection that Room
        // opened.
        var opponent = new TourHelperPlayer(PawnType.green, config);
        tours.Add(new TourStep("lobby-room", t => Room(t, opponent)) { Order = Order });
        tours.Add(new TourStep("match-chat", t => Chat(t, opponent)) { Order = Order + 1 });
    }

    private static LobbyUI? Lobby(TourContext t) => ClientObjects.InScene<LobbyUI>(t.Game);

    private IEnumerator Room(TourContext t, TourHelperPlayer opponent)
    {
        var op = tourOperator ?? throw new InvalidOperationException("the room step needs the backend the program runs itself");
        yield return t.WaitForScene(LobbyScene.Name, 20f);
        yield return t.WaitUntil(() => t.Find("LoadingPanel") is not { ActiveInHierarchy: true }, 15f, "the lobby");
        yield return TourActions.WaitPopupGone(t);
        var lobby = Lobby(t) ?? throw new InvalidOperationException("no lobby");
        lobby.OnPrivateRoomPlayer(0, 2);
        yield return t.WaitSeconds(0.6f);
        yield return t.Tap(lobby.Rooms.Choice.FindDeep("CreateRoom")!);
        // The code is read just below and given to the second player, so it must be filled in, not
        // merely have its panel visible.
        yield return t.WaitUntil(() => lobby.Rooms.Details.ActiveInHierarchy && lobby.Rooms.Code.Content.Length > 0, 20f, "the room's code");

        var who = op.RegisterOpponent(9);
        var code = lobby.Rooms.Code.Content;
        var socket = opponent.Connect(t.Game, who).Socket;
        // Joining is passed as the callback of the connection, so it isn't attempted before the
        // socket is connected.
        socket.ConnectToServer(() => socket.JoinRoom(code));
        // A picture other than Avatars.Unknown in the first opponent's seat is the sign that the
        // helper has joined. Pump stands on the left of the && so that it runs at each check,
        // whatever the seat shows.
        yield return t.WaitUntil(() => opponent.Pump() && lobby.Rooms.Opponents[0].Sprite != Avatars.Unknown, 20f, "the second player");
        yield return t.WaitSeconds(0.5f);
        yield return t.Screenshot("lobby-room");
    }

    private static IEnumerator Chat(TourContext t, TourHelperPlayer opponent)
    {
        try
        {
            // Inside the try, so the helper connected by Room is closed even when the lobby or its
            // button can't be found.
            var lobby = Lobby(t) ?? throw new InvalidOperationException("no lobby");
            yield return t.Tap(lobby.Rooms.Details.FindDeep("StartGame")!);
            yield return t.WaitUntil(() => opponent.Pump() && t.Game.Scenes.ActiveScene == MatchScene.Name, 20f, "the match scene");
            // The helper's own chat catalogue has to arrive before it sends a phrase or sticker by
            // number.
            yield return t.WaitUntil(() => opponent.Pump() && opponent.Client!.Chat.AssetsReceived, 20f, "the chat catalogue");
            yield return t.Tap("ChatButton");
            var chat = opponent.Client!.Chat;
            chat.SendPredefinedMessage(0);
            yield return t.Tap("Phrase2");
            chat.SendCustomMessage("Ready when you are!");
            // Three lines are expected: the helper's phrase, the demo player's tapped phrase and
            // the helper's typed text.
            yield return t.WaitUntil(() => opponent.Pump() && ClientObjects.InScene<ChatPanel>(t.Game)?.ChatContent is { ChildCount: >= 3 }, 20f, "the chat lines");
            chat.SendSticker(6);
            // The comparison with true turns a missing chat panel, which gives null, into "not
            // yet".
            yield return t.WaitUntil(() => opponent.Pump() && ClientObjects.InScene<ChatPanel>(t.Game)?.PopupAnimators.Any(p => p?.TargetImage?.Node is { ActiveSelf: true }) == true, 20f, "the sticker");
            yield return t.WaitSeconds(0.3f);
            yield return t.Screenshot("match-chat");
            yield return t.Tap("LeaveMatch");
            yield return t.Tap("ConfirmLeave");
            yield return t.WaitForScene(LobbyScene.Name, 20f);
            // Waits for the lobby to finish loading again, so the next step doesn't start behind
            // the loading panel.
            yield return t.WaitUntil(() => t.Find("LoadingPanel") is not { ActiveInHierarchy: true }, 15f, "the lobby");
        }
        finally
        {
            opponent.Close();
        }
    }
}
