using Velmora.Client.Tests.Texts;
using Velmora.Client.Lobby;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tests.Realtime;

using static LobbyPrograms;

/// <summary>A program that starts again (its whole session object new, logged in as the same player) while its
/// match runs returns to the board by itself, from the server's match state, and plays the match to its result.</summary>
public sealed class ResumeTests
{
    /// <param name="coins">the coin edition.</param>
    /// <param name="newLogin">the new program logs in afresh (another computer) rather than with the stored session.</param>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task A_program_restarted_in_the_middle_of_its_turn_opens_the_running_match_and_plays_it_to_the_result(bool coins, bool newLogin)
    {
        // A turn long enough that a restart on a loaded machine still comes back inside it: the test is about where
        // the program comes back, not about the turn running out.
        await using var server = await GameServer.StartAsync(o =>
        {
            o.Coins = coins;
            o.Realtime.TurnGrace = TimeSpan.FromSeconds(60);
        });
        decimal start = coins ? 1000m : 100m;
        var ashaPlayer = await server.Register("Asha", profile: 4, recharge: coins ? 0 : 100);
        var raviPlayer = await server.Register("Ravi", profile: 7, recharge: coins ? 0 : 100);
        var asha = new LobbyProgram(server.Url, ashaPlayer, start);
        var ravi = new LobbyProgram(server.Url, raviPlayer, start);
        try
        {
            Settle(asha, ravi);
            asha.Session.ChosenPawnType = PawnType.green;
            ravi.Session.ChosenPawnType = PawnType.red;
            asha.Lobby.StartQuickMatchmaking(10);
            ravi.Lobby.StartQuickMatchmaking(10);
            Until(() => Board(asha)?.IsStarted == true && Board(ravi)?.IsStarted == true, "the match on both boards", asha, ravi);
            var ids = asha.Session.Roster.PlayersIdList.ToList();
            ravi.Tap("ChatButton");
            ravi.Tap("Phrase1");
            Until(() => Texts(asha.Find("Lines")).Any(t => t.EndsWith(": Good luck!", StringComparison.Ordinal)), "the chat line", asha, ravi);
            // Closed again, so that the back key further on asks to leave instead of closing the chat.
            ravi.Tap("ChatButton");
            Until(() => !ClientObjects.InScene<ChatPanel>(ravi.Game)!.IsOpen, "the chat closed", asha, ravi);

            // The one whose turn it is goes, while his die waits for him.
            Until(() => Board(asha) is { } b && b.CurrentPlayersChance >= 0, "the first turn", asha, ravi);
            bool ashaMoves = ids[Board(asha)!.CurrentPlayersChance] == ashaPlayer.PlayerId;
            var (mover, stays) = ashaMoves ? (asha, ravi) : (ravi, asha);
            Until(() => Board(mover)!.CanRollDice, "the mover's die", asha, ravi);
            var chosen = mover.Session.ChosenPawnType;
            var kept = mover.Game.Settings.GetString(MatchColours.Key);
            mover.Dispose();
            // Started again on the same data folder, or on another computer, which has none of it.
            var again = newLogin
                ? new LobbyProgram(server.Url, await server.LogInAgain(mover.Player), start)
                : new LobbyProgram(server.Url, mover.Player, start, g => g.Settings.SetString(MatchColours.Key, kept));
            if (ashaMoves) asha = again; else ravi = again;
            Until(() => again.Game.Scenes.ActiveScene == LobbyScene.Name, "the new program's lobby", again, stays);
            // No tap: the lobby finds the match and opens it by itself. How fast is a figure to measure, not a test's to
            // cap: a wall-clock cap here failed on a loaded machine while the board's art was being painted.
            Assert.True(Step(() => Board(again)?.IsStarted == true && Board(again)!.CanRollDice, again, stays),
                "back on the board, with no tap\n" + string.Join("\n", again.Game.Log.Recent().TakeLast(15)));

            var board = Board(again)!;
            var roster = again.Session.Roster;
            Assert.Equal(ids, roster.PlayersIdList);
            Assert.Equal(ids[board.CurrentPlayersChance], mover.Player.PlayerId);
            Assert.Equal(10m, board.Events.Setup.Stake);
            Assert.Equal(18m, board.Events.Setup.Prize);
            Assert.Equal("staked", again.Context.Realtime.Client!.Response.CurrentMatch!.Kind);
            Assert.Contains(stays.Player.PlayerName, Texts(again.Find("GameBoard")));
            // The own card: the name, and "You" (or "Your turn") under it.
            var own = Texts(again.Find("PlayerPanel0"));
            Assert.Contains(mover.Player.PlayerName, own);
            Assert.True(own.Contains(TestTexts.English()[PlayerPanel.You]) || own.Contains(TestTexts.English()[PlayerPanel.YourTurn]), string.Join(", ", own));
            Assert.Same(Avatars.Get(stays.Player.ProfileImageIndex), again.Find("PlayerPanel2").FindDeep("Avatar")!.Get<Image>()!.Sprite);
            // Seats and colours as at the start: the other sits opposite, in the colour two steps on.
            Assert.Equal(newLogin ? PawnType.yellow : chosen, board.LocalColour);
            int other = 1 - board.LocalPlayer;
            Assert.Equal(2, board.ViewSeatOf(other));
            Assert.Equal(board.LocalColour.Next().Next(), board.ColourOf(other));
            Assert.True(board.RingRunning && board.RingPlayer == board.LocalPlayer && board.TimeLeft <= OnlineGame.TimerDuration);
            Assert.Contains(again.Context.Realtime.Client!.Chat.ChatHistory, m => m.Content == "Good luck!");
            Assert.Equal(WaitingPlace.Match, again.Context.Realtime.Client!.Socket.Place);

            // The match goes on: the new program throws, and the other program sees that die.
            int seen = Board(stays)!.Events.SeenDice.Count;
            again.Client.Host.Tap(board.Dice[0]!.Node);
            Until(() => Board(stays)!.Events.SeenDice.Count > seen, "the die on the other board", again, stays);

            // The other leaves; the one who came back wins the prize.
            stays.Client.Host.PressBack();
            stays.Client.Host.Press(Keys.Enter);
            Until(() => stays.Game.Scenes.ActiveScene == LobbyScene.Name && Board(again)!.Result is { IsShown: true }, "the result", again, stays);
            Assert.Equal(start - 10m + 18m, await server.Wallet(again.Player));
            Assert.Equal(start - 10m, await server.Wallet(stays.Player));
            Assert.Empty(server.Host.Admin.CheckLedger());
        }
        finally
        {
            asha.Dispose();
            ravi.Dispose();
        }
    }

    private static OnlineGame? Board(LobbyProgram p) =>
        p.Game.Scenes.ActiveScene == MatchScene.Name ? ClientObjects.InScene<OnlineGame>(p.Game) : null;
}
