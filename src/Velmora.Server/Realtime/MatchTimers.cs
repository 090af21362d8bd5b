namespace Velmora.Server.Realtime;

/// <summary>The timers of one match: the start wait, the turn, the walk and the bot's next step (each seat has its drop timer).</summary>
public sealed class MatchTimers
{
    public MatchTimers(GameClock clock)
    {
        Start = clock.NewTimer();
        Turn = clock.NewTimer();
        Walk = clock.NewTimer();
        Bot = clock.NewTimer();
    }

    public GameClock.GameTimer Start { get; }
    public GameClock.GameTimer Turn { get; }
    public GameClock.GameTimer Walk { get; }
    public GameClock.GameTimer Bot { get; }

    /// <summary>No timer of the match fires any more, the seats' drop timers included.</summary>
    public void StopAll(IEnumerable<Seat> seats)
    {
        foreach (var t in new[] { Start, Turn, Walk, Bot })
        {
            t.Cancel();
        }
        foreach (var x in seats)
        {
            x.DropTimer.Cancel();
        }
    }
}
