/*
 * Converts objects to JSON and back by walking their stored fields. Classify sorts each field type
 * into a Kind, cached per type, and WriteValue and ReadValue switch on it, recursing through
 * WriteObject and ReadRecord for nested records and through themselves for elements. Whether refs
 * is null selects the flavour: strict lets errors reach the caller, lenient catches them field by
 * field. The order of stored fields is part of the format wherever numbers are written as arrays,
 * so writer and reader must see the same order.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// Maps stored fields (see <see cref="StoredFields"/>) to and from JSON. Two flavours share the rules:
/// plain records (strict: any mismatch is an argument error; engine objects are not stored) and stored objects
/// for scene files and data assets (lenient: a bad field is logged and skipped; engine objects are references,
/// vectors are number arrays, a nested record of another class than its field carries "$type").
/// </summary>
internal sealed class FieldMapper
{
    /// <summary>
    /// Depth 64 is still accepted and 65 is refused. This is also what ends the writing of a record
    /// that refers back to itself.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Int covers every integer type that fits in a long, uint included; UInt is ulong alone.
    /// </summary>
    enum Kind { Unsupported, Bool, Char, Int, UInt, Float, Double, Decimal, String, Enum, Nullable, Array, List, Reference, Vector, Record }

    /// <summary>
    /// The factories depend only on the type, so it does no harm if two threads compute the same
    /// entry at once.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Kind> kinds = new();
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> fieldMaps = new();
    static readonly ConcurrentDictionary<Type, bool> floatStructs = new();
    static readonly ConcurrentDictionary<Assembly, bool> gameAssemblies = new();
    /// <summary>
    /// Position in this array pairs with position in the vector's stored fields: "y" is field 1.
    /// </summary>
    static readonly string[] vectorKeys = ["x", "y", "z", "w"];

    /// <summary>The plain-record flavour (<see cref="Json"/>).</summary>
    public static readonly FieldMapper Records = new(null);

    /// <summary>
    /// Null means the strict flavour; otherwise it writes and resolves references to engine
    /// objects.
    /// </summary>
    readonly ObjectRefs? refs;

    /// <summary>Where warnings about skipped fields are prefixed from (a file, a scene, an object).</summary>
    public string context = "";

    public FieldMapper(ObjectRefs? refs) => this.refs = refs;

    bool Strict => refs is null;

    // Writing ------------------------------------------------------------------------------------------

    /// <summary>Writes a record or stored object as one JSON object: its stored fields in order, then <paramref name="extra"/>.</summary>
    public void WriteObject(JsonText w, object obj, Type declared, int depth, Action<JsonText>? extra = null)
    {
        // In the lenient flavour the field that led here catches this and is left out, so the
        // levels above it are still written.
        if (depth > MaxDepth) throw new ArgumentException($"Nesting deeper than {MaxDepth} levels");
        // Runs before any field is read, so the object can fill its stored fields from other
        // state.
        if (obj is ISerializationCallbackReceiver hook) Hook(hook, before: true);
        var type = obj.GetType();
        w.BeginObject();
        // The class is named only where the reader could not infer it: a field declared as a base
        // class but holding a derived one gets "$type", an exact match does not.
        if (!Strict && type != declared)
        {
            w.Key("$type");
            w.String(TypeRegistry.NameOf(type));
        }
        foreach (var f in StoredFields.Of(type))
        {
            var kind = KindOf(f.FieldType);
            // Strict records omit reference fields altogether instead of writing null.
            if (kind == Kind.Unsupported || (Strict && kind == Kind.Reference)) continue;
            if (Strict)
            {
                w.Key(f.Name);
                WriteValue(w, f.GetValue(obj), f.FieldType, depth + 1);
                continue;
            }
            // The key and part of the value may already be written when a field fails. Rewinding
            // to the mark removes both, so the JSON stays well formed.
            var mark = w.Mark();
            try
            {
                w.Key(f.Name);
                WriteValue(w, f.GetValue(obj), f.FieldType, depth + 1);
            }
            catch (ArgumentException e)
            {
                w.Rewind(mark);
                Log.Warning($"{Prefix}{type.Name}.{f.Name} not stored: {e.Message}");
            }
        }
        // Extra members go inside the same object, after the stored fields.
        extra?.Invoke(w);
        w.EndObject();
    }

    /// <summary>Writes one value of a field declared as <paramref name="declared"/>.</summary>
    public void WriteValue(JsonText w, object? v, Type declared, int depth)
    {
        var kind = KindOf(declared);
        if (kind == Kind.Nullable)
        {
            // A nullable with a value is boxed as the plain underlying type, so past this point it
            // is handled like a field of that type.
            if (v is null) { w.Null(); return; }
            declared = Nullable.GetUnderlyingType(declared)!;
            kind = KindOf(declared);
        }
        switch (kind)
        {
            case Kind.Bool: w.Bool((bool)v!); return;
            case Kind.Char: w.String(((char)v!).ToString()); return;
            // Convert is needed because a boxed int or byte cannot be unboxed straight to long.
            case Kind.Int: w.Int(Convert.ToInt64(v, CultureInfo.InvariantCulture)); return;
            case Kind.UInt: w.UInt(Convert.ToUInt64(v, CultureInfo.InvariantCulture)); return;
            case Kind.Float: w.Float((float)v!); return;
            case Kind.Double: w.Double((double)v!); return;
            case Kind.Decimal: w.Decimal((decimal)v!); return;
            case Kind.String: w.String((string?)v); return; // a text without a value is written as ""
            // Enums are written as numbers, so renaming a member keeps old data readable while
            // renumbering changes its meaning.
            case Kind.Enum: w.Int(Convert.ToInt64(v, CultureInfo.InvariantCulture)); return;
            case Kind.Array:
            case Kind.List:
                {
                    if (depth > MaxDepth) throw new ArgumentException($"Nesting deeper than {MaxDepth} levels");
                    var elem = ElementType(declared);
                    w.BeginArray();
                    // A null array or list fails this test and comes out as [], so it reads back
                    // as empty, not null.
                    if (v is IList list)
                        foreach (var e in list) WriteValue(w, e, elem, depth + 1);
                    w.EndArray();
                    return;
                }
            case Kind.Reference:
                if (v is EngineObject eo && refs is not null) refs.Write(w, eo, declared);
                else w.Null();
                return;
            case Kind.Vector:
            case Kind.Record:
                if (v is null) { w.Null(); return; }
                // Tested before the other forms, so in scene data Vector3 (1, 2, 3) becomes [1, 2,
                // 3]. Strict records write it as an object with x, y and z.
                if (!Strict && IsFloatStruct(v.GetType()) && v.GetType() == declared) { WriteNumbers(w, v); return; }
                if (Strict && kind == Kind.Vector) { WriteVectorObject(w, v); return; }
                // Passes depth unchanged, since the caller already added one for this value.
                WriteObject(w, v, declared, depth);
                return;
            default:
                w.Null();
                return;
        }
    }

    /// <summary>
    /// Writes no names, so reordering, adding or removing fields of such a struct breaks existing
    /// data; ReadNumbers also insists on the exact count.
    /// </summary>
    static void WriteNumbers(JsonText w, object v)
    {
        w.BeginArray();
        foreach (var f in StoredFields.Of(v.GetType()))
        {
            if (f.FieldType == typeof(float)) w.Float((float)f.GetValue(v)!);
            else w.Double((double)f.GetValue(v)!);
        }
        w.EndArray();
    }

    static void WriteVectorObject(JsonText w, object v)
    {
        w.BeginObject();
        var fields = StoredFields.Of(v.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            w.Key(vectorKeys[i]);
            w.Float((float)fields[i].GetValue(v)!);
        }
        w.EndObject();
    }

    /// <summary>
    /// Strict callers see a hook's exception. In the lenient flavour it is logged and the object
    /// goes on with its fields as they stand.
    /// </summary>
    void Hook(ISerializationCallbackReceiver hook, bool before)
    {
        if (Strict)
        {
            if (before) hook.OnBeforeSerialize();
            else hook.OnAfterDeserialize();
            return;
        }
        try
        {
            if (before) hook.OnBeforeSerialize();
            else hook.OnAfterDeserialize();
        }
        catch (Exception e) { Log.Exception(e, $"{Prefix}{hook.GetType().Name}.{(before ? "OnBeforeSerialize" : "OnAfterDeserialize")}"); }
    }

    string Prefix => context.Length == 0 ? "" : context + ": ";

    // Reading ------------------------------------------------------------------------------------------

    /// <summary>Writes the members of a JSON object onto <paramref name="target"/>'s stored fields, then runs its after-load hook.</summary>
    public void ReadObject(JsonElement obj, object target, int depth, Action<JsonElement>? extra = null)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new ArgumentException($"Expected a JSON object for {target.GetType().Name}, found {Describe(obj)}");
        if (depth > MaxDepth) throw new ArgumentException($"Nesting deeper than {MaxDepth} levels");
        var map = FieldMap(target.GetType());
        // Driven by the JSON, not by the fields: a field without a member keeps its value, and if
        // a name appears twice the last one wins.
        foreach (var member in obj.EnumerateObject())
        {
            if (!map.TryGetValue(member.Name, out var f)) continue; // unknown members are ignored
            var kind = KindOf(f.FieldType);
            if (kind == Kind.Unsupported || (Strict && kind == Kind.Reference)) continue;
            // null for a number, boolean or struct field counts as absent: the field keeps its value.
            if (member.Value.ValueKind == JsonValueKind.Null && f.FieldType.IsValueType && kind != Kind.Nullable) continue;
            if (Strict)
            {
                // The first error ends the read, and fields set before it keep their new values.
                f.SetValue(target, ReadValue(member.Value, f.FieldType, CurrentForOverwrite(f, target, kind), depth + 1, f.Name));
                continue;
            }
            // A field that fails is never assigned, and the members after it are still read.
            try { f.SetValue(target, ReadValue(member.Value, f.FieldType, CurrentForOverwrite(f, target, kind), depth + 1, f.Name)); }
            catch (ArgumentException e) { Log.Warning($"{Prefix}{target.GetType().Name}.{f.Name} skipped: {e.Message}"); }
            catch (InvalidCastException e) { Log.Warning($"{Prefix}{target.GetType().Name}.{f.Name} skipped: {e.Message}"); }
        }
        extra?.Invoke(obj);
        // Runs last, so the hook sees all stored fields and whatever extra has read.
        if (target is ISerializationCallbackReceiver hook) Hook(hook, before: false);
    }

    /// <summary>
    /// Only records and vectors are read over their present value. For a struct this is a boxed
    /// copy, which is why the result must be assigned back; a class instance is changed in place.
    /// Lists and arrays are built anew.
    /// </summary>
    static object? CurrentForOverwrite(FieldInfo f, object target, Kind kind) =>
        kind is Kind.Record or Kind.Vector ? f.GetValue(target) : null;

    /// <summary>Reads one value for a field of <paramref name="type"/>; nested records are read over <paramref name="existing"/> when it fits.</summary>
    public object? ReadValue(JsonElement e, Type type, object? existing, int depth, string what)
    {
        var kind = KindOf(type);
        if (kind == Kind.Nullable)
        {
            // Null is a real value only here; past this check the underlying type's own rules
            // apply.
            if (e.ValueKind == JsonValueKind.Null) return null;
            type = Nullable.GetUnderlyingType(type)!;
            kind = KindOf(type);
        }
        switch (kind)
        {
            case Kind.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(what, "a boolean", e),
                };
            case Kind.Char:
                {
                    string? s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                    // Length counts UTF-16 units, so a character that needs a surrogate pair is
                    // refused.
                    if (s is null || s.Length != 1) throw Mismatch(what, "a one-character string", e);
                    return s[0];
                }
            case Kind.Int:
                {
                    long v = ReadInteger(e, what);
                    var (min, max) = IntRange(type);
                    // Checked first so that 300 for a byte gives an ArgumentException, which the
                    // lenient reader catches. ChangeType would throw an OverflowException instead,
                    // which it does not.
                    if (v < min || v > max) throw new ArgumentException($"{what}: {v} is outside the range of {type.Name}");
                    return Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
                }
            case Kind.UInt:
                // Needs a plain unsigned integer; 5.0, which ReadInteger accepts, is refused here.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out ulong u)) return u;
                throw Mismatch(what, "an unsigned integer", e);
            case Kind.Float:
                {
                    // JSON has no numbers for NaN and the infinities, so they are taken as strings
                    // with exactly these spellings.
                    if (e.ValueKind == JsonValueKind.String && NonFinite(e.GetString(), out double nf)) return (float)nf;
                    if (e.ValueKind != JsonValueKind.Number) throw Mismatch(what, "a number", e);
                    // Parsing a number such as 1e40 as a float can succeed with infinity, so the
                    // finite check is needed as well.
                    if (!e.TryGetSingle(out float f) || !float.IsFinite(f)) throw new ArgumentException($"{what}: {e.GetRawText()} is outside the range of a float");
                    return f;
                }
            case Kind.Double:
                {
                    if (e.ValueKind == JsonValueKind.String && NonFinite(e.GetString(), out double nf)) return nf;
                    if (e.ValueKind != JsonValueKind.Number) throw Mismatch(what, "a number", e);
                    // The same guard for doubles, where 1e400 is too large.
                    if (!e.TryGetDouble(out double d) || !double.IsFinite(d)) throw new ArgumentException($"{what}: {e.GetRawText()} is outside the range of a double");
                    return d;
                }
            case Kind.Decimal:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out decimal m)) return m;
                throw Mismatch(what, "a number", e);
            case Kind.String:
                return e.ValueKind switch
                {
                    JsonValueKind.String => e.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Mismatch(what, "a string", e),
                };
            case Kind.Enum:
                // Numbers with no matching member are accepted, which also lets combined flags
                // through. Names must match in case.
                if (e.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, ReadInteger(e, what));
                if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), false, out var named)) return named;
                throw Mismatch(what, $"a {type.Name} value", e);
            case Kind.Array:
            case Kind.List:
                {
                    if (e.ValueKind == JsonValueKind.Null) return null;
                    if (e.ValueKind != JsonValueKind.Array) throw Mismatch(what, "an array", e);
                    var elem = ElementType(type);
                    int n = e.GetArrayLength();
                    // For an array n is the length, for a list only the initial capacity. That is
                    // why arrays are filled by index and lists by Add.
                    IList list = kind == Kind.Array ? Array.CreateInstance(elem, n) : (IList)Activator.CreateInstance(type, n)!;
                    int i = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        // Null for a plain value type becomes its default, so later elements keep
                        // their positions: [1, null, 3] as integers gives 1, 0, 3.
                        object? v = item.ValueKind == JsonValueKind.Null && elem.IsValueType && Nullable.GetUnderlyingType(elem) is null
                            ? Activator.CreateInstance(elem)
                            : ReadValue(item, elem, null, depth + 1, $"{what}[{i}]");
                        if (kind == Kind.Array) list[i] = v;
                        else list.Add(v);
                        i++;
                    }
                    return list;
                }
            case Kind.Reference:
                if (refs is null) return null;
                return refs.Read(e, type, what);
            case Kind.Vector:
            case Kind.Record:
                return ReadRecord(e, type, existing, depth, what);
            default:
                throw new ArgumentException($"{what}: {type.Name} cannot be stored");
        }
    }

    /// <summary>
    /// Accepts a number array for all-float structs and an object for everything else, in both
    /// flavours, so strict data may also use the array form.
    /// </summary>
    object? ReadRecord(JsonElement e, Type type, object? existing, int depth, string what)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null clears a class-typed value but cannot stand for a struct.
            if (!type.IsValueType) return null;
            throw Mismatch(what, $"a {type.Name}", e);
        }
        if (e.ValueKind == JsonValueKind.Array && IsFloatStruct(type)) return ReadNumbers(e, type, existing, what);
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(what, $"a {type.Name} object", e);
        var actual = type;
        // Strict records do not look at "$type"; it is then just another unknown member.
        if (!Strict && e.TryGetProperty("$type", out var tn))
        {
            string? name = tn.ValueKind == JsonValueKind.String ? tn.GetString() : null;
            if (name is null) throw new ArgumentException($"{what}: $type must be a type name");
            if (!TypeRegistry.TryResolve(name, out var t, out var error)) throw new ArgumentException($"{what}: {error}");
            // The named class must fit the field, otherwise assigning it would fail later with a
            // less helpful error.
            if (!type.IsAssignableFrom(t)) throw new ArgumentException($"{what}: {t!.Name} is not a {type.Name}");
            actual = t!;
        }
        if (actual.IsAbstract || actual.IsInterface) throw new ArgumentException($"{what}: {actual.Name} is abstract; name a concrete class with \"$type\"");
        // Reuses the present object only if its class is exactly the wanted one, so members
        // missing from the JSON keep their values. A different class starts from a new instance.
        object target = existing is not null && existing.GetType() == actual ? existing : Create(actual);
        if (KindOf(actual) == Kind.Vector) ReadVectorObject(e, target, what);
        else ReadObject(e, target, depth);
        return target;
    }

    /// <summary>
    /// Sets the numbers by position on a boxed struct. The box is a copy, so an error halfway
    /// leaves the real field untouched.
    /// </summary>
    static object ReadNumbers(JsonElement e, Type type, object? existing, string what)
    {
        var fields = StoredFields.Of(type);
        if (e.GetArrayLength() != fields.Length) throw new ArgumentException($"{what}: expected {fields.Length} numbers, found {e.GetArrayLength()}");
        object box = existing ?? Activator.CreateInstance(type)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var f = fields[i++];
            // The index has already moved on, so messages use i - 1 to name the element at fault.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d) || !double.IsFinite(d))
                throw Mismatch($"{what}[{i - 1}]", "a number", item);
            if (f.FieldType == typeof(float))
            {
                // A value like 1e39 is a finite double but too large for a float field.
                if (!item.TryGetSingle(out float fv) || !float.IsFinite(fv)) throw new ArgumentException($"{what}[{i - 1}] is outside the range of a float");
                f.SetValue(box, fv);
            }
            else f.SetValue(box, d);
        }
        return box;
    }

    /// <summary>
    /// Components may be given in part and in either case; those left out keep the value in the
    /// box. A name beyond the vector's size, such as z for a Vector2, is ignored.
    /// </summary>
    static void ReadVectorObject(JsonElement e, object box, string what)
    {
        var fields = StoredFields.Of(box.GetType());
        foreach (var member in e.EnumerateObject())
        {
            int i = Array.IndexOf(vectorKeys, member.Name.ToLowerInvariant());
            if (i < 0 || i >= fields.Length) continue;
            if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetSingle(out float v) || !float.IsFinite(v))
                throw Mismatch($"{what}.{member.Name}", "a number", member.Value);
            fields[i].SetValue(box, v);
        }
    }

    static object Create(Type t)
    {
        if (t.IsValueType) return Activator.CreateInstance(t)!;
        // Private parameterless constructors are used too. A class with none is created without
        // running any constructor or field initializer, so fields missing from the JSON stay zero
        // or null.
        try { return Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException) { return RuntimeHelpers.GetUninitializedObject(t); }
    }

    static long ReadInteger(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Mismatch(what, "an integer", e);
        // Tried first because a double cannot hold every integer above 2^53 exactly; the fallback
        // is for other spellings only.
        if (e.TryGetInt64(out long v)) return v;
        // 5.0 and 1e2 are integers written another way; 1.5 is not.
        if (e.TryGetDouble(out double d) && d == Math.Floor(d) && d >= long.MinValue && d <= long.MaxValue) return (long)d;
        throw new ArgumentException($"{what}: {e.GetRawText()} is not an integer in range");
    }

    /// <summary>
    /// When this returns false, v is 0 and carries no meaning.
    /// </summary>
    static bool NonFinite(string? s, out double v)
    {
        v = s switch { "NaN" => double.NaN, "Infinity" => double.PositiveInfinity, "-Infinity" => double.NegativeInfinity, _ => 0 };
        return s is "NaN" or "Infinity" or "-Infinity";
    }

    /// <summary>
    /// The last case serves long, whose range ReadInteger has already enforced.
    /// </summary>
    static (long min, long max) IntRange(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        _ => (long.MinValue, long.MaxValue),
    };

    /// <summary>
    /// The text before the colon is the field name plus any element index, for example points[2].
    /// </summary>
    static ArgumentException Mismatch(string what, string expected, JsonElement found) =>
        new($"{what}: expected {expected}, found {Describe(found)}");

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    // Type rules ---------------------------------------------------------------------------------------

    static Dictionary<string, FieldInfo> FieldMap(Type t) => fieldMaps.GetOrAdd(t, static t =>
    {
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in StoredFields.Of(t)) map[f.Name] = f; // a derived field hides a base one of the same name
        return map;
    });

    /// <summary>
    /// Valid only for types classified as Array or List; others may have no generic argument to
    /// take.
    /// </summary>
    static Type ElementType(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    /// <summary>True for types this mapper stores (in the stored-object flavour).</summary>
    public static bool IsStorable(Type t) => KindOf(t) != Kind.Unsupported;

    /// <summary>True for types a scene file or data asset holds as a reference.</summary>
    public static bool IsReference(Type t) => KindOf(t) == Kind.Reference;

    static Kind KindOf(Type t) => kinds.GetOrAdd(t, Classify);

    /// <summary>
    /// The order of tests matters, since a type may satisfy several and the first wins. Records are
    /// not examined field by field, so a class with a field of its own type does not recurse
    /// endlessly.
    /// </summary>
    static Kind Classify(Type t)
    {
        if (t == typeof(bool)) return Kind.Bool;
        if (t == typeof(char)) return Kind.Char;
        if (t == typeof(sbyte) || t == typeof(byte) || t == typeof(short) || t == typeof(ushort) || t == typeof(int) || t == typeof(uint) || t == typeof(long)) return Kind.Int;
        if (t == typeof(ulong)) return Kind.UInt;
        if (t == typeof(float)) return Kind.Float;
        if (t == typeof(double)) return Kind.Double;
        if (t == typeof(decimal)) return Kind.Decimal;
        if (t == typeof(string)) return Kind.String;
        if (t.IsEnum) return Kind.Enum;
        // Must precede the assembly test at the end, which would reject these library types.
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)) return Kind.Vector;
        if (t.IsPointer || t.IsByRef || t.ContainsGenericParameters) return Kind.Unsupported;
        // Wrappers and collections are storable only if what they contain is, so a list of
        // delegates is unsupported as a whole.
        if (Nullable.GetUnderlyingType(t) is { } under) return KindOf(under) == Kind.Unsupported ? Kind.Unsupported : Kind.Nullable;
        if (t.IsArray) return t.GetArrayRank() == 1 && KindOf(t.GetElementType()!) != Kind.Unsupported ? Kind.Array : Kind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return KindOf(t.GetGenericArguments()[0]) != Kind.Unsupported ? Kind.List : Kind.Unsupported;
        // Engine objects also live in an accepted assembly, so without this earlier test they
        // would be written out in full as records.
        if (typeof(EngineObject).IsAssignableFrom(t)) return Kind.Reference;
        if (typeof(Delegate).IsAssignableFrom(t) || t == typeof(object) || t.IsPrimitive) return Kind.Unsupported;
        // Records are the engine's, the game's and the kit's own types, never library types (collections, sockets, threads).
        return IsGameAssembly(t.Assembly) ? Kind.Record : Kind.Unsupported;
    }

    /// <summary>
    /// Accepts the engine and assemblies that reference it directly, compared by simple name. A
    /// library reached only through another assembly does not count.
    /// </summary>
    internal static bool IsGameAssembly(Assembly a) => gameAssemblies.GetOrAdd(a, static a =>
    {
        var engine = typeof(EngineObject).Assembly;
        if (a == engine) return true;
        string name = engine.GetName().Name!;
        return a.GetReferencedAssemblies().Any(r => r.Name == name);
    });

    /// <summary>A struct whose stored fields are all floats or doubles: written as an array of numbers in scene data.</summary>
    static bool IsFloatStruct(Type t) => floatStructs.GetOrAdd(t, static t =>
    {
        if (!t.IsValueType) return false;
        var fields = StoredFields.Of(t);
        // An empty struct is excluded and so keeps the object form; All alone would be true for
        // it.
        return fields.Length > 0 && fields.All(f => f.FieldType == typeof(float) || f.FieldType == typeof(double));
    });
}
