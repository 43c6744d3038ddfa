/*
 * Sends the collections through `FieldSerializer` as fields of one holder, so the serializer
 * itself runs the store and load steps. One test writes a filled holder and reads the text into a
 * fresh one, and the other reads handwritten JSON with duplicates.
 */
using NimbrelFPSRuntime.CoreModules;
using NimbrelFPSRuntime.CoreModules.Serialization.Collections;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.Tests.Core;

/// <summary>The collections through the engine's field serializer, as components and data assets store them.</summary>
public sealed class StoredCollectionTests
{
    /// <summary>
    /// The field names are also the keys in the JSON, so renaming one breaks the handwritten data
    /// below.
    /// </summary>
    public sealed class Holder
    {
        public CustomDatas datas = new();
        public SerializableQueue<int> queue = new();
        public SerializableStack<string> stack = new();
        /// <summary>
        /// The comparer is not part of the stored data. It survives because reading fills the set
        /// that this initializer has already made.
        /// </summary>
        public SerializableHashSet<string> tags = new(StringComparer.OrdinalIgnoreCase);
        public SerializableLinkedList<float> path = new();
        public SerializationStorage<int[]> storage = new();
    }

    [Fact]
    public void Every_collection_survives_a_store_and_load()
    {
        var h = new Holder();
        h.datas["name"] = new CustomValue { valueType = CustomValue.ValueType.String, stringValue = "crate" };
        h.queue.Enqueue(1);
        h.queue.Enqueue(2);
        h.stack.Push("bottom");
        h.stack.Push("top");
        h.tags.Add("Metal");
        h.path.AddLast(0.5f);
        h.path.AddLast(1.5f);
        h.storage.SetStorageData([4, 5]);

        string json = FieldSerializer.Write(h);
        var copy = new Holder();
        FieldSerializer.Read(json, copy);

        Assert.Equal("crate", copy.datas["name"].stringValue);
        Assert.Equal([1, 2], copy.queue.ToArray());
        Assert.Equal("top", copy.stack.Peek());
        // The cast selects the assertion that asks the set itself, so its comparer matches "metal"
        // to "Metal". A plain sequence search would compare by case.
        Assert.Contains("metal", (ISet<string>)copy.tags);
        Assert.Equal([0.5f, 1.5f], copy.path.ToArray());
        Assert.Equal([4, 5], copy.storage.GetStorageData());
        // The stored list is dropped once the load has used it.
        Assert.Null(copy.queue.GetStoredValues());
    }

    [Fact]
    public void Data_with_duplicate_keys_loads_with_the_first_of_each()
    {
        var h = new Holder();
        // Both collections meet a repeated key: the second "hp" with 99 is dropped, and "WOOD"
        // equals "Wood" because the set ignores case, which leaves two tags.
        FieldSerializer.Read("""
            {"datas": {"keys": ["hp", "hp"], "values": [{"valueType": 1, "numberValue": 10}, {"valueType": 1, "numberValue": 99}]},
             "tags": {"keys": ["Wood", "WOOD", "stone"]}}
            """, h);
        Assert.Equal(10f, Assert.Single(h.datas).Value.numberValue);
        Assert.Equal(2, h.tags.Count);
    }
}
