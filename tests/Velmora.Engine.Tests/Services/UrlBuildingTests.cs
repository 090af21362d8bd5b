/*
 * Pins down the exact text produced for path segments, joined addresses, query values and form
 * bodies, including null and empty input.
 */
namespace Velmora.Engine.Tests.Services;

public sealed class UrlBuildingTests
{
    [Theory]
    [InlineData("9876543210", "9876543210")]
    [InlineData("65cfcdf8ca1d4c3b9e91dec0", "65cfcdf8ca1d4c3b9e91dec0")]
    [InlineData("98765/43210", "98765%2F43210")]
    [InlineData("a b", "a%20b")]
    [InlineData("x?y#z&w=%", "x%3Fy%23z%26w%3D%25")]
    [InlineData("..", "%2E%2E")]
    [InlineData(".", "%2E")]
    [InlineData("a.b-c_d~e", "a.b-c_d~e")]
    [InlineData("\u20b9", "%E2%82%B9")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_segment_is_percent_encoded_and_cannot_leave_its_place(string? value, string expected)
    {
        Assert.Equal(expected, UrlPath.Segment(value));
    }

    /// <summary>
    /// A missing slash is added and a doubled one dropped, but only one is taken from the path:
    /// "//api" keeps its second slash.
    /// </summary>
    [Theory]
    [InlineData("https://api.example/", "/api/links/", "https://api.example/api/links/")]
    [InlineData("https://api.example/", "api/player/create", "https://api.example/api/player/create")]
    [InlineData("https://api.example", "/api/notice/", "https://api.example/api/notice/")]
    [InlineData("https://api.example/", "//api/dailytasks/claim", "https://api.example//api/dailytasks/claim")]
    public void Combine_joins_base_and_path_with_one_slash(string baseUrl, string path, string expected)
    {
        Assert.Equal(expected, UrlPath.Combine(baseUrl, path));
    }

    /// <summary>
    /// A space becomes "%20" and a literal plus "%2B", so a decoder that reads "+" as a space
    /// cannot change the value.
    /// </summary>
    [Theory]
    [InlineData("a b+c&d=e", "a%20b%2Bc%26d%3De")]
    [InlineData("plain", "plain")]
    [InlineData(null, "")]
    public void Query_values_are_percent_encoded(string? value, string expected)
    {
        Assert.Equal(expected, UrlPath.QueryValue(value));
    }

    [Fact]
    public void A_form_body_lists_encoded_pairs_in_order()
    {
        // A null value keeps its key and the equals sign, giving "empty=".
        Assert.Equal("userId=65f1%20a%26b&taskId=3&empty=", UrlEncodedForm.Write(("userId", "65f1 a&b"), ("taskId", "3"), ("empty", null)));
    }
}
