using StackExchange.Redis;
using StackExchange.Redis.KeyspaceIsolation;

namespace Velmora.Server.Cluster;

/// <summary>
/// The one Redis connection of this node, shared by everything that several nodes keep together
/// (the Socket.IO adapter, rate limits, matchmaking, match leases). Every key and channel name starts
/// with <see cref="Prefix"/>, so that several services (or test runs) can use one Redis server.
/// Registered only when <see cref="ServerOptions.Redis"/> is set.
/// </summary>
public sealed class SharedRedis : IDisposable
{
    private SharedRedis(IConnectionMultiplexer connection, string prefix, string nodeId)
    {
        Connection = connection;
        Prefix = prefix;
        NodeId = nodeId;
        Database = connection.GetDatabase().WithKeyPrefix(prefix);
    }

    public IConnectionMultiplexer Connection { get; }

    /// <summary>Start of every key and channel name of this service.</summary>
    public string Prefix { get; }

    /// <summary>This node's name among the nodes (<see cref="ServerOptions.NodeId"/>).</summary>
    public string NodeId { get; }

    /// <summary>The database with <see cref="Prefix"/> put before every key it is given.</summary>
    public IDatabase Database { get; }

    /// <summary>A pub/sub channel of this service (the prefix put before <paramref name="name"/>).</summary>
    public RedisChannel Channel(string name) => RedisChannel.Literal(Prefix + name);

    /// <summary>
    /// Connects to "host:port[,options]" (StackExchange.Redis configuration syntax). The start fails when
    /// the server cannot be reached, unless the address says abortConnect=false.
    /// </summary>
    public static SharedRedis Connect(string configuration, string prefix, string nodeId, TextWriter? connectLog = null)
    {
        var config = Parse(configuration);
        config.ClientName ??= SafeClientName(nodeId);
        var connection = ConnectionMultiplexer.Connect(config, connectLog);
        return new SharedRedis(connection, prefix, nodeId);
    }

    /// <summary>Reads a configuration string; a bad one is a <see cref="FormatException"/> that does not repeat it.</summary>
    public static ConfigurationOptions Parse(string configuration)
    {
        if (string.IsNullOrWhiteSpace(configuration))
        {
            throw new FormatException("The Redis address is empty.");
        }
        ConfigurationOptions config;
        try
        {
            config = ConfigurationOptions.Parse(configuration);
        }
        catch (ArgumentException)
        {
            // The message of the library quotes the option, which may be the password.
            throw new FormatException("The Redis address is not host:port[,option=value...].");
        }
        if (config.EndPoints.Count == 0)
        {
            throw new FormatException("The Redis address names no host:port.");
        }
        return config;
    }

    /// <summary>Where the connection goes, without its password: for the log.</summary>
    public string Description => string.Join(",", Connection.GetEndPoints().Select(e => e.ToString()));

    private static string SafeClientName(string nodeId)
    {
        // CLIENT SETNAME refuses spaces; anything outside the plain set becomes '-'.
        var chars = nodeId.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '-').ToArray();
        return chars.Length == 0 ? "velmora" : new string(chars);
    }

    public void Dispose() => Connection.Dispose();
}
