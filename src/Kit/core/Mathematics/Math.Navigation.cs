using System.Numerics;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Mathematics;

public static partial class Math
{
    /// <summary>
    /// A walkable point near a random point of the ball of <paramref name="maxDistance"/> around the centre.
    /// False, with <paramref name="destination"/> left at the centre, when the navigation mesh has no point within
    /// that distance.
    /// </summary>
    public static bool GetRandomDestination(Vector3 center, float maxDistance, out Vector3 destination)
    {
        var probe = center + Rng.insideUnitSphere * maxDistance;
        if (NavMesh.SamplePosition(probe, out var hit, maxDistance, NavMesh.AllAreas) && hit.hit)
        {
            destination = hit.position;
            return true;
        }
        destination = center;
        return false;
    }
}
