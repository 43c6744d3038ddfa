/*
 * Builds a SceneObject hierarchy from JSON text and leaves it waiting as an inactive template.
 * Register ties Parse to the file extension, so loading a SceneObject asset leads here. Parse
 * creates the root under the template holder and calls Node, which fills in one object and
 * recurses into its children, while AddMesh, AddAnimation and AddAnimator attach the components.
 * Malformed content is signalled by throwing ArgumentException at any depth; Parse catches it,
 * logs it and discards the partial tree.
 */
using System.Numerics;
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// Reads model files (<c>Name.model.json</c>) into templates (<see cref="ModelTemplates"/>). Each node:
/// <code>
/// { "name": "Body", "position": [0, 1, 0], "euler": [0, 90, 0] or "rotation": [x, y, z, w], "scale": [1, 1, 1],
///   "layer": 0, "tag": "Untagged", "active": true,
///   "mesh": "Cube" (a primitive) or "Meshes/body", "material": "Materials/skin", "color": [r, g, b, a],
///   "animation": { "clips": ["Clips/idle", { inline clip }], "clip": "idle", "playAutomatically": true, "wrapMode": "Loop" },
///   "animator": { "controller": "Controllers/body" or { inline }, "avatar": "Avatars/body" or { "Hips": "pelvis" },
///                 "applyRootMotion": false },
///   "children": [ { node }, ... ] }
/// </code>
/// The file is the root node (named after the file unless it says otherwise). Missing meshes, materials, clips and
/// controllers are left out; a malformed file gives none and an error in the log.
/// </summary>
internal static class ModelFile
{
    public const string Extension = ".model.json";

    /// <summary>
    /// The runtime calls this when the module is initialised, before other code in it runs, so the
    /// loader is in place without anyone calling Register.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() =>
        Assets.RegisterLoader(typeof(SceneObject), static (f, _) => Parse(f.ReadAllText(), f.Name, $"Model '{f.ResourcePath}'"), Extension);

