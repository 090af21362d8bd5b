/*
 * Pins how a server's English answer becomes the text a player sees. The rows feed
 * ServerTexts.Shown with a message alone, and ServerTexts.Refusal with a message that comes with a
 * reason code. Each call gets a new catalogue for the language under test, so no state passes from
 * one row to the next. What neither function recognises has to come back letter for letter, which
 * keeps a new server message readable before it has a translation.
 */
using Velmora.Client.Texts;

namespace Velmora.Client.Tests.Texts;

/// <summary>The server's words as the player reads them: known messages and refusal reasons from
/// the catalogue (with their number), anything else exactly as the server sent it.</summary>
public class ServerTextsTests
{
    /// <summary>
    /// Numbers are carried from the message into the translation: 300 and 50000 in the withdrawal
    /// rows, 10 in the match row. A match has to cover the whole message. "Insufficient balance!"
    /// falls through for one extra character, and "is lots" because no number stands in the
    /// number's place. "Insufficient balance to join the tournament" begins with a shorter known
    /// message, so matching by prefix would give it the wrong Hindi sentence.
    /// </summary>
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

    /// <summary>
    /// The English rows count too: "Minimum withdrawal amount is 500" must come out with the same
    /// letters and the same number, whether it is found in the catalogue or passed through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Known_messages_read_in_the_players_language_and_others_as_sent(Language language, string message, string shown) =>
        Assert.Equal(shown, ServerTexts.Shown(new TextCatalogues(null, language, _ => null), message));

    /// <summary>
    /// The columns are language, reason, message and shown text. The two match_cap_reached rows
    /// with different messages show the order of the lookups: "all 6 matches" is recognised and
    /// keeps its 6, while "No more matches." is not, so the reason supplies a sentence without a
    /// number. The malformed rows show that the reason's words replace an unknown message in
    /// English as well, so the detail about playersCount does not reach the player.
    /// </summary>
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

    /// <summary>
    /// Refusal takes the reason before the message. Both are strings, so swapping them would still
    /// compile and would show up as failing rows here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refusals_read_by_their_message_then_their_reason_then_as_sent(Language language, string reason, string message, string shown) =>
        Assert.Equal(shown, ServerTexts.Refusal(new TextCatalogues(null, language, _ => null), reason, message));

    /// <summary>The account, login and tournament answers, and the client's own texts for a status whose answer says nothing.</summary>
    public static TheoryData<string, string> AccountMessages() => new()
    {
        { "OTP sent successfully.", "OTP भेज दिया है।" },
        { "Password updated successfully.", "पासवर्ड बदल गया।" },
        { "Player already exists with this mobile number.", "इस मोबाइल नंबर से पहले ही अकाउंट बना हुआ है।" },
        { "No registration for this mobile number.", "इस मोबाइल नंबर से कोई रजिस्ट्रेशन नहीं हुआ है।" },
        { "Invalid mobile number format.", "मोबाइल नंबर सही नहीं है।" },
        { "Please enter a valid mobile number.", "कृपया सही मोबाइल नंबर डालें।" },
        { "Player not found.", "अकाउंट नहीं मिला।" },
        { "Player not found. Please register first.", "अकाउंट नहीं मिला। पहले रजिस्टर करें।" },
        { "Player not found. Please log in again.", "अकाउंट नहीं मिला। कृपया फिर से लॉगिन करें।" },
        { "Invalid password. Please try again.", "पासवर्ड गलत है। फिर से कोशिश करें।" },
        { "Invalid OTP.", "OTP गलत है।" },
        { "OTP expired. Please request a new one.", "OTP की समय-सीमा ख़त्म हो गई। नया OTP मँगाएँ।" },
        { "No OTP pending for this number. Please request a new one.", "इस नंबर के लिए कोई OTP बाकी नहीं है। नया OTP मँगाएँ।" },
        { "A registration for this number is waiting for its OTP. Please try again in a few minutes.", "इस नंबर का रजिस्ट्रेशन OTP का इंतज़ार कर रहा है। कुछ मिनट बाद फिर कोशिश करें।" },
        { "Session expired. Please log in again.", "सेशन ख़त्म हो गया। कृपया फिर से लॉगिन करें।" },
        { "Unauthorized access. Please log in again.", "आपको इसकी इजाज़त नहीं है। कृपया फिर से लॉगिन करें।" },
        { "Access forbidden. You do not have permission to view this resource.", "आपको इसे देखने की इजाज़त नहीं है।" },
        { "Access forbidden. You do not have permission to create a player.", "आपको अकाउंट बनाने की इजाज़त नहीं है।" },
        { "Request timed out. Please check your internet connection.", "रिक्वेस्ट में बहुत देर लगी। अपना इंटरनेट कनेक्शन देखें।" },
        { "Service unavailable. Please try again later.", "सर्विस अभी बंद है। थोड़ी देर बाद कोशिश करें।" },
        { "Gateway timeout. Please check your internet connection.", "सर्वर से समय पर जवाब नहीं आया। अपना इंटरनेट कनेक्शन देखें।" },
        { "This reward was already claimed today.", "यह इनाम आज पहले ही ले चुके हैं।" },
        { "No such tournament.", "यह टूर्नामेंट नहीं मिला।" },
        { "Already joined a tournament.", "आप पहले ही एक टूर्नामेंट जॉइन कर चुके हैं।" },
        { "Already joined this tournament.", "आप यह टूर्नामेंट पहले ही जॉइन कर चुके हैं।" },
        { "This tournament is full.", "यह टूर्नामेंट भर गया है।" },
        { "Unreadable form.", "भेजी गई जानकारी पढ़ी नहीं जा सकी।" },
    };

    /// <summary>
    /// Several messages share an opening, such as the three that begin with "Player not found.",
    /// and need different endings, so the whole sentence decides the translation. If the sender
    /// rewords one of these without a matching catalogue entry, a Hindi player sees it in English,
    /// because Shown hands back what it does not know.
    /// </summary>
    [Theory]
    [MemberData(nameof(AccountMessages))]
    public void Account_answers_read_in_Hindi_and_exactly_as_sent_in_English(string message, string hindi)
    {
        Assert.Equal(hindi, ServerTexts.Shown(new TextCatalogues(null, Language.Hindi, _ => null), message));
        // The English result is compared with the input itself, so a catalogue entry that differs
        // from the server's wording by as little as a full stop fails here.
        Assert.Equal(message, ServerTexts.Shown(new TextCatalogues(null, Language.English, _ => null), message));
    }
}
