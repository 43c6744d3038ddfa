/*
 * Checks how FieldSerializer turns a data asset into JSON and back, and how DataAsset.Instantiate
 * copies one. Loadout gathers the field kinds under test, and its initial values double as the
 * expected result wherever the JSON omits a field or holds a value that is skipped. The tests fill
 * a Loadout, write or copy it, then compare the second object field by field, looking also at the
 * log and at the hook calls StoredDictionary records. Each test opens a HeadlessHost first and
 * keeps it until the end.
 */
using System.Numerics;

namespace Tarvel.Engine.Tests.Storage;

public enum Mode { Off = 0, Hard = 1, Soft = 2 }

public abstract class Variable
{
    public string name = "";
}

/// <summary>
/// Shares the field name value with ProbeTextVariable but not its type, so only the stored "$type"
/// tells a reader which of the two to build.
/// </summary>
public class ProbeFloatVariable : Variable
{
    public float value;
}

public class ProbeTextVariable : Variable
{
    public string value = "";
}

/// <summary>
/// Stored as a bare array in field order, for example [-15,9,4.4,4.3], so reordering these fields
/// changes the stored form.
/// </summary>
public struct Block
{
    public float x, z, sizeX, sizeZ;
}

/// <summary>A dictionary kept live at run time and stored as two arrays, converted in the two hooks.</summary>
public class StoredDictionary : ISerializationCallbackReceiver
{
    [NonSerialized] public Dictionary<string, int> live = new();
    [SerializeField] string[]? keys;
    [SerializeField] int[]? values;
    public readonly List<string> calls = new();

    public bool HasStoredForm => keys is not null;

    public void OnBeforeSerialize()
    {
        calls.Add("before");
        // Keys and Values list an unchanged dictionary in the same order, so index i in both
        // arrays belongs to one entry.
        keys = live.Keys.ToArray();
        values = live.Values.ToArray();
    }

    public void OnAfterDeserialize()
    {
        calls.Add($"after {keys?.Length}");
        // Absent arrays or arrays of unequal length leave the live entries as they were.
        if (keys is null || values is null || keys.Length != values.Length) return;
        live.Clear();
        // TryAdd keeps the first of two equal keys: keys a, a with values 1, 2 give a = 1, where
        // Add would throw.
        for (int i = 0; i < keys.Length; i++) live.TryAdd(keys[i], values[i]);
        // Dropping the arrays turns HasStoredForm false again and leaves live as the sole copy.
        keys = null;
        values = null;
    }
}

public sealed class Loadout : DataAsset
{
    public string title = "SLIP SIX";
    public int goal = 15;
    public Mode mode = Mode.Soft;
    public Vector3 centre = new(0, 3, 0);
    public Vector2 ground = new(40, 34);
    public Vector3[] pads = [];
    public Block[] blocks = [];
    public Quaternion turn = Quaternion.Identity;
    public List<Variable> variables = new();
    public StoredDictionary table = new();
    public TextAsset? notes;
    public Loadout? fallback;
}

