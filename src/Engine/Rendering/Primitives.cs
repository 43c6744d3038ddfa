using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Creates scene objects of the built-in primitives with a mesh, the default material and a matching collider.</summary>
public static class Primitives
{
    /// <summary>Adds the primitive's matching collider; installed by the physics module.</summary>
    internal static Action<SceneObject, PrimitiveType>? colliderFactory;

    static Material? defaultMaterial;

    /// <summary>The lit default material shared by primitives.</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (!defaultMaterial.IsAlive()) defaultMaterial = new Material(Shader.Find("Standard")) { name = "Default-Material" };
            return defaultMaterial!;
        }
    }

    /// <summary>A new object named after the primitive, at the origin of the active scene.</summary>
    public static SceneObject Create(PrimitiveType type, string? name = null)
    {
        var so = new SceneObject(name ?? type.ToString());
        so.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(type);
        so.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        colliderFactory?.Invoke(so, type);
        return so;
    }

    /// <summary>A primitive placed and coloured in one call (a new material per call).</summary>
    public static SceneObject Create(PrimitiveType type, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
    {
        var so = Create(type);
        if (parent is not null) so.transform.SetParent(parent, false);
        so.transform.localPosition = position;
        so.transform.localScale = scale;
        var mat = new Material(DefaultMaterial) { color = color };
        so.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
        return so;
    }

    internal static void Reset() => defaultMaterial = null;
}
