/*
 * Turns server events into changes on the local board: Apply picks a handler, which resolves
 * player ids to positions and updates the rules state, the turn flags and the views. A move
 * reported by the server is only started here, through MoveTo; the state takes it when the walk
 * ends in PawnWalkEnded, while Rebuild replaces the state at once from a snapshot.
 * CurrentPlayersChance, CurrentPawn, CanRollDice and PlayerCanMove are shared with the tap
 * handlers, which refuse taps by them. Events that come before the match has players are dropped.
 */
using Velmora.Client.Texts;
using Velmora.Engine;
using Velmora.Rules;

namespace Velmora.Client.Online;

public sealed partial class OnlineGame
{
    /// <summary>Applies one server event to the board.</summary>
    public void Apply(in MatchEvent e)
    {
        if (PlayerCount == 0) return;
        switch (e.Kind)
        {
            case MatchEventKind.DiceRolled: DiceRolled(e.PlayerId, e.DiceValue, e.OtherId, e.Index); break;
            case MatchEventKind.PlayerMoved: PlayerMoved(e.PlayerId, e.Number, e.DiceValue, e.OtherId, e.Index); break;
            case MatchEventKind.PlayerFinishedMoving: PlayerFinishedMoving(e.DiceValue, e.PlayerId); break;
            case MatchEventKind.SwitchPlayer:
                TurnMissed(e.OtherId, e.Number, e.Index);
                SwitchPlayer(e.PlayerId);
                break;
            case MatchEventKind.AvoidSwitchPlayer:
                // Only shows the throw and sets the dice value; unlike DiceRolled it records no
                // die and starts no move.
                if (PlayerOf(e.PlayerId) is var p and >= 0) RollDice(p, e.DiceValue);
                break;
            // A negative number means none was given and is handed on as null.
            case MatchEventKind.PlayerWon: PlayerWon(e.PlayerId, e.Prize, e.Text, e.Seeds, e.Number >= 0 ? e.Number : null); break;
            case MatchEventKind.PlayerOut: PlayerOut(e.PlayerId, e.Text ?? ""); break;
            case MatchEventKind.MatchState: Rebuild(e.State!); break;
            case MatchEventKind.MoveRefused:
                // No automatic move after a refusal: the same move could be refused again and again.
                if (e.State is not null) Rebuild(e.State, autoMove: false);
                // The server's own words win over the catalogue's general refusal text.
                ShowNotice(string.IsNullOrEmpty(e.Text) ? Texts[MatchTexts.Refused] : e.Text);
                break;
        }
    }

    /// <summary>The position of a player id in allPlayersId; -1 (with the roster's warning) when it has none.</summary>
    private int PlayerOf(string id)
    {
        int p = _setup.IndexOf(id);
        if (p < 0) Game.Log.Warn(LogLabel, "PawnType not found for playerId " + id + ". Returning default PawnType.");
        return p;
    }

    /// <summary>
    /// Handles a throw for any player, but only the local player's throw leads on to highlights, an
    /// automatic move or passing the turn.
    /// </summary>
    private void DiceRolled(string playerId, int v, string nextPlayerId, int dieIndex)
    {
        int p = PlayerOf(playerId);
        if (p < 0) return;
        // Only a die with a real index and a face from 1 to 6 is recorded; a repeated index
        // overwrites its earlier entry.
        if (dieIndex >= 0 && v is >= 1 and <= 6) Events.SeenDice[dieIndex] = v;
        RollDice(p, v);
        int n = _setup.IndexOf(nextPlayerId);
        if (p == LocalPlayer)
        {
            CurrentDiceValue = v;
            if (CanPlayerMovePawns(p, v))
            {
                HighlightMovablePawns(p, v);
                NextPlayer = n;
                PlayerCanMove = true;
                // Counts for CurrentPawn, which RollDice has just set to the local player, so
                // RollDice has to run first.
                int count = MoveablePawnsCount(v);
                Game.Log.Info(LogLabel, "Player can move pawn/pawns " + count);
                if (count == 1)
                {
                    Game.Log.Info(LogLabel, "dice value is " + v + " and only one pawn can move, auto moving the pawn");
                    // Comes after PlayerCanMove is set, because the automatic move clears that
                    // flag again when it is done.
                    AutoMoveTheOnlyPawn(v);
                }
            }
            else
            {
                Game.Log.Info(LogLabel, "player can't move pawns");
                // With no legal move the turn is passed on here at once, and the server is then
                // told.
                CurrentPlayersChance = n;
                Sender.SwitchPlayers();
            }
        }
        else if (!CanPlayerMovePawns(p, v))
        {
            // This flag alone does not let the local player roll: DieTapped also wants
            // CurrentPlayersChance to be his.
            CanRollDice = true;
        }
    }

