namespace Velmora.Client.Offline;

/// <summary>Where the offline die gets its numbers.</summary>
public interface IDiceSource
{
    /// <summary>A uniformly drawn integer from 1 to <paramref name="faces"/>.</summary>
    int Roll(int faces);
}

/// <summary>A fair die.</summary>
public sealed class RandomDiceSource(Random? random = null) : IDiceSource
{
    private readonly Random _random = random ?? new Random();

    public int Roll(int faces) => _random.Next(1, faces + 1);
}

/// <summary>
/// A die that answers with scripted values in order (clamped to the faces asked for), then falls
/// back to a seeded die. Used by tests, the tour and the bench.
/// </summary>
public sealed class ScriptedDiceSource(IEnumerable<int>? values = null, int seed = 1) : IDiceSource
{
    private readonly Queue<int> _script = new(values ?? []);
    private readonly Random _fallback = new(seed);

    public int Remaining => _script.Count;
    public int Draws { get; private set; }

    public void Enqueue(params int[] values)
    {
        foreach (var v in values) _script.Enqueue(v);
    }

    public int Roll(int faces)
    {
        Draws++;
        if (_script.Count > 0) return Math.Clamp(_script.Dequeue(), 1, faces);
        return _fallback.Next(1, faces + 1);
    }
}
