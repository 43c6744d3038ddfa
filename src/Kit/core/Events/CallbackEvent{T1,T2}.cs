using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>An event binding whose callback receives the stored <c>arg1</c> and <c>arg2</c>, read when the event fires.</summary>
[Serializable]
public class CallbackEvent<T1, T2> : CallbackEvent
{
    [SerializeField]
    T1 arg1 = default!;

    [SerializeField]
    T2 arg2 = default!;

    public T1 GetArg1() => arg1;

    public void SetArg1(T1 value) => arg1 = value;

    public T2 GetArg2() => arg2;

    public void SetArg2(T2 value) => arg2 = value;

    /// <summary>Adds a handler to each public or non-public event of the target with the bound name.</summary>
    public void RegisterCallback(Action<T1, T2>? callback) => Bind(nonPublic: true, () => callback?.Invoke(arg1, arg2));
}
