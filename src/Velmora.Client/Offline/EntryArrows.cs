using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// The arrows of the four entry cells, drawn over the board picture rather than painted into
/// it, so that an arrow can step aside while pieces stand on its cell: half covered by a stack
/// of shrunk pieces, its white fragments between them read as a fault in the picture.
/// </summary>
public sealed class EntryArrows : Component
{
    public GameLogic? Logic { get; init; }
    /// <summary>The arrow nodes, one per entry cell.</summary>
    public Node[] Arrows { get; init; } = [];
    /// <summary>The global cell index each arrow stands on.</summary>
    public int[] Cells { get; init; } = [];

    protected override void LateUpdate()
    {
        int n = Math.Min(Arrows.Length, Cells.Length);
        for (int i = 0; i < n; i++)
        {
            bool free = !Occupied(Cells[i]);
            if (Arrows[i].ActiveSelf != free) Arrows[i].SetVisible(free);
        }
    }

    private bool Occupied(int cell)
    {
        if (Logic is null) return false;
        var pieces = Logic.GlobalPieces;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].CurrentGlobalIndex == cell && pieces[i].Node.ActiveInHierarchy) return true;
        return false;
    }
}
