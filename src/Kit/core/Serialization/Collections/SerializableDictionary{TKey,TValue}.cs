/*
 * Wraps a live Dictionary that answers lookups and edits, and converts it to and from two parallel
 * arrays for storing. OnBeforeSerialize copies the pairs out so that index i of both arrays
 * belongs to one pair; OnAfterDeserialize refills the live dictionary and drops the arrays. The
 * arrays belong to the concrete subclass and are reached through GetKeys, SetKeys, GetValues and
 * SetValues, so the conversion depends on those four agreeing. Lookups and edits go to the live
 * dictionary alone: changes made after a store are not in the arrays.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace NimbrelFPSRuntime.CoreModules.Serialization.Collections;

/// <summary>
/// A hash dictionary that the field serializer can store: kept as two parallel arrays (declared by each concrete
/// subclass) between a store and the next load. On load the first of several equal keys wins.
/// </summary>
[Serializable]
public abstract class SerializableDictionary<TKey, TValue> : SerializableDictionaryBase,
    IDictionary<TKey, TValue>, IDictionary, IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    /// <summary>
    /// Left out of serialization; both conversion hooks work on this one instance, so its comparer
    /// survives a load.
    /// </summary>
    [NonSerialized]
    readonly Dictionary<TKey, TValue> dictionary;

    protected SerializableDictionary() => dictionary = new Dictionary<TKey, TValue>();

    protected SerializableDictionary(IDictionary<TKey, TValue> dictionary) =>
        this.dictionary = new Dictionary<TKey, TValue>(dictionary);

    protected SerializableDictionary(IEqualityComparer<TKey>? comparer) =>
        dictionary = new Dictionary<TKey, TValue>(comparer);

    protected SerializableDictionary(int capacity) => dictionary = new Dictionary<TKey, TValue>(capacity);

    /// <summary>
    /// Keys that differ in the source but are equal under the comparer make this throw, such as "A"
    /// and "a" with a case-insensitive one; a load would keep the first instead.
    /// </summary>
    protected SerializableDictionary(IDictionary<TKey, TValue> dictionary, IEqualityComparer<TKey>? comparer) =>
        this.dictionary = new Dictionary<TKey, TValue>(dictionary, comparer);

    protected SerializableDictionary(int capacity, IEqualityComparer<TKey>? comparer) =>
        dictionary = new Dictionary<TKey, TValue>(capacity, comparer);

    public override void OnAfterDeserialize()
    {
        var keys = GetKeys();
        var values = GetValues();
        // Null arrays or unequal lengths leave the live dictionary as it is, whereas two empty
        // arrays pass and empty it.
        if (keys is null || values is null || keys.Length != values.Length) return;
        dictionary.Clear();
        for (int i = 0; i < keys.Length; i++)
        {
            // Keys [a, b, a] with values [1, 2, 3] give a=1, b=2; calling Add without the check
            // would throw at the second a.
            if (!dictionary.ContainsKey(keys[i])) dictionary.Add(keys[i], values[i]);
        }
        // With the arrays gone, a second load without a store between returns early and keeps
        // later edits.
        SetKeys(null);
        SetValues(null);
    }

    public override void OnBeforeSerialize()
    {
        // Both arrays must be in place before the loop, because SetKey and SetValue write into
        // what the getters return.
        SetKeys(new TKey[dictionary.Count]);
        SetValues(new TValue[dictionary.Count]);
        int index = 0;
        foreach (var pair in dictionary)
        {
            SetKey(index, pair.Key);
            SetValue(index, pair.Value);
            index++;
        }
    }

    /// <summary>The stored keys, or null outside a store and load.</summary>
    public abstract TKey[]? GetKeys();

    /// <summary>The stored values, or null outside a store and load.</summary>
    public abstract TValue[]? GetValues();

    /// <summary>
    /// An override must keep the given array itself, not a copy: OnBeforeSerialize fills it through
    /// GetKeys after this call.
    /// </summary>
    public abstract void SetKeys(TKey[]? keys);

    public abstract void SetValues(TValue[]? values);

    protected TKey GetKey(int index) => GetKeys()![index];

    protected TValue GetValue(int index) => GetValues()![index];

    protected void SetKey(int index, TKey key) => GetKeys()![index] = key;

    protected void SetValue(int index, TValue value) => GetValues()![index] = value;

    protected int GetKeyLength() => GetKeys()!.Length;

    protected int GetValueLength() => GetValues()!.Length;

    public int Count => dictionary.Count;

    public bool IsReadOnly => false;

    public bool IsFixedSize => false;

    public bool IsSynchronized => false;

    public object SyncRoot => ((ICollection)dictionary).SyncRoot;

    public TValue this[TKey key]
    {
        get => dictionary[key];
        set => dictionary[key] = value;
    }

    public object? this[object key]
    {
        // A missing key, or one that is not a TKey, gives null here, while the typed indexer
        // throws for a missing key.
        get => ((IDictionary)dictionary)[key];
        set => ((IDictionary)dictionary)[key] = value;
    }

    public Dictionary<TKey, TValue>.KeyCollection Keys => dictionary.Keys;

    public Dictionary<TKey, TValue>.ValueCollection Values => dictionary.Values;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => dictionary.Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => dictionary.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => dictionary.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => dictionary.Values;

    ICollection IDictionary.Keys => dictionary.Keys;

    ICollection IDictionary.Values => dictionary.Values;

    public void Add(TKey key, TValue value) => dictionary.Add(key, value);

    public void Add(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).Add(item);

    public void Add(object key, object? value) => ((IDictionary)dictionary).Add(key, value);

    public void Clear() => dictionary.Clear();

    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).Contains(item);

    public bool Contains(object key) => ((IDictionary)dictionary).Contains(key);

    public bool ContainsKey(TKey key) => dictionary.ContainsKey(key);

    public bool ContainsValue(TValue value) => dictionary.ContainsValue(value);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).CopyTo(array, arrayIndex);

    public void CopyTo(Array array, int index) => ((ICollection)dictionary).CopyTo(array, index);

    public bool Remove(TKey key) => dictionary.Remove(key);

    /// <summary>
    /// Removes the entry only if its value matches too, by the default equality of TValue.
    /// </summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)dictionary).Remove(item);

    public void Remove(object key) => ((IDictionary)dictionary).Remove(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => dictionary.TryGetValue(key, out value);

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => dictionary.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => dictionary.GetEnumerator();

    IDictionaryEnumerator IDictionary.GetEnumerator() => ((IDictionary)dictionary).GetEnumerator();
}
