namespace Tarvel.Engine;

/// <summary>Quality level of the shadow map size.</summary>
public enum ShadowResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}
