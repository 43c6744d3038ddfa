namespace Tarvel.Engine.UI;

/// <summary>
/// One batch of a 2D draw list: a range of the list's triangle indices drawn with one texture and material,
/// optionally clipped to a screen rectangle (scissor) and to a shape mask.
/// </summary>
public struct UIDrawCommand
{
    /// <summary>First index in the list's index buffer, and how many (a multiple of three).</summary>
    public int indexStart, indexCount;

    /// <summary>The texture sampled; none draws plain vertex colour.</summary>
    public Texture2D? texture;

    /// <summary>The graphic's material (its shader name selects the program; none or the default UI material draws texture times colour).</summary>
    public Material? material;

    /// <summary>When set, pixels outside <see cref="clipRect"/> (screen pixels, bottom-left origin) are not drawn.</summary>
    public bool clip;

    public Rect clipRect;

    /// <summary>When set, pixels outside <see cref="mask"/> are not drawn.</summary>
    public bool masked;

    public UIMask mask;

    /// <summary>Draws only the texture's alpha, tinted by the vertex colour (silhouette icons).</summary>
    public bool alphaOnly;
}
