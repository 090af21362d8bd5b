using System.Collections;
using Velmora.Client.Offline;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>
/// The offline screens in the program's tour: the selection, the names, a game in progress with
/// a stack on a safe cell (thrown with a scripted die), a captured piece in flight, a piece
/// arriving at its destination and the game-over ranking.
/// </summary>
/// <param name="session">the session whose offline mode the tour resets; none for the offline scene on its own.</param>
/// <param name="toast">the status popup the tour clears before it taps; none for the offline scene on its own.</param>
public sealed class OfflineTour(ClientSession? session, StatusToast? toast)
{
    public const int Order = 700;

    public static void Register(TourRegistry tours, ClientSession? session = null, StatusToast? toast = null) =>
        new OfflineTour(session, toast).Add(tours);

    private void Add(TourRegistry tours)
    {
        tours.Add(new TourStep("offline-select", Select) { Order = Order });
        tours.Add(new TourStep("offline-names", Names) { Order = Order + 1 });
        tours.Add(new TourStep("offline-game", InGame) { Order = Order + 2 });
        tours.Add(new TourStep("offline-capture", Capture) { Order = Order + 3 });
        tours.Add(new TourStep("offline-home", Home) { Order = Order + 4 });
        tours.Add(new TourStep("offline-gameover", GameOver) { Order = Order + 5 });
    }

    private IEnumerator Select(TourContext t)
    {
        if (session is not null) session.OfflineBotMode = false;
        t.Game.Scenes.Load(OfflineScene.Name);
        yield return t.WaitForScene(OfflineScene.Name);
        yield return t.WaitFrames(2);
        toast?.Off(); // a message left by an earlier screen would cover Play
        yield return t.Tap("Players4");
        yield return t.WaitSeconds(0.3f);
        yield return t.Screenshot("offline-select");
    }

    private static readonly string[] TourNames = ["Asha", "Ravi", "Meera", "Kabir"];

    private IEnumerator Names(TourContext t)
    {
        if (ClientObjects.InScene<GameLogic>(t.Game) is { } logic) logic.DiceSource = new ScriptedDiceSource(seed: 3);
        yield return t.Tap("Play");
        yield return t.WaitUntil(() => t.Find("NameScreen") is { ActiveInHierarchy: true }, what: "the name screen");
        for (int p = 0; p < 4; p++)
        {
            yield return t.Tap(Row(t, p).Find("NameInput")!);
            for (int i = 0; i < 12; i++) yield return t.Press(Keys.Backspace);
            yield return t.Type(TourNames[p]);
        }
        yield return t.Tap(Row(t, 0).Find("Seat")!);
        yield return t.WaitSeconds(0.3f);
        yield return t.Screenshot("offline-names");
    }

    private Node Row(TourContext t, int p) => t.Find("Row" + p) ?? throw new InvalidOperationException("no name row " + p);

    /// <summary>Throws and taps that end with player 0 and player 1 sharing player 1's entry cell.</summary>
    private static readonly (int Draw, int Player, int Piece)[] Script =
    [
        (1, -1, -1), (6, 0, 0), (1, -1, -1),
        (1, -1, -1), (6, 1, 1), (3, 1, 0),
        (1, -1, -1), (4, -1, -1),
        (1, -1, -1), (5, -1, -1),
        (6, 0, 0),
    ];

    private IEnumerator InGame(TourContext t)
    {
        yield return t.Tap("Start");
        var logic = ClientObjects.InScene<GameLogic>(t.Game) ?? throw new InvalidOperationException("no offline game");
        var dice = new ScriptedDiceSource();
        logic.DiceSource = dice;
        t.Game.Clock.TimeScale = 3f;
        foreach (var (draw, player, piece) in Script)
        {
            yield return t.WaitUntil(() => OfflineAutoPlayer.NextTap(logic) is not null && logic.ActiveWalks == 0, 20, "the die");
            dice.Enqueue(draw);
            yield return t.Tap(logic.CurrentGameDice[logic.CurrentPlayer].Node);
            if (player < 0) continue;
            yield return t.WaitUntil(() => logic.IsWaitingForPieceTap, 20, "a piece to choose");
            yield return t.Tap(logic.CurrentPlayerPieces[player][piece].Node);
        }
        yield return t.WaitUntil(() => logic.CurrentGameDice[logic.CurrentPlayer].IsTappable && logic.ActiveWalks == 0, 20, "the next throw");
        t.Game.Clock.TimeScale = 1f;
        yield return t.WaitSeconds(0.6f);
        if (logic.PieceOf(0, 0)?.CurrentGlobalIndex != 13 || !logic.CurrentPlayerPieces[1].Any(p => p.CurrentGlobalIndex == 13))
            throw new InvalidOperationException("the scripted throws did not build the stack: " +
                string.Join(" ", logic.GlobalPieces.Select(p => $"{p.PlayerID}{p.PieceID}@{p.CurrentGlobalIndex}")));
        yield return t.Screenshot("offline-game");
    }

