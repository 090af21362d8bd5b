namespace Velmora.Server.Realtime;

/// <summary>A seat as it is stored and back: what a node that takes the match over sits its players on.</summary>
public static class SeatSnapshots
{
    public static SeatSnapshot Of(Seat x) => new()
    {
        PlayerId = x.PlayerId,
        Name = x.Name,
        Profile = x.Profile,
        RecordId = x.Member?.RecordId,
        BoardSeat = x.BoardSeat,
        Wallet = x.Wallet,
        Started = x.Started,
        Out = x.Out,
        OutReason = x.OutReason,
        ClientSeed = x.ClientSeed,
        MissedTurns = x.MissedTurns,
        SwitchExpected = x.SwitchExpected,
        DropDue = x.DropTimer.Due,
    };

    /// <summary>The seat again, for <paramref name="member"/> (null for a bot); the board seat and the drop's due time are the match's to set.</summary>
    public static Seat ToSeat(SeatSnapshot x, Member? member, GameClock.GameTimer dropTimer) =>
        new(x.PlayerId, x.Name, x.Profile, member, dropTimer)
        {
            Wallet = x.Wallet,
            Started = x.Started,
            Out = x.Out,
            OutReason = x.OutReason,
            ClientSeed = x.ClientSeed,
            MissedTurns = x.MissedTurns,
            SwitchExpected = x.SwitchExpected,
        };
}
