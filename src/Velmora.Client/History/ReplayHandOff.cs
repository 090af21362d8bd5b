namespace Velmora.Client.History;

/// <summary>Where the match screen leaves the match the replay scene shows, and the replay scene the word that the
/// lobby should show that match's screen again.</summary>
public sealed class ReplayHandOff
{
    /// <summary>The match last opened for a replay; null before one is.</summary>
    public ReplaySource? Source { get; set; }
}
