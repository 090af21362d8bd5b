using System.Collections;
using Velmora.Client.Lobby;
using Velmora.Client.Online;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>
/// An online match in the program's tour, on the embedded backend's practice table against its
/// bot (the tour's backend plays every match the same way): the search, the board in mid-match,
/// the chat, and the result once the match is played out.
/// </summary>
public sealed class OnlineTour(OnlineMatch match, TextCatalogues texts)
{
    public const int Order = 650;
    /// <summary>Dice thrown before the mid-match picture.</summary>
    public const int DiceBeforePicture = 40;

    public static void Register(TourRegistry tours, OnlineMatch match, TextCatalogues texts) => new OnlineTour(match, texts).Add(tours);

    private void Add(TourRegistry tours)
    {
        tours.Add(new TourStep("online-matchmaking", Matchmaking) { Order = Order });
        tours.Add(new TourStep("online-game", MidMatch) { Order = Order + 1 });
        tours.Add(new TourStep("online-chat", Chat) { Order = Order + 2 });
        tours.Add(new TourStep("online-result", Result) { Order = Order + 3 });
    }

    private static OnlineGame? Board(TourContext t) =>
        t.Game.Scenes.ActiveScene == GameScene.Name ? ClientObjects.InScene<OnlineGame>(t.Game) : null;

    private IEnumerator Matchmaking(TourContext t)
    {
        if (t.Game.Scenes.ActiveScene != LobbyScene.Name)
        {
            t.Game.Scenes.Load(LobbyScene.Name);
            yield return t.WaitForScene(LobbyScene.Name, 20f);
        }
        yield return t.WaitUntil(() => ClientObjects.InScene<LobbyUI>(t.Game) is not null, 10f, "the lobby");
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, "LoadingPanel") is not { ActiveInHierarchy: true }, 15f, "the loading bar");
        yield return TourActions.WaitPopupGone(t);
        // The word about the tournament that ended is read first, as a player would before he can tap a table; news that
        // comes once the search runs waits for a later visit.
        if (NodePath.InGame(t.Game, "TournamentNewsPopup") is { ActiveInHierarchy: true })
            yield return TourActions.Tap(t, "TournamentNewsPopup/Card/TournamentNewsOk");
        // The practice table: no stake, and bots take the seats nobody else takes.
        ClientObjects.InScene<LobbyUI>(t.Game)!.StartQuickMatchmaking(0);
        yield return t.WaitUntil(() => t.Find(MatchmakingScreen.Name) is { ActiveInHierarchy: true }, 10f, "the matchmaking panel");
        yield return t.WaitSeconds(0.8f);
        yield return t.Screenshot("online-matchmaking");
    }

    private IEnumerator MidMatch(TourContext t)
    {
        yield return t.WaitForScene(GameScene.Name, 30f);
        yield return t.WaitUntil(() => Board(t) is { IsStarted: true }, 10f, "the board");
        t.Game.Clock.TimeScale = 4f;
        yield return Play(t, () => (match.Events?.SeenDice.Count ?? 0) >= DiceBeforePicture, 90f);
        // The player's turn again: the die shows its face and waits for a tap.
        yield return t.WaitUntil(() => Board(t) is { } b && !b.IsBusy && b.CanRollDice && b.CurrentPlayersChance == b.LocalPlayer
            && !b.Dice.Any(d => d is { IsRolling: true }), 30f, "the player's turn");
        t.Game.Clock.TimeScale = 1f;
        yield return t.WaitFrames(3);
        yield return t.Screenshot("online-game");
    }

    /// <summary>Taps the die on the player's turn and the first highlighted pawn when there is a choice, until <paramref name="done"/>.</summary>
    private IEnumerator Play(TourContext t, Func<bool> done, float timeoutSeconds)
    {
        double until = t.Game.Clock.RealTime + timeoutSeconds;
        while (!done())
        {
            if (t.Game.Clock.RealTime >= until) throw new TourTimeoutException("the match did not get far enough");
            var board = Board(t) ?? throw new InvalidOperationException("the match scene closed");
            if (!board.IsBusy && board.Result is not { IsShown: true })
            {
                if (board.CanRollDice && board.CurrentPlayersChance == board.LocalPlayer)
                {
                    yield return t.Tap(board.Dice[0]!.Node);
                    continue;
                }
                var pawn = board.PawnInstances.FirstOrDefault(p => p.IsHighlighted);
                if (pawn is not null && board.PlayerCanMove)
                {
                    yield return t.Tap(pawn.Node);
                    continue;
                }
            }
            yield return null;
        }
    }

    private IEnumerator Chat(TourContext t)
    {
        yield return t.Tap("ChatButton");
        yield return t.Tap("Phrase1");
        yield return t.WaitSeconds(0.3f);
        yield return t.Tap("Phrase3");
        yield return t.WaitSeconds(0.3f);
        yield return t.Tap("Sticker2");
        // The phrase shows in the player's language.
        yield return t.WaitForText(texts["chat.phrase.3"], 10f);
        yield return t.WaitSeconds(1.2f);
        yield return t.Screenshot("online-chat");
        yield return t.Tap("ChatButton");
    }

    /// <summary>The match is played out: the first player with every pawn home wins.</summary>
    private IEnumerator Result(TourContext t)
    {
        t.Game.Clock.TimeScale = 4f;
        yield return Play(t, () => Board(t)?.Result is { IsShown: true }, 400f);
        t.Game.Clock.TimeScale = 1f;
        yield return t.WaitSeconds(0.5f);
        yield return t.Screenshot("online-result");
        yield return t.Tap(Board(t)!.Result!.Back.Node);
        yield return t.WaitForScene(LobbyScene.Name, 20f);
    }
}
