using System.Numerics;

namespace Tarvel.Engine;

/// <summary>One piece of geometry that a navigation build rasterises, placed in world space.</summary>
public struct NavMeshBuildSource
{
    /// <summary>What kind of geometry this is.</summary>
    public NavMeshBuildSourceShape shape;

    /// <summary>Local-to-world matrix of the shape (boxes, spheres and capsules are centred on its origin).</summary>
    public Matrix4x4 transform;

    /// <summary>Box size; sphere diameter in x; capsule diameter in x and height in y.</summary>
    public Vector3 size;

    /// <summary>The <see cref="Mesh"/> of a mesh source.</summary>
    public EngineObject? sourceObject;

    /// <summary>The component the source was collected from, if any.</summary>
    public Component? component;

    /// <summary>Navigation area of the surfaces this source makes walkable.</summary>
    public int area;
}
