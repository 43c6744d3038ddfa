using System.Numerics;

namespace Tarvel.Engine;

/// <summary>The frame's directional shadow map: the light's view-projection and the sampling values receivers use.</summary>
internal sealed class ShadowSetup
{
    /// <summary>Whether a map was built this frame.</summary>
    public bool Active;

    /// <summary>World to the light's clip space (depth -1 to 1 across the caster range).</summary>
    public Matrix4x4 ViewProjection;

    public int MapSize;

    /// <summary>Depth bias in map depth units (0 to 1 across the range).</summary>
    public float Bias;

    public float Strength;

    /// <summary>The casters, drawn depth-only.</summary>
    public readonly RenderList Casters = new() { ShadowPass = true };
}
