/*
 * Turns the text of a clip file into an AnimationClip for the asset system. Register hooks Load
 * into Assets, Load hands the text to Parse, and Parse opens the JSON and lets Read fill a new
 * clip: curves first, then events, then the length. ReadCurve splits a multi-component property
 * into one AnimationCurve per component and calls ReadKeys for each, which also sorts the keys and
 * works out missing tangents. The readers report malformed input by throwing ArgumentException,
 * which only Parse catches, so one bad key rejects the whole clip.
 */
using System.Numerics;
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// Reads clip files (<c>Name.anim.json</c>):
/// <code>
/// { "length": 1, "frameRate": 30, "wrapMode": "Loop",
///   "curves": [ { "path": "Arm/Hand", "property": "localPosition.y", "keys": [[0, 0], [0.5, 1, 0, 0]] },
///               { "path": "Arm", "property": "localEulerAngles", "tangents": "smooth", "keys": [[0, 0, 0, 0], [1, 0, 90, 0]] },
///               { "type": "Animator", "property": "Left Foot IK Weight", "keys": [{ "time": 0, "value": 1, "in": 0, "out": 0 }] } ],
///   "events": [ { "time": 0.5, "function": "PlaySound", "object": "Audio/click", "float": 1, "int": 2, "string": "x" } ] }
/// </code>
/// A key is [time, value], [time, value, inTangent, outTangent] or an object (time, value, in, out, inWeight,
/// outWeight, weighted). A property without its ".x" takes rows [time, x, y, z] (w too for localRotation). Keys
/// without tangents get them from the curve's "tangents": "linear" (the default), "smooth", "flat" or "constant".
/// "type" defaults to Transform; others name a component type. Unreadable files give none and an error in the log.
/// </summary>
internal static class AnimationClipFile
{
    public const string Extension = ".anim.json";

    /// <summary>
    /// The runtime runs a module initializer by itself before other code of the module is used, so
    /// clips load without a set-up call. The method must stay static, parameterless and void.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Assets.RegisterLoader<AnimationClip>(Load, Extension);

    /// <summary>
    /// The file's name is only the fallback clip name, since Read prefers a "name" in the JSON; the
    /// resource path goes into the error message alone.
    /// </summary>
    static AnimationClip? Load(AssetFile file) => Parse(file.ReadAllText(), file.Name, $"Clip '{file.ResourcePath}'");

