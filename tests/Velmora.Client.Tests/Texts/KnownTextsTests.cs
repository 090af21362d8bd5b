/*
 * Checks the functions that turn stored or received English into what the player reads. Notices go
 * in as constants and as the output of the functions that build them, and are compared through a
 * Hindi and an English catalogue. Offline seat names are followed both ways, from the stored
 * setting to the shown name and from the typed name back to its stored form. The two static
 * catalogues are shared by the tests, while the test of shown names makes fresh in-memory settings
 * for each row.
 */
using Velmora.Client.Offline;
using Velmora.Client.Realtime;
using Velmora.Client.Texts;
using Velmora.Engine;

namespace Velmora.Client.Tests.Texts;

/// <summary>Texts the client passes along in English (its notices) read in the player's language;
/// a server's own words are shown as sent. The offline seats' default names are stored in
/// English and shown in the player's language; a typed name is stored and shown as typed.</summary>
public class KnownTextsTests
{
    private static readonly TextCatalogues Hindi = new(null, Language.Hindi, _ => null);
    private static readonly TextCatalogues English = TextCatalogues.English();

    /// <summary>
    /// Rows built by message functions carry values, such as a name or 30 seconds, that must come
    /// through into the Hindi sentence, so a new English wording in those functions must still be
    /// recognised by NoticeTexts. The last three rows come back unchanged: a sentence with no
    /// translation, a sentence tail with no name before it, and an empty text.
    /// </summary>
    public static TheoryData<string, string> Notices() => new()
    {
        { ConnectionNotice.AnotherDevice, "आप किसी दूसरे डिवाइस पर खेल रहे हैं।" },
        { ConnectionNotice.Lost, "कनेक्शन टूट गया। फिर से जोड़ रहे हैं…" },
        { ConnectionNotice.Unreachable, "गेम सर्वर तक नहीं पहुँच पा रहे। फिर कोशिश कर रहे हैं…" },
        { ConnectionNotice.Refused, "गेम सर्वर ने कनेक्शन मना कर दिया। कृपया फिर से लॉगिन करें।" },
        { SessionEnd.Notice(SessionEnd.PasswordReset), "आपका पासवर्ड बदल दिया गया है। कृपया फिर से लॉगिन करें।" },
        { SessionEnd.Notice(SessionEnd.Logout), "आपका सेशन ख़त्म हो गया है। कृपया फिर से लॉगिन करें।" },
        { RoomMemberEvents.YouStartText, "अब आप रूम का गेम शुरू कर सकते हैं।" },
        { RoomMemberEvents.CreatorText("Asha K"), "अब Asha K रूम का गेम शुरू कर सकते हैं।" },
        { RoomMemberEvents.AwayText("Ravi", 30), "Ravi का कनेक्शन टूट गया। रूम 30 सेकंड तक उनकी जगह रखेगा।" },
        { RoomMemberEvents.BackText("मीरा"), "मीरा वापस आ गए।" },
        { ServerResponse.CalledOffText(searching: false, refunded: false), "शुरू होने से पहले विरोधी चला गया।" },
        { ServerResponse.CalledOffText(searching: true, refunded: true), "शुरू होने से पहले विरोधी चला गया। फिर से ढूँढ रहे हैं... एंट्री फ़ीस वापस कर दी गई।" },
        { "Room is full.", "Room is full." },
        { " can start the room now.", " can start the room now." },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void A_notice_the_client_knows_reads_in_hindi_and_stays_letter_for_letter_in_english(string notice, string hindi)
    {
        Assert.Equal(hindi, NoticeTexts.Shown(Hindi, notice));
        Assert.Equal(notice, NoticeTexts.Shown(English, notice));
    }

    [Theory]
    // stored (null: never renamed), seat, shown in Hindi, shown in English
    [InlineData(null, 0, "खिलाड़ी 1", "player 1")]
    [InlineData("player 3", 2, "खिलाड़ी 3", "player 3")]
    [InlineData("Ravi", 1, "Ravi", "Ravi")]
    [InlineData("खिलाड़ी 9", 1, "खिलाड़ी 9", "खिलाड़ी 9")]
    [InlineData("   ", 3, "खिलाड़ी 4", "player 4")]
    public void A_seat_shows_its_default_in_the_language_and_a_typed_name_as_typed(string? stored, int seat, string hindi, string english)
    {
        var settings = StoredSettings.InMemory();
        // Null leaves the key unset. The row of three spaces does store a value and still shows
        // the default: seats count from 0 and names from 1, so seat 3 reads "player 4".
        if (stored is not null) settings.SetString(OfflinePlayerNames.PlayerNamePrefkeys[seat], stored);
        Assert.Equal(hindi, OfflinePlayerNames.ShownName(settings, seat, Hindi));
        Assert.Equal(english, OfflinePlayerNames.ShownName(settings, seat, English));
    }

    /// <summary>
    /// The default is recognised by its seat and its exact letters. "खिलाड़ी 1" on seat 0 becomes
    /// "player 1", but "खिलाड़ी 2" there is another seat's default and is kept, as is "Player 1"
    /// for its capital P. StoredForm takes no catalogue, so the Hindi default is recognised
    /// whatever language is in use.
    /// </summary>
    [Theory]
    // typed, seat, stored
    [InlineData("खिलाड़ी 1", 0, "player 1")]
    [InlineData("player 2", 1, "player 2")]
    [InlineData("खिलाड़ी 2", 0, "खिलाड़ी 2")]
    [InlineData("Meera", 2, "Meera")]
    [InlineData("Player 1", 0, "Player 1")]
    public void A_name_left_at_the_default_it_showed_is_stored_as_the_default(string typed, int seat, string stored) =>
        Assert.Equal(stored, OfflinePlayerNames.StoredForm(typed, seat));

    /// <summary>
    /// A bot's number is the seat index itself, so seat 1 is BOT1, whereas a player's default name
    /// adds one.
    /// </summary>
    [Theory]
    [InlineData(1, "BOT1", "बॉट 1")]
    [InlineData(3, "BOT3", "बॉट 3")]
    public void The_bots_seats_read_in_the_language(int seat, string english, string hindi)
    {
        Assert.Equal(english, OfflinePlayerNames.BotName(seat, English));
        Assert.Equal(hindi, OfflinePlayerNames.BotName(seat, Hindi));
    }
}
