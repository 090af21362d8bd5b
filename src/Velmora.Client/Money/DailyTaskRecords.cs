namespace Velmora.Client.Money;

// The six-task panel's answer, as the backend sends it.
public partial class DailyTaskScript
{
    public class ApiResponse
    {
        public bool success;
        public TaskData data = new();
    }

    public class TaskData
    {
        public string _id = "";
        public string userId = "";
        public int gamesPlayed;
        public int gamesWon;
        public TaskItem[] tasks = [];
    }

    public class TaskItem
    {
        public int taskId;
        public int target;
        public int reward;
        public string progressType = "";
        public bool eligible;
        public bool claimed;
    }
}
