/*
 * Wraps a live HashSet that does the set work and keeps a list only for storing. OnBeforeSerialize
 * copies the elements into keys; OnAfterDeserialize refills the set from it and sets it back to
 * null. The set operations change or read the live set alone, so edits made after a store are
 * missing from the list until the next one.
 */
using System.Collections;

using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Serialization.Collections;

/// <summary>
/// A hash set that the field serializer can store, kept as the list <c>keys</c> between a store and the next load.
/// A load refills the live set, so the comparer given at construction stays in force.
/// </summary>
[Serializable]
public class SerializableHashSet<T> : SerializableHashSetBase, ISet<T>, IReadOnlySet<T>, IReadOnlyCollection<T>
{
    [NonSerialized]
    readonly HashSet<T> hashSet;

    /// <summary>
    /// Null means nothing is waiting to be loaded; an empty list is a stored empty set and does
    /// clear the live one.
    /// </summary>
    [SerializeField]
    List<T>? keys;

    public SerializableHashSet() => hashSet = new HashSet<T>();

    public SerializableHashSet(IEnumerable<T> collection) => hashSet = new HashSet<T>(collection);

    public SerializableHashSet(IEqualityComparer<T>? comparer) => hashSet = new HashSet<T>(comparer);

    public SerializableHashSet(IEnumerable<T> collection, IEqualityComparer<T>? comparer) =>
        hashSet = new HashSet<T>(collection, comparer);

    public override void OnAfterDeserialize()
    {
        if (keys is null) return;
        hashSet.Clear();
        // Add skips an element already present, so a stored [3, 3, 5] loads as {3, 5} under
        // default equality without failing.
        foreach (var item in keys) hashSet.Add(item);
        keys = null;
    }

    public override void OnBeforeSerialize() => keys = new List<T>(hashSet);

    /// <summary>The stored form, or null outside a store and load.</summary>
    internal List<T>? GetStoredKeys() => keys;

    /// <summary>
    /// A list set here replaces the live content at the next OnAfterDeserialize, unless a store
    /// overwrites it first.
    /// </summary>
    internal void SetStoredKeys(List<T>? value) => keys = value;

    public int Count => hashSet.Count;

    public IEqualityComparer<T> Comparer => hashSet.Comparer;

    public bool IsReadOnly => false;

    public bool Add(T item) => hashSet.Add(item);

    /// <summary>
    /// The interface's Add returns nothing, so a refused duplicate goes unnoticed here; the public
    /// Add reports it as false.
    /// </summary>
    void ICollection<T>.Add(T item) => hashSet.Add(item);

    public void Clear() => hashSet.Clear();

    public bool Contains(T item) => hashSet.Contains(item);

    public void CopyTo(T[] array) => hashSet.CopyTo(array);

    public void CopyTo(T[] array, int arrayIndex) => hashSet.CopyTo(array, arrayIndex);

    public void CopyTo(T[] array, int arrayIndex, int count) => hashSet.CopyTo(array, arrayIndex, count);

    public void ExceptWith(IEnumerable<T> other) => hashSet.ExceptWith(other);

    public void IntersectWith(IEnumerable<T> other) => hashSet.IntersectWith(other);

    public void UnionWith(IEnumerable<T> other) => hashSet.UnionWith(other);

    /// <summary>
    /// Keeps what is in exactly one of the two: {1, 2, 3} with {3, 4} becomes {1, 2, 4}.
    /// </summary>
    public void SymmetricExceptWith(IEnumerable<T> other) => hashSet.SymmetricExceptWith(other);

    public bool IsSubsetOf(IEnumerable<T> other) => hashSet.IsSubsetOf(other);

    public bool IsSupersetOf(IEnumerable<T> other) => hashSet.IsSupersetOf(other);

    public bool IsProperSubsetOf(IEnumerable<T> other) => hashSet.IsProperSubsetOf(other);

    public bool IsProperSupersetOf(IEnumerable<T> other) => hashSet.IsProperSupersetOf(other);

    public bool Overlaps(IEnumerable<T> other) => hashSet.Overlaps(other);

    public bool SetEquals(IEnumerable<T> other) => hashSet.SetEquals(other);

    public bool Remove(T item) => hashSet.Remove(item);

    public int RemoveWhere(Predicate<T> match) => hashSet.RemoveWhere(match);

    public void TrimExcess() => hashSet.TrimExcess();

    public HashSet<T>.Enumerator GetEnumerator() => hashSet.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => hashSet.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => hashSet.GetEnumerator();
}