public class FieldSerializerTests
{
    [Fact]
    public void Stored_objects_round_trip_with_vectors_as_arrays_polymorphic_records_and_asset_paths()
    {
        using var host = new HeadlessHost();
        var notes = new TextAsset("hello");
        // The JSON holds this path in place of the text, and reading resolves it to the same
        // object, hence Assert.Same below.
        Assets.Register("Notes/intro", notes);
        var a = new Loadout
        {
            goal = 20,
            mode = Mode.Hard,
            pads = [new(1, 2, 3), new(-4.5f, 0.08f, 6)],
            blocks = [new Block { x = -15, z = 9, sizeX = 4.4f, sizeZ = 4.3f }],
            turn = Quat.Euler(0, 90, 0),
            variables = [new ProbeFloatVariable { name = "speed", value = 2.5f }, new ProbeTextVariable { name = "who", value = "me" }],
            notes = notes,
        };
        a.table.live["a"] = 1;
        a.table.live["b"] = 2;
        string json = FieldSerializer.Write(a);
        Assert.Contains("\"pads\":[[1,2,3],[-4.5,0.08,6]]", json);
        Assert.Contains("\"blocks\":[[-15,9,4.4,4.3]]", json);
        Assert.Contains("\"mode\":1", json);
        Assert.Contains("{\"$type\":\"ProbeFloatVariable\",\"name\":\"speed\",\"value\":2.5}", json);
        Assert.Contains("\"notes\":{\"asset\":\"Notes/intro\"}", json);
        Assert.Contains("\"fallback\":null", json);
        Assert.Equal(["before"], a.table.calls);

        var b = new Loadout();
        FieldSerializer.Read(json, b);
        Assert.Equal(20, b.goal);
        Assert.Equal(Mode.Hard, b.mode);
        Assert.Equal(a.pads, b.pads);
        Assert.Equal(4.3f, b.blocks[0].sizeZ);
        Assert.Equal(a.turn, b.turn);
        Assert.Equal(2.5f, Assert.IsType<ProbeFloatVariable>(b.variables[0]).value);
        Assert.Equal("me", Assert.IsType<ProbeTextVariable>(b.variables[1]).value);
        Assert.Same(notes, b.notes);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, b.table.live);
        Assert.False(b.table.HasStoredForm);
        Assert.Equal(["after 2"], b.table.calls);
        Assert.Equal(new Vector2(40, 34), b.ground);
    }

    [Fact]
    public void A_bad_field_is_logged_and_skipped_while_the_others_load()
    {
        using var host = new HeadlessHost();
        using var log = new LogRecorder();
        var b = new Loadout();
        // Each member tests one rule: goal has the wrong kind, centre has two numbers for three
        // parts, mode is a name, notes points to an unregistered path, and ground gives x alone.
        FieldSerializer.Read(
            "{\"goal\":\"many\",\"title\":\"FOOTHILLS\",\"centre\":[1,2],\"mode\":\"Off\",\"notes\":{\"asset\":\"Missing/none\"}," +
            "\"variables\":[{\"name\":\"x\"}],\"ground\":{\"x\":7}}", b);
        Assert.Equal(15, b.goal);
        Assert.Equal("FOOTHILLS", b.title);
        Assert.Equal(new Vector3(0, 3, 0), b.centre);
        Assert.Equal(Mode.Off, b.mode); // enums by name too
        Assert.Null(b.notes);
        Assert.Empty(b.variables); // an abstract element without "$type" cannot be made
        Assert.Equal(new Vector2(7, 34), b.ground); // object form overwrites only the given parts
        Assert.True(log.Has(LogType.Warning, "Loadout.goal skipped"));
        Assert.True(log.Has(LogType.Warning, "Loadout.centre skipped"));
        Assert.True(log.Has(LogType.Warning, "Loadout.variables skipped"));
        Assert.True(log.Has(LogType.Warning, "Missing/none"));
        // Broken JSON throws, unlike a bad field in well-formed text, which is only logged.
        Assert.ThrowsAny<ArgumentException>(() => FieldSerializer.Read("{\"goal\":", b));
    }

    [Fact]
    public void Data_asset_copies_have_their_own_records_and_share_engine_objects()
    {
        using var host = new HeadlessHost();
        var notes = new TextAsset("x");
        var a = new Loadout { name = "Plan", notes = notes, pads = [Vector3.One], variables = [new ProbeFloatVariable { value = 1 }] };
        a.table.live["k"] = 3;
        var copy = DataAsset.Instantiate(a);
        Assert.NotSame(a, copy);
        Assert.Equal("Plan", copy.name);
        Assert.Same(notes, copy.notes);
        Assert.NotSame(a.pads, copy.pads);
        Assert.NotSame(a.variables[0], copy.variables[0]);
        Assert.Equal(3, copy.table.live["k"]);
        ((ProbeFloatVariable)copy.variables[0]).value = 9;
        // Still 1 after the copy's record was set to 9, so the list elements themselves were
        // copied, not just the list.
        Assert.Equal(1, ((ProbeFloatVariable)a.variables[0]).value);
    }
}
