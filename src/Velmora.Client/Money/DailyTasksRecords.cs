namespace Velmora.Client.Money;

// The two-task panel's answer.
public partial class DailyTasksUI
{
    public class StatusWrapper
    {
        public bool success;
        public Status status = new();
    }

    public class Status
    {
        public int gamesPlayed;
        public int gamesWon;
        public bool play10Eligible;
        public bool play10Claimed;
        public bool win5Eligible;
        public bool win5Claimed;
    }
}
