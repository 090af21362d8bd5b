/*
 * Covers JSON handled without a fixed target type, reading through JsonRead and writing through
 * JsonObjectWriter. Single reads are lenient: a missing key, a value of another type or text that
 * does not parse gives the fallback. TryReadList is strict instead, and names the place of the
 * first wrong value. The writer keeps the dictionary's order, accepts nested lists, nodes and
 * records, and refuses a structure that contains itself.
 */
using System.Text.Json.Nodes;

namespace Velmora.Engine.Tests.Services;

public sealed class JsonDynamicTests
{
    /// <summary>
    /// The field names are the JSON keys as they stand, so renaming a field changes which key it
    /// reads and writes.
    /// </summary>
    public sealed class WithdrawalRequest
    {
        public DateTime dateTime;
        public string? amountRequested;
        public string? status;
        public string? reason;
    }

    /// <summary>
    /// Holds one key for each JSON kind, plus "big", which is too large for an int, and "num", a
    /// number inside quotes.
    /// </summary>
    private const string Sample =
        "{\"s\":\"text\",\"i\":42,\"f\":2.5,\"big\":12345678901,\"t\":true,\"n\":null,\"num\":\"5\"," +
        "\"when\":\"2024-05-01T15:30:00+05:30\",\"obj\":{\"x\":1},\"arr\":[1,\"two\"]}";

    /// <summary>
    /// No read converts between kinds: 2.5 read as an int gives 0 and not 2, the quoted "5" gives 0
    /// as a number, and 42 gives no text.
    /// </summary>
    [Theory]
    [InlineData("s", "text", 0, 0f, false)]
    [InlineData("i", "", 42, 42f, false)]
    [InlineData("f", "", 0, 2.5f, false)]
    [InlineData("big", "", 0, 12345678901f, false)]
    [InlineData("t", "", 0, 0f, true)]
    [InlineData("n", "", 0, 0f, false)]
    [InlineData("num", "5", 0, 0f, false)]
    [InlineData("obj", "", 0, 0f, false)]
    [InlineData("arr", "", 0, 0f, false)]
    [InlineData("absent", "", 0, 0f, false)]
    public void Typed_reads_give_the_value_or_the_fallback(string key, string text, int number, float real, bool flag)
    {
        var node = JsonRead.Parse(Sample);

        Assert.Equal(text, JsonRead.GetString(node, key));
        Assert.Equal(number, JsonRead.GetInt(node, key));
        Assert.Equal(real, JsonRead.GetFloat(node, key));
        Assert.Equal(flag, JsonRead.GetBool(node, key));
        // The fallback of -1 tells a failed read from a real 0, so every key except "i" must
        // return it.
        Assert.Equal(key == "i" ? 42 : -1, JsonRead.GetInt(node, key, -1));
    }

