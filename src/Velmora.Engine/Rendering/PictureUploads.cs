namespace Velmora.Engine.Rendering;

/// <summary>
/// Pictures a screen about to open will draw, to be handed to the graphics side ahead of it: the
/// desktop host uploads one per frame while the player waits (a search), so that the frame that
/// opens the screen does not upload them all at once. Safe from any thread (a warm-up on a worker
/// thread adds what it painted). A picture waits here once, however often it is added; one the
/// host already holds costs it nothing.
/// </summary>
public sealed class PictureUploads
{
    private readonly Lock _gate = new();
    private readonly Queue<Sprite> _waiting = new();
    private readonly HashSet<Sprite> _queued = new(ReferenceEqualityComparer.Instance);

    /// <summary>Pictures waiting to be uploaded.</summary>
    public int Count
    {
        get
        {
            lock (_gate) return _waiting.Count;
        }
    }

    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        lock (_gate)
        {
            if (_queued.Add(sprite)) _waiting.Enqueue(sprite);
        }
    }

    /// <summary>The next picture to upload, in the order they were added.</summary>
    public bool TryTake(out Sprite sprite)
    {
        lock (_gate)
        {
            if (!_waiting.TryDequeue(out sprite!)) return false;
            _queued.Remove(sprite);
            return true;
        }
    }
}
