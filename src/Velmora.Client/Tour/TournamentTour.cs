using System.Collections;
using Velmora.Client.Backend;
using Velmora.Client.Lobby;
using Velmora.Client.Money;
using Velmora.Client.Online;
using Velmora.Client.Realtime;
using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Tour;

/// <summary>
/// The tour's tournament: the demo player joins one being played (its other entrants have played some matches),
/// its screen with the leaderboard, a tournament match against a second player with its banner and the points on the
/// result, and the tournament's result once the operator has closed it.
/// </summary>
public sealed class TournamentTour(ScreenServices client, IMoneyTourOperator? tourOperator)
{
    /// <summary>After the private room's match (290-291), before the account reset (300).</summary>
    public const int Order = 292;

    private sealed class State(ClientConfig config)
    {
        public string Id = "";
        public TourHelperPlayer Opponent = new(PawnType.blue, config);
    }

    public static void Register(TourRegistry tours, ScreenServices client, IMoneyTourOperator? tourOperator) =>
        new TournamentTour(client, tourOperator).Add(tours);

    private void Add(TourRegistry tours)
    {
        var state = new State(client.Config);
        tours.Add(new TourStep("lobby-tournament-board", t => Board(t, state)) { Order = Order });
        tours.Add(new TourStep("tournament-match", t => Match(t, state)) { Order = Order + 1, TimeoutSeconds = 120f });
        tours.Add(new TourStep("lobby-tournament-result", t => Result(t, state)) { Order = Order + 2 });
    }

    private IMoneyTourOperator Operator(TourContext t) =>
        tourOperator ?? throw new InvalidOperationException("the tournament steps need the backend the program runs itself");

    private TournamentBoard BoardOf(TourContext t) =>
        ClientObjects.InScene<TournamentBoard>(t.Game) ?? throw new InvalidOperationException("no tournament screen");

    private IEnumerator Board(TourContext t, State state)
    {
        var op = Operator(t);
        yield return t.WaitForScene(LobbyScene.Name, 20f);
        yield return t.WaitUntil(() => t.Find("LoadingPanel") is not { ActiveInHierarchy: true }, 15f, "the lobby");
        yield return TourActions.WaitPopupGone(t);
        state.Id = op.SeedTournament();
        op.Credit(client.Session.MobileNumber ?? "", 100, 0);
        var apis = client.Rest;
        var join = apis.StartRoutine(apis.JoinTournament(state.Id));
        yield return t.WaitUntil(() => join.IsDone, 20f, "the join");
        yield return TourActions.WaitPopupGone(t);
        var board = BoardOf(t);
        board.Open(state.Id);
        yield return t.WaitUntil(() => board.View is not null && board.Board.Count >= 6, 20f, "the leaderboard");
        yield return t.WaitSeconds(1.2f);
        yield return t.Screenshot("lobby-tournament-board");
    }

    private IEnumerator Match(TourContext t, State state)
    {
        var op = Operator(t);
        var opponent = state.Opponent;
        try
        {
            var who = op.RegisterOpponent(11);
            op.JoinTournament(who, state.Id);
            var socket = opponent.Connect(t.Game, who).Socket;
            var id = state.Id;
            socket.ConnectToServer(() => socket.Start_TournamentMatch(id, 2));
            var board = BoardOf(t);
            yield return t.WaitUntil(() => opponent.Pump() && board.PlayButton is { Interactable: true }, 10f, "Play match");
            yield return t.Tap(board.PlayButton!.Node);
            yield return t.WaitUntil(() => opponent.Pump() && t.Game.Scenes.ActiveScene == GameScene.Name &&
                ClientObjects.InScene<OnlineGame>(t.Game) is { IsStarted: true }, 30f, "the tournament match");
            // Both have said they are in (the second player's events run only when pumped): play has begun.
            var until = t.Game.Clock.RealTime + 2;
            yield return t.WaitUntil(() => opponent.Pump() && opponent.Client!.Response.CurrentMatch is not null && t.Game.Clock.RealTime >= until,
                10f, "the second player in the match");
            yield return t.Screenshot("tournament-match");
            // The second player leaves: the demo player wins and sees the points and his new rank.
            socket.LeaveGame();
            yield return t.WaitUntil(() => opponent.Pump() && ClientObjects.InScene<OnlineGame>(t.Game)?.Result is { IsShown: true } r &&
                r.Amount.Content.Contains(RankWords(), StringComparison.Ordinal), 30f, "the tournament match's result");
            yield return t.WaitSeconds(0.5f);
            yield return t.Screenshot("tournament-match-result");
            yield return t.Tap(ClientObjects.InScene<OnlineGame>(t.Game)!.Result!.Back.Node);
            yield return t.WaitForScene(LobbyScene.Name, 20f);
        }
        finally
        {
            opponent.Close();
        }
    }

    private IEnumerator Result(TourContext t, State state)
    {
        yield return t.WaitUntil(() => t.Find("LoadingPanel") is not { ActiveInHierarchy: true }, 15f, "the lobby");
        Operator(t).CloseTournament(state.Id);
        var board = BoardOf(t);
        board.Open(state.Id);
        yield return t.WaitUntil(() => board.View is { Status: "completed" } && board.Board.Count > 0 && board.Board[0].Prize is not null, 20f,
            "the tournament's result");
        yield return TourActions.WaitPopupGone(t);
        t.Find("TournamentNewsPopup")?.SetVisible(false);
        yield return t.WaitSeconds(1f);
        yield return t.Screenshot("lobby-tournament-result");
        board.Node.SetVisible(false);
    }

    /// <summary>The words between a match's points and the rank the result adds once the tournament says it: " · Rank ".</summary>
    private string RankWords()
    {
        var said = client.Texts["tournament.match_points_rank"];
        int from = said.IndexOf("{points}", StringComparison.Ordinal) + "{points}".Length;
        return said[from..said.IndexOf("{rank}", StringComparison.Ordinal)];
    }
}
