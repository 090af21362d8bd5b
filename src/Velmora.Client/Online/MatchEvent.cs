namespace Velmora.Client.Online;

public enum MatchEventKind
{
    DiceRolled,
    PlayerMoved,
    PlayerFinishedMoving,
    SwitchPlayer,
    AvoidSwitchPlayer,
    PlayerWon,
    PlayerOut,
    MatchState,
    MoveRefused,
}

/// <summary>One queued match event. A value type, so a queue of them allocates nothing once it has grown.</summary>
public readonly record struct MatchEvent(
    MatchEventKind Kind,
    string PlayerId = "",
    string OtherId = "",
    int DiceValue = 0,
    int Number = 0,
    int Index = 0,
    decimal? Prize = null,
    string? Text = null,
    IReadOnlyList<string>? Seeds = null,
    MatchSnapshot? State = null);
