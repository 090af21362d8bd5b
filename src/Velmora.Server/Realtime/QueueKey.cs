namespace Velmora.Server.Realtime;

/// <summary>A matchmaking queue: a stake in paise and a number of players.</summary>
public readonly record struct QueueKey(long StakePaise, int Players);
