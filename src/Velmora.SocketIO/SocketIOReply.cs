using System.Text.Json;

namespace Velmora.SocketIO;

/// <summary>The arguments of an acknowledgement from the client; binary ones are placeholders numbered into <see cref="Attachments"/>.</summary>
public sealed record SocketIOReply(IReadOnlyList<JsonElement> Args, IReadOnlyList<byte[]> Attachments);
