namespace Velmora.Realtime.Load;

/// <summary>
/// Round-trip times in microsecond buckets below 10 ms and 100-microsecond buckets up to 1 s, filled from many
/// threads with interlocked increments.
/// </summary>
internal sealed class LatencyHistogram
{
    private const int Fine = 10_000;
    private const int Coarse = 10_000;
    private readonly long[] buckets = new long[Fine + Coarse + 1];

    public void Record(long microseconds)
    {
        var index = microseconds < Fine ? (int)Math.Max(0, microseconds)
            : (int)Math.Min(Fine + Coarse, Fine + (microseconds - Fine) / 100);
        Interlocked.Increment(ref buckets[index]);
    }

    public void Reset() => Array.Clear(buckets);

    public long Count => buckets.Sum();

    /// <summary>The value below which the given share of samples fall, in milliseconds.</summary>
    public double PercentileMs(double share)
    {
        var total = Count;
        if (total == 0)
        {
            return double.NaN;
        }
        var wanted = (long)Math.Ceiling(total * share);
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= wanted)
            {
                var micros = i < Fine ? i : Fine + (i - Fine) * 100L;
                return micros / 1000.0;
            }
        }
        return double.PositiveInfinity;
    }
}
