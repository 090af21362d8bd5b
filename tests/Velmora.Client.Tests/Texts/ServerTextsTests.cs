using Velmora.Client.Texts;

namespace Velmora.Client.Tests.Texts;

/// <summary>The server's words as the player reads them: known messages and refusal reasons from
/// the catalogue (with their number), anything else exactly as the server sent it.</summary>
public class ServerTextsTests
{
    public static TheoryData<Language, string, string> Messages() => new()
    {
        { Language.English, "Insufficient balance", "Insufficient balance" },
        { Language.Hindi, "Insufficient balance", "बैलेंस कम है" },
        { Language.Hindi, "Minimum withdrawal amount is 300", "कम से कम 300 रुपये निकाल सकते हैं" },
        { Language.English, "Minimum withdrawal amount is 500", "Minimum withdrawal amount is 500" },
        { Language.Hindi, "Maximum withdrawal amount is 50000", "ज़्यादा से ज़्यादा 50000 रुपये निकाल सकते हैं" },
        { Language.Hindi, "Insufficient balance to join the tournament", "टूर्नामेंट जॉइन करने के लिए बैलेंस कम है" },
        { Language.Hindi, "Invalid UPI id.", "UPI ID सही नहीं है।" },
        { Language.Hindi, "Please enter a valid amount", "कृपया सही रकम डालें" },
        { Language.Hindi, "You have played all 10 matches of this tournament.", "आप इस टूर्नामेंट के सभी 10 मैच खेल चुके हैं।" },
        // Unknown words, and known ones with something more, are shown as sent.
        { Language.Hindi, "Bank holiday: payouts resume on Monday.", "Bank holiday: payouts resume on Monday." },
        { Language.Hindi, "Insufficient balance!", "Insufficient balance!" },
        { Language.Hindi, "Minimum withdrawal amount is lots", "Minimum withdrawal amount is lots" },
        { Language.Hindi, "", "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Known_messages_read_in_the_players_language_and_others_as_sent(Language language, string message, string shown) =>
        Assert.Equal(shown, ServerTexts.Shown(new TextCatalogues(null, language, _ => null), message));

    public static TheoryData<Language, string, string, string> Refusals() => new()
    {
        { Language.Hindi, "session_ended", "A player's session has ended.", "एक खिलाड़ी का सेशन ख़त्म हो गया।" },
        { Language.Hindi, "not_entered", "Join the tournament to play its matches.", "इसके मैच खेलने के लिए पहले टूर्नामेंट जॉइन करें।" },
        { Language.Hindi, "match_cap_reached", "You have played all 6 matches of this tournament.", "आप इस टूर्नामेंट के सभी 6 मैच खेल चुके हैं।" },
        // The reason is known though the message is not: the reason's words.
        { Language.Hindi, "match_cap_reached", "No more matches.", "आप इस टूर्नामेंट के सभी मैच खेल चुके हैं।" },
        { Language.Hindi, "malformed", "playersCount must be 2, 3 or 4.", "सर्वर यह रिक्वेस्ट पढ़ नहीं पाया।" },
        { Language.English, "malformed", "playersCount must be 2, 3 or 4.", "The server could not read this request." },
        // Neither is known: the message as sent.
        { Language.Hindi, "something_new", "A new kind of refusal.", "A new kind of refusal." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refusals_read_by_their_message_then_their_reason_then_as_sent(Language language, string reason, string message, string shown) =>
        Assert.Equal(shown, ServerTexts.Refusal(new TextCatalogues(null, language, _ => null), reason, message));
}
