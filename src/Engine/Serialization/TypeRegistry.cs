using System.Reflection;

namespace Tarvel.Engine;

/// <summary>
/// Types by name over the engine and every loaded assembly that uses it (the game, the kit, tests): scene files
/// and stored data name component and record types by short name ("MapPlan"), or by full name
/// ("NimbrelFPSRuntime.CoreModules.Pool") where a short name is shared. Nested types are also known as "Outer.Inner".
/// </summary>
public static class TypeRegistry
{
    static readonly Lock gate = new();
    static Dictionary<string, List<Type>>? byName;
    static volatile bool stale = true;

    static TypeRegistry() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => stale = true;

    /// <summary>The type named <paramref name="name"/>, or null when none or several share that short name.</summary>
    public static Type? Resolve(string name) => TryResolve(name, out var t, out _) ? t : null;

    /// <summary>Finds a type by short or full name; <paramref name="error"/> tells why when it fails.</summary>
    public static bool TryResolve(string name, out Type? type, out string error)
    {
        type = null;
        error = "";
        if (string.IsNullOrEmpty(name)) { error = "No type name given"; return false; }
        var map = Map();
        if (!map.TryGetValue(name, out var list) || list.Count == 0)
        {
            error = $"Unknown type '{name}'";
            return false;
        }
        if (list.Count > 1)
        {
            error = $"Type name '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); write the full name";
            return false;
        }
        type = list[0];
        return true;
    }

    /// <summary>The name stored data uses for <paramref name="type"/>: its short name when unique, else its full name.</summary>
    public static string NameOf(Type type)
    {
        var map = Map();
        string shortName = ShortName(type);
        if (map.TryGetValue(shortName, out var list) && list.Count == 1 && list[0] == type) return shortName;
        return type.FullName ?? type.Name;
    }

    static string ShortName(Type t) => t.IsNested && t.DeclaringType is not null ? $"{t.DeclaringType.Name}.{t.Name}" : t.Name;

    static Dictionary<string, List<Type>> Map()
    {
        lock (gate)
        {
            if (!stale && byName is not null) return byName;
            var assemblies = Assemblies();
            stale = false;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in assemblies)
            {
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                bool engine = asm == typeof(EngineObject).Assembly;
                foreach (var t in types)
                {
                    // Only types stored data can name: no compiler-made, open generic, static or private helper types,
                    // and none of the engine's internals, so they never make a game type's short name ambiguous.
                    if (t.Name.Contains('<') || t.IsGenericTypeDefinition || (t.IsAbstract && t.IsSealed)) continue;
                    if (t.IsNestedPrivate || t.IsNestedFamily || t.IsNestedFamANDAssem || (engine && !t.IsVisible)) continue;
                    Add(map, t.Name, t);
                    if (t.IsNested) Add(map, ShortName(t), t);
                    if (t.FullName is { } full)
                    {
                        Add(map, full, t);
                        if (t.IsNested) Add(map, full.Replace('+', '.'), t);
                    }
                }
            }
            byName = map;
            return map;
        }
    }

    static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>The engine, then every loaded assembly that references it (loading the entry program's references first).</summary>
    static List<Assembly> Assemblies()
    {
        var engine = typeof(EngineObject).Assembly;
        string engineName = engine.GetName().Name!;
        if (Assembly.GetEntryAssembly() is { } entry)
        {
            foreach (var r in entry.GetReferencedAssemblies())
            {
                try { Assembly.Load(r); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        var list = new List<Assembly> { engine };
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (a == engine || a.IsDynamic) continue;
            if (a.GetReferencedAssemblies().Any(r => r.Name == engineName)) list.Add(a);
        }
        return list;
    }
}
