using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>An event binding whose callback receives the stored <c>arg</c>, read when the event fires.</summary>
[Serializable]
public class CallbackEvent<T> : CallbackEvent
{
    [SerializeField]
    T arg = default!;

    public T GetArg() => arg;

    public void SetArg(T value) => arg = value;

    /// <summary>Adds a handler to each public event of the target with the bound name.</summary>
    public void RegisterCallback(Action<T>? callback) => Bind(nonPublic: false, () => callback?.Invoke(arg));
}
