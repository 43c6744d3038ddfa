namespace Tarvel.Engine;

/// <summary>How each particle is drawn.</summary>
public enum ParticleSystemRenderMode
{
    /// <summary>A square facing the camera, turned by the particle's rotation.</summary>
    Billboard = 0,

    /// <summary>A card facing the camera and stretched along the particle's velocity.</summary>
    Stretch = 1,
}
