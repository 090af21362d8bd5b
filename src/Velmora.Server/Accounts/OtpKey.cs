using System.Security.Cryptography;
using Velmora.Server.Configuration;
using Velmora.Server.Storage;

namespace Velmora.Server.Accounts;

/// <summary>
/// The key of the OTP digests. Without it a stored digest of a six-digit code is reversed by
/// trying all million codes; with it the rows alone give nothing away. It comes from
/// <see cref="ServerOptions.OtpKey"/> (so several nodes can share one), else from the data
/// folder's owner-only otp.key, made with 256 random bits at the first start. Nodes sharing Redis
/// keep that made key there instead (never in the database beside the digests it protects): the
/// first node to start makes it, atomically, and every other one reads it.
/// </summary>
public static class OtpKey
{
    public const string FileName = "otp.key";
    public const int MinBytes = 32;

    public static byte[] Load(ServerOptions options)
    {
        if (options.OtpKey is { } given)
        {
            return Decode(given) ?? throw new ArgumentException($"The OTP key must be base64 of at least {MinBytes} bytes.", nameof(options));
        }
        var path = Path.Combine(options.DataDir, FileName);
        if (!File.Exists(path))
        {
            var fresh = Convert.ToBase64String(RandomNumberGenerator.GetBytes(MinBytes));
            try
            {
                using var stream = new FileStream(path, OwnerOnlyFiles.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None));
                using var writer = new StreamWriter(stream);
                writer.Write(fresh);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another process (the admin command) made it first: use that one.
            }
        }
        OwnerOnlyFiles.NarrowIfPresent(path);
        return Decode(File.ReadAllText(path)) ?? throw new InvalidOperationException($"{path} does not hold a usable OTP key; remove it to make a new one.");
    }

    /// <summary>The key of a node sharing <paramref name="redis"/> with others.</summary>
    public static byte[] LoadShared(ServerOptions options, Cluster.SharedRedis redis)
    {
        if (options.OtpKey is not null)
        {
            return Load(options);
        }
        const string key = "otp-key";
        var fresh = Convert.ToBase64String(RandomNumberGenerator.GetBytes(MinBytes));
        redis.Database.StringSet(key, fresh, when: StackExchange.Redis.When.NotExists);
        var stored = (string?)redis.Database.StringGet(key);
        return (stored is null ? null : Decode(stored))
            ?? throw new InvalidOperationException($"Redis holds no usable OTP key under {redis.Prefix}{key}; remove it to make a new one.");
    }

    private static byte[]? Decode(string text)
    {
        var bytes = new byte[text.Length];
        return Convert.TryFromBase64String(text.Trim(), bytes, out var length) && length >= MinBytes ? bytes[..length] : null;
    }
}
