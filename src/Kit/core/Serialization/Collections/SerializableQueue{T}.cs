/*
 * Wraps a live Queue and copies it to a list for storing. OnBeforeSerialize lists the items front
 * first, and OnAfterDeserialize enqueues them in that order and drops the list, so the next item
 * to leave is the same after a store and load.
 */
using System.Collections;

using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Serialization.Collections;

/// <summary>A first-in first-out queue that the field serializer can store, kept front first as the list <c>values</c>.</summary>
[Serializable]
public class SerializableQueue<T> : SerializableQueueBase, IReadOnlyCollection<T>, ICollection
{
    [NonSerialized]
    readonly Queue<T> queue;

    [SerializeField]
    List<T>? values;

    public SerializableQueue() => queue = new Queue<T>();

    public SerializableQueue(IEnumerable<T> collection) => queue = new Queue<T>(collection);

    public SerializableQueue(int capacity) => queue = new Queue<T>(capacity);

    public override void OnAfterDeserialize()
    {
        // A null list leaves the live queue alone; an empty one clears it.
        if (values is null) return;
        queue.Clear();
        // A stored [1, 2, 3] is enqueued as 1, 2, 3, so Dequeue gives 1 first.
        foreach (var item in values) queue.Enqueue(item);
        values = null;
    }

    /// <summary>
    /// Builds a new list from the queue without dequeuing, so storing leaves the live items in
    /// place.
    /// </summary>
    public override void OnBeforeSerialize() => values = new List<T>(queue);

    /// <summary>The stored form, or null outside a store and load.</summary>
    internal List<T>? GetStoredValues() => values;

    internal void SetStoredValues(List<T>? value) => values = value;

    public int Count => queue.Count;

    public bool IsSynchronized => false;

    public object SyncRoot => ((ICollection)queue).SyncRoot;

    public void Clear() => queue.Clear();

    public bool Contains(T item) => queue.Contains(item);

    /// <summary>
    /// Throws on an empty queue, as Dequeue does; check Count first.
    /// </summary>
    public T Peek() => queue.Peek();

    public T Dequeue() => queue.Dequeue();

    public void Enqueue(T item) => queue.Enqueue(item);

    public T[] ToArray() => queue.ToArray();

    public void CopyTo(T[] array, int index) => queue.CopyTo(array, index);

    public void CopyTo(Array array, int index) => ((ICollection)queue).CopyTo(array, index);

    public void TrimExcess() => queue.TrimExcess();

    public Queue<T>.Enumerator GetEnumerator() => queue.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => queue.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => queue.GetEnumerator();
}
