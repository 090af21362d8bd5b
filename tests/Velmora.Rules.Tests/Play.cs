namespace Velmora.Rules.Tests;

/// <summary>Short ways to set up a position and play throws in the rule tables.</summary>
internal static class Play
{
    public static RuleSet Rules(string name) => name switch
    {
        "offline" => RuleSet.Offline,
        "online" => RuleSet.Online,
        _ => throw new ArgumentException("unknown rule set " + name),
    };

    public static GameState Game(string rules, int players, int first = 0) => GameState.Start(Rules(rules), players, first);

    public static GameState Put(this GameState state, int player, int pawn, int step) => state.WithStep(player, pawn, step);

    /// <summary>Puts <paramref name="player"/>'s pawns on the given steps (pawn 0 first).</summary>
    public static GameState PutAll(this GameState state, int player, params int[] steps)
    {
        for (int k = 0; k < steps.Length; k++) state = state.WithStep(player, k, steps[k]);
        return state;
    }

    /// <summary>The step on <paramref name="player"/>'s route of a board cell (it must lie on the route).</summary>
    public static int StepAt(this GameState state, int player, int cell)
    {
        int step = Board.StepOf(state.SeatOf(player), cell);
        Assert.True(step >= 0, $"cell {cell} is not on player {player}'s route");
        return step;
    }

    /// <summary>A throw and the move of <paramref name="pawn"/>.</summary>
    public static MoveResult Move(this GameState state, int die, int pawn)
    {
        var roll = state.Roll(die);
        Assert.False(roll.NoMove, $"{die} moves nothing in {state}");
        return roll.State.Apply(pawn);
    }

    /// <summary>A throw, then the automatic move, or no move when nothing can move.</summary>
    public static GameState Throw(this GameState state, int die)
    {
        var roll = state.Roll(die);
        if (roll.NoMove) return roll.State;
        Assert.True(roll.AutomaticPawn >= 0, $"{die} leaves a choice in {state}");
        return roll.State.Apply(roll.AutomaticPawn).State;
    }

    public static int[] Steps(this GameState state, int player) =>
        Enumerable.Range(0, GameState.PawnsPerPlayer).Select(k => state.StepOf(player, k)).ToArray();
}
