namespace Tarvel.Engine;

/// <summary>How the shadow map follows the camera (recorded).</summary>
public enum ShadowProjection
{
    CloseFit = 0,
    StableFit = 1,
}
