/*
 * Gives the status answer its typed shape: FetchStatus parses the body into ApiResponse, and Draw
 * combines each TaskItem with the two game counts into one row.
 */
using System.Text.Json.Serialization;

namespace Velmora.Client.Money;

// The six-task panel's answer, as the backend sends it.
public partial class DailyTaskScript
{
    public class ApiResponse
    {
        [JsonPropertyName("success")]
        public bool Success;
        [JsonPropertyName("data")]
        public TaskData Data = new();
    }

    public class TaskData
    {
        public string _id = "";
        [JsonPropertyName("userId")]
        public string UserId = "";
        [JsonPropertyName("gamesPlayed")]
        public int GamesPlayed;
        [JsonPropertyName("gamesWon")]
        public int GamesWon;
        /// <summary>
        /// Draw matches tasks to rows by position, so this order is the display order; entries past
        /// the sixth are not drawn.
        /// </summary>
        [JsonPropertyName("tasks")]
        public TaskItem[] Tasks = [];
    }

    public class TaskItem
    {
        [JsonPropertyName("taskId")]
        public int TaskId;
        [JsonPropertyName("target")]
        public int Target;
        [JsonPropertyName("reward")]
        public int Reward;
        [JsonPropertyName("progressType")]
        public string ProgressType = "";
        /// <summary>
        /// The claim button follows this flag and Claimed, not the counts: 10/10 with Eligible
        /// false stays disabled.
        /// </summary>
        [JsonPropertyName("eligible")]
        public bool Eligible;
        [JsonPropertyName("claimed")]
        public bool Claimed;
    }
}
