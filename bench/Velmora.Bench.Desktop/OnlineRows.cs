using System.Collections;
using Velmora.Client.Lobby;
using Velmora.Client.Online;
using Velmora.Client.Shared;
using Velmora.Engine.Scene;
using Velmora.Engine.Tour;

namespace Velmora.Bench.Desktop;

/// <summary>
/// The online rows' preparation: a search that waits (a staked table nobody else sits at, so no
/// match opens while it is measured), and a match on the practice table brought to the player's
/// own turn, where only the turn ring drains and the active seat glows.
/// </summary>
public static class OnlineRows
{
    /// <summary>The staked table the waiting search is for (the lobby steps credit the wallet).</summary>
    public const int WaitingStake = 10;
    /// <summary>The backend's turn limit for the match row: it must not play the turn itself while it is measured.</summary>
    public static readonly TimeSpan MatchTurnTime = TimeSpan.FromSeconds(60);

    public static IEnumerator Search(TourContext c, int stake)
    {
        c.Find("WithdrawalPanel")?.SetVisible(false);
        // A status message from the step before lies over the lobby until it times out.
        yield return c.WaitSeconds(3.5f);
        var lobby = ClientObjects.InScene<LobbyUI>(c.Game) ?? throw new InvalidOperationException("no lobby");
        lobby.StartQuickMatchmaking(stake);
        yield return c.WaitUntil(() => c.Find(MatchmakingScreen.Name) is { ActiveInHierarchy: true }, 20f, "the matchmaking panel");
    }

    public static IEnumerator OwnTurn(TourContext c)
    {
        yield return Search(c, 0);
        yield return c.WaitForScene(GameScene.Name, 40f);
        yield return c.WaitUntil(() => Board(c.Game) is { IsStarted: true }, 20f, "the board");
        yield return c.WaitUntil(() => Board(c.Game) is { } b && IsOwnTurn(b) && b.TimeLeft > OnlineGame.TimerDuration - 0.5f, 60f, "the player's turn");
    }

    public static OnlineGame? Board(IGame game) =>
        game.Scenes.ActiveScene == GameScene.Name ? ClientObjects.InScene<OnlineGame>(game) : null;

    /// <summary>The die waits for the player's tap and nothing moves.</summary>
    public static bool IsOwnTurn(OnlineGame b) =>
        !b.IsBusy && b.CanRollDice && b.CurrentPlayersChance == b.LocalPlayer && b.RingRunning
        && !b.Dice.Any(d => d is { IsRolling: true });
}
