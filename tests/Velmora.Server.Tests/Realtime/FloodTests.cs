namespace Velmora.Server.Tests.Realtime;

/// <summary>A flood from one connection is throttled; the others are not affected.</summary>
public sealed class FloodTests(ThrottledServer server) : IClassFixture<ThrottledServer>
{
    [Fact]
    public async Task A_flood_is_throttled_per_connection_and_logged()
    {
        var a = await server.Player(recharge: 10);
        var b = await server.Player(recharge: 10);
        await Table.Queue(server, [a, b], 10);
        for (var i = 0; i < 300; i++)
        {
            await a.EmitNone("get_chat_history");
        }
        await b.EmitNone("get_chat_history");
        await b.Next("chat_history");
        // The burst allowance is 40 events (a few went on joining the match), and at 20 a second the refill
        // during the flood is far below 300.
        await a.Next("chat_history");
        Assert.InRange(a.Count("chat_history"), 1, 299);
        // The first answer may come back before the server has reached the events it drops.
        await server.WaitForLog($"Dropped get_chat_history from {a.PlayerId}: too many events");
    }
}