    /// <summary>Shows a throw on the die at the roller's seat and sets the value local moves use.</summary>
    public void RollDice(int player, int v)
    {
        Play(RollSound);
        Game.Log.Info(LogLabel, "Server Dice Rolled by : " + _setup.PlayerIds[player] + " with value : " + v);
        if (player == LocalPlayer) ShowMyChance(false);
        int face;
        // Faces count from 0 here, so a throw of 6 is face 5. A value of 0 carries no throw and a
        // face is drawn locally instead.
        if (v != 0)
        {
            if (v == 6) ResetTimer();
            face = v - 1;
        }
        else
        {
            face = Random.Next(0, 6);
        }
        // Tests the player served before this throw, since CurrentPawn changes only further down.
        // The dice rule is asked only for a locally drawn face while the local player is served; a
        // result of 0 keeps the drawn face.
        if (CurrentPawn != LocalPlayer || v != 0)
        {
            CurrentDiceValue = face + 1;
        }
        else
        {
            int a = _diceRule.Apply(face + 1, AnyLocalPawnLeftHome());
            if (a != 0)
            {
                CurrentDiceValue = a;
                face = a - 1;
            }
            else
            {
                CurrentDiceValue = face + 1;
            }
        }
        if (player == LocalPlayer) CurrentPawn = LocalPlayer;
        if (face is >= 0 and <= 5) Dice[_viewSeat[player]]?.Roll(face + 1);
    }

    /// <summary>
    /// A pawn that has arrived counts as having left home too.
    /// </summary>
    private bool AnyLocalPawnLeftHome()
    {
        if (LocalPlayer < 0) return false;
        for (int k = 0; k < GameState.PawnsPerPlayer; k++) if (_state!.StepOf(LocalPlayer, k) != Board.Home) return true;
        return false;
    }

    private void PlayerMoved(string playerId, int pawnNo, int v, string capturedId, int capturedNo)
    {
        int p = PlayerOf(playerId);
        if (p < 0) return;
        var pawn = Pawn(p, pawnNo);
        if (pawn is null)
        {
            Game.Log.Warn(LogLabel, "no pawn " + pawnNo + " of " + playerId);
            return;
        }
        int steps;
        // Pawn numbers run from 1 to 4 in messages, while the state counts pawns from 0.
        if (_state!.StepOf(p, pawnNo - 1) == Board.Home)
        {
            if (v != 6)
            {
                Game.Log.Info(LogLabel, "pawn not moved as its in home and dice value is not 6");
                return;
            }
            Game.Log.Info(LogLabel, "pawn is moving out of home");
            // A six takes a pawn out by one step, not six. MoveTo compares this count with the
            // preview's and does not show the move if they differ.
            steps = 1;
        }
        else
        {
            steps = v;
        }
        // The captured pawn as a slot, player * 4 + pawn: player 2 with pawn number 3 gives 2 * 4
        // + 3 - 1 = 10. It stays -1 when nothing valid was captured, and PawnWalkEnded uses it
        // once the walk is over.
        int victim = -1;
        if (!string.IsNullOrEmpty(capturedId) && _setup.IndexOf(capturedId) is var vp and >= 0 && capturedNo is >= 1 and <= 4)
            victim = vp * 4 + capturedNo - 1;
        MoveTo(pawn, v, steps, fromServer: true, serverVictim: victim);
    }

    private void PlayerFinishedMoving(int v, string nextPlayerId)
    {
        int n = PlayerOf(nextPlayerId);
        if (n < 0) return;
        CurrentPawn = n;
        // After a six the clock is left alone: RollDice has already reset it, and MoveTo stops it
        // only for other values.
        if (v != 6) StartTimer(n);
        CurrentPlayersChance = n;
        if (n == LocalPlayer) CanRollDice = true;
    }

    private void SwitchPlayer(string passedTo)
    {
        int t = PlayerOf(passedTo);
        if (t < 0) return;
        // Also forgets the pawn chosen with Tab, so a choice cannot carry over into the next turn.
        RemoveAllHighlights();
        CurrentPlayersChance = t;
        StartTimer(t);
        if (t == LocalPlayer) CurrentPawn = t;
        else PlayerCanMove = false;
        if (t == LocalPlayer)
        {
            CanRollDice = true;
            ShowMyChance(true);
        }
    }

