/*
 * Turns a handed-over replay into a playable scene. The first Build takes the source from the
 * hand-off and supplies the way back to the lobby; the second builds the board, the control bar
 * and the ReplayPlayer, which share one MatchEvents. The player puts recorded events into that
 * inbox and the board shows them, while the board's own sends go to a ReplaySender that acts only
 * on leaving.
 */
using System.Numerics;
using Velmora.Client.Online;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.History;

/// <summary>
/// The scene "Replay": a recorded match on the online board, seen from the player's seat, with the replay's
/// controls under it. It needs nothing but the record the match screen loaded.
/// </summary>
public static class ReplayScene
{
    public const string Name = "Replay";
    public const string LobbyScene = "Lobby";
    /// <summary>The replay controls: their height and their centre's distance from the bottom of the screen.</summary>
    public const float BarHeight = 184f, BarFromBottom = 110f;

    public static void Build(Node root, ReplayHandOff replay, TextCatalogues texts)
    {
        var game = root.Game!;
        if (replay.Source is not { } source)
        {
            // With nothing handed over, only the background is drawn and no board or player
            // exists.
            game.Log.Error(Name, "no match to replay: the scene stays empty");
            Ui.Background(root);
            return;
        }
        Build(root, source, texts, () =>
        {
            // The flag is set before the load, so the lobby finds it already true when it is
            // built.
            source.Returning = true;
            game.Scenes.Load(LobbyScene);
        });
    }

    public static ReplayPlayer Build(Node root, ReplaySource source, TextCatalogues texts, Action leave)
    {
        var record = source.Replay.Record;
        // A viewer id that is not among the record's players falls back to the first seat, so the
        // board has a local player who exists.
        var viewer = record.IndexOf(source.ViewerId) >= 0 ? source.ViewerId : record.Players[0].PlayerId;
        var setup = new MatchSetup
        {
            PlayerIds = record.Players.Select(p => p.PlayerId).ToArray(),
            Names = record.Players.Select(p => p.PlayerName).ToArray(),
            ProfileIndices = record.Players.Select(p => p.ProfileImageIndex).ToArray(),
            LocalPlayerId = viewer,
            LocalColour = MatchColours.Recall(root.Game!.Settings, record.MatchId) ?? Session.PawnType.yellow,
            CurrentPlayerId = record.FirstPlayerId,
            MatchId = record.MatchId,
            Stake = record.Stake,
            Prize = record.Prize,
            DiceCommitment = record.DiceCommitment,
            Watching = true,
        };
        // A replay has no connection to lose, so the probe answers true.
        var events = new MatchEvents(setup) { ConnectionProbe = () => true };
        var board = GameScene.Build(root, events, new ReplaySender(leave), texts);

        // Under the local seat's card and clear of it, where the live board has its chat button.
        var bar = Ui.Panel(root, "ReplayControls", new Vector2(1000, BarHeight), ClientStyle.CardColor, Theme.RadiusLarge, border: Theme.PanelBorder);
        // The bar's centre is 110 above the bottom edge; at 184 high it spans 18 to 202.
        bar.Anchor(0.5f, 1f, 0, -BarFromBottom);
        var counter = Ui.Label(bar, "", 34, Theme.TextPrimary, box: new Vector2(440, 52), bold: true, name: "MoveCounter");
        counter.Node.Anchor(0f, 0f, 250, 36);
        var turn = Ui.Label(bar, "", 34, Theme.Gold, box: new Vector2(480, 52), name: "TurnOwner");
        turn.Node.Anchor(1f, 0f, -260, 36);
        // The player comes before the buttons because their actions call it; the play and speed
        // buttons are therefore assigned to it afterwards.
        var player = root.AddComponent(new ReplayPlayer { Texts = texts, Replay = source.Replay, Events = events, Board = board, Counter = counter, TurnOwner = turn });
        var size = new Vector2(200, 100);
        var back = ClientStyle.Button(bar, "-1", size, ButtonColors.Secondary, () => player.StepBack(), "StepBack");
        back.Node.Anchor(0f, 1f, 130, -62);
        var play = ClientStyle.Button(bar, texts[HistoryTexts.Play], size with { X = 260 }, ButtonColors.Success, player.TogglePlay, "PlayPause");
        play.Node.Anchor(0.5f, 1f, -130, -62);
        var forward = ClientStyle.Button(bar, "+1", size, ButtonColors.Secondary, () => player.StepForward(), "StepForward");
        forward.Node.Anchor(0.5f, 1f, 130, -62);
        var speed = ClientStyle.Button(bar, "1x", size, ButtonColors.Info, player.NextSpeed, "Speed");
        speed.Node.Anchor(1f, 1f, -130, -62);
        player.PlayButton = play;
        player.SpeedButton = speed;
        player.Refresh();
        // The bar was added after the board, so the leave dialog is moved last to lie over it.
        board.LeaveDialog?.Node.SetAsLastSibling();
        return player;
    }
}
