namespace Velmora.Realtime.Load;

/// <summary>A client that could not connect: which one, to where, at which step, and why.</summary>
internal sealed class ConnectFailure(string message, Exception inner) : Exception(message, inner);
