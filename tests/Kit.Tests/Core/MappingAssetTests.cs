/*
 * Tests assets that map an index or a key to a value, and how the dictionary kind is saved and
 * loaded. Small concrete types close the generic bases: a float array and a string dictionary. An
 * asset starts with no mapping at all, which reports length 0 but refuses reads, so a mapping has
 * to be set or loaded before use. The last test goes through FieldSerializer in both directions.
 */
using NimbrelFPSRuntime.CoreModules;
using NimbrelFPSRuntime.CoreModules.Serialization.Collections;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class MappingAssetTests
{
    public sealed class SpeedTable : ScriptableMappingArray<float>;

    [Serializable]
    public sealed class SurfaceNames : SerializableDictionary<string, string>
    {
        /// <summary>
        /// Marked for serialization because it is private. The names of this field and the next are
        /// also the JSON property names read below, so renaming them would lose stored data.
        /// </summary>
        [SerializeField] string[]? keys;
        [SerializeField] string[]? values;

        public override string[]? GetKeys() => keys;

        public override string[]? GetValues() => values;

        public override void SetKeys(string[]? keys) => this.keys = keys;

        public override void SetValues(string[]? values) => this.values = values;
    }

    public sealed class SurfaceMapping : ScriptableMappingDictionary<SurfaceNames, string, string>;

    [Fact]
    public void Array_mapping_answers_past_its_end_with_the_default_and_ignores_writes_there()
    {
        var table = new SpeedTable();
        Assert.Equal(0, table.GetMappingLength());
        table.SetMappingValues([1f, 2f, 3f]);
        Assert.Equal(3, table.GetMappingLength());
        // Index 3 is one past the end of three values and gives the default, not an exception.
        Assert.Equal(0f, table.GetMappingValue(3));
        // A write past the end is dropped and the array does not grow, as the three values below
        // show.
        table.SetMappingValue(5, 9f);
        table.SetMappingValue(1, 7f);
        Assert.Equal([1f, 7f, 3f], table.GetMappingValues()!);
        // The tolerance covers the upper end; a negative index still throws.
        Assert.Throws<IndexOutOfRangeException>(() => table.GetMappingValue(-1));
        Assert.Throws<InvalidOperationException>(() => new SpeedTable().GetMappingValue(0));
    }

    [Fact]
    public void Dictionary_mapping_adds_only_new_keys_and_sets_any()
    {
        var mapping = new SurfaceMapping();
        Assert.Equal(0, mapping.GetMappingLength());
        Assert.Throws<InvalidOperationException>(() => mapping.ContainsKey("wood"));
        mapping.SetMapping(new SurfaceNames());
        Assert.True(mapping.Add("wood", "Wood Step"));
        // Add leaves an existing entry alone and reports false, whereas SetValue overwrites it, or
        // inserts it when the key is new, as "sand" does below.
        Assert.False(mapping.Add("wood", "Other"));
        Assert.Equal("Wood Step", mapping.GetValue("wood"));
        mapping.SetValue("wood", "Plank");
        Assert.Equal("Plank", mapping.GetValue("wood"));
        Assert.False(mapping.TryGetValue("metal", out _));
        Assert.Throws<KeyNotFoundException>(() => mapping.GetValue("metal"));
        Assert.True(mapping.Remove("wood"));
        Assert.False(mapping.Remove("wood"));
        mapping.SetValue("sand", "Sand Step");
        mapping.ClearMapping();
        Assert.Equal(0, mapping.GetMappingLength());
    }

    [Fact]
    public void A_stored_mapping_with_a_duplicate_key_loads_with_the_first_one()
    {
        var mapping = new SurfaceMapping();
        // "wood" is stored twice, with "a" and "c". Loading keeps the first and drops the later
        // pair without failing, so three stored pairs become two entries.
        FieldSerializer.Read("""{"mapping": {"keys": ["wood", "metal", "wood"], "values": ["a", "b", "c"]}}""", mapping);
        Assert.Equal(2, mapping.GetMappingLength());
        Assert.Equal("a", mapping.GetValue("wood"));

        mapping.SetValue("sand", "d");
        string json = FieldSerializer.Write(mapping);
        var copy = new SurfaceMapping();
        FieldSerializer.Read(json, copy);
        // wood, metal and the "sand" added after loading make three, so saving must write the
        // current entries and not the arrays that were loaded.
        Assert.Equal(3, copy.GetMappingLength());
        Assert.Equal("d", copy.GetValue("sand"));
    }
}
