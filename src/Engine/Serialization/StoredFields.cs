using System.Reflection;

namespace Tarvel.Engine;

/// <summary>
/// The stored fields of a type: public instance fields plus non-public ones marked <see cref="SerializeFieldAttribute"/>,
/// never properties, never <see cref="NonSerializedAttribute"/>, static or read-only fields; base-class fields first.
/// Engine base classes contribute none.
/// </summary>
public static class StoredFields
{
    static readonly Dictionary<Type, FieldInfo[]> cache = new();
    static readonly Lock gate = new();

    public static FieldInfo[] Of(Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue(type, out var f)) return f;
            var chain = new List<Type>();
            for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var list = new List<FieldInfo>();
            foreach (var t in chain)
            {
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsInitOnly || fi.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    if (fi.Name.Contains('<')) continue; // compiler-made backing fields
                    if (!fi.IsPublic && !fi.IsDefined(typeof(SerializeFieldAttribute), false)) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            cache[type] = f;
            return f;
        }
    }

    static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(ToggleComponent) ||
        t == typeof(Behaviour) || t == typeof(DataAsset) || t == typeof(ValueType);
}
