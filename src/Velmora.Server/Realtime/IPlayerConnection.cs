using System.Text.Json.Nodes;

namespace Velmora.Server.Realtime;

/// <summary>One client's live connection as the game service sees it; the Socket.IO adapter implements it.</summary>
public interface IPlayerConnection
{
    /// <summary>The connection's id, for the log.</summary>
    string Id { get; }

    /// <summary>Queues an event to the client; never blocks and never throws.</summary>
    void Emit(string eventName, params JsonNode?[] args);

    /// <summary>Ends the connection with a Socket.IO DISCONNECT, so the client does not reconnect by itself.</summary>
    void Disconnect();
}
