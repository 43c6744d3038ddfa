namespace Tarvel.Engine.UI;

/// <summary>The UI toolkit's shared materials.</summary>
public static class UIMaterials
{
    static Material? defaultMaterial;

    /// <summary>The default UI material: texture times vertex colour ("UI/Default").</summary>
    public static Material Default
    {
        get
        {
            if (!defaultMaterial.IsAlive()) defaultMaterial = new Material(Shader.Find("UI/Default")) { name = "Default UI Material", renderQueue = 3000 };
            return defaultMaterial!;
        }
    }

    internal static void Reset() => defaultMaterial = null;
}
