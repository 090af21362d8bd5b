namespace Velmora.Server.Realtime;

/// <summary>One player of a match, in allPlayersId order; a bot has no member and no record.</summary>
public sealed class Seat(string playerId, string name, int profile, Member? member, GameClock.GameTimer dropTimer)
{
    public string PlayerId { get; } = playerId;
    public string Name { get; } = name;
    public int Profile { get; } = profile;
    public Member? Member { get; set; } = member;
    public bool IsBot => Member is null;

    /// <summary>The seat on the board: 0-3, seat k's path starting 13 cells after seat 0's.</summary>
    public int BoardSeat { get; set; }

    /// <summary>The wallet shown in START_GAME, in rupees as text.</summary>
    public string Wallet { get; set; } = "0";

    public bool Started { get; set; }
    public bool Out { get; set; }

    /// <summary>Why the player is out ("left", "timeout", "dropped"), kept for the match's record.</summary>
    public string? OutReason { get; set; }
    public string ClientSeed { get; set; } = "";
    public int MissedTurns { get; set; }

    /// <summary>The client owes a SWITCH_PLAYER for a turn already passed: its roll that moved nothing, or its time-out.</summary>
    public bool SwitchExpected { get; set; }
    public GameClock.GameTimer DropTimer { get; } = dropTimer;

    /// <summary>Where the seat's events go: the match holds them while what they announce is written.</summary>
    public Action<Member, string, System.Text.Json.Nodes.JsonNode?[]> Outlet { get; set; } = (m, name, args) => m.Emit(name, args);

    public void Emit(string eventName, params System.Text.Json.Nodes.JsonNode?[] args)
    {
        if (!Out && Member is { } m && m.Match is not null)
        {
            Outlet(m, eventName, args);
        }
    }
}
