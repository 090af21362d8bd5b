using Velmora.Client.Shared;
namespace Velmora.Client.Realtime;

/// <summary>One player of the live roster: colour, name and avatar.</summary>
public sealed class UserSocketDetails
{
    public PawnType pawnType;
    public string playerName = "";
    public int profileImageIndex;

    public UserSocketDetails() { }

    public UserSocketDetails(PawnType pawnType, string playerName, int profileImageIndex)
    {
        this.pawnType = pawnType;
        this.playerName = playerName;
        this.profileImageIndex = profileImageIndex;
    }
}
