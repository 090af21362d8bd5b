namespace Velmora.Server.Realtime;

/// <summary>
/// Keeps a stored match's state written: once the work that changed it is done, under this node's epoch, and only
/// then are its held events let go. A match whose state cannot be written leaves this node.
/// </summary>
public sealed class MatchKeeper(Match match, MatchServices s, MatchOutbox outbox, Action stopTimers)
{
    private bool touched;
    private string? lastSaved;

    /// <summary>This node may no longer write the match (another took it over, or its state could not be written).</summary>
    public bool Lost { get; private set; }

    /// <summary>The transaction that ends the match (its result or its refund) is committed.</summary>
    public bool Closed { get; set; }

    /// <summary>The match changed in the current work: its state is written once the work is done (when matches are stored).</summary>
    public void Changed()
    {
        if (match.Epoch is null || touched || Lost)
        {
            return;
        }
        touched = true;
        s.Clock.OnSettled(Settle);
    }

    /// <summary>Lets the match go without a word to anyone: this node is shutting down or another node holds it.</summary>
    public void Abandon()
    {
        Lost = true;
        outbox.Drop();
        stopTimers();
    }

    /// <summary>
    /// After the work: the changed state is written under this node's epoch, then the held events go out.
    /// If it cannot be written (another node holds the match now, or the store failed) none of them go out:
    /// what the players were told stays what the store holds, and the match leaves this node.
    /// </summary>
    private void Settle()
    {
        touched = false;
        if (Lost)
        {
            outbox.Drop();
            return;
        }
        if (match.Phase == MatchPhase.Over)
        {
            // The transaction that closed the match (and removed its state) was this work's write: it either
            // committed, and its continuation ran, or it did not.
            if (Closed)
            {
                outbox.Release();
            }
            else
            {
                Lose("its result could not be written");
            }
            return;
        }
        var text = match.Snapshot().ToJson();
        if (text == lastSaved)
        {
            outbox.Release();
            return;
        }
        s.Clock.AfterWrite(Save(text, match.Epoch!.Value), ok =>
        {
            if (ok)
            {
                lastSaved = text;
                outbox.Release();
            }
            else
            {
                Lose("its state could not be written under epoch " + match.Epoch);
            }
        });
    }

    private async Task<bool> Save(string text, long epoch)
    {
        try
        {
            return await s.Records.States.Save(match.Id, epoch, text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            s.Logger.LogError(e, "Match {Match}: writing its state failed", match.Id);
            return false;
        }
    }

    /// <summary>This node stops playing the match: no timer fires, no event goes out, the hub lets it go.</summary>
    private void Lose(string why)
    {
        Abandon();
        s.Logger.LogWarning("Match {Match} leaves this node: {Why}", match.Id, why);
        s.Lost?.Invoke(match);
    }
}