    /// <summary>A clip from JSON text, or none (with an error logged) when the text is not a clip.</summary>
    internal static AnimationClip? Parse(string json, string name, string context)
    {
        // Only ArgumentException becomes a log entry and a null result; other exception types
        // reach the caller. A new check in the readers must throw ArgumentException to be reported
        // the same way.
        try
        {
            // JSON elements are views into this document, which is disposed on return, so the
            // readers must copy values out and keep no JsonElement in the clip.
            using var doc = JsonParse.Document(json);
            return Read(doc.RootElement, name);
        }
        catch (ArgumentException e)
        {
            Log.Error($"{context} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a clip object; throws <see cref="ArgumentException"/> when it is malformed.</summary>
    internal static AnimationClip Read(JsonElement e, string name)
    {
        // Checked first because TryGetProperty throws InvalidOperationException on a non-object,
        // which Parse does not catch. ReadCurve and ReadEvent open with the same check.
        if (e.ValueKind != JsonValueKind.Object) throw new ArgumentException("A clip is a JSON object");
        var clip = new AnimationClip(AnimationJson.String(e, "name") ?? name);
        if (e.TryGetProperty("frameRate", out var fr)) clip.frameRate = AnimationJson.Float(fr, "frameRate");
        if (e.TryGetProperty("wrapMode", out var wm)) clip.wrapMode = AnimationJson.Enum<WrapMode>(wm, "wrapMode");
        if (e.TryGetProperty("curves", out var curves))
        {
            if (curves.ValueKind != JsonValueKind.Array) throw new ArgumentException("\"curves\" must be an array");
            foreach (var c in curves.EnumerateArray()) ReadCurve(clip, c);
        }
        if (e.TryGetProperty("events", out var events))
        {
            if (events.ValueKind != JsonValueKind.Array) throw new ArgumentException("\"events\" must be an array");
            foreach (var ev in events.EnumerateArray()) clip.AddEvent(ReadEvent(ev));
        }
        // Assigned after the curves and events so that the file's value stands, whatever adding
        // them did to the length. Without a "length" the clip keeps the one it has by then.
        if (e.TryGetProperty("length", out var len)) clip.length = AnimationJson.Float(len, "length");
        return clip;
    }

    static void ReadCurve(AnimationClip clip, JsonElement c)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new ArgumentException("A curve is a JSON object");
        string path = AnimationJson.String(c, "path") ?? "";
        string property = AnimationJson.String(c, "property") ?? throw new ArgumentException("A curve needs a \"property\"");
        Type type = typeof(Transform);
        // Transform, written out or left to the default, skips the registry; another name must
        // resolve there to a Component type.
        if (AnimationJson.String(c, "type") is { } typeName && typeName != "Transform")
        {
            if (!TypeRegistry.TryResolve(typeName, out var t, out var error)) throw new ArgumentException(error);
            if (!typeof(Component).IsAssignableFrom(t)) throw new ArgumentException($"{typeName} is not a component type");
            type = t!;
        }
        string tangents = AnimationJson.String(c, "tangents") ?? "linear";
        var pre = c.TryGetProperty("preWrap", out var pw) ? AnimationJson.Enum<CurveWrapMode>(pw, "preWrap") : CurveWrapMode.Clamp;
        var post = c.TryGetProperty("postWrap", out var po) ? AnimationJson.Enum<CurveWrapMode>(po, "postWrap") : CurveWrapMode.Clamp;
        // An empty array passes and gives a curve with no keys.
        if (!c.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array) throw new ArgumentException($"Curve '{property}' needs a \"keys\" array");

        int width = 1;
        // The width is the number of values taken from each key row. Only a Transform property
        // without a dot is widened: "localPosition.y" stays at 1, and so does a property of
        // another component type.
        if (type == typeof(Transform) && !property.Contains('.'))
        {
            // TrimStart drops leading 'm' and '_' characters for this comparison only:
            // "m_LocalScale" matches "LocalScale" and gives 3, while the curve names built below
            // keep the prefix.
            width = property.TrimStart('m', '_') switch
            {
                "localPosition" or "LocalPosition" or "localScale" or "LocalScale" or "localEulerAngles" or "LocalEulerAngles" => 3,
                "localRotation" or "LocalRotation" => 4,
                _ => throw new ArgumentException($"'{property}' is not an animatable transform property"),
            };
        }
        // Each pass reads the same rows again and picks one column. For "localEulerAngles" the row
        // [1, 0, 90, 0] gives keys at time 1 with value 0 for ".x", 90 for ".y" and 0 for ".z".
        for (int comp = 0; comp < width; comp++)
        {
            var curve = new AnimationCurve(ReadKeys(keys, comp, width, tangents)) { preWrapMode = pre, postWrapMode = post };
            string prop = width == 1 ? property : $"{property}.{"xyzw"[comp]}";
            clip.SetCurve(path, type, prop, curve);
        }
    }

    /// <summary>
    /// Works in two passes: the first parses the keys and marks in given those that bring their own
    /// tangents, the second fills in the others. The sort has to come between them, because a slope
    /// needs the neighbours in time, not in file order.
    /// </summary>
    static Keyframe[] ReadKeys(JsonElement keys, int comp, int width, string tangents)
    {
        int n = keys.GetArrayLength();
        var list = new Keyframe[n];
        var given = new bool[n];
        int i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            if (k.ValueKind == JsonValueKind.Array)
            {
                int len = k.GetArrayLength();
                if (len < 1 + width) throw new ArgumentException($"A key needs a time and {width} value(s)");
                float t = AnimationJson.Float(k[0], "key time"), v = AnimationJson.Float(k[1 + comp], "key value");
                list[i] = new Keyframe(t, v);
                // Only single-value rows can carry tangents; in a wider row these positions hold
                // the y and z values.
                if (width == 1 && len >= 4)
                {
                    list[i].inTangent = AnimationJson.Float(k[2], "in tangent");
                    list[i].outTangent = AnimationJson.Float(k[3], "out tangent");
                    given[i] = true;
                }
            }
            else if (k.ValueKind == JsonValueKind.Object && width == 1)
            {
                float t = AnimationJson.Float(AnimationJson.Need(k, "time"), "time"), v = AnimationJson.Float(AnimationJson.Need(k, "value"), "value");
                list[i] = new Keyframe(t, v);
                // The non-short-circuit | makes both lookups run, so ti and to are both assigned.
                // A missing one is Undefined and counts as 0: a key with just "in": 2 gets an out
                // tangent of 0.
                if (k.TryGetProperty("in", out var ti) | k.TryGetProperty("out", out var to))
                {
                    list[i].inTangent = ti.ValueKind == JsonValueKind.Undefined ? 0f : AnimationJson.Float(ti, "in");
                    list[i].outTangent = to.ValueKind == JsonValueKind.Undefined ? 0f : AnimationJson.Float(to, "out");
                    given[i] = true;
                }
                // Weights do not mark the key as given, so without "in" or "out" it still takes
                // its tangents from the curve's mode.
                if (k.TryGetProperty("inWeight", out var iw)) list[i].inWeight = AnimationJson.Float(iw, "inWeight");
                if (k.TryGetProperty("outWeight", out var ow)) list[i].outWeight = AnimationJson.Float(ow, "outWeight");
                if (k.TryGetProperty("weighted", out var wd)) list[i].weightedMode = AnimationJson.Enum<WeightedMode>(wd, "weighted");
            }
            else throw new ArgumentException("A key is an array or an object");
            i++;
        }
        // Passing given as the second array moves each flag along with its key. The sort is not
        // stable, so keys with equal times may end up in either order.
        Array.Sort(list, given, Comparer<Keyframe>.Create((a, b) => a.time.CompareTo(b.time)));
        for (int j = 0; j < n; j++)
        {
            if (given[j]) continue;
            // NaN means no slope on that side: the curve ends there or the neighbour has the same
            // time. That side borrows the other's slope, or both become 0, as for a single key.
            // With keys (0, 0), (0.5, 1), (1, 0) the first gets 2 on both sides and the middle one
            // 2 and -2.
            float slopeIn = j > 0 ? Slope(list[j - 1], list[j]) : float.NaN;
            float slopeOut = j < n - 1 ? Slope(list[j], list[j + 1]) : float.NaN;
            if (float.IsNaN(slopeIn)) slopeIn = float.IsNaN(slopeOut) ? 0f : slopeOut;
            if (float.IsNaN(slopeOut)) slopeOut = slopeIn;
            switch (tangents)
            {
                case "linear":
                    list[j].inTangent = slopeIn;
                    list[j].outTangent = slopeOut;
                    break;
                case "smooth":
                    // An inner key takes the slope between its two neighbours, whatever its own
                    // value: the middle key of that example gets (0 - 0) / (1 - 0) = 0. An end key
                    // uses its one side.
                    float s = j > 0 && j < n - 1 ? Slope(list[j - 1], list[j + 1]) : j > 0 ? slopeIn : slopeOut;
                    list[j].inTangent = list[j].outTangent = float.IsNaN(s) ? 0f : s;
                    break;
                // Keeps the tangents the Keyframe constructor left.
                case "flat":
                    break;
                case "constant":
                    list[j].inTangent = list[j].outTangent = float.PositiveInfinity;
                    break;
                default:
                    throw new ArgumentException($"Unknown tangent mode '{tangents}' (linear, smooth, flat or constant)");
            }
        }
        return list;
    }

    /// <summary>
    /// Gives NaN instead of dividing by zero when the times are equal, so callers must test for it.
    /// From (0.5, 1) to (1, 0) the result is -1 / 0.5 = -2.
    /// </summary>
    static float Slope(Keyframe a, Keyframe b) => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : float.NaN;

    /// <summary>
    /// Optional parameters are set only when present, so the rest keep AnimationEvent's defaults.
    /// Each can be written under a short key or the field's own name, and the short key is tried
    /// first.
    /// </summary>
    static AnimationEvent ReadEvent(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ArgumentException("An event is a JSON object");
        var ev = new AnimationEvent
        {
            time = AnimationJson.Float(AnimationJson.Need(e, "time"), "time"),
            functionName = AnimationJson.String(e, "function") ?? AnimationJson.String(e, "functionName") ?? throw new ArgumentException("An event needs a \"function\""),
        };
        if (AnimationJson.Get(e, "float", "floatParameter") is { } f) ev.floatParameter = AnimationJson.Float(f, "float");
        // The cast drops a fraction: 2.9 becomes 2.
        if (AnimationJson.Get(e, "int", "intParameter") is { } i) ev.intParameter = (int)AnimationJson.Float(i, "int");
        if ((AnimationJson.String(e, "string") ?? AnimationJson.String(e, "stringParameter")) is { } s) ev.stringParameter = s;
        // An asset that is not found only logs a warning; the event is still added, with a null
        // reference.
        if (AnimationJson.Get(e, "object", "objectReferenceParameter") is { } o) ev.objectReferenceParameter = AnimationJson.Asset(o, typeof(EngineObject), "event object");
        return ev;
    }
}
