namespace Velmora.Rules;

/// <summary>
/// The points where the offline game and online matches play differently. Everything else (the
/// board, entering with a 6, exact finish, safe cells, turn order) is the same for both.
/// </summary>
public sealed record RuleSet
{
    /// <summary>How many pawns a capture sends home.</summary>
    public CaptureRule Capture { get; init; } = CaptureRule.AllOpponents;

    /// <summary>From this 6 of a run on, a 6 is played but gives no extra throw; 0 means every 6 gives one.</summary>
    public int SixLimit { get; init; }

    /// <summary>Whether a throw other than 6 ends the run of sixes (a run always ends when the turn passes).</summary>
    public bool SixRunEndsOnOtherValue { get; init; }

    /// <summary>Whether the game ends when the first player has every pawn home, instead of when one player is left.</summary>
    public bool EndsAtFirstFinisher { get; init; }

    /// <summary>Whether a pawn reaching the final home gives another throw (never for the player's last pawn).</summary>
    public bool ArrivalGivesExtraThrow { get; init; } = true;

    /// <summary>Whether a 6 thrown with all four pawns at home enters pawn 0 without a choice.</summary>
    public bool AutoEnterWhenAllHome { get; init; }

    /// <summary>The pass-and-play and bot game: every opponent on the cell is captured, there is
    /// no limit on sixes in the model (the offline die replaces a third 6), play goes on until one
    /// player is left, and pawn 0 enters by itself when all are home.</summary>
    public static RuleSet Offline { get; } = new()
    {
        Capture = CaptureRule.AllOpponents,
        SixLimit = 0,
        SixRunEndsOnOtherValue = false,
        EndsAtFirstFinisher = false,
        ArrivalGivesExtraThrow = true,
        AutoEnterWhenAllHome = true,
    };

    /// <summary>The server's matches: one pawn is captured, the third 6 in a row gives no extra
    /// throw, and the first player home wins.</summary>
    public static RuleSet Online { get; } = new()
    {
        Capture = CaptureRule.FirstOpponent,
        SixLimit = 3,
        SixRunEndsOnOtherValue = true,
        EndsAtFirstFinisher = true,
        ArrivalGivesExtraThrow = true,
        AutoEnterWhenAllHome = false,
    };
}
