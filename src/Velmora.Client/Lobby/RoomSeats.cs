using Velmora.Engine;

namespace Velmora.Client.Lobby;

/// <summary>
/// The seats of the private-room panel: the player's own first, then one per other seat of the room, spread
/// evenly across the row, each with the name of whoever sits there underneath.
/// </summary>
public sealed class RoomSeats
{
    /// <summary>The catalogue key of the name of a member whose connection dropped.</summary>
    public const string AwaySuffix = "room.away";

    private readonly Node[] _seats;
    private readonly Text[] _names;

    /// <param name="seats">The own seat's frame, then the others'.</param>
    /// <param name="names">The label under each of <paramref name="seats"/>.</param>
    public RoomSeats(Node[] seats, Text[] names)
    {
        _seats = seats;
        _names = names;
    }

    /// <summary>Shows <paramref name="count"/> seats (2 to 4) across the row and hides the rest.</summary>
    public void Show(int count)
    {
        count = Math.Clamp(count, 2, _seats.Length);
        for (int i = 0; i < _seats.Length; i++)
        {
            bool shown = i < count;
            _seats[i].SetVisible(shown);
            _names[i].Node.SetVisible(shown);
            if (!shown) continue;
            float x = (i + 0.5f) / count;
            _seats[i].Anchor(x, 0.4f);
            _names[i].Node.Anchor(x, 1f, 0, -20);
        }
    }

    /// <summary>The name under an opponent's seat (0 is the first opponent); empty for an empty seat.</summary>
    public void Name(int opponent, string name)
    {
        if (opponent + 1 < _names.Length) _names[opponent + 1].Content = name;
    }

    public Text OpponentName(int opponent) => _names[opponent + 1];
}
