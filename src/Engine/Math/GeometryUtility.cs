using System.Numerics;

namespace Tarvel.Engine;

/// <summary>Box tests against sets of planes (camera frustums).</summary>
public static class GeometryUtility
{
    /// <summary>
    /// True when the box is inside or crosses every plane, the planes facing inward (a frustum's planes face into it).
    /// Conservative: a box near an edge of the volume may pass though it lies just outside.
    /// </summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        Vector3 c = bounds.center, e = bounds.extents;
        foreach (var p in planes)
        {
            Vector3 n = p.Normal;
            // Distance of the box corner furthest along the normal.
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + p.D + reach < 0f) return false;
        }
        return true;
    }
}
