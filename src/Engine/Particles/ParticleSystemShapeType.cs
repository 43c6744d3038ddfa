namespace Tarvel.Engine;

/// <summary>The volume particles are emitted from when the shape module is on.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>Anywhere inside a box (centre <c>position</c>, size <c>scale</c>), moving along the shape's +z.</summary>
    Box = 5,
}