    [Fact]
    public void Reads_long_and_nested_values_and_date_times()
    {
        var node = JsonRead.Parse(Sample);

        Assert.Equal(12345678901L, JsonRead.GetLong(node, "big"));
        Assert.Equal(1, JsonRead.GetInt(JsonRead.GetObject(node, "obj"), "x"));
        Assert.Equal(2, JsonRead.GetArray(node, "arr")!.Count);
        Assert.True(JsonRead.TryGetDateTime(node, "when", out var when));
        // 15:30 at an offset of +05:30 is 10:00 in UTC, so the value is converted and not just
        // stripped of its offset.
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc), when);
        Assert.False(JsonRead.TryGetDateTime(node, "s", out _));
        Assert.False(JsonRead.TryGetDateTime(node, "i", out _));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"a\":")]
    [InlineData("not json")]
    public void Text_that_is_not_json_parses_to_nothing_with_an_error(string? text)
    {
        Assert.False(JsonRead.TryParse(text, out var node, out var error));
        Assert.Null(node);
        Assert.NotEqual("", error);
        // Parsing bad text does not throw and the getters accept its result, so the two calls can
        // be chained without a check between them.
        Assert.Equal("", JsonRead.GetString(JsonRead.Parse(text), "a"));
    }

    [Fact]
    public void Getters_on_nodes_that_are_not_objects_give_the_fallback()
    {
        var array = JsonRead.Parse("[{\"a\":1}]");

        // The key "a" exists inside the array's element, but a getter does not look into elements,
        // so the fallback of 9 comes back.
        Assert.Equal(9, JsonRead.GetInt(array, "a", 9));
        Assert.Equal(1, JsonRead.GetInt(JsonRead.At(array, 0), "a"));
        // An index past the end gives null, which the getters accept in turn.
        Assert.Null(JsonRead.At(array, 1));
        Assert.Equal("x", JsonRead.GetString(null, "a", "x"));
    }

    [Fact]
    public void A_top_level_array_reads_into_a_list_of_records()
    {
        // The first record lacks "reason" and the second lacks "dateTime" and "status" and has an
        // unknown "extra"; none of this may fail the read.
        const string json = "[{\"dateTime\":\"2024-05-01T10:00:00.000Z\",\"amountRequested\":\"300\",\"status\":\"pending\"}," +
                            "{\"amountRequested\":\"50\",\"reason\":\"bank down\",\"extra\":1}]";

        Assert.True(JsonRead.TryReadList<WithdrawalRequest>(json, out var list, out var error), error);

        Assert.Equal(2, list.Count);
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc), list[0].dateTime);
        Assert.Equal(("300", "pending", ""), (list[0].amountRequested, list[0].status, list[0].reason));
        Assert.Equal(("50", "", "bank down"), (list[1].amountRequested, list[1].status, list[1].reason));
    }

    /// <summary>
    /// A path starts with the element's index, as in [0].amountRequested, and the number 300 is
    /// refused for a string field instead of being converted.
    /// </summary>
    [Theory]
    [InlineData("{\"Items\":[]}", "top level: expected an array")]
    [InlineData("[{\"amountRequested\":300}]", "\"[0].amountRequested\": expected a string")]
    [InlineData("[1]", "\"[0]\": expected an object")]
    public void A_list_of_the_wrong_shape_fails_with_an_error(string json, string error)
    {
        Assert.False(JsonRead.TryReadList<WithdrawalRequest>(json, out var list, out var message));
        // On failure the list is empty and not null, so a caller can still loop over it.
        Assert.Empty(list);
        Assert.StartsWith(error, message);
    }

    [Fact]
    public void Dictionaries_are_written_in_insertion_order()
    {
        // Dictionary enumerates in insertion order as long as nothing has been removed, and the
        // written text relies on that.
        var body = new Dictionary<string, object?> { ["amount"] = 100, ["playerId"] = "P1", ["type"] = "INRUPI" };

        Assert.Equal("{\"amount\":100,\"playerId\":\"P1\",\"type\":\"INRUPI\"}", JsonObjectWriter.Write(body));
    }

    [Fact]
    public void An_ordered_dictionary_keeps_its_order_after_removals()
    {
        var body = new OrderedDictionary<string, object?> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        body.Remove("a");
        // Setting a key that was removed appends it, so "a" comes back at the end: b, c, a. A
        // plain Dictionary would reuse the freed slot.
        body["a"] = 4;

        Assert.Equal("{\"b\":2,\"c\":3,\"a\":4}", JsonObjectWriter.Write(body));
    }

    [Fact]
    public void Nested_values_of_every_kind_are_written()
    {
        // 0.1f must come out as 0.1, not as the longer digits of its widening to double. The rupee
        // sign and the plus stay unescaped, and only the UTC date gets a Z; the record's unset
        // date has no zone.
        var value = new Dictionary<string, object?>
        {
            ["s"] = "q\"\u20b9+", ["n"] = null, ["f"] = 0.1f, ["d"] = 7.25, ["b"] = true, ["l"] = 12345678901L,
            ["when"] = new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc),
            ["list"] = new List<object?> { 1, "two", new Dictionary<string, object?> { ["x"] = 3 } },
            ["node"] = JsonNode.Parse("{\"k\":[true]}"),
            ["record"] = new WithdrawalRequest { status = "ok" },
        };

        Assert.Equal(
            "{\"s\":\"q\\\"\u20b9+\",\"n\":null,\"f\":0.1,\"d\":7.25,\"b\":true,\"l\":12345678901,\"when\":\"2024-05-01T10:00:00Z\"," +
            "\"list\":[1,\"two\",{\"x\":3}],\"node\":{\"k\":[true]}," +
            "\"record\":{\"dateTime\":\"0001-01-01T00:00:00\",\"amountRequested\":\"\",\"status\":\"ok\",\"reason\":\"\"}}",
            JsonObjectWriter.Write(value));
    }

    [Fact]
    public void A_dictionary_that_holds_itself_is_refused()
    {
        var loop = new Dictionary<string, object?>();
        // Without a check for cycles, writing this would recurse until the stack runs out.
        loop["self"] = loop;

        Assert.Throws<JsonMapException>(() => JsonObjectWriter.Write(loop));
    }
}
