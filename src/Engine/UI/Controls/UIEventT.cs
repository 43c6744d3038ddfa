namespace Tarvel.Engine.UI;

/// <summary>An event of a UI control with one argument. Listeners run in the order added; one that throws is logged and the rest still run.</summary>
[Serializable]
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] snapshot = [];

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        snapshot = [.. listeners];
    }

    public void RemoveListener(Action<T> call)
    {
        if (listeners.Remove(call)) snapshot = [.. listeners];
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = [];
    }

    public int GetListenerCount() => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}
