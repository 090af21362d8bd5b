using Velmora.Client.Session;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The number of players of an online room: one object per choice, whose child 0 is the
/// "selected" picture and child 1 carries the button. Choice i sets a room of i + 2.
/// </summary>
public sealed class Selector(ClientSession session) : Component
{
    public Node[] ButtonObjects { get; init; } = [];
    public Node[] ActiveImagesArray { get; private set; } = [];
    public Button[] ButtonsArray { get; private set; } = [];
    public int ActiveIndex { get; private set; }

    protected override void Start()
    {
        ActiveImagesArray = new Node[ButtonObjects.Length];
        ButtonsArray = new Button[ButtonObjects.Length];
        for (int i = 0; i < ButtonObjects.Length; i++)
        {
            var obj = ButtonObjects[i];
            ActiveImagesArray[i] = obj.GetChild(0);
            ActiveImagesArray[i].SetVisible(i == 0);
            var button = obj.GetChild(1).Get<Button>();
            if (button is null)
            {
                Game.Log.Warn("Lobby", $"choice {i} of the room-size selector has no button");
                continue;
            }
            ButtonsArray[i] = button;
            int index = i;
            button.OnClick.AddListener(() => Select(index));
        }
    }

    /// <summary>Chooses a room of index + 2 players; choosing the highlighted one again sets it again
    /// (a private table may have changed the size since).</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= ActiveImagesArray.Length) return;
        Highlight(index);
        var roster = session.Roster;
        if (roster is null) Game.Log.Warn("Lobby", "no live roster; room size not set");
        else roster.RoomLength = index + 2;
    }

    // The highlight always shows the room size that a search would ask for, whoever set it last.
    protected override void LateUpdate()
    {
        if (session.Roster is not { } roster) return;
        int index = roster.RoomLength - 2;
        if (index != ActiveIndex && index >= 0 && index < ActiveImagesArray.Length) Highlight(index);
    }

    private void Highlight(int index)
    {
        if (index == ActiveIndex && ActiveImagesArray[index] is { ActiveSelf: true }) return;
        for (int i = 0; i < ActiveImagesArray.Length; i++) ActiveImagesArray[i]?.SetVisible(i == index);
        ActiveIndex = index;
    }
}
