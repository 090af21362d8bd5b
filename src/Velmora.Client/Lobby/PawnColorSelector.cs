using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>The user's pawn colour for online matches: four toggles in the order yellow, green, red, blue.</summary>
public sealed class PawnColorSelector : Component
{
    public Toggle[] toggleArray = [];
    public int activeIndex;

    protected override void Start()
    {
        foreach (var t in toggleArray) t.SetIsOnWithoutNotify(false);
        activeIndex = 0;
        if (toggleArray.Length > 0) toggleArray[0].SetIsOnWithoutNotify(true);
        SelectColor((int)PawnType.yellow);
        for (int i = 0; i < toggleArray.Length; i++)
        {
            int index = i;
            toggleArray[i].onValueChanged.AddListener(on =>
            {
                if (on) Select(index);
                else if (index == activeIndex) toggleArray[index].SetIsOnWithoutNotify(true); // one colour stays chosen
            });
        }
    }

    /// <summary>Called by toggle <paramref name="index"/>.</summary>
    public void Select(int index)
    {
        if (index == activeIndex || index < 0 || index >= toggleArray.Length) return;
        toggleArray[activeIndex].SetIsOnWithoutNotify(false);
        activeIndex = index;
        toggleArray[index].SetIsOnWithoutNotify(true);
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
        Game.Session().ChosenPawnType = colour;
    }
}
