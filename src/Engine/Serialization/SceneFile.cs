using System.Numerics;
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// Scene files: <c>content/scenes/&lt;name&gt;.scene.json</c>, and the build list <c>content/scenes/build.json</c>
/// ({"scenes": ["First", "Second"]}: a scene's build index is its position there).
/// <para>A scene file is {"objects": [...]}, each object:</para>
/// <code>
/// {"id": 1, "name": "Korvale / physical arena", "parent": 4,
///  "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///  "layer": 0, "tag": "Untagged", "active": true,
///  "components": [{"type": "MapPlan", "enabled": true, "fields": {"title": "SLIP SIX", "pads": [[0, 0.08, 1]]}}]}
/// </code>
/// <list type="bullet">
/// <item><c>id</c> (required): a whole number unique in the file. <c>parent</c>: the parent's id; absent or null for a
/// root. Children keep the file's order as their sibling order.</item>
/// <item><c>position</c>, <c>rotation</c>, <c>scale</c>: local placement. <c>rotation</c> is three Euler degrees
/// (x pitch, y yaw, z roll, the engine's convention) or four quaternion components x, y, z, w. Defaults: origin,
/// identity, one.</item>
/// <item><c>layer</c> 0 to 31 (default 0), <c>tag</c> (default "Untagged"), <c>active</c> (default true), <c>name</c>
/// (default "New Object").</item>
/// <item>Components: <c>type</c> is the short class name ("MapPlan"), or the full name where a short name is shared;
/// <c>enabled</c> (default true) for components with a switch; <c>fields</c> by exact stored-field name. Absent
/// fields keep the component's construction defaults. Values: numbers, booleans, strings, enums (number or name),
/// arrays, nested records as objects (with "$type" naming the class when it differs from the field's), vectors and
/// float-only structs as number arrays, objects as {"ref": id}, components as {"ref": id, "component": "Type"}
/// (and "index" for the second and later of a type), resources as {"asset": "Folder/Name"}.</item>
/// </list>
/// <para>Loading builds every object inactive, adds the components, fills the fields (references resolve across the
/// whole file), runs the after-load hooks, then switches the objects on, so <c>Awake</c> and <c>OnEnable</c> see
/// complete data. Malformed text or structure (duplicate ids, unknown parents, cycles) loads nothing; an unknown
/// component type or a bad field value is logged and skipped.</para>
/// </summary>
public static class SceneFile
{
    /// <summary>Scene file names end with this.</summary>
    public const string Extension = ".scene.json";

    /// <summary>The build list's file name in the scenes folder.</summary>
    public const string BuildListName = "build.json";

    static readonly JsonDocument emptyObject = JsonDocument.Parse("{}");

    sealed record ObjectEntry(int Id, string Name, int? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale,
        int Layer, string Tag, bool Active, JsonElement Components);

    /// <summary>The file of scene <paramref name="sceneName"/> under the content's scenes folder.</summary>
    public static string PathOf(string sceneName) => Path.Combine(ContentPaths.Scenes, sceneName + Extension);

    /// <summary>The objects of <paramref name="scene"/> as scene file text.</summary>
    public static string Write(Scene scene) => Write(scene.GetRootObjects());

