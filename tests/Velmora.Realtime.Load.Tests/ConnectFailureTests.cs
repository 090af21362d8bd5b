/*
 * Checks how the load client reports a failed connect and how port ranges are parsed and handed
 * out. The connect cases run against a real loopback listener, either stopped beforehand or
 * accepting without ever replying, and look for the client, address and cause in the exception
 * message. The port cases need no network.
 */
using System.Net;
using System.Net.Sockets;
using Velmora.Realtime.Load;

namespace Velmora.Realtime.Load.Tests;

/// <summary>A load client that cannot connect says which client, to where, at which step and why.</summary>
public class ConnectFailureTests
{
    public static TheoryData<string, string> Servers => new()
    {
        // Nothing listens: the WebSocket connect is refused.
        { "closed", "the WebSocket connect failed (WebSocketException" },
        // A listener that takes the connection and never answers the upgrade.
        { "silent", "the WebSocket connect failed (no answer in time)" },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task TheFailureNamesClientAddressStepAndCause(string server, string expected)
    {
        // Port 0 lets the system pick a free port, which is read back once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var held = new List<TcpClient>();
        if (server == "closed")
        {
            // The port number stays known but nothing listens on it now, so the connect is
            // refused.
            listener.Stop();
        }
        else
        {
            // Accepted clients are kept in the list so that their connections stay open and
            // unanswered; stopping the listener later ends this loop through the caught
            // exceptions.
            _ = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        held.Add(await listener.AcceptTcpClientAsync());
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                }
            });
        }
        // The silent case ends only when this token fires, so one second keeps it short; thirty
        // lets the refusal come first.
        using var cap = new CancellationTokenSource(TimeSpan.FromSeconds(server == "silent" ? 1 : 30));
        var failure = await Assert.ThrowsAnyAsync<Exception>(() =>
            LoadClient.ConnectAsync(new Uri($"http://127.0.0.1:{port}"), "room-1", "p-7", join: true, cap.Token));
        Assert.Contains($"client p-7 to ws://127.0.0.1:{port}/socket.io/", failure.Message);
        Assert.Contains(expected, failure.Message);
        listener.Stop();
        held.ForEach(c => c.Dispose());
    }

    public static TheoryData<string, string?> PortTexts => new()
    {
        { "39200", "port 39200" },
        { "39200-39210", "ports 39200-39210" },
        { "0", null },
        { "70000", null },
        { "10-5", null },
        { "a-b", null },
        { "1-2-3", null },
    };

    [Theory]
    [MemberData(nameof(PortTexts))]
    public void PortRangesAreReadOrRefusedWithTheReason(string text, string? expected)
    {
        var range = PortRange.Parse(text, out var error);
        Assert.Equal(expected, range?.ToString());
        // A refused text such as "70000" must be quoted in the error.
        Assert.Equal(expected is null, error?.Contains(text) ?? false);
    }

    [Fact]
    public void ARangeHandsOutItsPortsInTurnAndWrapsRound()
    {
        var range = PortRange.Parse("5000-5002", out _)!;
        // The fourth call passes 5002 and returns to 5000.
        Assert.Equal([5000, 5001, 5002, 5000], Enumerable.Range(0, 4).Select(_ => range.Next()));
    }
}
