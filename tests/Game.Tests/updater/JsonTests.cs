/*
 * Checks the updater's JSON reader and the two helpers, Num and Str, that pull typed values out of
 * its maps. Every test feeds a literal text to DockUpdate.Json.Parse and compares either the
 * resulting objects or the FormatException, so no engine host is needed. The expected messages
 * matter beyond the reader, because the update check shows them to the player's log as part of its
 * own detail text.
 */
namespace Tarvel.Game.Tests.updater;

public class JsonTests
{
    [Theory]
    [InlineData("", "end of text")]
    [InlineData("   ", "end of text")]
    [InlineData("{\"a\" 1}", ": expected")]
    [InlineData("[1 2]", ", or ] expected")]
    [InlineData("{\"a\":1 \"b\":2}", ", or } expected")]
    [InlineData("{a:1}", "\" expected")]
    [InlineData("\"open", "end of text")]
    [InlineData("\"\\u00g1\"", "bad \\u escape")]
    public void Reader_errors_are_format_errors_with_their_text(string text, string message)
    {
        // Throws demands exactly FormatException, so a derived or different type leaking out of
        // the reader, such as an index error on the empty text, fails the row.
        var e = Assert.Throws<FormatException>(() => DockUpdate.Json.Parse(text));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Only the exception type is pinned here, so the wording for this case may change without
    /// breaking the test.
    /// </summary>
    [Fact]
    public void A_comma_before_a_closing_bracket_fails_in_the_number_rule() =>
        Assert.Throws<FormatException>(() => DockUpdate.Json.Parse("[1,]"));

    [Fact]
    public void Deep_nesting_is_refused_instead_of_overflowing_the_stack()
    {
        // Far past the limit: without a depth check, a recursive reader could exhaust the stack,
        // which .NET cannot catch.
        Assert.Equal("nesting too deep", Assert.Throws<FormatException>(() => DockUpdate.Json.Parse(new string('[', 100_000))).Message);
        // The text never closes its 65 objects, so the depth error has to come before any
        // complaint about a missing brace.
        Assert.Equal("nesting too deep", Assert.Throws<FormatException>(() => DockUpdate.Json.Parse(string.Concat(Enumerable.Repeat("{\"a\":", 65)) + "1")).Message);
        // Exactly 64 levels still parse; with the 65 refused above, this fixes the limit on both
        // sides.
        Assert.NotNull(DockUpdate.Json.Parse(new string('[', 64) + new string(']', 64)));
    }

    [Fact]
    public void Values_read_as_maps_lists_and_scalars()
    {
        // Edge cases packed in one text: the repeated key "i" keeps its last value, the unknown
        // escape \q gives a plain q, and text after the closing brace is ignored.
        var top = Assert.IsType<Dictionary<string, object?>>(DockUpdate.Json.Parse(
            " {\"i\": 10, \"f\": 1.5, \"e\": 1e3, \"n\": -7, \"t\": true, \"no\": false, \"z\": null, \"s\": \"\\u0041\\q\\\"\\\\\\/\\n\", \"l\": [ ], \"m\": {}, \"i\": 11} trailing"));
        // Whole numbers come back as long; a fraction or an exponent gives a double, so 1e3 below
        // is 1000.0.
        Assert.Equal(11L, top["i"]);
        Assert.Equal(1.5, top["f"]);
        Assert.Equal(1000.0, top["e"]);
        Assert.Equal(-7L, top["n"]);
        Assert.Equal(true, top["t"]);
        Assert.Equal(false, top["no"]);
        Assert.Null(top["z"]);
        Assert.Equal("Aq\"\\/\n", top["s"]);
        Assert.Empty(Assert.IsType<List<object?>>(top["l"]));
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(top["m"]));
        Assert.Equal(new List<object?> { 1L, "x", null }, DockUpdate.Json.Parse("[1,\"x\",null]"));
    }

    [Fact]
    public void Num_and_Str_convert_like_the_store_expects()
    {
        var m = (Dictionary<string, object?>)DockUpdate.Json.Parse("{\"a\":2.5,\"b\":3.5,\"c\":\"42\",\"d\":true,\"e\":null,\"f\":7,\"g\":\"x\"}")!;
        // Halves round to the even neighbour: 2.5 gives 2 while 3.5 in the next line gives 4.
        Assert.Equal(2, DockUpdate.Num(m, "a"));
        Assert.Equal(4, DockUpdate.Num(m, "b"));
        Assert.Equal(42, DockUpdate.Num(m, "c"));
        Assert.Equal(1, DockUpdate.Num(m, "d"));
        // Null and a missing key both count as 0, so a caller that must tell them from a real zero
        // has to check the map itself.
        Assert.Equal(0, DockUpdate.Num(m, "e"));
        Assert.Equal(0, DockUpdate.Num(m, "missing"));
        Assert.Equal(7, DockUpdate.Num(m, "f"));
        Assert.Throws<FormatException>(() => DockUpdate.Num(m, "g"));
        Assert.Equal("42", DockUpdate.Str(m, "c"));
        // Str does not convert: the number 7 gives null, just as null and a missing key do.
        Assert.Null(DockUpdate.Str(m, "f"));
        Assert.Null(DockUpdate.Str(m, "e"));
        Assert.Null(DockUpdate.Str(m, "missing"));
    }
}
