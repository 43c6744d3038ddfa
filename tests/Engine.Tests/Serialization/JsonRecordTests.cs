/*
 * Pins the text format and reading rules of Json, which stores plain records through their fields.
 * The small record classes supply the shapes: inheritance, nested records, nullable arrays,
 * excluded members and callback hooks. Most tests write a record and compare the exact text, or
 * read text and check which fields changed and which kept their construction values. Field order,
 * names and initial values in these classes are therefore part of the expected results, and
 * changing one means changing the strings below.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Storage;

/// <summary>
/// Several defaults are non-zero, so a field left at its construction value can be told from one
/// reset to zero.
/// </summary>
public class Look
{
    public string outfit = "", head = "", back = "", dye = "493027";
    public int preset, build = 1, face, eyes, brows, hair, skin = 2;
    public int eyeSize = 50, eyeSpacing = 50, eyeTilt = 50, jawWidth = 50, buildWidth = 50;
}

public class Progress
{
    public int matches, mill;
}

/// <summary>
/// Inherited fields are written first, so the text opens with outfit and ends with progress.
/// </summary>
public class Account : Look
{
    public string[] owned = [];
    public int[] taskCounts = [];
    public string pinned = "";
    public int coins, revision;
    public Progress progress = new();
}

public class Ticket
{
    public string op = "ticket";
}

public class Stop
{
    public string name = "";
    public float x, z;
    public bool lit;
}

/// <summary>
/// The arrays have no initialiser, so an absent member shows up as null here, where Account would
/// show an empty array.
/// </summary>
public class Tour
{
    public Stop[]? paskoMap;
    public int litThisMatch;
    public List<int>? counts;
}

/// <summary>
/// Each member has a different storage status and its own number, so the text shows exactly which
/// were taken: public fields and the private one marked SerializeField are, while the unmarked
/// private, NonSerialized, readonly and static fields and the property are not.
/// </summary>
public class Hidden
{
    public int shown = 1;
    [SerializeField] int kept = 2;
    int skipped = 3;
    [NonSerialized] public int transient = 4;
    public readonly int fixedValue = 5;
    public static int shared = 6;
    public int Property { get; set; } = 7;
    public string? empty;
    public Vector3 at = new(1, 2, 3);

    public int Kept => kept;

    public int Skipped => skipped;
}

/// <summary>
/// Each hook logs the value it sees, so "after 1" proves the field was filled before the hook ran.
/// </summary>
public class Hooked : ISerializationCallbackReceiver
{
    public int value;
    public Hooked? child;
    public readonly List<string> calls = new();

    public void OnBeforeSerialize() => calls.Add($"before {value}");

    public void OnAfterDeserialize() => calls.Add($"after {value}");
}

public class JsonRecordTests
{
    [Fact]
    public void Writes_records_compact_in_field_order_base_first()
    {
        Assert.Equal(
            "{\"outfit\":\"\",\"head\":\"\",\"back\":\"\",\"dye\":\"493027\",\"preset\":0,\"build\":1,\"face\":0,\"eyes\":0,\"brows\":0," +
            "\"hair\":0,\"skin\":2,\"eyeSize\":50,\"eyeSpacing\":50,\"eyeTilt\":50,\"jawWidth\":50,\"buildWidth\":50}",
            Json.ToJson(new Look()));
        Assert.Equal("{\"op\":\"ticket\"}", Json.ToJson(new Ticket()));
        string account = Json.ToJson(new Account { coins = 5, owned = ["a"] });
        Assert.StartsWith("{\"outfit\":\"\",", account);
        Assert.EndsWith(",\"owned\":[\"a\"],\"taskCounts\":[],\"pinned\":\"\",\"coins\":5,\"revision\":0,\"progress\":{\"matches\":0,\"mill\":0}}", account);
    }

    [Fact]
    public void Absent_members_keep_construction_defaults_and_unknown_ones_are_ignored()
    {
        // paskoMap and litThisMatch are fields of Tour, not Account, so they count as unknown
        // here, as does the nested extra.
        var a = Json.FromJson<Account>("{\"coins\":5,\"paskoMap\":[],\"litThisMatch\":3,\"extra\":{\"deep\":[1,2]}}")!;
        Assert.Equal(5, a.coins);
        Assert.Equal(0, a.revision);
        Assert.Equal("493027", a.dye);
        Assert.Equal(2, a.skin);
        Assert.Empty(a.owned);
        Assert.Empty(a.taskCounts);
        Assert.Equal(0, a.progress.matches);

        // A derived record's text read as its base keeps only the base's keys (a deep copy of the look part).
        var look = Json.FromJson<Look>(Json.ToJson(new Account { coins = 9, hair = 17 }))!;
        Assert.Equal(17, look.hair);
        // Comparing the whole text shows that coins left no trace in the base record.
        Assert.Equal(Json.ToJson(new Look { hair = 17 }), Json.ToJson(look));
    }

    [Fact]
    public void Nulls_give_none_and_null_array_entries_stay_none()
    {
        Assert.Null(Json.FromJson<Tour>("null"));
        var t = Json.FromJson<Tour>("{\"paskoMap\":[{\"name\":\"Mill\",\"x\":1.5,\"z\":-2,\"lit\":true},null],\"litThisMatch\":2}")!;
        Assert.Equal(2, t.paskoMap!.Length);
        Assert.Equal("Mill", t.paskoMap[0].name);
        Assert.Equal(1.5f, t.paskoMap[0].x);
        Assert.True(t.paskoMap[0].lit);
        Assert.Null(t.paskoMap[1]);
        Assert.Null(t.counts); // absent array stays none

        // An int cannot hold null, so skin keeps its default 2, while the reference fields do
        // become null.
        var a = Json.FromJson<Account>("{\"owned\":null,\"progress\":null,\"pinned\":null,\"skin\":null}")!;
        Assert.Equal(2, a.skin);
        Assert.Null(a.owned);
        Assert.Null(a.progress);
        Assert.Null(a.pinned);
        // Written back, a missing text is "", a missing array [] and a missing record null.
        Assert.Contains("\"owned\":[],", Json.ToJson(a));
        Assert.Contains("\"pinned\":\"\",", Json.ToJson(a));
        Assert.EndsWith("\"progress\":null}", Json.ToJson(a));
    }

    /// <summary>
    /// The cases cover blank text, broken syntax, trailing text, a root that is not an object, and
    /// values of the wrong kind. 1.5 is no integer, and 3000000000 exceeds the int maximum of
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"coins\":}")]
    [InlineData("{\"coins\":5,}")]
    [InlineData("{\"coins\":5} x")]
    [InlineData("[1]")]
    [InlineData("5")]
    [InlineData("{\"coins\":\"5\"}")]
    [InlineData("{\"coins\":1.5}")]
    [InlineData("{\"coins\":3000000000}")]
    [InlineData("{\"owned\":\"a\"}")]
    [InlineData("{\"owned\":[1]}")]
    [InlineData("{\"pinned\":7}")]
    [InlineData("{\"progress\":[]}")]
    [InlineData("{'coins':5}")]
    public void Malformed_text_and_wrong_kinds_raise_argument_errors(string json)
    {
        Assert.ThrowsAny<ArgumentException>(() => Json.FromJson<Account>(json));
    }

    [Fact]
    public void Nesting_deeper_than_64_is_rejected()
    {
        // The outer object counts as one level, so depth - 1 arrays go inside it: Nested(3) is
        // {"a":[[]]}. Ticket has no field a, so the limit holds for ignored content too.
        string Nested(int depth) => "{\"a\":" + new string('[', depth - 1) + new string(']', depth - 1) + "}";
        Json.FromJson<Ticket>(Nested(64));
        Assert.ThrowsAny<ArgumentException>(() => Json.FromJson<Ticket>(Nested(65)));
    }

    [Fact]
    public void Numbers_use_the_invariant_culture_and_floats_round_trip_exactly()
    {
        // German formatting uses a decimal comma, so culture-dependent code would write 0,1 and
        // break the JSON.
        using var culture = new CultureScope("de-DE");
        var stop = new Stop { x = 0.1f, z = -1234.5f };
        string json = Json.ToJson(stop);
        Assert.Equal("{\"name\":\"\",\"x\":0.1,\"z\":-1234.5,\"lit\":false}", json);
        // The values sit at the edges of float: the largest, the smallest positive, and 16777217,
        // which the compiler already rounds to 16777216 because a float has 24 significant bits.
        foreach (float f in new[] { 1e-7f, float.MaxValue, float.Epsilon, 16777217f, 3.14159274f })
            Assert.Equal(f, Json.FromJson<Stop>(Json.ToJson(new Stop { x = f }))!.x);
        Assert.Equal(100, Json.FromJson<Account>("{\"coins\":1e2}")!.coins); // an integer written another way
    }

    [Fact]
    public void Stored_fields_are_public_and_marked_fields_never_properties()
    {
        string json = Json.ToJson(new Hidden());
        // The null text is written as "", and the vector as an object with named parts, not as the
        // array FieldSerializer produces.
        Assert.Equal("{\"shown\":1,\"kept\":2,\"empty\":\"\",\"at\":{\"x\":1,\"y\":2,\"z\":3}}", json);
        // Naming an excluded member in the text does not make it writable: skipped, transient and
        // Property keep 3, 4 and 7.
        var h = Json.FromJson<Hidden>("{\"kept\":20,\"skipped\":30,\"transient\":40,\"Property\":70,\"at\":{\"x\":4,\"y\":5,\"z\":6}}")!;
        Assert.Equal(20, h.Kept);
        Assert.Equal(3, h.Skipped);
        Assert.Equal(4, h.transient);
        Assert.Equal(7, h.Property);
        Assert.Equal(new Vector3(4, 5, 6), h.at);
    }

    [Fact]
    public void Strings_are_escaped_to_printable_ascii_and_read_back()
    {
        string name = "Raroraz / \"terraces\"\n\u00e9\u4e16\\";
        string json = Json.ToJson(new Stop { name = name });
        // The range from space to tilde excludes the line break and both non-ASCII letters, so
        // these must appear as escapes.
        Assert.All(json, c => Assert.InRange(c, ' ', '~'));
        Assert.Equal(name, Json.FromJson<Stop>(json)!.name);
    }

    [Fact]
    public void Overwrite_keeps_fields_whose_members_are_absent()
    {
        var a = new Account { coins = 3, pinned = "hat", revision = 4 };
        Json.FromJsonOverwrite("{\"coins\":8,\"progress\":{\"mill\":2}}", a);
        Assert.Equal(8, a.coins);
        Assert.Equal("hat", a.pinned);
        Assert.Equal(4, a.revision);
        Assert.Equal(2, a.progress.mill);
        // A null root leaves the target untouched, whereas FromJson returns null for the same
        // text.
        Json.FromJsonOverwrite("null", a);
        Assert.Equal(8, a.coins);
    }

    [Fact]
    public void Hooks_run_before_writing_and_after_reading_nested_records_too()
    {
        var h = new Hooked { value = 1, child = new Hooked { value = 2 } };
        string json = Json.ToJson(h);
        Assert.Equal(["before 1"], h.calls);
        Assert.Equal(["before 2"], h.child.calls);
        // Parent and child keep separate lists, so the order between their hooks is not checked.
        var back = Json.FromJson<Hooked>(json)!;
        Assert.Equal(["after 1"], back.calls);
        Assert.Equal(["after 2"], back.child!.calls);
    }

    [Fact]
    public void Only_records_can_be_written()
    {
        Assert.Equal("null", Json.ToJson(null));
        // Assert.Throws demands exactly ArgumentException, while the ThrowsAny used for reading
        // also accepts derived types.
        Assert.Throws<ArgumentException>(() => Json.ToJson(5));
        Assert.Throws<ArgumentException>(() => Json.ToJson("text"));
        Assert.Throws<ArgumentException>(() => Json.ToJson(new[] { 1, 2 }));
    }
}
