using System.Reflection;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules;

/// <summary>
/// Which members scene data may bind to by name: members declared by the kit, by code built on the kit, and the
/// public members of engine types. Nothing of the standard library or of other assemblies is reachable.
/// </summary>
internal static class BindingScope
{
    static readonly Assembly kit = typeof(BindingScope).Assembly;
    static readonly Assembly engine = typeof(EngineObject).Assembly;
    static readonly Dictionary<Assembly, bool> known = new();
    static readonly Lock gate = new();

    /// <summary>Whether members declared by <paramref name="type"/> may be bound at all.</summary>
    internal static bool Allows(Type type)
    {
        var asm = type.Assembly;
        if (asm == kit || asm == engine) return true;
        lock (gate)
        {
            if (known.TryGetValue(asm, out bool ok)) return ok;
            string kitName = kit.GetName().Name!;
            ok = asm.GetReferencedAssemblies().Any(r => r.Name == kitName);
            known[asm] = ok;
            return ok;
        }
    }

    /// <summary>Whether non-public members declared by <paramref name="type"/> may be bound (never the engine's).</summary>
    internal static bool AllowsNonPublic(Type type) => type.Assembly != engine && Allows(type);
}