    /// <summary>Player 0 throws a 3 onto a piece of player 1 (a plain cell); the picture freezes
    /// the captured piece halfway home.</summary>
    private IEnumerator Capture(TourContext t)
    {
        var logic = ClientObjects.InScene<GameLogic>(t.Game) ?? throw new InvalidOperationException("no offline game");
        yield return t.WaitUntil(() => logic.ActiveWalks == 0 && logic.CurrentGameDice[logic.CurrentPlayer].IsTappable, 20, "a settled board");
        int before = logic.CurrentPlayer;
        int target = logic.LocalIndexToGlobalIndex(0, 33);
        logic.Place(0, 1, 30);
        logic.Place(1, 3, Array.IndexOf(logic.PlayerPath[1].MovablePositionIndex, target));
        logic.GiveTurnTo(0);
        var victim = logic.PieceOf(1, 3)!;
        yield return ThrowAndChoose(t, logic, 3, logic.PieceOf(0, 1)!);
        yield return t.WaitUntil(() => victim.IsFlyingHome && victim.Motion!.WalkProgress >= 0.45f, 20, "the captured piece in flight");
        yield return Frozen(t, "offline-capture");
        yield return HandBack(t, logic, before);
    }

    /// <summary>Player 0 throws a 3 that brings a piece from step 53 to its destination; the
    /// picture shows its burst.</summary>
    private IEnumerator Home(TourContext t)
    {
        var logic = ClientObjects.InScene<GameLogic>(t.Game) ?? throw new InvalidOperationException("no offline game");
        yield return t.WaitUntil(() => logic.ActiveWalks == 0 && logic.CurrentGameDice[logic.CurrentPlayer].IsTappable, 20, "a settled board");
        int before = logic.CurrentPlayer;
        logic.Place(0, 2, 53);
        logic.GiveTurnTo(0);
        var piece = logic.PieceOf(0, 2)!;
        yield return ThrowAndChoose(t, logic, 3, piece);
        yield return t.WaitUntil(() => piece.Arrival is { IsBursting: true, BurstProgress: >= 0.3f }, 20, "the arrival burst");
        yield return Frozen(t, "offline-home");
        yield return t.WaitUntil(() => piece.Arrival is { IsBursting: false }, 20, "the burst to end");
        yield return HandBack(t, logic, before);
    }

    /// <summary>Once the board is settled, the turn goes back to the player who had it before the
    /// step, so the steps after it see the game as they would without it.</summary>
    private IEnumerator HandBack(TourContext t, GameLogic logic, int player)
    {
        yield return t.WaitUntil(() => logic.ActiveWalks == 0 && logic.CurrentGameDice[logic.CurrentPlayer].IsTappable, 20, "a settled board");
        logic.GiveTurnTo(player);
    }

    private IEnumerator ThrowAndChoose(TourContext t, GameLogic logic, int draw, GamePiece piece)
    {
        var dice = new ScriptedDiceSource();
        logic.DiceSource = dice;
        dice.Enqueue(draw);
        yield return t.Tap(logic.CurrentGameDice[0].Node);
        yield return t.WaitUntil(() => logic.IsWaitingForPieceTap || logic.ActiveWalks > 0, 20, "a piece to choose");
        if (logic.IsWaitingForPieceTap) yield return t.Tap(piece.Node);
    }

    /// <summary>A picture of one moment of a motion: the game clock stands still while it is taken.</summary>
    private IEnumerator Frozen(TourContext t, string name)
    {
        float scale = t.Game.Clock.TimeScale;
        t.Game.Clock.TimeScale = 0f;
        yield return t.WaitFrames(1);
        yield return t.Screenshot(name);
        t.Game.Clock.TimeScale = scale;
    }

    private IEnumerator GameOver(TourContext t)
    {
        var logic = ClientObjects.InScene<GameLogic>(t.Game) ?? throw new InvalidOperationException("no offline game");
        // Three players one throw away from finishing, in the order they will finish.
        for (int p = 0; p < 3; p++)
        {
            for (int j = 0; j < 3; j++) logic.Place(p, j, 56);
            logic.Place(p, 3, 55);
        }
        var dice = new ScriptedDiceSource([1, 1, 1]);
        logic.DiceSource = dice;
        for (int i = 0; i < 3; i++)
        {
            yield return t.WaitUntil(() => (OfflineAutoPlayer.NextTap(logic) is not null && logic.ActiveWalks == 0) || logic.IsGameOver, 20, "the die");
            if (logic.IsGameOver) break;
            var tap = OfflineAutoPlayer.NextTap(logic)!;
            yield return t.Tap(tap);
        }
        yield return t.WaitUntil(() => t.Find("GameOverScreen") is { ActiveInHierarchy: true }, 20, "the game-over screen");
        yield return t.WaitSeconds(1.2f);
        yield return t.Screenshot("offline-gameover");
    }
}
