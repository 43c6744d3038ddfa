using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>Reads named values from a component's "fields" object (see <see cref="ISceneFields"/>).</summary>
internal sealed class SceneFieldReader
{
    readonly JsonElement fields;
    readonly FieldMapper mapper;

    internal SceneFieldReader(JsonElement fields, FieldMapper mapper)
    {
        this.fields = fields;
        this.mapper = mapper;
    }

    public bool Has(string name) => fields.ValueKind == JsonValueKind.Object && fields.TryGetProperty(name, out _);

    /// <summary>True and the value when <paramref name="name"/> is present and readable as <typeparamref name="T"/>; a bad value is logged.</summary>
    public bool TryRead<T>(string name, out T value)
    {
        value = default!;
        if (fields.ValueKind != JsonValueKind.Object || !fields.TryGetProperty(name, out var e)) return false;
        try
        {
            value = (T)mapper.ReadValue(e, typeof(T), null, 1, name)!;
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidCastException or NullReferenceException)
        {
            Log.Warning($"{mapper.context}: {name} skipped: {ex.Message}");
            return false;
        }
    }

    /// <summary>The value under <paramref name="name"/>, or <paramref name="fallback"/> when absent or unreadable.</summary>
    public T Read<T>(string name, T fallback) => TryRead(name, out T v) ? v : fallback;

    /// <summary>Reads a value of a type known only at run time; false when absent or unreadable (logged).</summary>
    public bool TryReadBoxed(string name, Type type, out object? value)
    {
        value = null;
        if (fields.ValueKind != JsonValueKind.Object || !fields.TryGetProperty(name, out var e)) return false;
        try
        {
            value = mapper.ReadValue(e, type, null, 1, name);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidCastException or NullReferenceException)
        {
            Log.Warning($"{mapper.context}: {name} skipped: {ex.Message}");
            return false;
        }
    }
}
