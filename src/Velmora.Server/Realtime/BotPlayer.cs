namespace Velmora.Server.Realtime;

/// <summary>Server bots: named as bots, choosing their pawn as the offline bot does.</summary>
public static class BotPlayer
{
    private static readonly string[] Names = ["Bot Asha", "Bot Ravi", "Bot Meera", "Bot Arjun", "Bot Priya", "Bot Kabir"];

    public static string Name(int n) => Names[n % Names.Length];
}
