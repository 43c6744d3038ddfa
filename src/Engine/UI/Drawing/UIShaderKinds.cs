namespace Tarvel.Engine.UI;

/// <summary>
/// How UI graphics draw with a material, by shader name. Unknown shaders draw like the default UI material
/// (texture times vertex colour, times the material colour); alpha-tint shaders draw only the texture's alpha
/// in the vertex colour (silhouette icons).
/// </summary>
public static class UIShaderKinds
{
    static readonly HashSet<string> alphaTint = new(StringComparer.Ordinal) { "VidOvuz/HudIcon", "UI/Silhouette" };

    /// <summary>Registers a shader name that draws the texture's alpha tinted by the vertex colour.</summary>
    public static void RegisterAlphaTint(string shaderName)
    {
        lock (alphaTint) alphaTint.Add(shaderName);
    }

    public static bool IsAlphaTint(Material? material)
    {
        if (material is null || !material.shader.IsAlive()) return false;
        lock (alphaTint) return alphaTint.Contains(material.shader.name);
    }
}
