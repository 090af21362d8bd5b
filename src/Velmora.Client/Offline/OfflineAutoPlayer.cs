using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// What a player would tap next in a running game: the die when it waits, else the first
/// highlighted piece. Drives scripted games in tests, the tour and the bench.
/// </summary>
public static class OfflineAutoPlayer
{
    public static Node? NextTap(GameLogic logic)
    {
        if (!logic.IsPlaying) return null;
        foreach (var d in logic.CurrentGameDice) if (d.IsTappable) return d.Node;
        foreach (var p in logic.GlobalPieces) if (p.IsTappable) return p.Node;
        return null;
    }
}
