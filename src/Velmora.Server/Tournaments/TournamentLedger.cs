namespace Velmora.Server.Tournaments;

/// <summary>Ledger kinds of a tournament's money; the fee itself is <see cref="Money.Ledger.TournamentFee"/>.</summary>
public static class TournamentLedger
{
    public const string Prize = "tournament_prize";
    public const string Refund = "tournament_refund";
}
