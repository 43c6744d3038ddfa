namespace Tarvel.Engine;

/// <summary>One level of a <see cref="LODGroup"/>: the renderers shown down to a relative screen height.</summary>
public struct LOD
{
    public LOD(float screenRelativeTransitionHeight, Renderer[] renderers)
    {
        this.screenRelativeTransitionHeight = screenRelativeTransitionHeight;
        this.renderers = renderers;
    }

    /// <summary>This level shows while the group covers at least this share of the screen height.</summary>
    public float screenRelativeTransitionHeight;

    public Renderer[] renderers;
}
