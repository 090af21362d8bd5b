/*
 * Derives bad request bodies and path values from good ones, each choice drawn from the Random
 * passed in, so a seed repeats them. Body picks one of several kinds of damage and returns the
 * bytes with the content type to send; most of its weight lies on MutateJson, which edits single
 * members and leaves the rest intact. PathValue does the same for one path value. The class keeps
 * no state besides its constant tables.
 */
using System.Globalization;
using System.Text;

namespace Velmora.Fuzz.Rest;

/// <summary>Turns a well-formed body or path value into a malformed one, drawn from the seeded generator.</summary>
public static class Mutator
{
    private static readonly string[] NastyJson =
    [
        "null", "true", "false", "0", "-1", "-0", "0.001", "1e308", "-1e308", "1e-308", "2147483648", "-2147483649",
        "9223372036854775808", "123456789012345678901234567890", "\"\"", "\" \"", "\"NaN\"", "\"Infinity\"", "[]", "{}",
        "[[[[[]]]]]", "{\"a\":{\"b\":{}}}", "\"\\u0000\"", "\"\\u202Eknab\"", "\"<b>x</b>\"", "\"\\ud800\"", "\"\\udfff\\ud800\"",
        "\"9812345678\\n\"", "\"' OR 1=1 --\"", "\"../../etc/passwd\"", "\"%00\"", "\"😀😀\"", "\"\\r\\nX-Injected: 1\"",
    ];

    /// <summary>
    /// Already in percent-encoded form, and some of it broken on purpose: %ZZ has no hex digits,
    /// and %C0%AF is an overlong UTF-8 sequence. Encoding these again would turn them into ordinary
    /// text.
    /// </summary>
    private static readonly string[] NastyPath =
    [
        "", "%20", "..", "%2e%2e%2f", "%2F", "-1", "0", "1e9", "0x10", "99999999999999999999", "null", "undefined",
        "%E2%80%AE", "%00", "%ZZ", "%C0%AF", "VL00000000", "%F0%9F%98%80", "a%0D%0Ab", "~", "*", "'", "%22",
    ];

    /// <summary>
    /// Sent with the untouched body, so that the header is the only thing wrong with the request.
    /// </summary>
    private static readonly string[] ContentTypes =
    [
        "application/json", "text/plain", "application/xml", "application/x-www-form-urlencoded",
        "multipart/form-data; boundary=XYZ", "multipart/form-data", "application/json; charset=utf-16", "", "garbage/\u00e9",
    ];

    /// <summary>A mutated body and the content type to send it with.</summary>
    public static (byte[] Body, string ContentType) Body(Random r, RestEndpoint e, string filled)
    {
        // The type the endpoint expects. Most kinds below keep it, so that the damaged body gets
        // as far as the parser instead of being turned away for its type.
        var jsonType = e.Kind == BodyKind.Form ? "application/x-www-form-urlencoded" : "application/json";
        var kind = r.Next(16);
        // Kinds 0 to 9 each have 1 chance in 16, and the other 6 in 16 go to MutateJson. The cut
        // in kind 1 may fall anywhere, from an empty body to the whole one. Kind 7 puts a comma
        // before each closing brace and a comment at the end, which strict JSON forbids.
        var (body, type) = kind switch
        {
            0 => (RandomBytes(r, r.Next(0, 300)), jsonType),
            1 => (Encoding.UTF8.GetBytes(filled[..r.Next(0, filled.Length + 1)]), jsonType),
            2 => (Encoding.UTF8.GetBytes(new string('[', 3000) + new string(']', 3000)), jsonType),
            3 => (Encoding.UTF8.GetBytes(Pick(r, NastyJson)), jsonType),
            4 => (Encoding.UTF8.GetBytes("{\"x\":\"" + new string('A', 70_000) + "\"}"), jsonType),
            5 => (Encoding.UTF8.GetBytes(filled), Pick(r, ContentTypes)),
            6 => (BrokenMultipart(r), "multipart/form-data; boundary=XYZ"),
            7 => (Encoding.UTF8.GetBytes(filled.Replace("}", ",}", StringComparison.Ordinal) + "// comment"), jsonType),
            8 => (InvalidUtf8(r, filled), jsonType),
            9 => (Encoding.UTF8.GetBytes(FormGarbage(r)), "application/x-www-form-urlencoded"),
            _ => (Encoding.UTF8.GetBytes(MutateJson(r, filled)), jsonType),
        };
        return (body, type);
    }

