namespace Tarvel.Engine;

/// <summary>The primitive meshes as resources "Primitives/Cube", "Primitives/Sphere" and so on, for scene files.</summary>
internal static class PrimitiveAssets
{
    internal const string Folder = "Primitives/";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Assets.builtIns.Add(static (path, type) =>
    {
        if (!path.StartsWith(Folder, StringComparison.Ordinal) || !type.IsAssignableFrom(typeof(Mesh))) return null;
        return Enum.TryParse(path.AsSpan(Folder.Length), false, out PrimitiveType p) && Enum.IsDefined(p) ? PrimitiveMeshes.Get(p) : null;
    });
}
