namespace Velmora.Server.Dice;

/// <summary>The dice of a match: die number <c>index</c> (from 0) given the match's seeds.</summary>
public interface IDiceSource
{
    int Die(MatchSeeds seeds, int index);
}

/// <summary>
/// The secret server seed (32 random bytes) drawn before the match, and the clients' seeds in
/// allPlayersId order once they have arrived (empty text for a bot or a client that sent none).
/// </summary>
public sealed class MatchSeeds(byte[] serverSeed)
{
    public byte[] ServerSeed { get; } = serverSeed;

    public string[] ClientSeeds { get; set; } = [];

    /// <summary>SHA-256 of the server seed, as 64 lower-case hex digits: what START_GAME announces.</summary>
    public string Commitment => FairDice.Commitment(ServerSeed);

    /// <summary>The server seed as 64 lower-case hex digits: what the result reveals.</summary>
    public string Revealed => Convert.ToHexStringLower(ServerSeed);
}
