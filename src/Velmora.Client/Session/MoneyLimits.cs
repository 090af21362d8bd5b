namespace Velmora.Client.Session;

/// <summary>
/// The whole-rupee ranges the backend accepts for a recharge and a withdrawal. The wallet answer
/// carries them; until it has, the client uses the backend's default settings, so the panels and
/// the backend check against one range.
/// </summary>
public sealed record MoneyLimits(int MinRecharge, int MaxRecharge, int MinWithdrawal, int MaxWithdrawal)
{
    /// <summary>The reference backend's default settings.</summary>
    public static readonly MoneyLimits Default = new(100, 100_000, 300, 100_000);

    /// <summary>Ranges a panel can check against: each minimum at least 1 and not above its maximum.</summary>
    public bool IsSound => MinRecharge >= 1 && MinRecharge <= MaxRecharge && MinWithdrawal >= 1 && MinWithdrawal <= MaxWithdrawal;
}
