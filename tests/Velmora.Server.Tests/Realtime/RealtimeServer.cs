using Microsoft.Extensions.Time.Testing;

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
