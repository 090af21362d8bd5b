/*
 * Types the two-task status answer, in which each task is a fixed pair of eligible and claimed
 * flags beside the shared game counts, not an entry in a list.
 */
using System.Text.Json.Serialization;

namespace Velmora.Client.Money;

// The two-task panel's answer.
public partial class DailyTasksUI
{
    public class StatusWrapper
    {
        [JsonPropertyName("success")]
        public bool Success;
        /// <summary>
        /// Starts as an object with zero counts and false flags, so a new wrapper never holds null
        /// here.
        /// </summary>
        [JsonPropertyName("status")]
        public Status Status = new();
    }

    public class Status
    {
        [JsonPropertyName("gamesPlayed")]
        public int GamesPlayed;
        [JsonPropertyName("gamesWon")]
        public int GamesWon;
        [JsonPropertyName("play10Eligible")]
        public bool Play10Eligible;
        [JsonPropertyName("play10Claimed")]
        public bool Play10Claimed;
        [JsonPropertyName("win5Eligible")]
        public bool Win5Eligible;
        [JsonPropertyName("win5Claimed")]
        public bool Win5Claimed;
    }
}
