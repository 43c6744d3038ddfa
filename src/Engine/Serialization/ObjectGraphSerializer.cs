using System.Globalization;
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// Maps from text to values of any allowed type as one compact JSON object, each value written with its type:
/// {"key":{"$type":"System.Int32","$content":5}}. Int32, Single, Boolean and String round-trip exactly; record types
/// added with <see cref="Allow"/> are written through the <see cref="Json"/> record rules. A null value is written as
/// null. Only allowed type names are ever instantiated when reading.
/// </summary>
public sealed class ObjectGraphSerializer
{
    const string TypeKey = "$type";
    const string ContentKey = "$content";

    static readonly Lock gate = new();
    static readonly Dictionary<string, Type> shared = new(StringComparer.Ordinal);

    readonly Dictionary<string, Type> allowed = new(StringComparer.Ordinal)
    {
        [typeof(int).FullName!] = typeof(int),
        [typeof(float).FullName!] = typeof(float),
        [typeof(bool).FullName!] = typeof(bool),
        [typeof(string).FullName!] = typeof(string),
    };

    /// <summary>A serializer that accepts the four plain types and every record type allowed for all serializers.</summary>
    public ObjectGraphSerializer()
    {
        lock (gate)
            foreach (var (name, type) in shared) allowed[name] = type;
    }

    /// <summary>Allows a record type for every serializer made from now on.</summary>
    public static void AllowEverywhere(Type recordType)
    {
        Check(recordType);
        lock (gate) shared[recordType.FullName!] = recordType;
    }

    /// <summary>Allows a record type for this serializer.</summary>
    public void Allow(Type recordType)
    {
        Check(recordType);
        allowed[recordType.FullName!] = recordType;
    }

    static void Check(Type t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (t.FullName is null || t.IsAbstract || t.IsInterface || t.IsPrimitive || t == typeof(string) || typeof(EngineObject).IsAssignableFrom(t))
            throw new ArgumentException($"{t.Name} cannot be allowed as a record type", nameof(t));
    }

    /// <summary>The map as one line of compact JSON, in the map's order. A value of a type not allowed raises <see cref="ArgumentException"/>.</summary>
    public string Serialize(IEnumerable<KeyValuePair<string, object?>> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        var w = new JsonText();
        w.BeginObject();
        foreach (var (key, value) in map)
        {
            w.Key(key);
            if (value is null) { w.Null(); continue; }
            var t = value.GetType();
            if (!allowed.TryGetValue(t.FullName ?? "", out var at) || at != t)
                throw new ArgumentException($"Value of '{key}' has type {t.FullName}, which is not allowed here");
            w.BeginObject();
            w.Key(TypeKey);
            w.String(t.FullName);
            w.Key(ContentKey);
            switch (value)
            {
                case int i: w.Int(i); break;
                case float f: w.Float(f); break;
                case bool b: w.Bool(b); break;
                case string s: w.String(s); break;
                default: FieldMapper.Records.WriteObject(w, value, t, 1); break;
            }
            w.EndObject();
        }
        w.EndObject();
        return w.ToString();
    }

    /// <summary>
    /// Reads a map written by <see cref="Serialize"/>; null for the literal null. Malformed text, a value that is not
    /// a typed object, a type that is not allowed, or content of the wrong kind raise <see cref="ArgumentException"/>.
    /// </summary>
    public Dictionary<string, object?>? Deserialize(string json)
    {
        using var doc = JsonParse.Document(json);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new ArgumentException("Expected a JSON object of typed values");
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
            map[member.Name] = ReadValue(member.Name, member.Value);
        return map;
    }

    object? ReadValue(string key, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(TypeKey, out var tn) || tn.ValueKind != JsonValueKind.String || !e.TryGetProperty(ContentKey, out var c))
            throw new ArgumentException($"Value of '{key}' is not a typed value {{\"{TypeKey}\":..,\"{ContentKey}\":..}}");
        string name = tn.GetString()!;
        if (!allowed.TryGetValue(name, out var type)) throw new ArgumentException($"Value of '{key}' names type '{name}', which is not allowed here");
        if (type == typeof(int))
        {
            if (c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int i)) return i;
        }
        else if (type == typeof(float))
        {
            if (c.ValueKind == JsonValueKind.Number && c.TryGetSingle(out float f) && float.IsFinite(f)) return f;
            if (c.ValueKind == JsonValueKind.String && float.TryParse(c.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && !float.IsFinite(f)) return f;
        }
        else if (type == typeof(bool))
        {
            if (c.ValueKind is JsonValueKind.True or JsonValueKind.False) return c.GetBoolean();
        }
        else if (type == typeof(string))
        {
            if (c.ValueKind == JsonValueKind.String) return c.GetString();
            if (c.ValueKind == JsonValueKind.Null) return null;
        }
        else
        {
            return FieldMapper.Records.ReadValue(c, type, null, 1, key);
        }
        throw new ArgumentException($"Value of '{key}' is not a valid {name}");
    }
}
