using Velmora.Server.Dice;
using Velmora.Server.Realtime;

namespace Velmora.Fault.Realtime;

/// <summary>
/// Dice that make every two-player match run the same short course: the player who throws first
/// brings each pawn in with a 6, walks it with 5s while the other throws 1s that move nothing, and
/// lands it with a 1; the last die (index <see cref="LastDie"/>) wins the match. Past the script the
/// server's fair derivation takes over.
/// </summary>
public sealed class WinningDice : IDiceSource
{
    private static readonly int[] Script = BuildScript();
    private readonly FairDice fair = new();

    /// <summary>Index of the die that lands the winner's last pawn.</summary>
    public static int LastDie => Script.Length - 1;

    public int Die(MatchSeeds seeds, int index) => index < Script.Length ? Script[index] : fair.Die(seeds, index);

    private static int[] BuildScript()
    {
        var dice = new List<int>();
        for (var pawn = 0; pawn < Velmora.Rules.GameState.PawnsPerPlayer; pawn++)
        {
            dice.Add(6);
            for (var i = 0; i < 11; i++)
            {
                dice.Add(5);
                dice.Add(1);
            }
            dice.Add(1);
        }
        return [.. dice];
    }
}
