namespace Tarvel.Engine;

/// <summary>
/// JSON text to and from plain records. A record maps to one object whose keys are its stored fields' exact names
/// (public fields plus non-public ones marked <see cref="SerializeFieldAttribute"/>; never properties), base-class
/// fields first, in declaration order; compact, printable ASCII.
/// <para>Writing: integers as plain numbers, floats in the invariant culture (shortest form that reads back the same),
/// booleans, a text field without a value as "", arrays and lists as arrays (a missing one as []), nested records as
/// objects (a missing one as null), enums as their numbers, vectors as {"x":..,"y":..,"z":..}. Engine objects are not stored.</para>
/// <para>Reading: members the record lacks are ignored; fields whose members are absent keep the record's construction
/// defaults; a JSON null gives none for a text, array or record field and leaves a number, boolean or struct field
/// as it is; null entries of an array of records are none.
/// Malformed text, nesting deeper than 64 levels and a value of the wrong kind for its field (a string for a number,
/// a fraction or an out-of-range number for an integer) raise <see cref="ArgumentException"/>.</para>
/// The record's <see cref="ISerializationCallbackReceiver"/> hooks run around each write and read.
/// </summary>
public static class Json
{
    /// <summary>The record as compact JSON; "null" for none.</summary>
    public static string ToJson(object? record)
    {
        if (record is null) return "null";
        var type = record.GetType();
        if (!IsRecordType(type)) throw new ArgumentException($"{type.Name} is not a record (a class or struct with fields)", nameof(record));
        var w = new JsonText();
        FieldMapper.Records.WriteObject(w, record, type, 0);
        return w.ToString();
    }

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>; default for the literal null.</summary>
    public static T? FromJson<T>(string json) => (T?)FromJson(json, typeof(T));

    /// <summary>A new record of <paramref name="type"/> read from <paramref name="json"/>; none for the literal null.</summary>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsRecordType(type) || type.IsAbstract || type.IsInterface)
            throw new ArgumentException($"{type.Name} is not a concrete record type", nameof(type));
        using var doc = JsonParse.Document(json);
        var root = doc.RootElement;
        if (root.ValueKind == System.Text.Json.JsonValueKind.Null) return null;
        return FieldMapper.Records.ReadValue(root, type, null, 0, type.Name);
    }

    /// <summary>Reads <paramref name="json"/> over an existing record: fields whose members are absent keep their values.</summary>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.GetType().IsValueType) throw new ArgumentException("A boxed struct cannot be overwritten in place; use FromJson", nameof(target));
        if (!IsRecordType(target.GetType())) throw new ArgumentException($"{target.GetType().Name} is not a record", nameof(target));
        using var doc = JsonParse.Document(json);
        var root = doc.RootElement;
        if (root.ValueKind == System.Text.Json.JsonValueKind.Null) return;
        FieldMapper.Records.ReadObject(root, target, 0);
    }

    static bool IsRecordType(Type t) =>
        !t.IsPrimitive && !t.IsEnum && t != typeof(string) && !t.IsArray && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t) &&
        !typeof(EngineObject).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object) && t != typeof(decimal);
}
