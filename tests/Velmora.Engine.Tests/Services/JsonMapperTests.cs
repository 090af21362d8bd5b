/*
 * Pins down how JsonMapper turns records with public fields into JSON and back. The nested types
 * are the records under test, several of them shaped for one rule such as inheritance, renamed
 * keys or self-reference. Writing leaves no mapped field out, so null strings, records and lists
 * appear in empty form. Reading ignores unknown keys, keeps defaults for absent or null ones and
 * fails on a wrong type with the path to it. TryFromJson reports such a failure as a message where
 * FromJson throws JsonMapException.
 */
using System.Text.Json.Serialization;

namespace Velmora.Engine.Tests.Services;

public sealed class JsonMapperTests
{
    public sealed class Login
    {
        public string? password;
        public string? mobileNumber;
        public string? referedBy;
    }

    public sealed class Bank
    {
        public string? bankName;
        public string? holderName;
        public string? accountNumber;
        public string? ifscCode;
    }

    public sealed class Entry
    {
        public string? fromPlayerId;
        public int level;
        public double earnedAmount;
    }

    /// <summary>
    /// Travels as its number: None is written as 0, and 2 reads as Green.
    /// </summary>
    public enum Colour { None, Yellow, Green }

    /// <summary>
    /// The main record of these tests, with a field for each kind the mapper supports. The expected
    /// texts spell out its fields in order, so adding or moving one breaks them.
    /// </summary>
    public class Player
    {
        public string? _id;
        public string? playerId;
        /// <summary>
        /// The default is not 0, so a test can tell a field that was left alone from one that was
        /// reset.
        /// </summary>
        public int profileImageIndex = 7;
        public float wallet;
        public long tournamentPoints;
        public bool flag;
        public Bank? bankDetails;
        public string[]? ancestors;
        public List<Entry>? entries;
        public DateTime lastLoginAt;
        public Colour colour;
        /// <summary>
        /// NonSerialized takes the field out both ways: it is not written, and a "hidden" key in
        /// the input does not change it.
        /// </summary>
        [NonSerialized] public string hidden = "not written";
    }

    public sealed class VipPlayer : Player
    {
        public int tier;
    }

    public sealed class Numbers
    {
        public float f;
        public double d;
        public int i;
        public long l;
    }

    /// <summary>
    /// The field is never null, which shows that the mapper refuses the dictionary type itself and
    /// not a missing value.
    /// </summary>
    public sealed class WithDictionary
    {
        public Dictionary<string, string> map = new();
    }

    public sealed class Renamed
    {
        /// <summary>
        /// The attribute's name replaces the field name as the key, so the C# name can follow
        /// another style than the JSON.
        /// </summary>
        [JsonPropertyName("mobileNumber")] public string? MobileNumber;
        [JsonPropertyName("_id")] public string? Id;
        public int Level;
    }

