/*
 * Registers loaders for controller and avatar assets and turns their JSON text into engine
 * objects. Parse and ParseAvatar are the outer edge: they open the document, hand its root to Read
 * or ReadAvatar, and turn an ArgumentException into a log entry and a null result. The inner
 * readers report bad content by throwing that exception, so one bad entry rejects the whole asset
 * and a half-filled object is not returned. Each layer is filled in a fixed order, states before
 * the default state and the transitions, because Find looks names up among the states already
 * added.
 */
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// Reads animator controller files (<c>Name.controller.json</c>):
/// <code>
/// { "parameters": [ { "name": "Speed", "type": "Float", "default": 0 }, { "name": "Jump", "type": "Trigger" } ],
///   "layers": [ { "name": "Base Layer", "weight": 1, "blending": "Override", "ikPass": true, "defaultState": "Idle",
///     "states": [ { "name": "Idle", "clip": "Clips/idle", "loop": true },
///                 { "name": "Wait", "length": 0.5, "speed": 1, "speedParameter": "", "tag": "", "machine": "Sub.Path",
///                   "behaviours": [ { "$type": "MyBehaviour", "field": 1 } ] } ],
///     "behaviours": [ { "$type": "MyBehaviour", "machine": "Sub" } ],
///     "transitions": [ { "from": "Idle", "to": "Wait", "exitTime": 0.9, "duration": 0.1, "fixedDuration": true,
///                        "offset": 0, "conditions": [ ["Speed", "Greater", 0.1], ["Jump", "If"] ] },
///                      { "to": "Idle", "conditions": [ { "parameter": "Jump", "mode": "If" } ] } ] } ] }
/// </code>
/// A transition without "from" (or with "Any State") leaves any state; one with "exitTime" waits for it. A state's
/// "clip" is a resource path or an inline clip. Unreadable files give none and an error in the log.
/// </summary>
internal static class AnimatorControllerFile
{
    public const string Extension = ".controller.json";

