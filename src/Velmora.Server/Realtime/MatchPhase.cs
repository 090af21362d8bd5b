namespace Velmora.Server.Realtime;

/// <summary>Where a match stands, as the hub and the turn flow see it.</summary>
public enum MatchPhase
{
    Starting,
    AwaitRoll,
    AwaitMove,
    Walking,
    Over,
}
