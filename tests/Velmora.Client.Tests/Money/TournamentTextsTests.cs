using Velmora.Client.Money;

namespace Velmora.Client.Tests.Money;

public class TournamentTextsTests
{
    [Fact]
    public void Tile_texts()
    {
        Assert.Equal("12/<color=green>64</color>", TournamentTexts.Players(12, 64));
        Assert.Equal("Entry : 20", TournamentTexts.EntryFee(20));
        Assert.Equal("900", TournamentTexts.Prize(900));
        var start = new DateTime(2024, 4, 21, 23, 30, 0, DateTimeKind.Utc);
        var end = new DateTime(2024, 4, 28, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(start.ToString("d") + " - " + end.ToString("d"), TournamentTexts.Dates(start, end));
        Assert.Contains("2024", TournamentTexts.Dates(start, end));
    }
}
