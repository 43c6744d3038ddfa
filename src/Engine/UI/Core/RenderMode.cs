namespace Tarvel.Engine.UI;

/// <summary>Where a canvas draws.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>In screen pixels for a camera (drawn like an overlay on this backend).</summary>
    ScreenSpaceCamera = 1,

    /// <summary>As a flat object in the 3D scene.</summary>
    WorldSpace = 2,
}
