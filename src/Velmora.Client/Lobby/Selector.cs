using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The number of players of an online room: one object per choice, whose child 0 is the
/// "selected" picture and child 1 carries the button. Choice i sets a room of i + 2.
/// </summary>
public sealed class Selector : Component
{
    public Node[] buttonObjects = [];
    public Node[] activeImagesArray = [];
    public Button[] buttonsArray = [];
    public int activeIndex;

    protected override void Start()
    {
        activeImagesArray = new Node[buttonObjects.Length];
        buttonsArray = new Button[buttonObjects.Length];
        for (int i = 0; i < buttonObjects.Length; i++)
        {
            var obj = buttonObjects[i];
            activeImagesArray[i] = obj.GetChild(0);
            activeImagesArray[i].SetActive(i == 0);
            var button = obj.GetChild(1).GetComponent<Button>();
            if (button is null)
            {
                Game.Log.Warn("Lobby", $"choice {i} of the room-size selector has no button");
                continue;
            }
            buttonsArray[i] = button;
            int index = i;
            button.onClick.AddListener(() => Select(index));
        }
    }

    /// <summary>Chooses a room of index + 2 players; choosing the highlighted one again sets it again
    /// (a private table may have changed the size since).</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= activeImagesArray.Length) return;
        Highlight(index);
        var roster = Game.Service<ClientSession>()?.Roster;
        if (roster is null) Game.Log.Warn("Lobby", "no live roster; room size not set");
        else roster.roomLength = index + 2;
    }

    // The highlight always shows the room size that a search would ask for, whoever set it last.
    protected override void LateUpdate()
    {
        if (Game.Service<ClientSession>()?.Roster is not { } roster) return;
        int index = roster.roomLength - 2;
        if (index != activeIndex && index >= 0 && index < activeImagesArray.Length) Highlight(index);
    }

    private void Highlight(int index)
    {
        if (index == activeIndex && activeImagesArray[index] is { ActiveSelf: true }) return;
        for (int i = 0; i < activeImagesArray.Length; i++) activeImagesArray[i]?.SetActive(i == index);
        activeIndex = index;
    }
}
