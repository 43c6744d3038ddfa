/*
 * Tests how the serializable collections turn into plain arrays or lists before a store and are
 * rebuilt after a load. The tests call `OnBeforeSerialize` and `OnAfterDeserialize` directly, in
 * the order a serializer would, and look at the stored form in between. A load drops the stored
 * form once it has been used, and a missing or mismatched one leaves the live collection as it
 * was. Order, comparers and the first of any duplicates must survive.
 */
using NimbrelFPSRuntime.CoreModules;
using NimbrelFPSRuntime.CoreModules.Serialization.Collections;

namespace NimbrelFPSRuntime.Tests.Core;

public sealed class SerializableCollectionTests
{
    /// <summary>
    /// The base class reaches its stored arrays only through the four overrides, so the concrete
    /// type can declare them as fields of closed types. Null means that nothing is stored.
    /// </summary>
    [Serializable]
    sealed class IntsByName : SerializableDictionary<string, int>
    {
        [Tarvel.Engine.SerializeField] string[]? keys;
        [Tarvel.Engine.SerializeField] int[]? values;

        public IntsByName() { }

        public IntsByName(IDictionary<string, int> source) : base(source) { }

        public IntsByName(IEqualityComparer<string> comparer) : base(comparer) { }

        public override string[]? GetKeys() => keys;

        public override int[]? GetValues() => values;

        public override void SetKeys(string[]? keys) => this.keys = keys;

        public override void SetValues(int[]? values) => this.values = values;
    }

    /// <summary>
    /// Imitates a load: both arrays must be in place before the callback runs, because it reads
    /// them. Passing `into` loads an existing instance, which keeps that instance's comparer.
    /// </summary>
    static IntsByName Loaded(string[] keys, int[] values, IntsByName? into = null)
    {
        var d = into ?? new IntsByName();
        d.SetKeys(keys);
        d.SetValues(values);
        d.OnAfterDeserialize();
        return d;
    }

    [Fact]
    public void Dictionary_load_keeps_the_first_of_duplicate_keys_and_drops_the_arrays()
    {
        // The third pair repeats "a", so its 3 is dropped and "a" keeps 1.
        var d = Loaded(["a", "b", "a"], [1, 2, 3]);
        Assert.Equal(2, d.Count);
        Assert.Equal(1, d["a"]);
        Assert.Equal(2, d["b"]);
        Assert.Null(d.GetKeys());
        Assert.Null(d.GetValues());
    }

    [Fact]
    public void Empty_dictionary_stores_two_empty_arrays_and_loads_them_back_empty()
    {
        var d = new IntsByName();
        d.OnBeforeSerialize();
        // An empty dictionary is stored as empty arrays, not null, which keeps it distinct from
        // one with nothing stored.
        Assert.Empty(d.GetKeys()!);
        Assert.Empty(d.GetValues()!);
        d.OnAfterDeserialize();
        Assert.Empty(d);
        Assert.Null(d.GetKeys());
    }

    [Fact]
    public void Dictionary_load_with_arrays_of_different_lengths_changes_nothing()
    {
        var d = new IntsByName { { "kept", 7 } };
        d.SetKeys(["x", "y", "z"]);
        d.SetValues([1, 2]);
        // Three keys cannot be paired with two values, so the load is skipped as a whole: the live
        // entry stays, and so do the arrays.
        d.OnAfterDeserialize();
        Assert.Equal(7, Assert.Single(d).Value);
        Assert.Equal(3, d.GetKeys()!.Length);
        Assert.Equal(2, d.GetValues()!.Length);
    }

    [Fact]
    public void Dictionary_stores_its_current_pairs_after_run_time_changes()
    {
        var d = Loaded(["a", "b"], [1, 2]);
        d.Remove("a");
        d["c"] = 3;
        // The load has already dropped its arrays, so the store has to build new ones from the
        // live pairs.
        d.OnBeforeSerialize();
        Assert.Equal(d.Keys.ToArray(), d.GetKeys()!);
        Assert.Equal(d.Values.ToArray(), d.GetValues()!);
        // The keys are sorted first because a dictionary promises no order, least of all after a
        // removal and an insertion.
        Assert.Equal(["b", "c"], d.GetKeys()!.Order());
        Assert.Equal(2, d.Count);
    }

