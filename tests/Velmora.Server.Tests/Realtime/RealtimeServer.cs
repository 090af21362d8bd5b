using Microsoft.Extensions.Time.Testing;
using Velmora.Server.Configuration;

namespace Velmora.Server.Tests.Realtime;

/// <summary>
/// A real server for game tests: a clock that moves only when a test advances it (turn times, graces,
/// bot delays) and scripted dice; a whole match therefore has a known course and length.
/// </summary>
public class RealtimeServer : TestServer
{
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 24, 6, 0, 0, TimeSpan.Zero));
    public ScriptedDice Dice { get; } = new();

    protected override void Configure(ServerOptions options)
    {
        options.Clock = Clock;
        options.Realtime.DiceSource = Dice;
        options.Realtime.EventsPerSecond = 1000;
    }

    /// <summary>A registered player with this much in the wallet, connected to the game service.</summary>
    public async Task<GameClient> Player(decimal recharge = 0, decimal win = 0)
    {
        var session = await Register();
        if (recharge > 0 || win > 0)
        {
            Host.Admin.CreditWallet(session.Mobile, recharge, win);
        }
        return await GameClient.Connect(Host.BaseUrl, session);
    }

    /// <summary>Waits (with a cap) until the server log has a line containing the text, e.g. that it saw a disconnection.</summary>
    public async Task WaitForLog(string text)
    {
        var deadline = DateTime.UtcNow + GameClient.Cap;
        while (!ServerLog().Contains(text, StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < deadline, "The server log never said: " + text);
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Waits until the server has taken up a player's disconnection. Its log line is written as the match hub starts on
    /// it, before the seat's drop grace is set; a step queued on the hub behind it runs once all of that is done, so a
    /// clock moved on afterwards finds the grace running.
    /// </summary>
    public async Task WaitForDisconnect(string playerId)
    {
        await WaitForLog($"Player {playerId} disconnected");
        await ((Velmora.Server.Realtime.MatchHub)Host.Services.GetService(typeof(Velmora.Server.Realtime.MatchHub))!).OnlineAt(0);
    }

    /// <summary>Moves the server's clock forward in steps of at most a second, so every timer due on the way fires in order.</summary>
    public void Advance(TimeSpan by)
    {
        var step = TimeSpan.FromSeconds(1);
        while (by > TimeSpan.Zero)
        {
            var d = by < step ? by : step;
            Clock.Advance(d);
            by -= d;
        }
    }
}

/// <summary>A server on which missed turns do not put anyone out, so only the drop grace does.</summary>
public sealed class PatientServer : RealtimeServer
{
    protected override void Configure(ServerOptions options)
    {
        base.Configure(options);
        options.Realtime.MissedTurnsLimit = 1000;
    }
}

/// <summary>A server with its real, provably fair dice.</summary>
public sealed class FairDiceServer : RealtimeServer
{
    protected override void Configure(ServerOptions options)
    {
        base.Configure(options);
        options.Realtime.DiceSource = null;
    }
}

/// <summary>A server whose private rooms play for a stake of 5.</summary>
public sealed class StakedRoomServer : RealtimeServer
{
    protected override void Configure(ServerOptions options)
    {
        base.Configure(options);
        options.Realtime.PrivateRoomStake = 5;
    }
}

/// <summary>A server that throttles floods at 20 events a second per connection, as in production.</summary>
public sealed class ThrottledServer : RealtimeServer
{
    protected override void Configure(ServerOptions options)
    {
        base.Configure(options);
        options.Realtime.EventsPerSecond = 20;
        // Short, so that the flood tests see their summaries soon; the default is 10 s.
        options.Realtime.DropLogInterval = TimeSpan.FromMilliseconds(250);
    }
}
