using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

// Stand-in for the engine's run-time navigation until it lands: builds nothing and samples nothing.
public static class NavMesh
{
    /// <summary>Builds walkable data from the layer-0 colliders under <paramref name="root"/> inside a box; -1 when nothing was built.</summary>
    public static int Build(Transform root, Vector3 centre, Vector3 size, float agentRadius, float agentHeight, float agentClimb, out int sources)
    {
        sources = 0;
        return -1;
    }

    public static void Remove(int handle) { }

    public static bool SamplePosition(Vector3 position, out Vector3 hit, float maxDistance)
    {
        hit = position;
        return false;
    }
}
