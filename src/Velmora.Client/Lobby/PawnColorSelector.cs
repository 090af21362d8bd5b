/*
 * Keeps one toggle of the array on at a time and stores the matching colour in the session as
 * ChosenPawnType. Start puts toggles, ActiveIndex and session into the same first state, then
 * attaches the listeners. After that a toggle switched on goes through Select, which moves the
 * mark and hands the colour to SelectColor.
 */
using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>The user's pawn colour for online matches: four toggles in the order yellow, green, red, blue.</summary>
public sealed class PawnColorSelector(ClientSession session) : Component
{
    public Toggle[] ToggleArray { get; init; } = [];
    public int ActiveIndex { get; private set; }

    protected override void Start()
    {
        foreach (var t in ToggleArray) t.SetIsOnWithoutNotify(false);
        ActiveIndex = 0;
        if (ToggleArray.Length > 0) ToggleArray[0].SetIsOnWithoutNotify(true);
        SelectColor((int)PawnType.yellow);
        for (int i = 0; i < ToggleArray.Length; i++)
        {
            // A for loop has one variable shared by all its closures, so each listener needs its
            // own copy.
            int index = i;
            ToggleArray[i].OnValueChanged.AddListener(on =>
            {
                if (on) Select(index);
                else if (index == ActiveIndex) ToggleArray[index].SetIsOnWithoutNotify(true); // one colour stays chosen
            });
        }
    }

    /// <summary>Called by toggle <paramref name="index"/>.</summary>
    public void Select(int index)
    {
        if (index == ActiveIndex || index < 0 || index >= ToggleArray.Length) return;
        ToggleArray[ActiveIndex].SetIsOnWithoutNotify(false);
        ActiveIndex = index;
        ToggleArray[index].SetIsOnWithoutNotify(true);
        // Toggle positions count from 0 and pawn types from 1: position 2 passes 3. Reordering the
        // toggles changes which colour is stored.
        SelectColor(index + 1);
    }

    public void SelectColor(int pawnType)
    {
        if (!PawnTypes.IsDefined(pawnType))
        {
            Game.Log.Warn("Lobby", $"no pawn colour {pawnType}; selection kept");
            return;
        }
        var colour = (PawnType)pawnType;
        Game.Log.Info("Lobby", "Selected color: " + colour);
        session.ChosenPawnType = colour;
    }
}
