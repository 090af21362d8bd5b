using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Offline;

/// <summary>Lights the card of the player whose turn it is on the game screen.</summary>
public sealed class TurnHighlighter : Component
{
    public GameLogic? Logic { get; init; }
    /// <summary>The three name layouts (for 2, 3 and 4 players).</summary>
    public Node? NamesParent { get; init; }

    private int _shownTurn = -1;
    private Node? _shownLayout;

    protected override void Update()
    {
        if (Logic is null || NamesParent is null) return;
        int count = Logic.NumberOfPlayers;
        int index = count - 2;
        if (index < 0 || index >= NamesParent.ChildCount) return;
        var layout = NamesParent.GetChild(index);
        int turn = Logic.IsPlaying ? Logic.CurrentPlayer : -1;
        if (turn == _shownTurn && layout == _shownLayout) return;
        _shownTurn = turn;
        _shownLayout = layout;
        for (int p = 0; p < layout.ChildCount; p++)
        {
            layout.GetChild(p).Get<SeatCard>()?.SetLit(p == turn);
        }
    }
}