    /// <summary>Replaces a path's placeholder value with something hostile (or leaves it).</summary>
    public static string PathValue(Random r, string value) => r.Next(3) switch
    {
        0 => Pick(r, NastyPath),
        1 => new string('9', r.Next(1, 3000)),
        _ => value,
    };

    /// <summary>
    /// Works on the body's members as raw JSON text, so that values no JSON library would write
    /// (lone surrogates, duplicate keys) can go out.
    /// </summary>
    private static string MutateJson(Random r, string filled)
    {
        List<(string Key, string Raw)> members;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(filled);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                return Pick(r, NastyJson);
            }
            // GetRawText keeps each value exactly as written. ToList is needed because the
            // document is disposed at the end of this block, and a lazy query would read it too
            // late.
            members = doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetRawText())).ToList();
        }
        catch (System.Text.Json.JsonException)
        {
            // Reached when the body is not JSON, such as form fields: it goes out whole with a
            // control character added.
            return filled + "\u0001";
        }
        if (members.Count == 0)
        {
            return Pick(r, NastyJson);
        }
        var at = r.Next(members.Count);
        var key = members[at].Key;
        switch (r.Next(5))
        {
            case 0:
                members.RemoveAt(at);
                break;
            case 1:
                // Renames the member, so the server sees an unknown key and misses the expected
                // one.
                members[at] = (key + "x", Pick(r, NastyJson));
                break;
            case 2:
                // Leaves the original in place, so the key occurs twice: {"a":1} may become
                // {"a":null,"a":1}. Parsers that keep the first and those that keep the last then
                // see different values.
                members.Insert(0, (key, Pick(r, NastyJson)));
                break;
            case 3:
                members[at] = (key, Pick(r, NastyJson));
                members.Add(("extra" + r.Next(100).ToString(CultureInfo.InvariantCulture), Pick(r, NastyJson)));
                break;
            default:
                for (var i = 0; i < members.Count; i++)
                {
                    // Each member has an even chance, so one body may change completely and
                    // another not at all.
                    if (r.Next(2) == 0) members[i] = (members[i].Key, Pick(r, NastyJson));
                }
                break;
        }
        // Joined by hand because a serializer would reject or rewrite the raw values. Only the
        // keys are serialized, which escapes them properly.
        return "{" + string.Join(",", members.Select(m => System.Text.Json.JsonSerializer.Serialize(m.Key) + ":" + m.Raw)) + "}";
    }

    /// <summary>
    /// The XYZ boundary must match the content type that Body sends along. In order: a part with no
    /// closing boundary, a part cut off in its headers, text with no boundary at all, and a
    /// complete form followed by up to 99 stray characters.
    /// </summary>
    private static byte[] BrokenMultipart(Random r) => Encoding.UTF8.GetBytes(r.Next(4) switch
    {
        0 => "--XYZ\r\nContent-Disposition: form-data; name=\"userId\"\r\n\r\nabc",
        1 => "--XYZ\r\nContent-Disposition: form-data; name=\"userId\"",
        2 => "a preamble and nothing else",
        _ => "--XYZ\r\nContent-Disposition: form-data; name=\"taskId\"\r\n\r\n1\r\n--XYZ--\r\n" + new string('x', r.Next(100)),
    });

    /// <summary>
    /// In order: broken percent escapes, a number too large for 64 bits beside a long value,
    /// separators without names, and a repeated key with an empty value.
    /// </summary>
    private static string FormGarbage(Random r) => r.Next(4) switch
    {
        0 => "userId=%zz&taskId=%",
        1 => "taskId=99999999999999999999&userId=" + new string('a', r.Next(2000)),
        2 => "&&&===&",
        _ => "taskId=1&taskId=2&userId=",
    };

    private static readonly byte[] BadUtf8 = [0xC3, 0x28, 0xFF, 0xFE, 0xED, 0xA0, 0x80];

    private static byte[] InvalidUtf8(Random r, string filled)
    {
        var bytes = Encoding.UTF8.GetBytes(filled).ToList();
        // The first quote usually opens a key, so the bad bytes land inside a string, where a
        // parser has to decode them. Without a quote they go to the front. One to seven bytes are
        // used, always from the start of the table.
        var at = bytes.IndexOf((byte)'"');
        bytes.InsertRange(at < 0 ? 0 : at + 1, BadUtf8[..r.Next(1, BadUtf8.Length + 1)]);
        return [.. bytes];
    }

    private static byte[] RandomBytes(Random r, int length)
    {
        var bytes = new byte[length];
        r.NextBytes(bytes);
        return bytes;
    }

    private static string Pick(Random r, string[] items) => items[r.Next(items.Length)];
}
