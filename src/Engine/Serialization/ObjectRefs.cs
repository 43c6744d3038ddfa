using System.Text.Json;

namespace Tarvel.Engine;

/// <summary>
/// How stored data names engine objects. The base form knows resources only: {"asset": "Folder/Name"}, loaded
/// through <see cref="Assets"/> for the field's type. Scene files add object and component ids.
/// </summary>
internal class ObjectRefs
{
    public static readonly ObjectRefs AssetsOnly = new();

    /// <summary>Writes a reference to <paramref name="obj"/> for a field declared as <paramref name="declared"/>.</summary>
    public virtual void Write(JsonText w, EngineObject obj, Type declared)
    {
        string? path = Assets.PathOf(obj);
        if (path is null)
        {
            Log.Warning($"'{obj.name}' ({obj.GetType().Name}) is neither in the stored data nor a registered asset; stored as none");
            w.Null();
            return;
        }
        w.BeginObject();
        w.Key("asset");
        w.String(path);
        w.EndObject();
    }

    /// <summary>Reads a reference for a field of <paramref name="declared"/>; none for null.</summary>
    public virtual EngineObject? Read(JsonElement e, Type declared, string what)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var p))
        {
            if (p.ValueKind != JsonValueKind.String) throw new ArgumentException($"{what}: \"asset\" must be a resource path");
            var found = Assets.Load(p.GetString()!, declared) as EngineObject;
            if (found is null) Log.Warning($"{what}: no {declared.Name} at resource path '{p.GetString()}'");
            return found;
        }
        throw new ArgumentException($"{what}: expected a reference such as {{\"asset\": \"Folder/Name\"}}");
    }
}
