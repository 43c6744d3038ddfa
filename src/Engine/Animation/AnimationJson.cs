/*
 * Reads typed values out of JSON elements for the animation loaders, checking a value's kind
 * before converting it. A wrong kind throws ArgumentException, which AnimationClipFile.Parse turns
 * into a log entry. The methods that take a key need an element already known to be an object, so
 * callers check that first. On an absent key they give null, a fallback or an exception, depending
 * on the method.
 */
using System.Numerics;
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>Small JSON readers shared by the animation file formats.</summary>
internal static class AnimationJson
{
    /// <summary>
    /// JSON null counts as absent, so callers can chain aliases and defaults with ??. An empty
    /// string is returned as it is.
    /// </summary>
    public static string? String(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new ArgumentException($"\"{key}\" must be a string");
        return v.GetString();
    }

    public static JsonElement Need(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) ? v : throw new ArgumentException($"\"{key}\" is missing");

    /// <summary>
    /// The first key wins whenever it is present, even holding JSON null, which comes back as an
    /// element and not as null.
    /// </summary>
    public static JsonElement? Get(JsonElement e, string key, string alias) =>
        e.TryGetProperty(key, out var v) || e.TryGetProperty(alias, out v) ? v : null;

    public static float Float(JsonElement v, string what)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw new ArgumentException($"{what} must be a number");
        return (float)d;
    }

    /// <summary>
    /// The fallback covers only an absent key; a null or a string under the key throws.
    /// </summary>
    public static float Float(JsonElement e, string key, float fallback) => e.TryGetProperty(key, out var v) ? Float(v, key) : fallback;

    public static bool Bool(JsonElement e, string key, bool fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ArgumentException($"\"{key}\" must be true or false"),
        };
    }

    public static T Enum<T>(JsonElement v, string what) where T : struct, System.Enum
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return (T)System.Enum.ToObject(typeof(T), n);
        // TryParse ignores case, so "loop" matches Loop, but it also accepts digits in quotes; the
        // int.TryParse test turns away a string such as "1".
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(v.GetString(), true, out var r) && !int.TryParse(v.GetString(), out _)) return r;
        throw new ArgumentException($"{what}: expected one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    public static Vector3 Vector(JsonElement e, string key, Vector3 fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new ArgumentException($"\"{key}\" must be [x, y, z]");
        return new Vector3(Float(v[0], key), Float(v[1], key), Float(v[2], key));
    }

    /// <summary>An asset by "Folder/Name" or {"asset": "Folder/Name", "type": "AudioClip"}; none (with a warning) when absent.</summary>
    public static EngineObject? Asset(JsonElement v, Type type, string what)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        string? path;
        if (v.ValueKind == JsonValueKind.String) path = v.GetString();
        else if (v.ValueKind == JsonValueKind.Object)
        {
            path = String(v, "asset");
            // A "type" can only narrow the requested type: where EngineObject is asked for,
            // "AudioClip" makes the load and any warning use AudioClip.
            if (String(v, "type") is { } tn)
            {
                if (!TypeRegistry.TryResolve(tn, out var t, out var error)) throw new ArgumentException(error);
                if (!type.IsAssignableFrom(t)) throw new ArgumentException($"{what}: {tn} is not a {type.Name}");
                type = t!;
            }
        }
        else throw new ArgumentException($"{what} must be a resource path");
        // An object without "asset" ends here with no reference and no warning.
        if (string.IsNullOrEmpty(path)) return null;
        var found = Assets.Load(path, type) as EngineObject;
        if (found is null) Log.Warning($"{what}: no {type.Name} at resource path '{path}'");
        return found;
    }
}