    [Fact]
    public void Dictionary_keeps_its_comparer_across_a_load_and_copies_its_source()
    {
        // Under this comparer "KEY" repeats "Key", so 1 wins over 2, and the lookup of "key" shows
        // that the load kept the comparer.
        var d = Loaded(["Key", "KEY", "other"], [1, 2, 3], new IntsByName(StringComparer.OrdinalIgnoreCase));
        Assert.Equal(2, d.Count);
        Assert.Equal(1, d["key"]);

        var source = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        var copy = new IntsByName(source);
        source["d"] = 4;
        Assert.Equal(3, copy.Count);
        Assert.False(copy.ContainsKey("d"));
    }

    [Fact]
    public void Queue_linked_list_and_stack_keep_their_order_across_a_store_and_load()
    {
        var queue = new SerializableQueue<int>([1, 2, 3]);
        queue.OnBeforeSerialize();
        Assert.Equal([1, 2, 3], queue.GetStoredValues());
        // Emptying the live queue first proves that the values read back come from the stored
        // list.
        queue.Clear();
        queue.OnAfterDeserialize();
        Assert.Equal(1, queue.Dequeue());
        Assert.Null(queue.GetStoredValues());

        var list = new SerializableLinkedList<string>(["x", "y", "z"]);
        list.OnBeforeSerialize();
        list.Clear();
        list.OnAfterDeserialize();
        Assert.Equal(["x", "y", "z"], list.ToArray());

        var stack = new SerializableStack<int>();
        stack.Push(1);
        stack.Push(2);
        stack.Push(3);
        stack.OnBeforeSerialize();
        // The stack is stored from bottom to top, so pushing the items back in list order puts 3
        // on top again. `ToArray` lists the top first, hence 3, 2, 1 below.
        Assert.Equal([1, 2, 3], stack.GetStoredValues());
        stack.Clear();
        stack.OnAfterDeserialize();
        Assert.Equal([3, 2, 1], stack.ToArray());
        Assert.Equal(3, stack.Pop());
    }

    [Fact]
    public void Hash_set_keeps_its_comparer_and_the_first_of_equal_stored_items()
    {
        var set = new SerializableHashSet<string>(StringComparer.OrdinalIgnoreCase) { "A" };
        set.OnBeforeSerialize();
        set.OnAfterDeserialize();
        // The refused "a" shows that the set still ignores case after the load.
        Assert.False(set.Add("a"));

        set.SetStoredKeys(["Fire", "FIRE", "ice"]);
        set.OnAfterDeserialize();
        Assert.Equal(2, set.Count);
        Assert.Contains("Fire", set.ToArray());
    }

    [Fact]
    public void A_missing_stored_list_leaves_the_live_collection_alone()
    {
        var queue = new SerializableQueue<int>([4]);
        // No store came before this load, so there is no list to read and the queued 4 must stay.
        queue.OnAfterDeserialize();
        Assert.Equal([4], queue.ToArray());
        var stack = new StackSceneObject();
        stack.OnAfterDeserialize();
        Assert.Empty(stack);
    }

    [Fact]
    public void Storage_returns_what_was_stored_last()
    {
        var storage = new SerializationStorage<int[]>();
        Assert.Null(storage.GetStorageData());
        int[] data = [1, 2];
        storage.SetStorageData(data);
        // The storage hands back the same array, not a copy, so a change made through either
        // reference shows in both.
        Assert.Same(data, storage.GetStorageData());
    }

    [Fact]
    public void Custom_data_dictionary_round_trips_its_values()
    {
        var datas = new CustomDatas { ["ammo"] = new CustomValue { valueType = CustomValue.ValueType.Integer, numberValue = 30 } };
        datas.OnBeforeSerialize();
        datas.Clear();
        datas.OnAfterDeserialize();
        Assert.Equal(30f, datas["ammo"].numberValue);
    }
}
