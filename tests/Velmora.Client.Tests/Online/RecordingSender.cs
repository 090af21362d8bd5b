/*
 * Writes each call as one line of text into Sent, so tests can compare a whole exchange, order
 * included, with a list of strings.
 */
using Velmora.Client.Online;

namespace Velmora.Client.Tests.Online;

/// <summary>The board's outbound messages as the server would receive them, in order.</summary>
public sealed class RecordingSender : IMatchSender
{
    public List<string> Sent { get; } = new();

    /// <summary>
    /// Matches the bare name or the name followed by a space, so arguments are ignored and a longer
    /// name with the same beginning isn't counted.
    /// </summary>
    public int Count(string name) => Sent.Count(s => s == name || s.StartsWith(name + " ", StringComparison.Ordinal));

    public void RollDice() => Sent.Add("ROLL_DICE_REQUEST");
    public void MovePlayer(int diceValue, int pawnNo) => Sent.Add($"MOVE_PLAYER {diceValue} {pawnNo}");
    public void PlayerFinishedMoving(int diceValue, bool reachedDestination) => Sent.Add($"PLAYER_FINISHED_MOVING {reachedDestination}");
    public void SwitchPlayers() => Sent.Add("SWITCH_PLAYER");
    public void AvoidSwitchingPlayer(int diceValue) => Sent.Add("AVOID_SWITCHING_PLAYER");
    public void ThisPlayerWins() => Sent.Add("ON_PLAYER_WIN");
    public void LeaveMatch() => Sent.Add("LEAVE_MATCH");
}
