namespace Velmora.Server.Tournaments;

/// <summary>
/// Counts the tournaments saved through this process, so that the schedule looks again at once after a save instead
/// of trusting what it found before (a new start or end may now be due sooner).
/// </summary>
public sealed class TournamentChanges
{
    private long version;

    public long Version => Interlocked.Read(ref version);

    public void Saved() => Interlocked.Increment(ref version);
}
