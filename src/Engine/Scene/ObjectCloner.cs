/*
 * Duplicates a scene object with its children and components. Clone first builds the whole tree
 * inactive through CopyTree, which records each source and its copy in a map. It then has each
 * component copy its data with that map, places the root and finally activates it. CopyFields and
 * CopyValue do the data part: references found in the map go to the copy, while other engine
 * objects stay shared.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tarvel.Engine;

/// <summary>Deep copies of object hierarchies; references into the copied tree are remapped, others kept.</summary>
internal static class ObjectCloner
{
    internal static SceneObject Clone(SceneObject template, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // The map must be complete before data is copied, since a field may point to a component
        // further on in the tree.
        var copy = CopyTree(template, map);
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc) dc.CloneFrom(sc, map);
        // Everything is built inactive so no callback sees half-copied data; now switch the tree on.
        foreach (var (src, dst) in map)
            if (src is SceneObject so && dst is SceneObject d && d != copy) d.SetActive(so.activeSelf);

        var t = copy.transform;
        // Keeps the local pose copied from the template; the branches below may then set a world
        // pose.
        if (parent is not null) t.SetParent(parent, false);
        if (position.HasValue)
        {
            t.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        }
        else if (worldPositionStays && parent is not null)
        {
            t.SetPositionAndRotation(template.transform.position, template.transform.rotation);
        }
        // The root goes last: while it is inactive nothing below it is active in the hierarchy, so
        // Awake runs with parent, pose and data in place.
        copy.SetActive(template.activeSelf);
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.name, active: false)
        {
            layer = src.layer,
            tag = src.tag,
        };
        map[src] = dst;
        var st = src.transform;
        // A template with a derived transform type gets an instance of that type before
        // dst.transform is mapped and posed.
        if (st.GetType() != typeof(Transform)) dst.AddComponentInstance((Transform)Activator.CreateInstance(st.GetType())!);
        map[st] = dst.transform;
        dst.transform.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        dst.transform.localScale = st.localScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            Component nc;
            // Needs a public parameterless constructor. On failure the component is logged and
            // left out, and as it is missing from the map, references to it keep pointing at the
            // template's.
            try { nc = (Component)Activator.CreateInstance(c.GetType())!; }
            catch (Exception e) { Log.Exception(e, $"Copying {c.GetType().Name} of '{src.name}'"); continue; }
            if (c is ToggleComponent tc && nc is ToggleComponent tn) tn.enabled = tc.enabled;
            dst.AddComponentInstance(nc);
            map[c] = nc;
        }
        foreach (var child in st.children)
        {
            var cc = CopyTree(child.sceneObject, map);
            cc.transform.SetParent(dst.transform, false);
        }
        return dst;
    }

    /// <summary>
    /// Finds in a copied tree the component that matches one in the source, by position. The copy
    /// must correspond to the topmost object above the component.
    /// </summary>
    internal static T Counterpart<T>(T component, SceneObject copy) where T : Component
    {
        // Sibling indexes are gathered from the object upwards and replayed in reverse: index 2
        // under the root's child 0 gives [2, 0], walked as 0, then 2.
        var path = new List<int>();
        for (var t = component.transform; t.parent is not null && t != component.sceneObject.transform.root; t = t.parent!)
            path.Add(t.GetSiblingIndex());
        var so = copy;
        for (int i = path.Count - 1; i >= 0; i--) so = so.transform.GetChild(path[i]).sceneObject;
        // The same list position is tried first, which tells apart several components of one type;
        // if it is out of range or another type, the first T found is used.
        int index = component.sceneObject.components.IndexOf(component);
        return (index >= 0 && index < so.components.Count ? so.components[index] as T : null) ?? so.GetComponent<T>()!;
    }

    /// <summary>Copies the stored fields of <paramref name="src"/> onto <paramref name="dst"/>.</summary>
    internal static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        BeforeStore(src);
        foreach (var f in StoredFields.Of(src.GetType()))
        {
            // Caught per field, so one that fails keeps its present value and the rest are still
            // copied.
            try { f.SetValue(dst, CopyValue(f.GetValue(src), map, 0)); }
            catch (Exception e) { Log.Exception(e, $"Copying field {f.Name} of {src.GetType().Name}"); }
        }
        // Runs after all fields are set, because the hook may rebuild data from them.
        AfterLoad(dst);
    }

    // A copy is a store and a load: objects that keep their data in stored form (the kit's collections) see both hooks.
    static void BeforeStore(object o)
    {
        if (o is not ISerializationCallbackReceiver r) return;
        try { r.OnBeforeSerialize(); }
        catch (Exception e) { Log.Exception(e, $"{o.GetType().Name}.OnBeforeSerialize"); }
    }

    static void AfterLoad(object o)
    {
        if (o is not ISerializationCallbackReceiver r) return;
        try { r.OnAfterDeserialize(); }
        catch (Exception e) { Log.Exception(e, $"{o.GetType().Name}.OnAfterDeserialize"); }
    }

    static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        if (v is null) return null;
        // Stops here for engine objects, so assets and objects outside the tree are shared, not
        // duplicated.
        if (v is EngineObject eo) return map.TryGetValue(eo, out var m) ? m : eo;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is Delegate) return v;
        // Bounds the recursion, which would not end for records that refer to each other in a
        // circle; deeper values are shared.
        if (depth > 16) return v;
        if (v is Array arr)
        {
            var na = Array.CreateInstance(t.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return na;
        }
        // Matches List itself only; a class derived from it falls through to the checks below.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var nl = (IList)Activator.CreateInstance(t, src.Count)!;
            foreach (var e in src) nl.Add(CopyValue(e, map, depth + 1));
            return nl;
        }
        if (t.IsValueType)
        {
            // v is already a fresh box of the source value; only references inside need remapping.
            foreach (var f in StoredFields.Of(t))
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum) f.SetValue(v, CopyValue(f.GetValue(v), map, depth + 1));
            // SetValue wrote into the box, so this same box carries the remapped fields back to
            // the caller.
            return v;
        }
        // Records (the engine's, the game's and the kit's own classes) are copied, never shared between copies.
        if (t.IsClass && FieldMapper.IsGameAssembly(t.Assembly))
        {
            object copy;
            // Without a parameterless constructor the object is created with no constructor or
            // field initialiser run, so fields that are not stored keep their defaults.
            try { copy = Activator.CreateInstance(t, nonPublic: true) ?? RuntimeHelpers.GetUninitializedObject(t); }
            catch (MissingMethodException) { copy = RuntimeHelpers.GetUninitializedObject(t); }
            BeforeStore(v);
            foreach (var f in StoredFields.Of(t)) f.SetValue(copy, CopyValue(f.GetValue(v), map, depth + 1));
            AfterLoad(copy);
            return copy;
        }
        // Classes outside the game assemblies stay shared by reference between source and copy.
        return v;
    }
}
