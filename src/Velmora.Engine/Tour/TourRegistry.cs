namespace Velmora.Engine.Tour;

/// <summary>
/// The tour's steps, registered by the parts of the game that own the screens. Adding a step
/// with the name of an earlier one replaces it, so registering twice does not run it twice.
/// Safe to call from any thread.
/// </summary>
public sealed class TourRegistry
{
    private readonly List<TourStep> Registered = new();
    private readonly object Lock = new();

    public void Add(TourStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        lock (Lock)
        {
            int at = Registered.FindIndex(s => s.Name == step.Name);
            if (at >= 0) Registered[at] = step;
            else Registered.Add(step);
        }
    }

    public bool Has(string name)
    {
        lock (Lock) return Registered.Exists(s => s.Name == name);
    }

    /// <summary>The steps in the order they run.</summary>
    public IReadOnlyList<TourStep> Steps
    {
        get
        {
            lock (Lock) return Registered.Select((s, i) => (s, i)).OrderBy(x => x.s.Order).ThenBy(x => x.i).Select(x => x.s).ToList();
        }
    }

    public void Clear()
    {
        lock (Lock) Registered.Clear();
    }
}
