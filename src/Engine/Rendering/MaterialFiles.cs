/*
 * Builds Material objects from JSON text. The runtime calls Register through the module
 * initializer, which ties Read to the file extension in the asset system. Read parses the text,
 * creates the material from its shader, sets the single members, then hands the four name-to-value
 * groups to Each. Each runs a callback per entry and logs the entry when the callback returns
 * false, so one bad entry does not stop the rest. Text that fails to parse, or a root that is not
 * an object, gives null.
 */
using System.Numerics;
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// Materials as resource files <c>Name.mat.json</c>:
/// {"shader": "Standard", "renderQueue": 2000, "color": [r, g, b, a], "colors": {"_EmissionColor": [r, g, b, a]},
/// "floats": {"_Glossiness": 0.4}, "vectors": {"_Wind": [x, y, z, w]}, "textures": {"_MainTex": "Folder/Texture"}}.
/// Every member is optional; a bad member is logged and skipped.
/// </summary>
internal static class MaterialFiles
{
    internal const string Extension = ".mat.json";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Assets.RegisterLoader<Material>(f => Read(f.ReadAllText(), f.ResourcePath), Extension);

    internal static Material? Read(string text, string where)
    {
        JsonDocument doc;
        // Nesting deeper than 16 levels also raises JsonException, so it ends in the same warning
        // and null as malformed text.
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException e)
        {
            Log.Warning($"Material '{where}' is not readable: {e.Message}");
            return null;
        }
        // The elements read below are views into the document's memory, so every value must reach
        // the material before the document is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Material '{where}' must be a JSON object");
                return null;
            }
            string shader = root.TryGetProperty("shader", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "Standard";
            var m = new Material(Shader.Find(shader));
            if (root.TryGetProperty("renderQueue", out var q) && q.TryGetInt32(out int queue)) m.renderQueue = queue;
            if (root.TryGetProperty("color", out var c) && TryVector(c, out var cv)) m.color = new Color(cv.X, cv.Y, cv.Z, cv.W);
            Each(root, "colors", where, (k, e) => { if (TryVector(e, out var v)) { m.SetColor(k, new Color(v.X, v.Y, v.Z, v.W)); return true; } return false; });
            Each(root, "vectors", where, (k, e) => { if (TryVector(e, out var v)) { m.SetVector(k, v); return true; } return false; });
            Each(root, "floats", where, (k, e) => { if (e.ValueKind == JsonValueKind.Number) { m.SetFloat(k, e.GetSingle()); return true; } return false; });
            Each(root, "textures", where, (k, e) =>
            {
                if (e.ValueKind != JsonValueKind.String) return false;
                m.SetTexture(k, Assets.Load<Texture2D>(e.GetString()!));
                return true;
            });
            return m;
        }
    }

    static void Each(JsonElement root, string member, string where, Func<string, JsonElement, bool> apply)
    {
        // An absent group, or one that is not an object, is passed over without a warning; only
        // entries inside a group are logged.
        if (!root.TryGetProperty(member, out var o) || o.ValueKind != JsonValueKind.Object) return;
        foreach (var p in o.EnumerateObject())
            if (!apply(p.Name, p.Value)) Log.Warning($"Material '{where}': {member}.{p.Name} skipped");
    }

    /// <summary>Three or four numbers (alpha or w defaults to 1).</summary>
    static bool TryVector(JsonElement e, out Vector4 v)
    {
        // Set first, so each early return hands back (0, 0, 0, 1).
        v = new Vector4(0, 0, 0, 1);
        if (e.ValueKind != JsonValueKind.Array) return false;
        int n = e.GetArrayLength();
        // This length check keeps the index below inside the four-element span. With three numbers
        // the last element stays 1: [0.2, 0.4, 0.6] becomes (0.2, 0.4, 0.6, 1).
        if (n is < 3 or > 4) return false;
        Span<float> f = [0, 0, 0, 1];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) return false;
            f[i++] = x.GetSingle();
        }
        v = new Vector4(f[0], f[1], f[2], f[3]);
        return true;
    }
}
