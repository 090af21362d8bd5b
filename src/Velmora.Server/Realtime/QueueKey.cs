namespace Velmora.Server.Realtime;

/// <summary>A matchmaking queue: a stake in paise and a number of players, or the tables of one tournament (no stake).</summary>
public readonly record struct QueueKey(long StakePaise, int Players, string Tournament = "")
{
    public bool IsTournament => Tournament.Length > 0;

    /// <summary>What a group of this queue plays.</summary>
    public string Kind => IsTournament ? MatchRecords.Tournament : StakePaise > 0 ? MatchRecords.Staked : MatchRecords.Practice;
}
