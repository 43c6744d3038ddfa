/*
 * Works out by reflection which per-frame callbacks a behaviour type overrides and caches the
 * result per type. Behaviour.EngineAwake stores the flags on each instance, so the reflection cost
 * is paid once per type.
 */
using System.Reflection;

namespace Tarvel.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the frame calls only those.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGUI = 8,
    /// <summary>
    /// Set on each computed result, so a type that overrides nothing still differs from None, the
    /// value before Awake.
    /// </summary>
    Known = 1 << 30,

    All = FixedUpdate | Update | LateUpdate | OnGUI,
}

internal static class BehaviourCallbacksCache
{
    static readonly Dictionary<Type, BehaviourCallbacks> cache = new();
    static readonly Lock gate = new();

    internal static BehaviourCallbacks Of(Type t)
    {
        lock (gate)
        {
            if (cache.TryGetValue(t, out var f)) return f;
            f = BehaviourCallbacks.Known;
            if (Overrides(t, "FixedUpdate")) f |= BehaviourCallbacks.FixedUpdate;
            if (Overrides(t, "Update")) f |= BehaviourCallbacks.Update;
            if (Overrides(t, "LateUpdate")) f |= BehaviourCallbacks.LateUpdate;
            if (Overrides(t, "OnGUI")) f |= BehaviourCallbacks.OnGUI;
            cache[t] = f;
            return f;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must be Behaviour's own, so a method that merely hides Update with
        // "new" does not count.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
