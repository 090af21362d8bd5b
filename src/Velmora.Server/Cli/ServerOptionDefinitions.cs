using System.Globalization;
using System.Net;
using Velmora.Server.Configuration;

namespace Velmora.Server.Cli;

/// <summary>The standalone server's settings, in the order they are read and checked (the first bad one is reported).</summary>
public static class ServerOptionDefinitions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>The data folder when --data is not given (the administration commands take the same).</summary>
    public const string DefaultDataDir = "velmora-data";

    public static readonly IReadOnlyList<OptionDefinition<ServerOptions>> All =
    [
        new("urls", null, (o, v) => Set(() => o.Urls = v ?? DefaultUrls)),
        new("data", null, (o, v) => Set(() => o.DataDir = v ?? DefaultDataDir)),
        new("dev-otp", "VELMORA_DEV_OTP", (o, v) => Set(() => o.DevOtp = v)),
        new("admin-token", "VELMORA_ADMIN_TOKEN", (o, v) => Set(() => o.AdminToken = v)),
        new("database", "VELMORA_DATABASE", (o, v) => Set(() => o.Database = v)),
        new("redis", "VELMORA_REDIS", (o, v) => Set(() => o.Redis = v)) { EmptyEnvironmentIsUnset = true },
        new("redis-prefix", null, (o, v) => Set(() => o.RedisPrefix = v ?? o.RedisPrefix)),
        new("node-id", null, NodeId),
        new("socket-token", null, (o, v) => Set(() => o.Realtime.HandshakeToken = v is { Length: > 0 } ? v : o.Realtime.HandshakeToken)),
        new("private-stake", null, Number("private-stake", 0, 100_000, whole: false, (o, n) => o.Realtime.PrivateRoomStake = n)),
        new("commission", null, Number("commission", 0, 100, whole: false, (o, n) => o.Realtime.CommissionPercent = n)),
        new("event-rate", null, Number("event-rate", 1, 100_000, whole: true, (o, n) => o.Realtime.EventsPerSecond = (int)n)),
        new("match-lease", null, MatchLease),
        new("password-iterations", null, PasswordIterations),
        new("trusted-proxies", null, TrustedProxies),
        new(null, "VELMORA_OTP_KEY", (o, v) => Set(() => o.OtpKey = v)),
        new("coins", "VELMORA_COINS", (o, v) => Set(() => o.Coins = v is "1" or "true")) { IsSwitch = true },
        new("starting-coins", null, Coins("starting-coins", (o, n) => o.StartingCoins = n)),
        new("daily-coins", null, Coins("daily-coins", (o, n) => o.DailyCoinGrant = n)),
        new("log-max-mb", null, Whole("log-max-mb", 100_000, (o, n) => o.LogMaxBytes = n * 1024L * 1024)),
        new("log-files", null, Whole("log-files", 1000, (o, n) => o.LogFiles = n)),
        new("match-retention-days", null, Whole("match-retention-days", 36_500, (o, n) => o.MatchRetentionDays = n)),
    ];

    private static string? Set(Action set)
    {
        set();
        return null;
    }

    private static string? NodeId(ServerOptions o, string? v)
    {
        if (v is null)
        {
            return null;
        }
        if (v.Length is 0 or > 100 || v.Any(char.IsControl))
        {
            return "--node-id needs a name of 1 to 100 printable characters.";
        }
        o.NodeId = v;
        return null;
    }

    /// <summary>A number of rupees, percent or events: from <paramref name="least"/> to <paramref name="most"/>, whole when asked.</summary>
    private static Func<ServerOptions, string?, string?> Number(string flag, decimal least, decimal most, bool whole, Action<ServerOptions, decimal> set) =>
        (o, v) =>
        {
            if (v is null)
            {
                return null;
            }
            if (!decimal.TryParse(v, NumberStyles.Number, CultureInfo.InvariantCulture, out var value) ||
                value < least || value > most || (whole && value != decimal.Truncate(value)))
            {
                return $"--{flag} needs a number from {(whole ? "1 (whole)" : "0")} to {most}.";
            }
            set(o, value);
            return null;
        };

    private static string? MatchLease(ServerOptions o, string? v)
    {
        if (v is null)
        {
            return null;
        }
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds is < 1 or > 3600)
        {
            return "--match-lease needs whole seconds from 1 to 3600.";
        }
        o.Realtime.LeaseTime = TimeSpan.FromSeconds(seconds);
        return null;
    }

    private static string? PasswordIterations(ServerOptions o, string? v)
    {
        if (v is null)
        {
            return null;
        }
        if (!int.TryParse(v, CultureInfo.InvariantCulture, out var count) || count < 1)
        {
            return "--password-iterations needs a positive whole number.";
        }
        o.PasswordIterations = count;
        return null;
    }

    private static string? TrustedProxies(ServerOptions o, string? v)
    {
        if (v is null)
        {
            return null;
        }
        var addresses = v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var parsed = addresses.Select(a => IPAddress.TryParse(a, out var ip) ? ip : null).ToList();
        if (parsed.Count == 0 || parsed.Any(ip => ip is null))
        {
            return "--trusted-proxies needs a comma-separated list of IP addresses.";
        }
        o.TrustedProxies = parsed!;
        return null;
    }

    private static Func<ServerOptions, string?, string?> Coins(string flag, Action<ServerOptions, long> set) => (o, v) =>
    {
        if (v is null)
        {
            return null;
        }
        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var coins) || coins > 100_000_000)
        {
            return $"--{flag} needs a whole number of coins from 0 to 100000000.";
        }
        set(o, coins);
        return null;
    };

    private static Func<ServerOptions, string?, string?> Whole(string flag, int most, Action<ServerOptions, int> set) => (o, v) =>
    {
        if (v is null)
        {
            return null;
        }
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > most)
        {
            return $"--{flag} needs a whole number from 1 to {most}.";
        }
        set(o, n);
        return null;
    };
}
