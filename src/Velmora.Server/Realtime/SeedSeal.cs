using System.Security.Cryptography;
using System.Text;

namespace Velmora.Server.Realtime;

/// <summary>
/// Keeps a match's server seed sealed while it is stored (AES-GCM, bound to the match id), so the shared
/// store never holds a die-deciding secret in the clear. The key is derived from the service's shared
/// secret key, so every node of one service can open what another sealed.
/// </summary>
public sealed class SeedSeal(byte[] serviceKey)
{
    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    private readonly byte[] key = HKDF.DeriveKey(HashAlgorithmName.SHA256, serviceKey, 32, info: "velmora match seed seal"u8.ToArray());

    public string Seal(string matchId, byte[] seed)
    {
        var sealedBytes = new byte[NonceBytes + TagBytes + seed.Length];
        var nonce = sealedBytes.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(key, TagBytes);
        aes.Encrypt(nonce, seed, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(matchId));
        return Convert.ToBase64String(sealedBytes);
    }

    /// <summary>The seed, or null when the text was not sealed for this match with this service's key.</summary>
    public byte[]? Open(string matchId, string sealedText)
    {
        var bytes = new byte[sealedText.Length];
        if (!Convert.TryFromBase64String(sealedText, bytes, out var length) || length < NonceBytes + TagBytes)
        {
            return null;
        }
        var seed = new byte[length - NonceBytes - TagBytes];
        try
        {
            using var aes = new AesGcm(key, TagBytes);
            aes.Decrypt(bytes.AsSpan(0, NonceBytes), bytes.AsSpan(NonceBytes + TagBytes, seed.Length), bytes.AsSpan(NonceBytes, TagBytes), seed,
                Encoding.UTF8.GetBytes(matchId));
            return seed;
        }
        catch (AuthenticationTagMismatchException)
        {
            return null;
        }
    }
}
