namespace Tarvel.Engine.UI;

/// <summary>An event of a UI control. Listeners run in the order added; one that throws is logged and the rest still run.</summary>
[Serializable]
public class UIEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = [];

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        snapshot = [.. listeners];
    }

    public void RemoveListener(Action call)
    {
        if (listeners.Remove(call)) snapshot = [.. listeners];
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = [];
    }

    public int GetListenerCount() => listeners.Count;

    public void Invoke()
    {
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}
