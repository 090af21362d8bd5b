using System.Text.Json.Nodes;

namespace Velmora.Server.Realtime;

/// <summary>
/// The two ends of a match, in the store first: the result recorded (and the prize paid) or every stake refunded,
/// each in one transaction. Only once that is committed do the players hear of it and the hub let the match go.
/// </summary>
public sealed class MatchEnding(Match match, MatchServices s, MatchOutbox outbox, MatchKeeper keeper)
{
    /// <summary>
    /// Every stake goes back; once that is committed the others hear that the leaver at <paramref name="seat"/> is
    /// out (a queued match's others are searching again; a private room's go back to the lobby, its room being gone).
    /// </summary>
    public void Refund(int seat, string reason)
    {
        var p = match.Seats[seat];
        s.Clock.AfterWrite(s.Records.Cancel(match.Id, match.Epoch, MatchRecorder.Cancelled(match)), () =>
        {
            keeper.Closed = true;
            s.Logger.LogInformation("Match {Match} called off; every stake refunded", match.Id);
            // Told once the refund is committed, so a wallet read on hearing it shows the stake back;
            // calledOff says that no match is left to wait in: they are searching again.
            outbox.ToOthers(seat, Events.PlayerOut, new JsonObject
            {
                ["playerId"] = p.PlayerId, ["reason"] = reason, ["calledOff"] = true, ["searchingAgain"] = match.FromQueue,
            });
            s.Ended(match);
        });
    }

    /// <summary>The result is recorded and the prize paid; once that is committed every player hears who won.</summary>
    public void Record(int seat)
    {
        var winner = match.Seats[seat];
        var humans = match.Seats.Where(x => !x.IsBot).Select(x => x.Member!.RecordId).ToList();
        var placings = MatchResult.Placings(match.State, seat, match.Seats);
        var record = MatchRecorder.Won(match);
        s.Clock.AfterWrite(s.Records.Finish(match.Id, match.Kind, winner.Member?.RecordId, match.PrizePaise, humans, match.Epoch, record, placings), () =>
        {
            keeper.Closed = true;
            s.Logger.LogInformation("Match {Match} won by {Player}", match.Id, winner.PlayerId);
            outbox.ToAll(Events.OnPlayerWin, MatchMessages.Won(match, winner, placings));
            s.Ended(match);
        });
    }
}
