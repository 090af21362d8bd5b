using System.Security.Cryptography;

namespace Velmora.Server.Realtime;

/// <summary>A private room: two to four players who wait for the creator to start.</summary>
public sealed class PrivateRoom(string code, Member creator, int limit = PrivateRoom.MaxPlayers)
{
    public const int MaxPlayers = 4;
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public string Code { get; } = code;
    public Member Creator { get; set; } = creator;
    public List<Member> Members { get; } = [creator];

    /// <summary>Seats of the room: the size of the private table it was made for.</summary>
    public int Limit { get; } = Math.Clamp(limit, 2, MaxPlayers);

    /// <summary>Members whose connection dropped: each keeps its place (and the creator its role) until its timer ends.</summary>
    public Dictionary<Member, GameClock.GameTimer> Away { get; } = [];

    public IEnumerable<Member> Present => Members.Where(m => !Away.ContainsKey(m));

    /// <summary>Six characters from an alphabet without look-alikes (no 0/O, 1/I).</summary>
    public static string NewCode() => RandomNumberGenerator.GetString(Alphabet, 6);

    /// <summary>A typed code as rooms are keyed: blanks around it ignored, case ignored.</summary>
    public static string Normalize(string typed) => typed.Trim().ToUpperInvariant();
}
