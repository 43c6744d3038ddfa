/*
 * Lets one Action answer events whose handler types are known only at run time. Bind finds the
 * target's events by name through reflection, filters them by BindingScope and by handler
 * signature, and adds a delegate to a new adapter's method with the same parameter count. When the
 * event is raised, that method drops the arguments and calls fire. Bind returns no handle to what
 * it added, and binding the same ordinary event twice makes fire run twice per raise.
 */
using System.Reflection;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>Turns an event of any handler type with up to three parameters into a call of one argument-less action.</summary>
internal sealed class EventAdapter(Action fire)
{
    /// <summary>
    /// The index is the parameter count, so the order must hold: Bind takes invokers[2] for a
    /// two-parameter handler.
    /// </summary>
    static readonly MethodInfo[] invokers =
    [
        typeof(EventAdapter).GetMethod(nameof(Invoke0), BindingFlags.Instance | BindingFlags.NonPublic)!,
        typeof(EventAdapter).GetMethod(nameof(Invoke1), BindingFlags.Instance | BindingFlags.NonPublic)!,
        typeof(EventAdapter).GetMethod(nameof(Invoke2), BindingFlags.Instance | BindingFlags.NonPublic)!,
        typeof(EventAdapter).GetMethod(nameof(Invoke3), BindingFlags.Instance | BindingFlags.NonPublic)!,
    ];

    void Invoke0() => fire();

    void Invoke1<A>(A a) => fire();

    void Invoke2<A, B>(A a, B b) => fire();

    void Invoke3<A, B, C>(A a, B b, C c) => fire();

    /// <summary>
    /// Adds a handler that calls <paramref name="fire"/> to every event of <paramref name="target"/> named
    /// <paramref name="eventName"/>; events whose handler cannot be adapted are skipped.
    /// </summary>
    internal static void Bind(object target, string? eventName, bool nonPublic, Action fire)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        var flags = BindingFlags.Instance | BindingFlags.Public;
        if (nonPublic) flags |= BindingFlags.NonPublic;
        foreach (var ev in target.GetType().GetEvents(flags))
        {
            if (!string.Equals(ev.Name, eventName, StringComparison.Ordinal)) continue;
            var declaring = ev.DeclaringType;
            if (declaring is null || !BindingScope.Allows(declaring)) continue;
            // Fetches the adder even when it is non-public; the check below then admits such an
            // adder only if AllowsNonPublic accepts the declaring type.
            var add = ev.GetAddMethod(nonPublic: true);
            if (add is null || (!add.IsPublic && !BindingScope.AllowsNonPublic(declaring))) continue;
            var handlerType = ev.EventHandlerType;
            var invoke = handlerType?.GetMethod("Invoke");
            if (handlerType is null || invoke is null || invoke.ReturnType != typeof(void)) continue;
            var parameters = invoke.GetParameters();
            if (parameters.Length > 3) continue;
            var types = new Type[parameters.Length];
            bool plain = true;
            for (int i = 0; i < parameters.Length; i++)
            {
                types[i] = parameters[i].ParameterType;
                // These types cannot be type arguments of the Invoke methods, so the event is
                // skipped before MakeGenericMethod would throw.
                if (types[i].IsByRef || types[i].IsPointer || types[i].IsByRefLike) plain = false;
            }
            if (!plain) continue;
            // An Action<int, string> handler gives Invoke2<int, string>; Invoke0 is not generic
            // and is used as it stands.
            var method = parameters.Length == 0 ? invokers[0] : invokers[parameters.Length].MakeGenericMethod(types);
            Delegate handler;
            // A handler type that cannot bind to the method skips only this event; the loop goes
            // on to the next.
            try { handler = Delegate.CreateDelegate(handlerType, new EventAdapter(fire), method); }
            catch (ArgumentException) { continue; }
            add.Invoke(target, [handler]);
        }
    }
}
