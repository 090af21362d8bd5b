namespace Velmora.Client.Realtime;

/// <summary>Choices of the local player that live for the whole run.</summary>
public static class GameLocalData
{
    /// <summary>The colour the local player plays in the next online match; the colour selector writes it.</summary>
    public static PawnType pawnType = PawnType.yellow;
}
