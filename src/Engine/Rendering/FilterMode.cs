namespace Tarvel.Engine;

/// <summary>How a texture is sampled between texels and between mip levels.</summary>
public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}