    /// <summary>
    /// The given root objects and everything below them as scene file text. References to objects outside them are
    /// written as resource paths when the object is a registered asset, else as none (with a warning).
    /// </summary>
    public static string Write(IEnumerable<SceneObject> roots)
    {
        var order = new List<SceneObject>();
        foreach (var r in roots)
            if (r.IsAlive()) Collect(r, order);
        var ids = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var so in order) ids.TryAdd(so, ids.Count + 1);
        var mapper = new FieldMapper(new SceneRefs(ids)) { context = "Writing scene" };
        var w = new JsonText();
        w.BeginObject();
        w.Key("objects");
        w.BeginArray();
        foreach (var so in order) WriteObject(w, so, ids, mapper);
        w.EndArray();
        w.EndObject();
        return w.ToString();
    }

    static void Collect(SceneObject so, List<SceneObject> into)
    {
        into.Add(so);
        foreach (var child in so.transform.children) Collect(child.sceneObject, into);
    }

    static void WriteObject(JsonText w, SceneObject so, Dictionary<SceneObject, int> ids, FieldMapper mapper)
    {
        var t = so.transform;
        w.BeginObject();
        w.Key("id"); w.Int(ids[so]);
        w.Key("name"); w.String(so.name);
        if (t.parent is { } p && ids.TryGetValue(p.sceneObject, out int pid)) { w.Key("parent"); w.Int(pid); }
        w.Key("position"); Numbers(w, t.localPosition.X, t.localPosition.Y, t.localPosition.Z);
        var e = Quat.ToEuler(t.localRotation);
        w.Key("rotation"); Numbers(w, e.X, e.Y, e.Z);
        w.Key("scale"); Numbers(w, t.localScale.X, t.localScale.Y, t.localScale.Z);
        w.Key("layer"); w.Int(so.layer);
        w.Key("tag"); w.String(so.tag);
        w.Key("active"); w.Bool(so.activeSelf);
        w.Key("components");
        w.BeginArray();
        foreach (var c in so.components)
        {
            if (c.IsDestroyed || c.GetType() == typeof(Transform)) continue;
            mapper.context = $"Writing '{so.name}' {c.GetType().Name}";
            w.BeginObject();
            w.Key("type"); w.String(TypeRegistry.NameOf(c.GetType()));
            if (c is ToggleComponent tc) { w.Key("enabled"); w.Bool(tc.enabled); }
            w.Key("fields");
            Action<JsonText>? extra = c is ISceneFields sf ? x => sf.WriteSceneFields(new SceneFieldWriter(x, mapper))
                : EngineProperties.Applies(c) ? x => EngineProperties.Write(c, new SceneFieldWriter(x, mapper)) : null;
            mapper.WriteObject(w, c, c.GetType(), 0, extra);
            w.EndObject();
        }
        w.EndArray();
        w.EndObject();
    }

    static void Numbers(JsonText w, float x, float y, float z)
    {
        w.BeginArray();
        w.Float(x); w.Float(y); w.Float(z);
        w.EndArray();
    }

    /// <summary>
    /// Builds the objects of a scene file in the active scene and returns its roots in file order. Malformed text or
    /// structure raises <see cref="ArgumentException"/> and builds nothing.
    /// </summary>
    public static SceneObject[] Read(string json) => Read(json, "Scene file");

    internal static SceneObject[] Read(string json, string context)
    {
        using var doc = JsonParse.Document(json);
        var entries = Parse(doc.RootElement);
        var made = new Dictionary<int, SceneObject>();
        try
        {
            foreach (var s in entries)
            {
                var so = new SceneObject(s.Name, active: false) { layer = s.Layer, tag = s.Tag };
                made[s.Id] = so;
            }
            foreach (var s in entries)
                if (s.Parent is int p) made[s.Id].transform.SetParent(made[p].transform, false);

            var pending = new List<(Component c, JsonElement fields, SceneObject so)>();
            foreach (var s in entries) AddComponents(s, made[s.Id], pending, context);
            foreach (var s in entries)
            {
                var t = made[s.Id].transform;
                t.SetLocalPositionAndRotation(s.Position, s.Rotation);
                t.localScale = s.Scale;
            }

            var mapper = new FieldMapper(new SceneRefs(made));
            foreach (var (c, fields, so) in pending)
            {
                mapper.context = $"{context}, '{so.name}' {c.GetType().Name}";
                Action<JsonElement>? extra = c is ISceneFields sf ? e => ReadSceneFields(sf, e, mapper)
                    : EngineProperties.Applies(c) ? e => EngineProperties.Read(c, e, new SceneFieldReader(e, mapper)) : null;
                mapper.ReadObject(fields, c, 0, extra);
            }

            // Children first while their parents are still off, then the roots: Awake and OnEnable run once per tree.
            foreach (var s in entries) if (s.Parent is not null) made[s.Id].SetActive(s.Active);
            foreach (var s in entries) if (s.Parent is null) made[s.Id].SetActive(s.Active);
        }
        catch
        {
            foreach (var so in made.Values)
                if (so.IsAlive() && so.transform.parent is null) EngineObject.DestroyImmediate(so);
            throw;
        }
        return entries.Where(s => s.Parent is null).Select(s => made[s.Id]).ToArray();
    }

    static void ReadSceneFields(ISceneFields sf, JsonElement e, FieldMapper mapper)
    {
        try { sf.ReadSceneFields(new SceneFieldReader(e, mapper)); }
        catch (Exception ex) { Log.Exception(ex, $"{mapper.context}: reading property fields"); }
    }

    static void AddComponents(ObjectEntry s, SceneObject so, List<(Component, JsonElement, SceneObject)> pending, string context)
    {
        if (s.Components.ValueKind != JsonValueKind.Array) return;
        int i = 0;
        foreach (var entry in s.Components.EnumerateArray())
        {
            string where = $"{context}, object {s.Id} ('{s.Name}') component {i++}";
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
            {
                Log.Error($"{where}: a component needs a \"type\" name; skipped");
                continue;
            }
            if (!TypeRegistry.TryResolve(tn.GetString()!, out var type, out var error))
            {
                Log.Error($"{where}: {error}; skipped");
                continue;
            }
            if (!typeof(Component).IsAssignableFrom(type) || type!.IsAbstract)
            {
                Log.Error($"{where}: {type!.Name} is not a concrete component type; skipped");
                continue;
            }
            Component c;
            if (type == typeof(Transform)) c = so.transform;
            else
            {
                try { c = (Component)Activator.CreateInstance(type)!; }
                catch (Exception e)
                {
                    Log.Exception(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e, $"{where}: creating {type.Name}");
                    continue;
                }
                if (c is ToggleComponent toggle && entry.TryGetProperty("enabled", out var en))
                {
                    if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) toggle.enabled = en.GetBoolean();
                    else Log.Warning($"{where}: \"enabled\" must be true or false; left on");
                }
                c = so.AddComponentInstance(c);
            }
            var fields = emptyObject.RootElement;
            if (entry.TryGetProperty("fields", out var f))
            {
                if (f.ValueKind == JsonValueKind.Object) fields = f;
                else if (f.ValueKind != JsonValueKind.Null) Log.Warning($"{where}: \"fields\" must be an object; ignored");
            }
            pending.Add((c, fields, so));
        }
    }

    static List<ObjectEntry> Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ArgumentException("A scene file holds one JSON object");
        var entries = new List<ObjectEntry>();
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind == JsonValueKind.Null) return entries;
        if (objects.ValueKind != JsonValueKind.Array) throw new ArgumentException("\"objects\" must be an array");
        var ids = new HashSet<int>();
        int n = 0;
        foreach (var o in objects.EnumerateArray())
        {
            string at = $"object {n++}";
            if (o.ValueKind != JsonValueKind.Object) throw new ArgumentException($"{at} is not a JSON object");
            if (!o.TryGetProperty("id", out var idEl) || !idEl.TryGetInt32(out int id)) throw new ArgumentException($"{at} needs a whole-number \"id\"");
            at = $"object {id}";
            if (!ids.Add(id)) throw new ArgumentException($"{at}: the id is used twice");
            int? parent = null;
            if (o.TryGetProperty("parent", out var pe) && pe.ValueKind != JsonValueKind.Null)
            {
                if (!pe.TryGetInt32(out int pid)) throw new ArgumentException($"{at}: \"parent\" must be an object id");
                parent = pid;
            }
            string name = Text(o, "name", "New Object", at);
            var position = Vector(o, "position", Vector3.Zero, at);
            var scale = Vector(o, "scale", Vector3.One, at);
            var rotation = Rotation(o, at);
            int layer = 0;
            if (o.TryGetProperty("layer", out var le) && (!le.TryGetInt32(out layer) || layer is < 0 or > 31))
                throw new ArgumentException($"{at}: \"layer\" must be 0 to 31");
            string tag = Text(o, "tag", "Untagged", at);
            bool active = true;
            if (o.TryGetProperty("active", out var ae))
            {
                if (ae.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ArgumentException($"{at}: \"active\" must be true or false");
                active = ae.GetBoolean();
            }
            var components = o.TryGetProperty("components", out var ce) ? ce : default;
            if (components.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null or JsonValueKind.Array))
                throw new ArgumentException($"{at}: \"components\" must be an array");
            entries.Add(new ObjectEntry(id, name, parent, position, rotation, scale, layer, tag, active, components));
        }
        var byId = entries.ToDictionary(s => s.Id);
        foreach (var s in entries)
        {
            if (s.Parent is null) continue;
            if (!byId.ContainsKey(s.Parent.Value)) throw new ArgumentException($"object {s.Id}: parent {s.Parent} is not in the file");
            int steps = 0;
            for (int? p = s.Parent; p is not null; p = byId[p.Value].Parent)
                if (p == s.Id || ++steps > entries.Count) throw new ArgumentException($"object {s.Id}: its parents form a loop");
        }
        return entries;
    }

    static string Text(JsonElement o, string key, string fallback, string at)
    {
        if (!o.TryGetProperty(key, out var e) || e.ValueKind == JsonValueKind.Null) return fallback;
        if (e.ValueKind != JsonValueKind.String) throw new ArgumentException($"{at}: \"{key}\" must be a string");
        return e.GetString()!;
    }

    static Vector3 Vector(JsonElement o, string key, Vector3 fallback, string at)
    {
        if (!o.TryGetProperty(key, out var e)) return fallback;
        var v = Floats(e, key, at);
        if (v.Length != 3) throw new ArgumentException($"{at}: \"{key}\" must be 3 numbers");
        return new Vector3(v[0], v[1], v[2]);
    }

    static Quaternion Rotation(JsonElement o, string at)
    {
        if (!o.TryGetProperty("rotation", out var e)) return Quaternion.Identity;
        var v = Floats(e, "rotation", at);
        if (v.Length == 3) return Quat.Euler(v[0], v[1], v[2]);
        if (v.Length == 4)
        {
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            if (q.LengthSquared() < 1e-12f) throw new ArgumentException($"{at}: \"rotation\" is a zero quaternion");
            return Quaternion.Normalize(q);
        }
        throw new ArgumentException($"{at}: \"rotation\" must be 3 Euler degrees or 4 quaternion components");
    }

    static float[] Floats(JsonElement e, string key, string at)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new ArgumentException($"{at}: \"{key}\" must be an array of numbers");
        var list = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out float f) || !float.IsFinite(f))
                throw new ArgumentException($"{at}: \"{key}\" must be an array of numbers");
            list[i++] = f;
        }
        return list;
    }

    /// <summary>Scene names of a build list text, in index order. Malformed text raises <see cref="ArgumentException"/>; bad names are logged and left out.</summary>
    public static string[] ReadBuildList(string json)
    {
        using var doc = JsonParse.Document(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            throw new ArgumentException("A build list is {\"scenes\": [names]}");
        var names = new List<string>();
        foreach (var e in scenes.EnumerateArray())
        {
            string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (!IsSceneName(name)) { Log.Error($"Build list: {e.GetRawText()} is not a scene name; left out"); continue; }
            if (names.Contains(name!)) { Log.Warning($"Build list: '{name}' is listed twice; the first place counts"); continue; }
            names.Add(name!);
        }
        return names.ToArray();
    }

    /// <summary>True for names that can be scene file names: not empty, no path separators, not "." or "..".</summary>
    public static bool IsSceneName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && name != "." && name != "..";
}
