namespace Velmora.Client.Session;

/// <summary>One player of the live roster: colour, name and avatar.</summary>
public sealed class UserSocketDetails
{
    public PawnType PawnType;
    public string PlayerName = "";
    public int ProfileImageIndex;

    public UserSocketDetails() { }

    public UserSocketDetails(PawnType pawnType, string playerName, int profileImageIndex)
    {
        this.PawnType = pawnType;
        this.PlayerName = playerName;
        this.ProfileImageIndex = profileImageIndex;
    }
}
