using System.Text;
using StackExchange.Redis;

namespace Velmora.Server.Cluster;

/// <summary>
/// Publishes JSON texts on Redis channels in the order they were made, several of them in one message: a text
/// made while no publish is under way goes out at once, and those made while one waits for Redis's answer go
/// out after it, each run of texts for one channel as one JSON array (a lone text as itself). A busy node thus
/// publishes about once per round trip to Redis and channel instead of once per text, and the receiving node
/// takes one message off its subscription for many; an idle node adds no delay. Each text's task says how many
/// subscribers heard the message that carried it.
/// </summary>
public sealed class BatchedPublisher(ISubscriber subscriber)
{
    // Past this a run is cut, so that one message stays small beside Redis's output buffers.
    private const int RunChars = 128 * 1024;

    private readonly Lock gate = new();
    private List<Run> pending = [];
    private List<Run> spare = [];
    private bool publishing;
    private long messages;

    /// <summary>Messages published (a run counts once).</summary>
    public long Messages => Interlocked.Read(ref messages);

    /// <summary>Queues <paramref name="json"/> (one JSON object) for <paramref name="channel"/>; never waits.</summary>
    public Task<long> Publish(RedisChannel channel, string json)
    {
        Task<long> heard;
        lock (gate)
        {
            if (pending.Count > 0 && pending[^1] is var last && last.Channel == channel && last.Chars + json.Length <= RunChars)
            {
                last.Add(json);
                heard = last.Heard.Task;
            }
            else
            {
                var run = new Run(channel, json);
                pending.Add(run);
                heard = run.Heard.Task;
            }
            if (publishing)
            {
                return heard;
            }
            publishing = true;
        }
        _ = PublishAsync();
        return heard;
    }

    private async Task PublishAsync()
    {
        while (true)
        {
            List<Run> batch;
            lock (gate)
            {
                if (pending.Count == 0)
                {
                    publishing = false;
                    return;
                }
                batch = pending;
                pending = spare;
            }
            // Commands of one connection go out in the order they are issued: every run is sent before any answer is awaited.
            var sent = new Task[batch.Count];
            for (var i = 0; i < batch.Count; i++)
            {
                sent[i] = batch[i].SendAsync(subscriber);
                Interlocked.Increment(ref messages);
            }
            try
            {
                await Task.WhenAll(sent).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Each failed run has handed its failure to its texts' task; the runs after it still go out.
            }
            batch.Clear();
            lock (gate)
            {
                spare = batch;
            }
        }
    }

    private sealed class Run(RedisChannel channel, string first)
    {
        private List<string>? more;

        public RedisChannel Channel => channel;

        public int Chars { get; private set; } = first.Length;

        public TaskCompletionSource<long> Heard { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Add(string json)
        {
            (more ??= []).Add(json);
            Chars += json.Length + 1;
        }

        public async Task SendAsync(ISubscriber subscriber)
        {
            try
            {
                Heard.TrySetResult(await subscriber.PublishAsync(channel, Text()).ConfigureAwait(false));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Heard.TrySetException(e);
            }
        }

        private string Text()
        {
            if (more is null)
            {
                return first;
            }
            var text = new StringBuilder(Chars + 2).Append('[').Append(first);
            foreach (var json in more)
            {
                text.Append(',').Append(json);
            }
            return text.Append(']').ToString();
        }
    }
}
