/*
 * Translates references to objects and components into file ids when a scene is written, and back
 * into live instances when it is read. The constructor used fixes the direction, since it sets
 * just one of the two maps. FieldMapper holds the instance while it processes fields, and whatever
 * is not an id reference is left to ObjectRefs. A reference that cannot be resolved on reading
 * raises ArgumentException with the caller's description in front.
 */
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// References in a scene file: {"ref": id} for an object, {"ref": id, "component": "Type"} for a component (with
/// "index" when the object has several of that type), {"asset": "Folder/Name"} for a resource.
/// </summary>
internal sealed class SceneRefs : ObjectRefs
{
    /// <summary>
    /// Null in an instance made for reading, where Write goes straight to the base class.
    /// </summary>
    readonly Dictionary<SceneObject, int>? ids;
    /// <summary>
    /// The caller's own dictionary. SceneFile.Read fills it and adds all components before any
    /// field is read, so a reference may point to an object later in the file.
    /// </summary>
    readonly Dictionary<int, SceneObject>? objects;

    /// <summary>For writing: the file's objects and their ids.</summary>
    public SceneRefs(Dictionary<SceneObject, int> ids) => this.ids = ids;

    /// <summary>For reading: the objects made so far, by id.</summary>
    public SceneRefs(Dictionary<int, SceneObject> objects) => this.objects = objects;

    public override void Write(JsonText w, EngineObject obj, Type declared)
    {
        if (ids is not null)
        {
            if (obj is SceneObject so && ids.TryGetValue(so, out int id))
            {
                w.BeginObject();
                w.Key("ref");
                w.Int(id);
                w.EndObject();
                return;
            }
            if (obj is Component c && c.IsAttached && ids.TryGetValue(c.sceneObject, out int owner))
            {
                var type = c.GetType();
                int index = 0;
                // Counts live components of the exact same type that come before this one. With
                // components A, B, A the last gets index 1; the first gets 0, which is left out of
                // the file.
                foreach (var other in c.sceneObject.components)
                {
                    if (other == c) break;
                    if (other.GetType() == type && !other.IsDestroyed) index++;
                }
                w.BeginObject();
                w.Key("ref");
                w.Int(owner);
                w.Key("component");
                w.String(TypeRegistry.NameOf(type));
                if (index > 0)
                {
                    w.Key("index");
                    w.Int(index);
                }
                w.EndObject();
                return;
            }
        }
        // Reached for resources and for objects or components outside the written set, which have
        // no id.
        base.Write(w, obj, declared);
    }

    public override EngineObject? Read(JsonElement e, Type declared, string what)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var r)) return base.Read(e, declared, what);
        if (!r.TryGetInt32(out int id)) throw new ArgumentException($"{what}: \"ref\" must be an object id");
        if (objects is null || !objects.TryGetValue(id, out var so)) throw new ArgumentException($"{what}: no object with id {id} in this file");
        EngineObject? found;
        if (e.TryGetProperty("component", out var tn))
        {
            if (tn.ValueKind != JsonValueKind.String) throw new ArgumentException($"{what}: \"component\" must be a type name");
            if (!TypeRegistry.TryResolve(tn.GetString()!, out var type, out var error)) throw new ArgumentException($"{what}: {error}");
            // An absent "index" leaves 0, which selects the first match.
            int index = 0;
            if (e.TryGetProperty("index", out var ix) && (!ix.TryGetInt32(out index) || index < 0))
                throw new ArgumentException($"{what}: \"index\" must be a whole number of at least 0");
            found = null;
            foreach (var c in so.components)
            {
                if (c.IsDestroyed || !type!.IsInstanceOfType(c)) continue;
                // Counts down over matching live components: with index 1 the first match lowers
                // it to 0 and the second is taken.
                if (index-- == 0) { found = c; break; }
            }
            if (found is null) throw new ArgumentException($"{what}: object {id} ('{so.name}') has no {tn.GetString()} component there");
        }
        else if (declared.IsAssignableFrom(typeof(SceneObject))) found = so;
        else if (typeof(Component).IsAssignableFrom(declared)) found = so.GetComponent(declared);
        else found = null;
        // Also catches a named component that exists but does not fit the field's declared type.
        if (found is null || !declared.IsInstanceOfType(found))
            throw new ArgumentException($"{what}: object {id} ('{so.name}') gives no {declared.Name}");
        return found;
    }
}
