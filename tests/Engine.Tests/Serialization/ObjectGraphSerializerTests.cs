/*
 * Checks ObjectGraphSerializer, which stores a dictionary of loosely typed values by wrapping each
 * non-null one in an object with "$type" and "$content". The type name lets a value return as what
 * it was, and the serializer refuses types it does not accept, both when writing and when reading.
 * Resolution plays the record that is refused until Allow names it.
 */
namespace Tarvel.Engine.Tests.Storage;

public class Resolution
{
    public int width, height;
}

public class ObjectGraphSerializerTests
{
    [Fact]
    public void Values_come_back_with_the_type_they_were_stored_as()
    {
        var s = new ObjectGraphSerializer();
        // 1f is written as plain 1, so only the stored type name brings it back as a float and not
        // an int.
        var map = new Dictionary<string, object?> { ["i"] = 60, ["f"] = 1f, ["b"] = true, ["s"] = "High", ["n"] = null, ["g"] = 0.1f };
        string json = s.Serialize(map);
        Assert.Equal(
            "{\"i\":{\"$type\":\"System.Int32\",\"$content\":60},\"f\":{\"$type\":\"System.Single\",\"$content\":1}," +
            "\"b\":{\"$type\":\"System.Boolean\",\"$content\":true},\"s\":{\"$type\":\"System.String\",\"$content\":\"High\"}," +
            "\"n\":null,\"g\":{\"$type\":\"System.Single\",\"$content\":0.1}}", json);
        var back = s.Deserialize(json)!;
        Assert.Equal(["i", "f", "b", "s", "n", "g"], back.Keys);
        Assert.IsType<int>(back["i"]);
        Assert.IsType<float>(back["f"]);
        Assert.Equal(1f, back["f"]);
        Assert.Equal(0.1f, back["g"]);
        Assert.Equal(true, back["b"]);
        Assert.Equal("High", back["s"]);
        Assert.Null(back["n"]);
        Assert.Null(s.Deserialize("null"));
    }

    /// <summary>
    /// Besides broken text, the cases cover a value without its wrapper, a missing "$type", types
    /// that are not accepted, and content that does not fit the named type.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[]")]
    [InlineData("{\"a\":5}")]
    [InlineData("{\"a\":{\"$content\":5}}")]
    [InlineData("{\"a\":{\"$type\":\"System.IO.FileInfo\",\"$content\":\"/etc/passwd\"}}")]
    [InlineData("{\"a\":{\"$type\":\"System.Int32\",\"$content\":1.5}}")]
    [InlineData("{\"a\":{\"$type\":\"System.Boolean\",\"$content\":1}}")]
    [InlineData("{\"a\":{\"$type\":\"Tarvel.Engine.Tests.Storage.Resolution\",\"$content\":{}}}")]
    public void Bad_text_and_types_not_allowed_are_argument_errors(string json)
    {
        Assert.ThrowsAny<ArgumentException>(() => new ObjectGraphSerializer().Deserialize(json));
    }

    [Fact]
    public void Allowed_records_round_trip_and_others_are_refused_on_write()
    {
        var s = new ObjectGraphSerializer();
        Assert.Throws<ArgumentException>(() => s.Serialize(new Dictionary<string, object?> { ["r"] = new Resolution() }));
        // 1.0 is a double, which is refused although int and float are accepted.
        Assert.Throws<ArgumentException>(() => s.Serialize(new Dictionary<string, object?> { ["d"] = 1.0 }));
        // Permission belongs to this instance: the theory above uses a fresh serializer, which
        // rejects the same type name.
        s.Allow(typeof(Resolution));
        string json = s.Serialize(new Dictionary<string, object?> { ["r"] = new Resolution { width = 1920, height = 1080 } });
        Assert.Equal("{\"r\":{\"$type\":\"Tarvel.Engine.Tests.Storage.Resolution\",\"$content\":{\"width\":1920,\"height\":1080}}}", json);
        var r = Assert.IsType<Resolution>(s.Deserialize(json)!["r"]);
        Assert.Equal(1080, r.height);
    }
}