    /// <summary>
    /// A plain field of its own type cannot be mapped: a missing nested record is created rather
    /// than left null, so filling one Loop would call for another without end.
    /// </summary>
    public sealed class Loop
    {
        public Loop? next;
    }

    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }

    /// <summary>
    /// Unlike Loop, this type refers to itself through an array. A missing array becomes an empty
    /// one, so filling a Tree comes to an end.
    /// </summary>
    public sealed class Tree
    {
        public string? name;
        public Tree[]? children;
    }

    [Fact]
    public void Writes_compact_json_in_declaration_order_with_absent_strings_as_empty()
    {
        var json = JsonMapper.ToJson(new Login { password = "p@ss", mobileNumber = "+91 98765" });

        Assert.Equal("{\"password\":\"p@ss\",\"mobileNumber\":\"+91 98765\",\"referedBy\":\"\"}", json);
    }

    [Fact]
    public void Writes_nested_records_lists_and_arrays_always_present()
    {
        // bankDetails, ancestors and entries are left null here, yet the text must hold a full
        // Bank with empty strings and two empty arrays.
        var json = JsonMapper.ToJson(new Player { playerId = "P1", wallet = 150.5f });

        Assert.Equal(
            "{\"_id\":\"\",\"playerId\":\"P1\",\"profileImageIndex\":7,\"wallet\":150.5,\"tournamentPoints\":0,\"flag\":false," +
            "\"bankDetails\":{\"bankName\":\"\",\"holderName\":\"\",\"accountNumber\":\"\",\"ifscCode\":\"\"}," +
            "\"ancestors\":[],\"entries\":[],\"lastLoginAt\":\"0001-01-01T00:00:00\",\"colour\":0}", json);
    }

    [Fact]
    public void A_json_property_name_is_the_key_both_ways_and_the_field_name_is_not()
    {
        var json = JsonMapper.ToJson(new Renamed { MobileNumber = "+91 98765", Id = "P1", Level = 2 });

        Assert.Equal("{\"mobileNumber\":\"+91 98765\",\"_id\":\"P1\",\"Level\":2}", json);
        // The keys named after the fields come last, so if they were accepted as well, "no" would
        // overwrite the right values.
        var back = JsonMapper.FromJson<Renamed>("{\"mobileNumber\":\"+91 1\",\"_id\":\"P2\",\"MobileNumber\":\"no\",\"Id\":\"no\"}");
        Assert.Equal(("+91 1", "P2"), (back.MobileNumber, back.Id));
    }

    [Fact]
    public void Base_class_fields_come_first()
    {
        // "tier" must directly follow "colour", the last field of Player that is written, since
        // "hidden" leaves no trace.
        var json = JsonMapper.ToJson(new VipPlayer { tier = 3 });

        Assert.StartsWith("{\"_id\":\"\"", json);
        Assert.EndsWith(",\"colour\":0,\"tier\":3}", json);
    }

    /// <summary>
    /// NaN and infinity have no number form in JSON but must still survive the trip. The extremes
    /// 1e-7 and 3.4028235e38, the largest float, test small and large exponents.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(150.5f)]
    [InlineData(1e-7f)]
    [InlineData(3.4028235e38f)]
    [InlineData(-2.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Floats_round_trip(float value)
    {
        var json = JsonMapper.ToJson(new Numbers { f = value, d = value / 3.0 });

        var back = JsonMapper.FromJson<Numbers>(json);

        Assert.Equal(value, back.f);
        // The division is done in double, so this field carries more digits than a float can hold.
        // Assert.Equal treats NaN as equal to NaN, which lets that row pass.
        Assert.Equal(value / 3.0, back.d);
    }

    [Fact]
    public void Numbers_are_written_in_plain_invariant_form()
    {
        // 9007199254740993 is 2^53 + 1, which a double cannot represent, so the long must be
        // written without passing through one.
        Assert.Equal("{\"f\":1.5,\"d\":0.25,\"i\":-3,\"l\":9007199254740993}",
            JsonMapper.ToJson(new Numbers { f = 1.5f, d = 0.25, i = -3, l = 9007199254740993 }));
    }

    [Fact]
    public void Reads_exact_keys_and_ignores_the_rest()
    {
        // "PlayerId" differs from the field only in case and must not match, so playerId is read
        // as absent.
        const string json = "{\"_id\":\"abc\",\"PlayerId\":\"wrong case\",\"wallet\":150.5,\"unknown\":{\"x\":[1,2]}," +
                            "\"tournamentPoints\":12345678901,\"flag\":true,\"colour\":2,\"hidden\":\"x\"," +
                            "\"ancestors\":[\"a\",\"b\"],\"lastLoginAt\":\"2024-05-01T10:00:00.000Z\"}";

        var p = JsonMapper.FromJson<Player>(json);

        Assert.Equal("abc", p._id);
        Assert.Equal("", p.playerId);
        Assert.Equal(150.5f, p.wallet);
        Assert.Equal(12345678901L, p.tournamentPoints);
        Assert.True(p.flag);
        Assert.Equal(Colour.Green, p.colour);
        Assert.Equal("not written", p.hidden);
        Assert.Equal(["a", "b"], p.ancestors!);
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc), p.lastLoginAt);
        // DateTime equality compares only the ticks, so the kind needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, p.lastLoginAt.Kind);
    }

    /// <summary>
    /// Both rows must give the same record, because a null counts as an absent key. For
    /// profileImageIndex that keeps the initial 7 instead of setting 0.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"bankDetails\":null,\"ancestors\":null,\"entries\":null,\"_id\":null,\"profileImageIndex\":null}")]
    public void Absent_and_null_keys_leave_defaults_and_nested_records_present(string json)
    {
        var p = JsonMapper.FromJson<Player>(json);

        Assert.Equal("", p._id);
        Assert.Equal(7, p.profileImageIndex);
        Assert.NotNull(p.bankDetails);
        Assert.Equal("", p.bankDetails!.bankName);
        Assert.Equal("", p.bankDetails.ifscCode);
        Assert.Empty(p.ancestors!);
        Assert.Empty(p.entries!);
        Assert.Equal(default, p.lastLoginAt);
    }

    [Fact]
    public void Reads_arrays_of_records()
    {
        // The null at the end is not skipped: it becomes an Entry with default values, so the
        // count stays 3 and positions are kept.
        const string json = "{\"entries\":[{\"fromPlayerId\":\"A\",\"level\":1,\"earnedAmount\":20},{\"level\":2,\"earnedAmount\":7.5},null]}";

        var p = JsonMapper.FromJson<Player>(json);

        Assert.Equal(3, p.entries!.Count);
        Assert.Equal(("A", 1, 20.0), (p.entries[0].fromPlayerId, p.entries[0].level, p.entries[0].earnedAmount));
        Assert.Equal(("", 2, 7.5), (p.entries[1].fromPlayerId, p.entries[1].level, p.entries[1].earnedAmount));
        Assert.Equal("", p.entries[2].fromPlayerId);
    }

    /// <summary>
    /// Each expected text is only the start of the message. Paths join nested keys with dots and
    /// put array positions in brackets, as in entries[0].level. 3000000000 fails because Int32 ends
    /// at 2147483647, and null is an error only at the top level, while inside a record it counts
    /// as absent.
    /// </summary>
    [Theory]
    [InlineData("{\"wallet\":\"5\"}", "\"wallet\": expected a number, got a string")]
    [InlineData("{\"profileImageIndex\":1.5}", "\"profileImageIndex\": expected an integer, got the number 1.5")]
    [InlineData("{\"profileImageIndex\":3000000000}", "\"profileImageIndex\": expected an integer that fits Int32")]
    [InlineData("{\"playerId\":12}", "\"playerId\": expected a string, got the number 12")]
    [InlineData("{\"flag\":1}", "\"flag\": expected true or false")]
    [InlineData("{\"bankDetails\":\"none\"}", "\"bankDetails\": expected an object, got a string")]
    [InlineData("{\"bankDetails\":{\"bankName\":5}}", "\"bankDetails.bankName\": expected a string")]
    [InlineData("{\"ancestors\":\"a\"}", "\"ancestors\": expected an array")]
    [InlineData("{\"entries\":[{\"level\":\"x\"}]}", "\"entries[0].level\": expected an integer")]
    [InlineData("{\"lastLoginAt\":\"yesterday\"}", "\"lastLoginAt\": expected an ISO 8601 date-time")]
    [InlineData("{\"lastLoginAt\":5}", "\"lastLoginAt\": expected an ISO 8601 date-time")]
    [InlineData("{\"colour\":\"Purple\"}", "\"colour\": expected a Colour value")]
    [InlineData("[1,2]", "top level: expected an object, got an array")]
    [InlineData("null", "top level: expected an object, got null")]
    [InlineData("\"text\"", "top level: expected an object, got a string")]
    [InlineData("{\"wallet\":", "not valid JSON")]
    [InlineData("<html>502</html>", "not valid JSON")]
    [InlineData("", "empty JSON text")]
    [InlineData(null, "empty JSON text")]
    public void A_value_of_the_wrong_type_fails_the_read_with_an_error(string? json, string error)
    {
        Assert.False(JsonMapper.TryFromJson<Player>(json, out var value, out var message));
        Assert.Null(value);
        Assert.StartsWith(error, message);
        // The throwing form must refuse exactly what the Try form refuses.
        Assert.Throws<JsonMapException>(() => JsonMapper.FromJson<Player>(json!));
    }

    /// <summary>
    /// The value decides, not the spelling: 5.0 and 2e3 have no fraction and fit an int, while 1.5
    /// is refused above.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":5.0}", 5)]
    [InlineData("{\"i\":2e3}", 2000)]
    [InlineData("{\"i\":-7}", -7)]
    public void Integral_numbers_read_into_integer_fields(string json, int expected)
    {
        Assert.Equal(expected, JsonMapper.FromJson<Numbers>(json).i);
    }

    /// <summary>
    /// The row with an offset lands on 10:00 because 15:30 minus 5:30 is the UTC time. A bare date
    /// reads as midnight.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01T10:00:00Z", 2024, 5, 1, 10, 0)]
    [InlineData("2024-05-01T15:30:00+05:30", 2024, 5, 1, 10, 0)]
    [InlineData("2024-05-01T10:00:00.123Z", 2024, 5, 1, 10, 0)]
    [InlineData("2024-05-01", 2024, 5, 1, 0, 0)]
    public void Iso_date_times_read_into_date_time_fields(string text, int y, int mo, int d, int h, int mi)
    {
        var p = JsonMapper.FromJson<Player>($"{{\"lastLoginAt\":\"{text}\"}}");

        // Rebuilt from the parts down to the minute, so the row with .123 seconds can share the
        // expected values of the others.
        Assert.Equal(new DateTime(y, mo, d, h, mi, 0), new DateTime(p.lastLoginAt.Year, p.lastLoginAt.Month, p.lastLoginAt.Day,
            p.lastLoginAt.Hour, p.lastLoginAt.Minute, 0));
    }

    [Fact]
    public void An_empty_date_time_text_leaves_the_default()
    {
        Assert.Equal(default, JsonMapper.FromJson<Player>("{\"lastLoginAt\":\"\"}").lastLoginAt);
    }

    [Fact]
    public void A_record_written_and_read_back_is_the_same()
    {
        var p = new Player
        {
            _id = "65f1a2", playerId = "P\u20b9\"1\\", profileImageIndex = 3, wallet = 49.5f, tournamentPoints = 9, flag = true,
            bankDetails = new Bank { bankName = "SBI", holderName = "A B", accountNumber = "0012", ifscCode = "SBIN0001" },
            ancestors = ["x"], entries = [new Entry { fromPlayerId = "Q", level = 2, earnedAmount = 3.456 }],
            lastLoginAt = new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc), colour = Colour.Yellow,
        };

        var json = JsonMapper.ToJson(p);
        var back = JsonMapper.FromJson<Player>(json);

        // Player has no equality of its own, so the two records are compared through their JSON,
        // which covers all the written fields at once. The playerId with its quote and backslash
        // also tests escaping in both directions.
        Assert.Equal(json, JsonMapper.ToJson(back));
        Assert.Equal("P\u20b9\"1\\", back.playerId);
        Assert.Equal("SBIN0001", back.bankDetails!.ifscCode);
    }

    [Fact]
    public void Types_that_cannot_be_mapped_give_an_error_not_a_crash()
    {
        // The input has no "map" key at all, so the error comes from inspecting the type and
        // appears whatever the text holds.
        Assert.False(JsonMapper.TryFromJson<WithDictionary>("{}", out _, out var error));
        Assert.Contains("cannot be mapped", error);
        Assert.Throws<JsonMapException>(() => JsonMapper.ToJson(new WithDictionary()));

        Assert.False(JsonMapper.TryFromJson<Loop>("{}", out _, out error));
        Assert.Contains("contains itself", error);
    }

    [Fact]
    public void A_generic_wrapper_reads_an_array_under_one_key()
    {
        var wrapped = JsonMapper.FromJson<Wrapper<Entry>>("{\"Items\":[{\"fromPlayerId\":\"A\",\"level\":3}]}");

        Assert.Equal(("A", 3), (wrapped.Items![0].fromPlayerId, wrapped.Items[0].level));
        // A missing key gives an empty array, so callers need no null check on Items.
        Assert.Empty(JsonMapper.FromJson<Wrapper<Entry>>("{}").Items!);
    }

    [Fact]
    public void A_record_may_hold_an_array_of_its_own_type()
    {
        var tree = JsonMapper.FromJson<Tree>("{\"name\":\"root\",\"children\":[{\"name\":\"leaf\"}]}");

        Assert.Equal("leaf", tree.children![0].name);
        // The leaf has no "children" key and still gets an empty array, which is then written out
        // again as [].
        Assert.Empty(tree.children[0].children!);
        Assert.Equal("{\"name\":\"root\",\"children\":[{\"name\":\"leaf\",\"children\":[]}]}", JsonMapper.ToJson(tree));
    }

    [Fact]
    public void A_cycle_through_arrays_is_refused_when_writing()
    {
        var tree = new Tree { name = "a" };
        // The type is allowed, so this cycle exists only in the object and must be found while
        // writing; otherwise the recursion would not end.
        tree.children = [tree];

        Assert.Throws<JsonMapException>(() => JsonMapper.ToJson(tree));
    }
}

public class JsonOddTextTests
{
    private sealed class Named
    {
        public string name = "";
    }

    [Fact]
    public void A_lone_surrogate_in_a_string_fails_the_read_instead_of_throwing()
    {
        // The doubled backslash puts the escape itself into the JSON text. It names only the first
        // half of a surrogate pair, which is no valid character alone.
        const string json = "{\"name\":\"\\ud800\"}";
        Assert.False(JsonMapper.TryFromJson<Named>(json, out _, out var error));
        Assert.NotEqual("", error);
        // The lenient reader has to cope with the same text, and gives the fallback instead of an
        // exception.
        Assert.Equal("fallback", JsonRead.GetString(JsonRead.Parse(json), "name", "fallback"));
    }
}
