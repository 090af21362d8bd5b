namespace Velmora.Engine.Json;

/// <summary>
/// A JSON text that does not fit the record it is read into, or a record type the mapper
/// cannot handle. <see cref="JsonMapper.TryFromJson{T}(string, out T, out string)"/> reports
/// the same problems without throwing.
/// </summary>
public sealed class JsonMapException(string message) : Exception(message);
