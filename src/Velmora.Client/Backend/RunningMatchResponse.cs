using System.Text.Json.Serialization;

namespace Velmora.Client.Backend;

/// <summary>Answer of the running-match check: the match the player still has a seat in, or null.</summary>
public sealed class RunningMatchResponse
{
    [JsonPropertyName("matchId")]
    public string? MatchId;
}
