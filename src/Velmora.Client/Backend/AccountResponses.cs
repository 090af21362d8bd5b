using System.Text.Json.Serialization;

namespace Velmora.Client.Backend;

/// <summary>Answer of the version check.</summary>
public sealed class GameVersion
{
    [JsonPropertyName("gameVersion")]
    public string Version = "";
    /// <summary>"coins" from a coin backend; absent (null) from a money backend.</summary>
    [JsonPropertyName("edition")]
    public string? Edition;
}
