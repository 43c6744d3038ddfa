/*
 * Saves and restores engine components through their public properties. Write compares each
 * property with that of a default instance and passes only the differences to the scene writer;
 * Read sets only the properties present in the file, so the two agree as long as a component's
 * defaults stay the same. Both get their property list from Of, which filters by reflection once
 * per type and caches the result. Applies decides which components are handled this way.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// Scene-file values of engine components whose state lives in properties (cameras, lights, renderers, colliders):
/// every public read-write property declared by an engine type, by its exact name. Values equal to a new
/// component's are not written.
/// </summary>
internal static class EngineProperties
{
    static readonly Dictionary<Type, PropertyInfo[]> cache = new();
    /// <summary>
    /// A null entry records a type that could not be constructed, so the attempt is not repeated.
    /// </summary>
    static readonly Dictionary<Type, object?> prototypes = new();
    static readonly HashSet<string> skipped = new(StringComparer.Ordinal) { "name", "tag", "enabled" };

    /// <summary>Whether <paramref name="c"/> takes part through its properties: engine components that store no fields of their own.</summary>
    internal static bool Applies(Component c) =>
        c is not ISceneFields && c.GetType().Assembly == typeof(Component).Assembly && StoredFields.Of(c.GetType()).Length == 0;

    static PropertyInfo[] Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var p)) return p;
            // GetSetMethod and GetGetMethod return null for non-public accessors, so a private
            // setter rules a property out. Sorting by metadata token gives a fixed order, which is
            // the order of writing and of setting.
            p = t.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                .Where(x => x.CanRead && x.CanWrite && x.GetSetMethod() is not null && x.GetGetMethod() is not null
                    && x.GetIndexParameters().Length == 0 && x.DeclaringType?.Assembly == typeof(Component).Assembly
                    && !skipped.Contains(x.Name) && !x.IsDefined(typeof(RunTimeStateAttribute), true) && Storable(x.PropertyType))
                .OrderBy(x => x.MetadataToken)
                .ToArray();
            cache[t] = p;
            return p;
        }
    }

    static bool Storable(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 && Storable(t.GetElementType()!);
        if (t.IsPrimitive || t.IsEnum || t == typeof(string)) return true;
        // References to other engine objects are allowed, but not to components or scene objects.
        if (typeof(EngineObject).IsAssignableFrom(t)) return !typeof(Component).IsAssignableFrom(t) && t != typeof(SceneObject);
        // Accepts structs made purely of floats, private fields included. Vector3 passes; a
        // nullable float does not, because of its bool field.
        if (t.IsValueType) return t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.FieldType == typeof(float));
        return false;
    }

    static object? Prototype(Type t)
    {
        lock (prototypes)
        {
            if (prototypes.TryGetValue(t, out var p)) return p;
            // Without a default instance, Write compares against null and so writes every non-null
            // property.
            try { p = Activator.CreateInstance(t); }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException) { p = null; }
            prototypes[t] = p;
            return p;
        }
    }

    internal static void Write(Component c, SceneFieldWriter w)
    {
        var proto = Prototype(c.GetType());
        foreach (var p in Of(c.GetType()))
        {
            object? v, d = null;
            // A getter that throws, on the component or on the default instance, leaves that
            // property out and the rest go on.
            try
            {
                v = p.GetValue(c);
                if (proto is not null) d = p.GetValue(proto);
            }
            catch (TargetInvocationException) { continue; }
            if (Same(v, d)) continue;
            w.WriteBoxed(p.Name, v, p.PropertyType);
        }
    }

    internal static void Read(Component c, JsonElement fields, SceneFieldReader r)
    {
        if (fields.ValueKind != JsonValueKind.Object) return;
        foreach (var p in Of(c.GetType()))
        {
            // Properties that are absent or unreadable keep the value the component already has.
            if (!r.Has(p.Name) || !r.TryReadBoxed(p.Name, p.PropertyType, out var v)) continue;
            // A setter may reject a value; that costs one warning and one property, not the whole
            // component.
            try { p.SetValue(c, v); }
            catch (TargetInvocationException e) { Log.Warning($"{c.GetType().Name}.{p.Name} not set: {e.InnerException?.Message}"); }
        }
    }

    static bool Same(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        // Arrays compare by content, since two instances never share one by default: {1, 2} equals
        // another {1, 2}.
        if (a is IList la && b is IList lb)
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++)
                if (!Equals(la[i], lb[i])) return false;
            return true;
        }
        return a.Equals(b);
    }
}
