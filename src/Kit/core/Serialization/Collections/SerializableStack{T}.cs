using System.Collections;

using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Serialization.Collections;

/// <summary>
/// A last-in first-out stack that the field serializer can store, kept bottom first as the list <c>values</c>:
/// the order in which the items were pushed, so a store and load leaves the same item on top.
/// </summary>
[Serializable]
public class SerializableStack<T> : SerializableStackBase, IReadOnlyCollection<T>, ICollection
{
    [NonSerialized]
    readonly Stack<T> stack;

    [SerializeField]
    List<T>? values;

    public SerializableStack() => stack = new Stack<T>();

    public SerializableStack(IEnumerable<T> collection) => stack = new Stack<T>(collection);

    public SerializableStack(int capacity) => stack = new Stack<T>(capacity);

    public override void OnAfterDeserialize()
    {
        if (values is null) return;
        stack.Clear();
        foreach (var item in values) stack.Push(item);
        values = null;
    }

    public override void OnBeforeSerialize()
    {
        var list = new List<T>(stack);
        list.Reverse();
        values = list;
    }

    /// <summary>The stored form (bottom first), or null outside a store and load.</summary>
    internal List<T>? GetStoredValues() => values;

    internal void SetStoredValues(List<T>? value) => values = value;

    public int Count => stack.Count;

    public bool IsSynchronized => false;

    public object SyncRoot => ((ICollection)stack).SyncRoot;

    public void Clear() => stack.Clear();

    public bool Contains(T item) => stack.Contains(item);

    public T Peek() => stack.Peek();

    public T Pop() => stack.Pop();

    public void Push(T item) => stack.Push(item);

    /// <summary>The items, top first.</summary>
    public T[] ToArray() => stack.ToArray();

    public void CopyTo(T[] array, int index) => stack.CopyTo(array, index);

    public void CopyTo(Array array, int index) => ((ICollection)stack).CopyTo(array, index);

    public void TrimExcess() => stack.TrimExcess();

    /// <summary>Enumerates top first.</summary>
    public Stack<T>.Enumerator GetEnumerator() => stack.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => stack.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => stack.GetEnumerator();
}
