using System.Net;
using Velmora.Server.Logging;
using Velmora.Server.Sms;

namespace Velmora.Server.Configuration;

/// <summary>Everything the backend can be configured with; every property has a usable default.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder holding the SQLite file and server.log; created if missing.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>Addresses to listen on; port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Fixed OTP for development and tests. Logs a warning when set.</summary>
    public string? DevOtp { get; set; }

    public int PasswordIterations { get; set; } = 210_000;

    /// <summary>Token for the administration endpoints; they are not served when null.</summary>
    public string? AdminToken { get; set; }

    /// <summary>Delivers OTPs. Null means the development sender, which writes them to the server log.</summary>
    public ISmsSender? SmsSender { get; set; }

    /// <summary>Clock for OTP expiry, rate-limit windows, sessions and dates.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public TimeSpan OtpLifetime { get; set; } = TimeSpan.FromMinutes(5);
    public int OtpMaxAttempts { get; set; } = 5;
    /// <summary>OTP sends per number from all addresses together.</summary>
    public int OtpSendLimitPerMobile { get; set; } = 10;
    public int OtpSendLimitPerAddress { get; set; } = 20;
    public TimeSpan OtpSendWindow { get; set; } = TimeSpan.FromMinutes(15);

    public int LoginLimitPerMobile { get; set; } = 10;
    public int LoginLimitPerAddress { get; set; } = 120;
    public TimeSpan LoginWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>A session not renewed by a login for this long is no longer accepted.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    // The money limits in whole rupees. The wallet answer carries them, so the client's
    // recharge and withdrawal panels check against the same numbers the server enforces.
    public int MinWithdrawal { get; set; } = 300;
    public int MaxWithdrawal { get; set; } = 100_000;
    public int MinRecharge { get; set; } = 100;
    public int MaxRecharge { get; set; } = 100_000;

    /// <summary>Percent of a paid recharge credited to the referrers, nearest first (level 1, 2, ...).</summary>
    public decimal[] ReferralPercents { get; set; } = [5m, 2m, 1m];

    /// <summary>The game service: handshake token, stakes, timers, bots, chat and input limits.</summary>
    public RealtimeOptions Realtime { get; set; } = new();

    /// <summary>Also write log lines to the console (standard error).</summary>
    public bool LogToConsole { get; set; } = true;

    /// <summary>Size at which server.log is moved to server.log.1 and begun again.</summary>
    public long LogMaxBytes { get; set; } = FileLoggerProvider.DefaultMaxBytes;

    /// <summary>How many log files are kept, server.log included (the oldest goes when a new one begins).</summary>
    public int LogFiles { get; set; } = FileLoggerProvider.DefaultFiles;

    /// <summary>OTP sends per number from one address: a stranger cannot spend the owner's sends.</summary>
    public int OtpSendLimitPerMobileAndAddress { get; set; } = 3;

    /// <summary>Confirmations and password resets per address and per number (in the OTP send window).</summary>
    public int OtpCheckLimitPerAddress { get; set; } = 20;
    public int OtpCheckLimitPerMobile { get; set; } = 20;

    /// <summary>
    /// First delay of a login from an address that has not failed, to a number that has used its
    /// failed guesses; it doubles with each further failure up to <see cref="LoginDelayMax"/>.
    /// </summary>
    public TimeSpan LoginDelayStep { get; set; } = TimeSpan.FromSeconds(1);
    public TimeSpan LoginDelayMax { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Proxies whose X-Forwarded-For is believed; from any other peer the header is ignored.</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; set; } = [];

    /// <summary>
    /// Key of the OTP digests (base64, at least 32 bytes), shared by the nodes of one service. Null
    /// keeps a key of its own in the data folder (otp.key, owner-only), made at the first start.
    /// </summary>
    public string? OtpKey { get; set; }

    /// <summary>
    /// A postgres://user:password@host:port/name address to keep the data in PostgreSQL, shared by
    /// several nodes. Null keeps it in the SQLite file of <see cref="DataDir"/> (the embedded default).
    /// </summary>
    public string? Database { get; set; }

    /// <summary>
    /// Coin edition: play with virtual coins only. No gateway or withdrawal does anything, every
    /// player starts with <see cref="StartingCoins"/> and may collect <see cref="DailyCoinGrant"/>
    /// once per day (India time). Rupee balances of the same database stay untouched and unseen.
    /// </summary>
    public bool Coins { get; set; }

    /// <summary>Coins every player receives once: at registration, or at the first coin-mode start.</summary>
    public long StartingCoins { get; set; } = 1000;

    /// <summary>Coins credited by the daily grant.</summary>
    public long DailyCoinGrant { get; set; } = 200;

    /// <summary>
    /// A Redis server shared by several nodes, "host:port[,option=value...]" (StackExchange.Redis syntax):
    /// room broadcasts, rate limits, chat limits and the OTP key then hold across the nodes. Null keeps
    /// all of it in this process (the embedded default).
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>Start of every Redis key and channel of this service, so that several can share one server.</summary>
    public string RedisPrefix { get; set; } = "velmora:";

    /// <summary>Match records (history and replays) are kept this many days; matches played and won stay counted.</summary>
    public int MatchRetentionDays { get; set; } = 180;

    /// <summary>This node's name among the nodes sharing <see cref="Redis"/>; unique per process.</summary>
    public string NodeId { get; set; } = Environment.MachineName + "-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
