/*
 * Registers three tour steps that go from the lobby's match history into a replay and back, with
 * one screenshot each. The steps build on each other: List leaves the history open with its rows,
 * Replay opens a record from it and ends in the replay scene, and Dice begins by leaving that
 * scene. They pass no object along; each finds the panel again through Panel. Only List can start
 * from another scene, because it loads the lobby itself.
 */
using System.Collections;
using Velmora.Client.History;
using Velmora.Client.Lobby;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>
/// The tour's match history, after the online match was played out: the profile's list, the replay of the newest
/// match stopped in mid-match, and the check of its dice back on the match's screen.
/// </summary>
public static class HistoryTour
{
    public const int Order = 660;
    /// <summary>Entries the replay shows before its picture.</summary>
    public const int EntriesBeforePicture = 90;

    public static void Register(TourRegistry tours)
    {
        tours.Add(new TourStep("history-list", List) { Order = Order });
        // The wait for mid-match alone may take 150 seconds, so this step's limit has to stay
        // above that.
        tours.Add(new TourStep("history-replay", Replay) { Order = Order + 1, TimeoutSeconds = 180f });
        tours.Add(new TourStep("history-dice", Dice) { Order = Order + 2 });
    }

    /// <summary>
    /// Looked up anew on each call, because the steps change scenes and a panel kept from before
    /// would belong to the scene that was left.
    /// </summary>
    private static MatchHistoryPanel? Panel(TourContext t) => ClientObjects.InScene<MatchHistoryPanel>(t.Game);

    private static IEnumerator List(TourContext t)
    {
        if (t.Game.Scenes.ActiveScene != LobbyScene.Name)
        {
            t.Game.Scenes.Load(LobbyScene.Name);
            yield return t.WaitForScene(LobbyScene.Name, 20f);
        }
        yield return t.WaitUntil(() => NodePath.InGame(t.Game, "LoadingPanel") is not { ActiveInHierarchy: true }, 15f, "the loading bar");
        yield return TourActions.WaitPopupGone(t);
        yield return TourActions.Tap(t, "Header/AvatarButton");
        yield return TourActions.Tap(t, "ProfilePanel/Card/MatchHistory");
        // An empty history never meets this condition, so the player needs at least one recorded
        // match before this step.
        yield return t.WaitUntil(() => Panel(t) is { RowCount: > 0 }, 20f, "the match history");
        yield return t.WaitFrames(10);
        yield return t.Screenshot("history-list");
    }

    private static IEnumerator Replay(TourContext t)
    {
        var panel = Panel(t) ?? throw new InvalidOperationException("no match history");
        yield return t.Tap(panel.Rows.FindDeep("Match0")!);
        yield return t.WaitUntil(() => panel.Match is not null, 20f, "the match record");
        yield return t.Tap(panel.Replay.Node);
        yield return t.WaitForScene(ReplayScene.Name, 20f);
        var player = ClientObjects.InScene<ReplayPlayer>(t.Game) ?? throw new InvalidOperationException("no replay");
        // The smaller of 90 and half the record, so a short match is also caught midway: 400
        // entries stop at 90, 100 entries at 50.
        int until = Math.Min(EntriesBeforePicture, player.Replay.Count / 2);
        yield return TourActions.Tap(t, "ReplayControls/Speed");
        yield return TourActions.Tap(t, "ReplayControls/Speed");
        yield return TourActions.Tap(t, "ReplayControls/PlayPause");
        yield return t.WaitUntil(() => player.Position >= until, 150f, "the replay to reach mid-match");
        yield return TourActions.Tap(t, "ReplayControls/PlayPause");
        // The pause can come while a move is still being shown, so the picture waits for the board
        // as well as the position.
        yield return t.WaitUntil(() => player.AtRest, 20f, "the board to come to rest");
        yield return t.WaitFrames(5);
        yield return t.Screenshot("history-replay");
    }

    private static IEnumerator Dice(TourContext t)
    {
        yield return TourActions.Tap(t, "LeaveMatch");
        yield return t.WaitForScene(LobbyScene.Name, 20f);
        // The panel must exist, hold a match and show its popup; the dice button tapped next sits
        // on that popup.
        yield return t.WaitUntil(() => Panel(t) is { Match: not null } p && p.MatchPopup.ActiveInHierarchy, 20f, "the match's screen");
        yield return TourActions.Tap(t, MatchHistoryPanel.MatchName + "/Card/CheckDice");
        yield return t.WaitUntil(() => Panel(t)!.CheckLine.Content.Length > 0, 10f, "the dice check");
        yield return t.WaitFrames(10);
        yield return TourActions.WaitPopupGone(t);
        yield return t.Screenshot("history-dice");
        // Hides the popups from the match outwards to the profile, leaving the lobby uncovered for
        // later steps; one that is missing is skipped.
        foreach (var popup in new[] { MatchHistoryPanel.MatchName, MatchHistoryPanel.ListName, "ProfilePanel" })
            NodePath.Find(t.Game.Scenes.Root!, popup)?.SetVisible(false);
    }
}
