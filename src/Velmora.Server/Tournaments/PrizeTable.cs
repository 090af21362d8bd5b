using System.Globalization;
using System.Text.Json;

namespace Velmora.Server.Tournaments;

/// <summary>
/// How a prize pool is shared by rank: bands of ranks from 1 upwards without gaps, whose percentages make
/// the whole pool. Amounts are in paise and rounded down; what rounding leaves stays with the house.
/// </summary>
public static class PrizeTable
{
    public const int MaxRank = 1000;

    /// <summary>1st 50%, 2nd 30%, 3rd 20%.</summary>
    public static readonly IReadOnlyList<PrizeBand> Default = [new(1, 1, 50), new(2, 2, 30), new(3, 3, 20)];

    /// <summary>Why the bands are not a prize table, or null when they are one.</summary>
    public static string? Problem(IReadOnlyList<PrizeBand>? bands)
    {
        if (bands is null || bands.Count == 0)
        {
            return "The prize table has no bands.";
        }
        var next = 1;
        foreach (var b in bands)
        {
            if (b is null || b.From != next || b.To < b.From || b.To > MaxRank || b.Percent <= 0)
            {
                return $"The prize table's bands must follow each other from rank 1 (up to rank {MaxRank}), each with a share above 0%.";
            }
            next = b.To + 1;
        }
        return bands.Sum(b => b.Percent) == 100m ? null : "The prize table's shares must add up to 100%.";
    }

    /// <summary>
    /// The prize of each rank from 1, in paise: each band's share of <paramref name="poolPaise"/> split equally among its ranks.
    /// </summary>
    public static long[] PerRank(IReadOnlyList<PrizeBand> bands, long poolPaise)
    {
        var amounts = new long[bands.Count == 0 ? 0 : bands[^1].To];
        foreach (var b in bands)
        {
            var ranks = b.To - b.From + 1;
            var each = (long)decimal.Floor(poolPaise * b.Percent / 100m / ranks);
            for (var r = b.From; r <= b.To; r++)
            {
                amounts[r - 1] = each;
            }
        }
        return amounts;
    }

    /// <summary>Reads the operator's short form, e.g. "1:40,2:25,3:15,4-10:20" (ranks, then the band's percent).</summary>
    public static IReadOnlyList<PrizeBand> Parse(string text)
    {
        var bands = new List<PrizeBand>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = part.Split(':');
            var ranks = colon[0].Split('-');
            if (colon.Length != 2 || ranks.Length > 2 ||
                !int.TryParse(ranks[0], NumberStyles.None, CultureInfo.InvariantCulture, out var from) ||
                !int.TryParse(ranks[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var to) ||
                !decimal.TryParse(colon[1].TrimEnd('%'), NumberStyles.Number, CultureInfo.InvariantCulture, out var percent))
            {
                throw new ArgumentException($"A prize band is written RANK:PERCENT or FROM-TO:PERCENT, not '{part}'.");
            }
            bands.Add(new PrizeBand(from, to, percent));
        }
        return bands;
    }

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>The stored form; the default table is stored as empty text.</summary>
    public static string Store(IReadOnlyList<PrizeBand> bands) => JsonSerializer.Serialize(bands, Json);

    /// <summary>The stored table, or the default one for empty or unreadable text.</summary>
    public static IReadOnlyList<PrizeBand> Load(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Default;
        }
        try
        {
            var bands = JsonSerializer.Deserialize<List<PrizeBand>>(text, Json);
            return Problem(bands) is null ? bands! : Default;
        }
        catch (JsonException)
        {
            return Default;
        }
    }
}
