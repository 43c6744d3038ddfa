namespace Tarvel.Engine;

/// <summary>Pixel layout of a texture on the device.</summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    R8 = 63,
}
