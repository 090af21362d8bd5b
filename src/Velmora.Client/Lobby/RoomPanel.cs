using Velmora.Client.Session;
using Velmora.Client.Shared;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The private room's panels and what they show: the choice to create or join a room, the join panel with its code
/// field, and the room itself with its code, a seat per player (avatar and name, " (away)" after a dropped
/// connection, in the player's language), the creator's Start button and the notice of what the server or the connection says.
/// </summary>
public sealed class RoomPanel(
    Node choice, Node joinPanel, InputField codeInput, Node details, Text code, Node startButton, Text notice,
    Image[] opponents, RoomSeats seats)
{
    /// <summary>The popup that offers to create a room or join one.</summary>
    public Node Choice => choice;
    public Node JoinPanel => joinPanel;
    /// <summary>The code typed to join a room.</summary>
    public InputField CodeInput => codeInput;
    /// <summary>The room panel.</summary>
    public Node Details => details;
    /// <summary>The room's code, once the server named it.</summary>
    public Text Code => code;
    public Node StartButton => startButton;
    public Text Notice => notice;
    /// <summary>The opponents' avatars, in the roster's order without the own player.</summary>
    public IReadOnlyList<Image> Opponents => opponents;
    public RoomSeats Seats => seats;

    /// <summary>The server created the player's room.</summary>
    public void Created(string roomId)
    {
        notice.Content = "";
        details.SetVisible(true);
        code.Content = roomId;
    }

    /// <summary>The server confirmed the join; only the creator can start (a creator back from a dropped connection is
    /// the creator still).</summary>
    public void Joined(string roomId, bool creator)
    {
        details.SetVisible(true);
        code.Content = roomId;
        joinPanel.SetVisible(false);
        startButton.SetVisible(creator);
    }

    /// <summary>Redraws the opponent seats from the roster: as many as the room has seats, each with its player's name.</summary>
    public void ShowPlayers(GameLiveData live, string ownId, TextCatalogues texts, DeviceLog log)
    {
        foreach (var slot in opponents) slot.Sprite = Avatars.Unknown;
        seats.Show(live.RoomLength);
        for (int i = 0; i < opponents.Length; i++) seats.Name(i, "");
        int counter = 0;
        foreach (var id in live.PlayersIdList)
        {
            if (id == ownId) continue;
            if (counter >= opponents.Length) break;
            if (counter >= live.PlayersProfileIndexList.Count)
            {
                log.Warn(LobbyUI.LogLabel, "no avatar index for player " + id);
                break;
            }
            int index = live.PlayersProfileIndexList[counter];
            opponents[counter].Sprite = index >= 0 && index < Avatars.Count ? Avatars.Get(index) : Avatars.Unknown;
            var name = live.RoomNames.TryGetValue(id, out var n) ? n : "";
            seats.Name(counter, live.RoomAway.Contains(id) ? texts.Format(RoomSeats.AwaySuffix, ("name", name)) : name);
            counter++;
        }
    }
}
