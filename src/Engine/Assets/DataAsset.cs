namespace Tarvel.Engine;

/// <summary>
/// Base of typed data records that live as resources (<c>Name.asset.json</c> under a resource root) or are made in
/// code and registered with <see cref="Assets.Register"/>. A data asset file is one JSON object of the asset's stored
/// fields (the scene-file rules: exact field names, vectors as number arrays, engine objects as {"asset": path}),
/// with an optional "$type" naming the concrete class when the requested type is abstract.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>
    /// A new asset of the same class made by storing the original's fields and loading them into the copy (so both
    /// serialization hooks run): nested records and arrays are copied, engine objects are shared.
    /// </summary>
    public static T Instantiate<T>(T original) where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(original);
        var type = original.GetType();
        var mapper = new FieldMapper(new IdentityRefs()) { context = $"Copying {type.Name} '{original.name}'" };
        var w = new JsonText();
        mapper.WriteObject(w, original, type, 0);
        var copy = (T)Activator.CreateInstance(type, nonPublic: true)!;
        using (var doc = JsonParse.Document(w.ToString())) mapper.ReadObject(doc.RootElement, copy, 0);
        copy.name = original.name;
        return copy;
    }
}
