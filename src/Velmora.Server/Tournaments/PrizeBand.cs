namespace Velmora.Server.Tournaments;

/// <summary>Ranks <see cref="From"/> to <see cref="To"/> share <see cref="Percent"/> of the prize pool in equal parts.</summary>
public sealed record PrizeBand(int From, int To, decimal Percent);
