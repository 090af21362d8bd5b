namespace Velmora.Server.Cli;

/// <summary>What --help (or a stray word) prints: the standalone server's usage, its modes and the notes on its flags.</summary>
public static class ServerUsage
{
    public const string Text = """
        Velmora.Server [--urls http://127.0.0.1:5080] [--data DIR] [--dev-otp CODE] [--admin-token TOKEN]
                       [--database postgres://USER:PASSWORD@HOST:PORT/NAME]
                       [--redis HOST:PORT[,password=...]] [--redis-prefix PREFIX] [--node-id NAME] [--match-lease SECONDS]
                       [--password-iterations N] [--trusted-proxies IP,IP] [--socket-token TOKEN]
                       [--private-stake RUPEES] [--commission PERCENT] [--event-rate N]
                       [--coins] [--starting-coins N] [--daily-coins N] [--log-max-mb MB] [--log-files N]
                       [--match-retention-days N]
        Velmora.Server --protocol-test [--urls URL]   Engine.IO/Socket.IO conformance server
        Velmora.Server --bench [--urls URL]           load-test server ("join" and "roll" only)
          --trusted-proxies: peers whose X-Forwarded-For names the client (ignored from anyone else).
          --admin-token and --dev-otp may also come from VELMORA_ADMIN_TOKEN and VELMORA_DEV_OTP;
          --database: PostgreSQL instead of the SQLite file in the data folder; also VELMORA_DATABASE,
          which keeps the password out of the process list.
          --redis: a Redis server shared by several nodes (rooms, limits, OTP key); also VELMORA_REDIS.
          --node-id: this node's name among them (default: machine name and process id).
          --match-lease: how long a node's matches wait for it once it stops renewing (default 10).
          VELMORA_OTP_KEY (base64, 32+ bytes) shares the OTP digest key between nodes.
          --coins (also VELMORA_COINS=1): virtual coins only, no payments or withdrawals; every player
          starts with --starting-coins (1000) and collects --daily-coins (200) once per India day.
          --log-max-mb: size at which DATA/server.log moves to server.log.1 (default 20);
          --log-files: how many log files are kept, server.log included (default 5).
          --match-retention-days: how long match records (history, replays) are kept (default 180).
        """;
}
