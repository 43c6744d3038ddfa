namespace Tarvel.Engine;

/// <summary>
/// Engine components whose state lives in properties (colliders, renderers, lights, rectangle transforms) take part in
/// scene files through this: their values go into the component's "fields" object after the stored fields, are
/// read back before the after-load hook, and use the stored-field value rules (vectors as number arrays, engine
/// objects by id or resource path).
/// </summary>
internal interface ISceneFields
{
    /// <summary>Writes the property-backed values, e.g. <c>writer.Write("size", size)</c>.</summary>
    void WriteSceneFields(SceneFieldWriter writer);

    /// <summary>Reads them back; absent names keep the component's values, e.g. <c>if (reader.TryRead("size", out Vector3 s)) size = s;</c>.</summary>
    void ReadSceneFields(SceneFieldReader reader);
}
