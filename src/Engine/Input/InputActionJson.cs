/*
 * Turns JSON text into an InputActionAsset, and saves and restores the binding overrides of an
 * existing asset. ReadAsset walks maps, actions and bindings in document order and adds each
 * through its parent, handing bindings to ReadBinding. WriteOverrides lists the overridden
 * bindings by action and index, and ReadOverrides finds them again by the same pair. Malformed
 * JSON, or a non-array where a list belongs, raises ArgumentException, while a missing or mistyped
 * text member reads as an empty string.
 */
using System.Text;
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>Reads action assets and binding overrides from JSON text, and writes overrides.</summary>
internal static class InputActionJson
{
    static readonly JsonDocumentOptions options = new() { MaxDepth = 64, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonElement emptyArray = CreateEmptyArray();

    static JsonElement CreateEmptyArray()
    {
        using var doc = JsonDocument.Parse("[]");
        // Clone detaches the element from the document, which is disposed on return; enumerating
        // the uncloned element later would throw.
        return doc.RootElement.Clone();
    }

    public static InputActionAsset ReadAsset(string json)
    {
        using var doc = Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new ArgumentException("An input action asset must be a JSON object.");
        var asset = new InputActionAsset { name = Text(root, "name") };
        foreach (var m in Array(root, "maps", "asset"))
        {
            if (m.ValueKind != JsonValueKind.Object) throw new ArgumentException("Each action map must be a JSON object.");
            var map = asset.AddActionMap(Text(m, "name"));
            foreach (var a in Array(m, "actions", $"map '{map.name}'"))
            {
                if (a.ValueKind != JsonValueKind.Object) throw new ArgumentException($"Map '{map.name}': each action must be a JSON object.");
                string actionName = Text(a, "name");
                var action = map.AddAction(actionName, TypeOf(Text(a, "type"), actionName), null, Text(a, "interactions"),
                    Text(a, "expectedControlType"));
                foreach (var b in Array(a, "bindings", $"action '{action}'")) ReadBinding(action, b);
            }
        }
        return asset;
    }

    static void ReadBinding(InputAction action, JsonElement b)
    {
        if (b.ValueKind == JsonValueKind.String) { action.AddBinding(b.GetString()!); return; }
        if (b.ValueKind != JsonValueKind.Object) throw new ArgumentException($"Action '{action}': a binding must be a path or an object.");
        string composite = Text(b, "composite");
        // Text gives an empty string for a missing member, so an object without a composite kind
        // is a plain path binding.
        if (composite.Length == 0) { action.AddBinding(Text(b, "path"), Text(b, "interactions")); return; }
        var builder = action.AddCompositeBinding(composite, Text(b, "interactions"));
        foreach (var p in Array(b, "parts", $"action '{action}' composite"))
        {
            if (p.ValueKind != JsonValueKind.Object) throw new ArgumentException($"Action '{action}': a composite part must be an object.");
            builder.With(Text(p, "name"), Text(p, "path"));
        }
    }

    /// <summary>
    /// Case is ignored and a missing type means Value; any other text stops the whole load.
    /// </summary>
    static InputActionType TypeOf(string text, string action) => text.ToLowerInvariant() switch
    {
        "" or "value" => InputActionType.Value,
        "button" => InputActionType.Button,
        "passthrough" => InputActionType.PassThrough,
        _ => throw new ArgumentException($"Action '{action}': unknown type '{text}'."),
    };

    public static string WriteOverrides(InputActionAsset asset)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer; otherwise the
        // stream would be read incomplete below.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteStartArray("bindings");
            foreach (var map in asset.actionMaps)
                foreach (var action in map.actions)
                    for (int i = 0; i < action.bindings.Count; i++)
                    {
                        var b = action.bindings[i];
                        // Null alone means no override, so one set to an empty string is saved
                        // too.
                        if (b.overridePath is null) continue;
                        w.WriteStartObject();
                        w.WriteString("action", $"{map.name}/{action.name}");
                        // The index counts the action's whole list, composites and parts included,
                        // so saved overrides fit only while the binding order stays the same.
                        w.WriteNumber("index", i);
                        w.WriteString("path", b.overridePath);
                        w.WriteEndObject();
                    }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void ReadOverrides(InputActionAsset asset, string json, bool removeExisting)
    {
        // Matches are collected before the asset is touched, so JSON that fails to parse leaves
        // the present overrides in place.
        var found = new List<(InputAction action, int index, string path)>();
        using (var doc = Parse(json))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ArgumentException("Binding overrides must be a JSON object.");
            foreach (var e in Array(root, "bindings", "overrides"))
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                var action = asset.FindAction(Text(e, "action"));
                if (action is null || !e.TryGetProperty("index", out var ix) || !ix.TryGetInt32(out int index)) continue;
                if (!e.TryGetProperty("path", out var p) || p.ValueKind != JsonValueKind.String) continue;
                // The unsigned cast also rejects negatives: -1 becomes 4294967295, past any count.
                // Composites are skipped because their path holds the kind, not a control.
                if ((uint)index >= (uint)action.bindings.Count || action.bindings[index].isComposite) continue;
                found.Add((action, index, p.GetString()!));
            }
        }
        if (removeExisting) asset.RemoveAllBindingOverrides();
        foreach (var (action, index, path) in found) action.ApplyBindingOverride(index, path);
    }

    static JsonDocument Parse(string json)
    {
        if (json is null) throw new ArgumentException("No JSON text.");
        try { return JsonDocument.Parse(json, options); }
        catch (JsonException e) { throw new ArgumentException($"Malformed JSON: {e.Message}", e); }
    }

    /// <summary>
    /// The element must be a JSON object, as TryGetProperty throws on other kinds; callers check
    /// that first. A number such as 5 reads as empty text.
    /// </summary>
    static string Text(JsonElement o, string member) =>
        o.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// Missing and null both count as an empty list; any other non-array throws, naming the place
    /// given in where.
    /// </summary>
    static JsonElement.ArrayEnumerator Array(JsonElement o, string member, string where)
    {
        if (!o.TryGetProperty(member, out var v) || v.ValueKind == JsonValueKind.Null) return emptyArray.EnumerateArray();
        if (v.ValueKind != JsonValueKind.Array) throw new ArgumentException($"In {where}, \"{member}\" must be an array.");
        return v.EnumerateArray();
    }
}
