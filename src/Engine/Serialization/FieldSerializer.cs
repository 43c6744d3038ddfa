namespace Tarvel.Engine;

/// <summary>
/// The field serializer of components and data assets, as text: one JSON object of the stored fields (exact names;
/// vectors as number arrays; engine objects as {"asset": "Folder/Name"} resource paths; a nested record of another
/// class than its field with "$type"). Calls <see cref="ISerializationCallbackReceiver.OnBeforeSerialize"/> before
/// reading an object's fields and <see cref="ISerializationCallbackReceiver.OnAfterDeserialize"/> after writing them,
/// on the object and on every nested record. A field that cannot be read is logged and keeps its value.
/// </summary>
public static class FieldSerializer
{
    /// <summary>The stored fields of <paramref name="target"/> as one JSON object.</summary>
    public static string Write(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var w = new JsonText();
        new FieldMapper(ObjectRefs.AssetsOnly).WriteObject(w, target, target.GetType(), 0);
        return w.ToString();
    }

    /// <summary>Fills <paramref name="target"/>'s stored fields from a JSON object; members that are absent keep their values. Malformed text raises <see cref="ArgumentException"/>.</summary>
    public static void Read(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        using var doc = JsonParse.Document(json);
        new FieldMapper(ObjectRefs.AssetsOnly) { context = target.GetType().Name }.ReadObject(doc.RootElement, target, 0);
    }
}
