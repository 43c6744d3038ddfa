using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>
/// Names a component and one of its events, so that a component can react to that event without knowing the
/// other's type. Searches public and non-public events of the target.
/// </summary>
[Serializable]
public class CallbackEvent
{
    [SerializeField]
    Component? target;

    [SerializeField]
    string eventName = "";

    public Component? GetTarget() => target;

    public void SetTarget(Component? value) => target = value;

    public string GetEventName() => eventName;

    public void SetEventName(string value) => eventName = value ?? "";

    /// <summary>Adds a handler that calls <paramref name="callback"/> to each event of the target with the bound name.</summary>
    public void RegisterCallback(Action? callback)
    {
        if (!target.IsAlive()) return;
        EventAdapter.Bind(target!, eventName, nonPublic: true, () => callback?.Invoke());
    }

    /// <summary>Binds with the given visibility; the callback decides what it passes on.</summary>
    private protected void Bind(bool nonPublic, Action fire)
    {
        if (!target.IsAlive()) return;
        EventAdapter.Bind(target!, eventName, nonPublic, fire);
    }
}