    internal static SceneObject? Parse(string json, string name, string context)
    {
        SceneObject? root = null;
        try
        {
            using var doc = JsonParse.Document(json);
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object) throw new ArgumentException("A model is a JSON object");
            root = ModelTemplates.Create(AnimationJson.String(e, "name") ?? name);
            // Shared by all nodes of this one file, so that nodes with equal colours end up with
            // the same material; another file gets its own set.
            var colours = new Dictionary<Vector4, Material>();
            Node(e, root, colours, context, 0);
            return root;
        }
        catch (ArgumentException e)
        {
            Log.Error($"{context} could not be read: {e.Message}");
            // By now the root may already hang under the holder, which outlives scene loads, so a
            // half-built tree would linger there unless destroyed. The root is still null when the
            // error came before Create.
            if (root is not null) EngineObject.DestroyImmediate(root);
            return null;
        }
    }

    /// <summary>
    /// Fills an object the caller has already created and parented. The root has depth 0, so a node
    /// at depth 64 still loads and one at 65 fails the whole file; the limit bounds the recursion.
    /// </summary>
    static void Node(JsonElement e, SceneObject so, Dictionary<Vector4, Material> colours, string context, int depth)
    {
        if (depth > 64) throw new ArgumentException("Nodes nest deeper than 64 levels");
        var t = so.transform;
        t.localPosition = AnimationJson.Vector(e, "position", Vector3.Zero);
        // A quaternion wins when both keys are present; "euler" is then not even read. With
        // neither, the object keeps the rotation it was created with.
        if (e.TryGetProperty("rotation", out var r))
        {
            if (r.ValueKind != JsonValueKind.Array || r.GetArrayLength() != 4) throw new ArgumentException("\"rotation\" must be [x, y, z, w]");
            t.localRotation = new Quaternion(AnimationJson.Float(r[0], "rotation"), AnimationJson.Float(r[1], "rotation"), AnimationJson.Float(r[2], "rotation"), AnimationJson.Float(r[3], "rotation"));
        }
        else if (e.TryGetProperty("euler", out _)) t.localEulerAngles = AnimationJson.Vector(e, "euler", Vector3.Zero);
        t.localScale = AnimationJson.Vector(e, "scale", Vector3.One);
        if (e.TryGetProperty("layer", out var layer)) so.layer = (int)AnimationJson.Float(layer, "layer");
        if (AnimationJson.String(e, "tag") is { } tag) so.tag = tag;
        if (AnimationJson.String(e, "mesh") is { } mesh) AddMesh(e, so, mesh, colours, context);
        if (e.TryGetProperty("animation", out var anim)) AddAnimation(anim, so);
        if (e.TryGetProperty("animator", out var animator)) AddAnimator(animator, so, context);
        if (e.TryGetProperty("children", out var kids))
        {
            if (kids.ValueKind != JsonValueKind.Array) throw new ArgumentException("\"children\" must be an array");
            foreach (var k in kids.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.Object) throw new ArgumentException("A child node is a JSON object");
                var child = new SceneObject(AnimationJson.String(k, "name") ?? "Node", active: true);
                // Attached before it is filled in, so an error further down leaves the child
                // inside the tree that Parse destroys.
                child.transform.SetParent(t, false);
                Node(k, child, colours, context, depth + 1);
            }
        }
        if (!AnimationJson.Bool(e, "active", true)) so.SetActive(false);
    }

    static void AddMesh(JsonElement e, SceneObject so, string mesh, Dictionary<Vector4, Material> colours, string context)
    {
        // Enum.TryParse also accepts numeric text, so the int check sends a mesh named "3" to the
        // assets instead of picking a primitive by value. Matching is case-sensitive: "Cube" is
        // the primitive if the enum has it, "cube" a resource path.
        Mesh? m = Enum.TryParse<PrimitiveType>(mesh, false, out var prim) && !int.TryParse(mesh, out _)
            ? PrimitiveMeshes.Get(prim)
            : Assets.Load<Mesh>(mesh);
        if (m is null)
        {
            // Not an error: the node stays, without filter or renderer, and its children still
            // load. Its "material" and "color" are not looked at.
            Log.Warning($"{context}: no mesh '{mesh}' for '{so.name}'");
            return;
        }
        Material? mat = null;
        if (e.TryGetProperty("material", out var me)) mat = AnimationJson.Asset(me, typeof(Material), $"{context} material") as Material;
        // The colour is a fallback, used when no material is named or the named one did not load.
        if (mat is null && e.TryGetProperty("color", out var ce))
        {
            if (ce.ValueKind != JsonValueKind.Array || ce.GetArrayLength() is < 3 or > 4) throw new ArgumentException("\"color\" must be [r, g, b] or [r, g, b, a]");
            var c = new Vector4(AnimationJson.Float(ce[0], "color"), AnimationJson.Float(ce[1], "color"), AnimationJson.Float(ce[2], "color"), ce.GetArrayLength() == 4 ? AnimationJson.Float(ce[3], "color") : 1f);
            // Alpha is filled in before the lookup, so [1, 0, 0] and [1, 0, 0, 1] give the same
            // key and share one material. Components must match exactly.
            if (!colours.TryGetValue(c, out mat))
                colours[c] = mat = new Material(Primitives.DefaultMaterial) { color = new Color(c.X, c.Y, c.Z, c.W) };
        }
        so.AddComponent<MeshFilter>().sharedMesh = m;
        so.AddComponent<MeshRenderer>().sharedMaterial = mat ?? Primitives.DefaultMaterial;
    }

    static void AddAnimation(JsonElement e, SceneObject so)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ArgumentException("\"animation\" is a JSON object");
        var a = so.AddComponent<Animation>();
        a.playAutomatically = AnimationJson.Bool(e, "playAutomatically", true);
        if (e.TryGetProperty("wrapMode", out var wm)) a.wrapMode = AnimationJson.Enum<WrapMode>(wm, "wrapMode");
        if (e.TryGetProperty("clips", out var clips))
        {
            if (clips.ValueKind != JsonValueKind.Array) throw new ArgumentException("\"clips\" must be an array");
            foreach (var c in clips.EnumerateArray())
            {
                // An object without an "asset" key is an inline clip and is read on the spot;
                // anything else is resolved as an asset reference. A clip that comes back null is
                // skipped and the rest still load.
                var clip = c.ValueKind == JsonValueKind.Object && !c.TryGetProperty("asset", out _)
                    ? AnimationClipFile.Read(c, "")
                    : AnimationJson.Asset(c, typeof(AnimationClip), $"'{so.name}' clip") as AnimationClip;
                if (clip is not null) a.AddClip(clip, clip.name);
            }
        }
        // Has to follow the loop, because the name is looked up among the clips just added. It
        // must match the clip's own name, not the path it was loaded from.
        if (AnimationJson.String(e, "clip") is { } first) a.clip = a.GetClip(first);
    }

    static void AddAnimator(JsonElement e, SceneObject so, string context)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ArgumentException("\"animator\" is a JSON object");
        var a = so.AddComponent<Animator>();
        // Same split as for clips: an object without "asset" is an inline definition, anything
        // else a reference. The inline controller is given the node's name.
        if (e.TryGetProperty("controller", out var c))
            a.runtimeAnimatorController = c.ValueKind == JsonValueKind.Object && !c.TryGetProperty("asset", out _)
                ? AnimatorControllerFile.Read(c, so.name, context)
                : AnimationJson.Asset(c, typeof(RuntimeAnimatorController), $"'{so.name}' controller") as RuntimeAnimatorController;
        // An inline avatar is a plain map from bone role to transform name, so a key called
        // "asset" would turn the whole object into a reference.
        if (e.TryGetProperty("avatar", out var av))
            a.avatar = av.ValueKind == JsonValueKind.Object && !av.TryGetProperty("asset", out _)
                ? AnimatorControllerFile.ReadAvatar(av, so.name)
                : AnimationJson.Asset(av, typeof(Avatar), $"'{so.name}' avatar") as Avatar;
        a.applyRootMotion = AnimationJson.Bool(e, "applyRootMotion", false);
        if (e.TryGetProperty("cullingMode", out var cm)) a.cullingMode = AnimationJson.Enum<AnimatorCullingMode>(cm, "cullingMode");
    }
}
