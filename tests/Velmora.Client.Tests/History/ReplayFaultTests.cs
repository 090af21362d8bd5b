/*
 * Damages a recorded match in one of two ways and checks that MatchReplay.Build returns null with
 * a fault that reads correctly in English and Hindi. Spoiled makes the damaged record, and
 * FirstMove works out the entry number the message must name. Both call RecordedMatch.Make afresh,
 * so they agree only because it plays the same match each time.
 */
using Velmora.Client.Backend;
using Velmora.Client.History;
using Velmora.Client.Tests.Texts;
using Velmora.Client.Texts;

namespace Velmora.Client.Tests.History;

/// <summary>A record that cannot be replayed says why in the player's language.</summary>
public class ReplayFaultTests
{
    /// <summary>Spoils a recorded match: a lone player, or the entry at an index moved to another square.</summary>
    private static MatchRecordData Spoiled(string how)
    {
        // Each call builds a new record, so changing it here does not touch another case.
        var record = RecordedMatch.Make(out _);
        // "one player" keeps just the first player. Any other word shifts the target of the first
        // pawn move by one square, which no longer agrees with the throw before it.
        if (how == "one player") record.Players.RemoveRange(1, record.Players.Count - 1);
        else record.Moves.First(m => m.Type == RecordMove.Move).To += 1;
        return record;
    }

    /// <summary>
    /// The message counts entries from 1, while FindIndex counts from 0, hence the added 1.
    /// </summary>
    private static int FirstMove() => RecordedMatch.Make(out _).Moves.FindIndex(m => m.Type == RecordMove.Move) + 1;

    public static TheoryData<string, Language, string> Faults() => new()
    {
        { "one player", Language.English, "The record has 1 players." },
        { "one player", Language.Hindi, "इस रिकॉर्ड में खिलाड़ियों की गिनती 1 है।" },
        { "moved elsewhere", Language.English, $"Entry {FirstMove()} (move) does not follow the rules." },
        { "moved elsewhere", Language.Hindi, $"एंट्री {FirstMove()} (move) नियमों के हिसाब से नहीं है।" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_record_that_cannot_be_replayed_says_why_in_the_players_language(string how, Language language, string shown)
    {
        // The fault is not tied to a language; the text is chosen when In is given the player's
        // catalogue.
        Assert.Null(MatchReplay.Build(Spoiled(how), out var fault));
        var texts = language == Language.Hindi ? TestTexts.Hindi() : TestTexts.English();
        Assert.Equal(shown, fault!.In(texts));
    }
}
