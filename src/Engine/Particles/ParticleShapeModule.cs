using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Where automatic and shape-placed particles start. Off: at the system's origin, moving along its +z.</summary>
public sealed class ParticleShapeModule
{
    public bool enabled { get; set; }

    public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Box;

    /// <summary>Centre of the shape relative to the system's object.</summary>
    public Vector3 position { get; set; }

    /// <summary>Size of the box.</summary>
    public Vector3 scale { get; set; } = Vector3.One;

    internal void CopyFrom(ParticleShapeModule s)
    {
        enabled = s.enabled; shapeType = s.shapeType; position = s.position; scale = s.scale;
    }
}
