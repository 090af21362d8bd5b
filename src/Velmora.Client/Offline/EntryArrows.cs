using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>
/// The arrows of the four entry cells, drawn over the board picture rather than painted into
/// it, so that an arrow can step aside while pieces stand on its cell: half covered by a stack
/// of shrunk pieces, its white fragments between them read as a fault in the picture.
/// </summary>
public sealed class EntryArrows : Component
{
    public GameLogic? logic;
    /// <summary>The arrow nodes, one per entry cell.</summary>
    public Node[] arrows = [];
    /// <summary>The global cell index each arrow stands on.</summary>
    public int[] cells = [];

    protected override void LateUpdate()
    {
        int n = Math.Min(arrows.Length, cells.Length);
        for (int i = 0; i < n; i++)
        {
            bool free = !Occupied(cells[i]);
            if (arrows[i].ActiveSelf != free) arrows[i].SetActive(free);
        }
    }

    private bool Occupied(int cell)
    {
        if (logic is null) return false;
        var pieces = logic.globalPieces;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].currentGlobalIndex == cell && pieces[i].Node.ActiveInHierarchy) return true;
        return false;
    }
}