    /// <summary>
    /// The runtime calls a module initializer by itself when the assembly's module is first used,
    /// so the loaders need no explicit start-up call. The language requires the method to stay
    /// static, parameterless and void.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        Assets.RegisterLoader<RuntimeAnimatorController>(f => Parse(f.ReadAllText(), f.Name, $"Animator controller '{f.ResourcePath}'"), Extension);
        Assets.RegisterLoader<Avatar>(f => ParseAvatar(f.ReadAllText(), f.Name, $"Avatar '{f.ResourcePath}'"), ".avatar.json");
    }

    internal static RuntimeAnimatorController? Parse(string json, string name, string context)
    {
        try
        {
            // The elements handed to Read are views into this document, which is disposed on
            // return, so the controller must not keep a JsonElement.
            using var doc = JsonParse.Document(json);
            return Read(doc.RootElement, name, context);
        }
        catch (ArgumentException e)
        {
            Log.Error($"{context} could not be read: {e.Message}");
            return null;
        }
    }

    internal static RuntimeAnimatorController Read(JsonElement e, string name, string context)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ArgumentException("A controller is a JSON object");
        var c = new RuntimeAnimatorController(AnimationJson.String(e, "name") ?? name);
        if (e.TryGetProperty("parameters", out var ps))
        {
            foreach (var p in Array(ps, "parameters"))
            {
                string pn = AnimationJson.String(p, "name") ?? throw new ArgumentException("A parameter needs a \"name\"");
                var type = AnimationJson.Enum<AnimatorControllerParameterType>(AnimationJson.Need(p, "type"), $"parameter '{pn}' type");
                var par = c.AddParameter(pn, type);
                if (p.TryGetProperty("default", out var d))
                {
                    // An Int default is read as a float and cast, which drops the fraction: 2.7
                    // becomes 2. Bool and Trigger share the last branch and take a JSON bool.
                    if (type == AnimatorControllerParameterType.Float) par.defaultFloat = AnimationJson.Float(d, "default");
                    else if (type == AnimatorControllerParameterType.Int) par.defaultInt = (int)AnimationJson.Float(d, "default");
                    else par.defaultBool = AnimationJson.Bool(p, "default", false);
                }
            }
        }
        if (e.TryGetProperty("layers", out var ls))
            foreach (var l in Array(ls, "layers")) ReadLayer(c, l, context);
        return c;
    }

    static void ReadLayer(RuntimeAnimatorController c, JsonElement e, string context)
    {
        // The fallback name is worked out before AddLayer runs, so the count is that of the
        // earlier layers: the first unnamed layer is "Base Layer", and an unnamed second one is
        // "Layer 1".
        var layer = c.AddLayer(AnimationJson.String(e, "name") ?? (c.layers.Count == 0 ? "Base Layer" : $"Layer {c.layers.Count}"));
        // Here the new layer is already counted, so a count of 1 means the first layer. Later
        // layers default to weight 0 and add nothing to the pose until their weight is raised;
        // Animator runs the first layer at weight 1 whatever is stored here.
        layer.defaultWeight = AnimationJson.Float(e, "weight", c.layers.Count == 1 ? 1f : 0f);
        if (e.TryGetProperty("blending", out var bm)) layer.blendingMode = AnimationJson.Enum<AnimatorLayerBlendingMode>(bm, "blending");
        layer.iKPass = AnimationJson.Bool(e, "ikPass", false);
        if (e.TryGetProperty("states", out var ss))
        {
            foreach (var s in Array(ss, "states"))
            {
                string sn = AnimationJson.String(s, "name") ?? throw new ArgumentException("A state needs a \"name\"");
                AnimationClip? clip = null;
                // An object without "asset" is an inline clip, read under the state's name; any
                // other value is resolved as an asset reference. If that yields no AnimationClip,
                // the state is still added, with a null clip.
                if (s.TryGetProperty("clip", out var ce))
                    clip = ce.ValueKind == JsonValueKind.Object && !ce.TryGetProperty("asset", out _)
                        ? AnimationClipFile.Read(ce, sn)
                        : AnimationJson.Asset(ce, typeof(AnimationClip), $"State '{sn}' clip") as AnimationClip;
                var st = layer.AddState(sn, clip, AnimationJson.String(s, "machine") ?? "");
                // Length and loop are overwritten only when the file gives them; otherwise the
                // values the state has after AddState stay.
                if (s.TryGetProperty("length", out var len)) st.length = AnimationJson.Float(len, "length");
                st.speed = AnimationJson.Float(s, "speed", 1f);
                st.speedParameter = AnimationJson.String(s, "speedParameter") ?? "";
                st.loop = AnimationJson.Bool(s, "loop", st.loop);
                st.tag = AnimationJson.String(s, "tag") ?? "";
                if (s.TryGetProperty("behaviours", out var bs))
                    foreach (var b in Array(bs, "behaviours"))
                        if (Behaviour(b, context) is { } smb) st.AddStateMachineBehaviour(smb);
            }
        }
        // Must follow the states loop, since Find throws for a name that has not been added yet.
        if (AnimationJson.String(e, "defaultState") is { } ds) layer.defaultState = Find(layer, ds);
        // The "machine" path sets the reach of the behaviour. Animator matches whole path
        // segments, so "Sub" covers states in "Sub" and "Sub.Path" but not in "Subway", and the
        // empty default covers every state of the layer.
        if (e.TryGetProperty("behaviours", out var mbs))
            foreach (var b in Array(mbs, "behaviours"))
                if (Behaviour(b, context) is { } smb) layer.AddStateMachineBehaviour(smb, AnimationJson.String(b, "machine") ?? "");
        if (e.TryGetProperty("transitions", out var ts))
            foreach (var t in Array(ts, "transitions")) ReadTransition(layer, t);
    }

    static void ReadTransition(AnimatorControllerLayer layer, JsonElement e)
    {
        var to = Find(layer, AnimationJson.String(e, "to") ?? throw new ArgumentException("A transition needs a \"to\""));
        string? from = AnimationJson.String(e, "from");
        var t = from is null || from == "Any State" ? layer.AddAnyStateTransition(to) : Find(layer, from).AddTransition(to);
        // The presence of "exitTime" is what turns the wait on, so an explicit 0 still sets
        // hasExitTime.
        if (e.TryGetProperty("exitTime", out var et))
        {
            t.hasExitTime = true;
            t.exitTime = AnimationJson.Float(et, "exitTime");
        }
        t.duration = AnimationJson.Float(e, "duration", t.duration);
        t.hasFixedDuration = AnimationJson.Bool(e, "fixedDuration", true);
        t.offset = AnimationJson.Float(e, "offset", 0f);
        t.canTransitionToSelf = AnimationJson.Bool(e, "canTransitionToSelf", true);
        // Conditions are optional, and everything else on the transition is already set by this
        // point.
        if (!e.TryGetProperty("conditions", out var cs)) return;
        foreach (var c in Array(cs, "conditions"))
        {
            if (c.ValueKind == JsonValueKind.Array)
            {
                // The length test comes first so that indexing c[0] and c[1] stays in range.
                // ["Jump", "If"] gets threshold 0, while ["Speed", "Greater", 0.1] carries its
                // own.
                if (c.GetArrayLength() < 2 || c[0].ValueKind != JsonValueKind.String) throw new ArgumentException("A condition is [parameter, mode, threshold]");
                t.AddCondition(AnimationJson.Enum<AnimatorConditionMode>(c[1], "condition mode"), c.GetArrayLength() > 2 ? AnimationJson.Float(c[2], "threshold") : 0f, c[0].GetString()!);
            }
            else if (c.ValueKind == JsonValueKind.Object)
            {
                t.AddCondition(AnimationJson.Enum<AnimatorConditionMode>(AnimationJson.Need(c, "mode"), "condition mode"), AnimationJson.Float(c, "threshold", 0f),
                    AnimationJson.String(c, "parameter") ?? throw new ArgumentException("A condition needs a \"parameter\""));
            }
            else throw new ArgumentException("A condition is an array or an object");
        }
    }

    static AnimatorControllerState Find(AnimatorControllerLayer layer, string name)
    {
        // Matches the bare name or the full machine path, case-sensitively, and the first hit in
        // state order wins. With "Idle" both in "A" and then in "B", "Idle" finds the one in "A",
        // and "B.Idle" is needed to reach the other.
        foreach (var s in layer.states)
            if (s.name == name || (s.machinePath.Length > 0 && $"{s.machinePath}.{s.name}" == name)) return s;
        throw new ArgumentException($"Layer '{layer.name}' has no state '{name}'");
    }

    static StateMachineBehaviour? Behaviour(JsonElement e, string context)
    {
        string tn = AnimationJson.String(e, "$type") ?? throw new ArgumentException("A state behaviour needs a \"$type\"");
        if (!TypeRegistry.TryResolve(tn, out var t, out var error)) throw new ArgumentException(error);
        // Checked before the instance is made, so that an unsuitable type ends as an
        // ArgumentException, the kind Parse turns into a log entry.
        if (!typeof(StateMachineBehaviour).IsAssignableFrom(t) || t!.IsAbstract) throw new ArgumentException($"{tn} is not a concrete state behaviour");
        // nonPublic lets a behaviour keep its parameterless constructor private. The instance
        // serves as a template: Animator clones it when it binds the controller.
        var b = (StateMachineBehaviour)Activator.CreateInstance(t, nonPublic: true)!;
        new FieldMapper(ObjectRefs.AssetsOnly) { context = context }.ReadObject(e, b, 0);
        return b;
    }

    /// <summary>
    /// Not an iterator method, so a value of the wrong kind throws at the call, before the caller's
    /// loop body runs.
    /// </summary>
    static JsonElement.ArrayEnumerator Array(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new ArgumentException($"\"{what}\" must be an array");

    /// <summary>An avatar file: { "bones": { "Hips": "pelvis", "LeftFoot": "foot.L", ... } }.</summary>
    internal static Avatar? ParseAvatar(string json, string name, string context)
    {
        try
        {
            using var doc = JsonParse.Document(json);
            var root = doc.RootElement;
            // The map may sit under "bones" or be the root itself, so { "Hips": "pelvis" } works
            // too. The kind is tested first because TryGetProperty throws
            // InvalidOperationException on a non-object, which the catch below does not handle;
            // ReadAvatar rejects such a root with an ArgumentException instead.
            return ReadAvatar(root.ValueKind == JsonValueKind.Object && root.TryGetProperty("bones", out var b) ? b : root, name);
        }
        catch (ArgumentException e)
        {
            Log.Error($"{context} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A bone map object: role name to transform name.</summary>
    internal static Avatar ReadAvatar(JsonElement bones, string name)
    {
        if (bones.ValueKind != JsonValueKind.Object) throw new ArgumentException("An avatar maps bone roles to transform names");
        var a = new Avatar(name);
        foreach (var m in bones.EnumerateObject())
        {
            // Enum parsing also accepts numbers, so a key such as "3" would pass as a bone without
            // the int test. Names are case-sensitive ("hips" fails), and LastBone is refused
            // although it parses.
            if (!System.Enum.TryParse<HumanBodyBones>(m.Name, false, out var bone) || bone == HumanBodyBones.LastBone || int.TryParse(m.Name, out _))
                throw new ArgumentException($"'{m.Name}' is not a humanoid bone");
            if (m.Value.ValueKind != JsonValueKind.String) throw new ArgumentException($"Bone '{m.Name}' must name a transform");
            a.SetBoneName(bone, m.Value.GetString());
        }
        return a;
    }
}
