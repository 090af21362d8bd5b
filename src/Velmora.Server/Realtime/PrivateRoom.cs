using System.Security.Cryptography;

namespace Velmora.Server.Realtime;

/// <summary>A private room: up to four players who wait for the creator to start.</summary>
public sealed class PrivateRoom(string code, Member creator)
{
    public const int MaxPlayers = 4;
    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public string Code { get; } = code;
    public Member Creator { get; set; } = creator;
    public List<Member> Members { get; } = [creator];

    /// <summary>Six characters from an alphabet without look-alikes (no 0/O, 1/I).</summary>
    public static string NewCode() => RandomNumberGenerator.GetString(Alphabet, 6);

    /// <summary>A typed code as rooms are keyed: blanks around it ignored, case ignored.</summary>
    public static string Normalize(string typed) => typed.Trim().ToUpperInvariant();
}
