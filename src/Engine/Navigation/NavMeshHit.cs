using System.Numerics;

namespace Tarvel.Engine;

/// <summary>The result of a navigation mesh query.</summary>
public struct NavMeshHit
{
    /// <summary>The point found on the mesh; +infinity in every axis when nothing was found.</summary>
    public Vector3 position;

    /// <summary>Up at the point found.</summary>
    public Vector3 normal;

    /// <summary>Distance from the query point to <see cref="position"/>; +infinity when nothing was found.</summary>
    public float distance;

    /// <summary>Area mask of the surface found (one bit set), 0 when nothing was found.</summary>
    public int mask;

    /// <summary>True when a point was found.</summary>
    public bool hit;
}