    private void PlayerOut(string playerId, string reason)
    {
        int p = PlayerOf(playerId);
        if (p < 0) return;
        Game.Log.Info(LogLabel, "player out: " + playerId + " (" + reason + ")");
        // A player already removed, or a match already over, leaves the state as it is, so a
        // repeated event does no second removal.
        if (_state!.IsIn(p) && !_state.IsOver) _state = _state.Remove(p);
        for (int k = 1; k <= 4; k++)
        {
            var pawn = Pawn(p, k);
            if (pawn is null) continue;
            pawn.PlaceAt(Board.Home);
            pawn.SetHighlight(false);
            pawn.Node.SetVisible(false);
        }
        Panels[_viewSeat[p]]?.MarkOut(reason);
        Dice[_viewSeat[p]]?.Node.SetVisible(p == LocalPlayer);
        if (p != LocalPlayer) ShowNotice(Texts.Format(OutText(reason), ("name", NameOf(p))));
        // Hidden pawns no longer count as resting on a cell, so those that shared a spot with them
        // must be laid out again.
        Relayout();
        // The server tells an out player nothing more of the match, the result included.
        if (p == LocalPlayer && reason != "left") LocalPlayerOut(reason);
    }

    private static string OutText(string reason) => reason switch
    {
        "timeout" => "match.other_out.timeout",
        "dropped" => "match.other_out.dropped",
        _ => "match.other_out.left",
    };

    /// <summary>Puts the board as the server has it (after a reconnection, or with a refused move) and goes on from there.</summary>
    public void Rebuild(MatchSnapshot snapshot, bool autoMove = true)
    {
        // An unknown current player starts the state at position 0, though the turn fields below
        // keep -1 for him.
        var state = GameState.Start(RuleSet.Online, PlayerCount, Math.Max(0, _setup.IndexOf(snapshot.CurrentPlayerId)));
        var outs = new List<int>();
        foreach (var sp in snapshot.Players)
        {
            int p = _setup.IndexOf(sp.PlayerId);
            if (p < 0) continue;
            if (sp.Out) { outs.Add(p); continue; }
            // Pawns missing from a short list keep their starting step, and extra ones are
            // ignored.
            for (int k = 0; k < GameState.PawnsPerPlayer && k < sp.Pawns.Count; k++)
            {
                int step = Math.Clamp(sp.Pawns[k], Board.Home, Board.FinalStep);
                if (!state.IsOver) state = state.WithStep(p, k, step);
            }
        }
        // Removed only after every pawn is placed: a removal that ended the match earlier would
        // make the IsOver test skip the remaining pawns.
        foreach (var p in outs) state = state.Remove(p);
        _state = state;
        for (int p = 0; p < PlayerCount; p++)
            for (int k = 1; k <= 4; k++)
            {
                var pawn = Pawn(p, k);
                if (pawn is null) continue;
                pawn.PlaceAt(_state.IsRemoved(p) ? Board.Home : _state.StepOf(p, k - 1));
                pawn.Node.SetVisible(!_state.IsRemoved(p));
                pawn.SetHighlight(false);
            }
        foreach (var p in outs)
        {
            // The snapshot says only that a player is out, not why, so the general reason is used.
            Panels[_viewSeat[p]]?.MarkOut("left");
            if (p != LocalPlayer) Dice[_viewSeat[p]]?.Node.SetVisible(false);
        }
        Relayout();
        int current = _setup.IndexOf(snapshot.CurrentPlayerId);
        CurrentPlayersChance = current;
        // Must be set before the movable pawns are counted below, as MoveablePawnsCount reads it.
        CurrentPawn = current;
        // Both permissions are withdrawn first; below, the local player gets back the roll if no
        // throw is pending, or the move if the pending throw can be played.
        PlayerCanMove = false;
        CanRollDice = false;
        StartTimer(current);
        // Follows StartTimer so that the server's remaining time replaces the one set there; with
        // a TimerDuration of 30, a value of 45 would become 30.
        if (snapshot.TurnTimeLeft is { } left && RingRunning) TimeLeft = Math.Clamp(left, 0f, TimerDuration);
        if (current != LocalPlayer) return;
        int v = snapshot.RolledValue;
        if (v == 0)
        {
            CanRollDice = true;
            ShowMyChance(true);
            return;
        }
        CurrentDiceValue = v;
        Dice[0]?.ShowRest(v);
        if (!CanPlayerMovePawns(current, v)) return;
        HighlightMovablePawns(current, v);
        PlayerCanMove = true;
        if (autoMove && MoveablePawnsCount(v) == 1) AutoMoveTheOnlyPawn(v);
    }

    /// <summary>
    /// A new notice replaces the one on show and starts its time afresh.
    /// </summary>
    private void ShowNotice(string text)
    {
        if (Notice is null) return;
        Notice.Content = text;
        Notice.Node.SetVisible(true);
        _noticeLeft = NoticeSeconds;
    }

    private const float NoticeSeconds = 4f;
    private float _noticeLeft;
}
