/*
 * Checks the texts on a tournament tile: players, entry fee, prize and dates.
 */
using Velmora.Client.Money;

namespace Velmora.Client.Tests.Money;

public class TournamentTextsTests
{
    [Fact]
    public void Tile_texts()
    {
        Assert.Equal("12/<color=green>64</color>", TournamentTexts.Players(12, 64));
        Assert.Equal("Entry : ₹20", TournamentTexts.EntryFee(20));
        Assert.Equal("Entry : ₹1,500", TournamentTexts.EntryFee(1500));
        // Digits are grouped the Indian way, three and then twos, so 100000 reads 1,00,000.
        Assert.Equal("₹1,00,000", TournamentTexts.Prize(100000));
        Assert.Equal("₹900", TournamentTexts.Prize(900));
        var start = new DateTime(2024, 4, 21, 23, 30, 0, DateTimeKind.Utc);
        var end = new DateTime(2024, 4, 28, 0, 0, 0, DateTimeKind.Utc);
        // India Standard Time whatever the machine's zone: 23:30 UTC is already the next day there.
        Assert.Equal("22 Apr 2024 - 28 Apr 2024", TournamentTexts.Dates(start, end));
        // The same instants as a local time and as one of unspecified kind must give the same
        // text, so an unspecified kind is read as universal time.
        Assert.Equal("22 Apr 2024 - 28 Apr 2024", TournamentTexts.Dates(start.ToLocalTime(), DateTime.SpecifyKind(end, DateTimeKind.Unspecified)));
    }
}
