/*
 * Wraps a live LinkedList and copies it to a plain list for storing. OnBeforeSerialize writes the
 * values first to last, and OnAfterDeserialize appends them in that order and drops the list. Only
 * values are stored, not nodes, so a load makes new nodes, and callers must fetch theirs again
 * from First, Last or Find.
 */
using System.Collections;

using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Serialization.Collections;

/// <summary>A doubly linked list that the field serializer can store, kept first to last as the list <c>values</c>.</summary>
[Serializable]
public class SerializableLinkedList<T> : SerializableLinkedListBase, ICollection<T>, IReadOnlyCollection<T>, ICollection
{
    [NonSerialized]
    readonly LinkedList<T> linkedList;

    [SerializeField]
    List<T>? values;

    public SerializableLinkedList() => linkedList = new LinkedList<T>();

    public SerializableLinkedList(IEnumerable<T> collection) => linkedList = new LinkedList<T>(collection);

    public override void OnAfterDeserialize()
    {
        // Null means no stored form, so the live list keeps its items and nodes.
        if (values is null) return;
        // Clearing detaches the old nodes: one held from before the load belongs to no list, and
        // passing it as the anchor of AddAfter or AddBefore, or to Remove, throws.
        linkedList.Clear();
        foreach (var item in values) linkedList.AddLast(item);
        values = null;
    }

    public override void OnBeforeSerialize() => values = new List<T>(linkedList);

    /// <summary>The stored form, or null outside a store and load.</summary>
    internal List<T>? GetStoredValues() => values;

    internal void SetStoredValues(List<T>? value) => values = value;

    public LinkedListNode<T>? First => linkedList.First;

    public LinkedListNode<T>? Last => linkedList.Last;

    public int Count => linkedList.Count;

    public bool IsSynchronized => false;

    public object SyncRoot => ((ICollection)linkedList).SyncRoot;

    bool ICollection<T>.IsReadOnly => false;

    /// <summary>
    /// The anchor node must be in this list and newNode in none, otherwise the call throws; a node
    /// from another list has to be removed there first.
    /// </summary>
    public void AddAfter(LinkedListNode<T> node, LinkedListNode<T> newNode) => linkedList.AddAfter(node, newNode);

    public LinkedListNode<T> AddAfter(LinkedListNode<T> node, T value) => linkedList.AddAfter(node, value);

    public void AddBefore(LinkedListNode<T> node, LinkedListNode<T> newNode) => linkedList.AddBefore(node, newNode);

    public LinkedListNode<T> AddBefore(LinkedListNode<T> node, T value) => linkedList.AddBefore(node, value);

    public void AddFirst(LinkedListNode<T> node) => linkedList.AddFirst(node);

    public LinkedListNode<T> AddFirst(T value) => linkedList.AddFirst(value);

    public void AddLast(LinkedListNode<T> node) => linkedList.AddLast(node);

    public LinkedListNode<T> AddLast(T value) => linkedList.AddLast(value);

    void ICollection<T>.Add(T item) => linkedList.AddLast(item);

    public void Clear() => linkedList.Clear();

    public bool Contains(T value) => linkedList.Contains(value);

    public void CopyTo(T[] array, int index) => linkedList.CopyTo(array, index);

    public void CopyTo(Array array, int index) => ((ICollection)linkedList).CopyTo(array, index);

    public LinkedListNode<T>? Find(T value) => linkedList.Find(value);

    public LinkedListNode<T>? FindLast(T value) => linkedList.FindLast(value);

    /// <summary>
    /// Unlinks the given node without a search; Remove by value walks from the front and drops the
    /// first match.
    /// </summary>
    public void Remove(LinkedListNode<T> node) => linkedList.Remove(node);

    public bool Remove(T value) => linkedList.Remove(value);

    /// <summary>
    /// Throws on an empty list, unlike Remove by value, which returns false.
    /// </summary>
    public void RemoveFirst() => linkedList.RemoveFirst();

    public void RemoveLast() => linkedList.RemoveLast();

    public LinkedList<T>.Enumerator GetEnumerator() => linkedList.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => linkedList.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => linkedList.GetEnumerator();
}
