using System.Globalization;

namespace Velmora.Server.Realtime;

/// <summary>
/// Log lines for what a flood brings: the first drop of a kind from one sender in an interval is logged
/// at once by the caller (as it always was), the rest are only counted and written as one line per
/// sender, kind and reason when the interval ends ("dropped 947 ROLL_DICE_REQUEST from VL1 in the last
/// 10 s: too many events"). So a client sending 200,000 events, or an address opening thousands of
/// refused connections, writes a few lines instead of one per event. Runs on the machine's clock, like
/// the flood bucket: the interval measures the flood, not the game's time.
/// </summary>
public sealed class DropLog : IDisposable
{
    /// <summary>Beyond this many senders in one interval, further senders are counted together, so a flood from many addresses stays bounded too.</summary>
    public const int MaxSenders = 10_000;

    private const string OtherSenders = "other senders";

    private readonly ILogger logger;
    private readonly TimeSpan interval;
    private readonly Lock gate = new();
    private readonly ITimer timer;

    /// <summary>Drops seen in this interval beyond the first of each, which its caller wrote.</summary>
    private Dictionary<(string Verb, string What, string Sender, string Reason), int> seen = [];

    public DropLog(ILogger logger, TimeSpan interval, TimeProvider clock)
    {
        this.logger = logger;
        this.interval = interval;
        timer = clock.CreateTimer(_ => Flush(), null, interval, interval);
    }

    /// <summary>
    /// Notes one drop. True when it is the first of its kind from this sender in the interval: the caller
    /// then writes its own line for it. False: it is counted for the summary line.
    /// </summary>
    public bool First(string verb, string what, string sender, string reason)
    {
        lock (gate)
        {
            var key = (verb, what, sender, reason);
            if (seen.TryGetValue(key, out var count))
            {
                seen[key] = count + 1;
                return false;
            }
            if (seen.Count >= MaxSenders)
            {
                key = (verb, what, OtherSenders, reason);
                seen[key] = seen.GetValueOrDefault(key) + 1;
                return false;
            }
            seen[key] = 0;
            return true;
        }
    }

    /// <summary>Writes a line for each sender and kind counted in the interval that ends now, and starts the next one.</summary>
    public void Flush()
    {
        List<KeyValuePair<(string Verb, string What, string Sender, string Reason), int>> counted;
        lock (gate)
        {
            counted = seen.Where(s => s.Value > 0).ToList();
            // A sender that keeps going stays known, so its next drop is counted, not written at once again;
            // one that stopped is forgotten, and its next drop (after a quiet interval) is written at once.
            seen = counted.ToDictionary(s => s.Key, _ => 0);
        }
        var seconds = interval.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);
        foreach (var ((verb, what, sender, reason), count) in counted)
        {
            logger.LogWarning("{Verb} {Count} {What} from {Sender} in the last {Seconds} s: {Reason}", verb, count, what, sender, seconds, reason);
        }
    }

    public void Dispose()
    {
        timer.Dispose();
        Flush();
    }
}
