using System.Collections.Concurrent;
using SocketIOClient;
using SocketIOClient.Transport;
using ClientOptions = SocketIOClient.SocketIOOptions;

namespace Velmora.SocketIO.Redis.Tests;

/// <summary>
/// Real clients (the SocketIOClient package) of the test nodes. Each keeps what it was sent as "said"; it
/// knows it has seen everything of a broadcast once a later one ("end") reaches it, since the messages of
/// one sender keep their order on every node.
/// </summary>
public sealed class Members : IAsyncDisposable
{
    public static readonly TimeSpan Cap = TimeSpan.FromSeconds(10);
    private readonly List<SocketIOClient.SocketIO> clients = [];

    /// <summary>A connected client with what it was sent as "said".</summary>
    public sealed record Member(SocketIOClient.SocketIO Client, string Id, ConcurrentQueue<(string Text, byte[]? Binary)> Said, SemaphoreSlim Ends);

    public async Task<Member> Connect(Uri url, TransportProtocol transport, params string[] rooms) => await Connect(url, transport, false, rooms);

    public async Task<Member> Connect(Uri url, TransportProtocol transport, bool upgrade, params string[] rooms)
    {
        var client = new SocketIOClient.SocketIO(url.ToString().TrimEnd('/'), new ClientOptions
        {
            EIO = 4,
            Transport = transport,
            AutoUpgrade = upgrade,
            Reconnection = false,
            ConnectionTimeout = TimeSpan.FromSeconds(5),
        });
        clients.Add(client);
        var said = new ConcurrentQueue<(string, byte[]?)>();
        var ends = new SemaphoreSlim(0);
        client.On("said", r =>
        {
            var text = r.GetValue(0).GetRawText();
            if (text == "\"end\"")
            {
                ends.Release();
                return;
            }
            said.Enqueue((text, r.InComingBytes.Count > 0 ? r.InComingBytes[0] : null));
        });
        var connected = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.OnConnected += (_, _) => connected.TrySetResult();
        await client.ConnectAsync().WaitAsync(Cap);
        // The client may finish ConnectAsync before it has taken the namespace's CONNECT answer.
        await connected.Task.WaitAsync(Cap);
        var id = "";
        foreach (var room in rooms.DefaultIfEmpty(""))
        {
            var joined = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            await client.EmitAsync("join", r => joined.TrySetResult(r.GetValue<string>(0)), room.Length > 0 ? room : "lobby");
            id = await joined.Task.WaitAsync(Cap);
        }
        return new Member(client, id, said, ends);
    }

    public static async Task Send(Member from, string room, string[] except, object payload, bool binary = false)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await from.Client.EmitAsync("send", _ => done.TrySetResult(), room, except, payload, binary);
        await done.Task.WaitAsync(Cap);
    }

    /// <summary>Sends "end" to everyone from <paramref name="from"/> and waits until every member has it.</summary>
    public static Task Drain(Member from, params Member[] all) => Drain([from], all);

    /// <summary>
    /// Waits until every member has an "end" from each of <paramref name="senders"/>, one on each node that
    /// sent: events of one node keep their order, events of different nodes need not.
    /// </summary>
    public static async Task Drain(IReadOnlyList<Member> senders, params Member[] all)
    {
        foreach (var sender in senders)
        {
            await Send(sender, "", [], "end");
        }
        await Task.WhenAll(all.Select(async m =>
        {
            for (var i = 0; i < senders.Count; i++)
            {
                Assert.True(await m.Ends.WaitAsync(Cap), "an end of a broadcast did not arrive");
            }
        }));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients)
        {
            // Said goodbye to, so that a node's stop does not wait on the connection.
            if (client.Connected)
            {
                await client.DisconnectAsync();
            }
            client.Dispose();
        }
    }
}
