using Velmora.Server.Configuration;
using Velmora.Server.Content;
using Velmora.Server.Storage;

namespace Velmora.Server.Realtime;

/// <summary>Which stakes matchmaking accepts and what a match pays.</summary>
public sealed class Stakes(RealtimeOptions options, Database database)
{
    /// <summary>The allowed stakes in rupees: the setting, or every table fee and every lobby stake.</summary>
    public IReadOnlyList<decimal> Allowed() =>
        (IReadOnlyList<decimal>?)options.AllowedStakes ?? database.Read(c => ContentStore.Tables(c))
            .Select(t => Amounts.Rupees(Amounts.Paise((decimal)t.EntryFee)))
            .Concat(RealtimeOptions.SelectorStakes).Distinct().Order().ToList();

    /// <summary>
    /// The exact stake in paise that a whole-rupee <c>roomAmount</c> stands for (a table of 49.9 is sent
    /// as 49), or null when no allowed stake has those whole rupees.
    /// </summary>
    public long? Match(int roomAmount)
    {
        var allowed = Allowed();
        var exact = allowed.Where(s => s == roomAmount).ToList();
        var stake = exact.Count > 0 ? exact[0] : allowed.Where(s => decimal.Floor(s) == roomAmount).Cast<decimal?>().FirstOrDefault();
        return stake is { } s2 ? Amounts.Paise(s2) : null;
    }

    /// <summary>Players times the stake, less the commission, rounded down to the paisa.</summary>
    public long Prize(int players, long stakePaise) =>
        (long)decimal.Floor(players * stakePaise * (100m - options.CommissionPercent) / 100m);
}
