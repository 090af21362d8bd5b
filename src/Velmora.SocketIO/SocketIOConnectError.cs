namespace Velmora.SocketIO;

/// <summary>
/// A middleware's refusal: the client receives a CONNECT_ERROR packet <c>{"message": Message, "data": Data}</c>
/// (its <c>connect_error</c> event), and the socket is not connected.
/// </summary>
/// <param name="Message">The error's message, e.g. "unauthorized".</param>
/// <param name="Data">Optional extra payload (any JSON-serializable value); left out when null.</param>
public sealed record SocketIOConnectError(string Message, object? Data = null);
