using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

/// <summary>
/// Marks a trigger collider that keeps cameras out as a solid one would. Also the camera sweep shared by the chase,
/// ride and air views and the showcase.
/// </summary>
public sealed class CameraBlocker : Behaviour
{
    // Shared by every sweep: sweeps never nest.
    static readonly RaycastHit[] hits = new RaycastHit[24];

    /// <summary>
    /// Casts a sphere of <paramref name="radius"/> (a ray when 0 or less) from <paramref name="from"/> along
    /// <paramref name="along"/> up to <paramref name="reach"/>; true when a solid collider, or a trigger carrying a
    /// blocker, not under <paramref name="self"/> was met, with <paramref name="distance"/> the nearest such hit
    /// (else the reach).
    /// </summary>
    public static bool Sweep(Vector3 from, float radius, Vector3 along, float reach, out float distance, Transform? self)
    {
        distance = reach;
        if (!(reach > 0f)) return false;
        int n = radius > 0f
            ? Physics.SphereCastNonAlloc(from, radius, along, hits, reach, Physics.AllLayers, QueryTriggerInteraction.Collide)
            : Physics.RaycastNonAlloc(from, along, hits, reach, Physics.AllLayers, QueryTriggerInteraction.Collide);
        bool blocked = false;
        for (int i = 0; i < n; i++)
        {
            var c = hits[i].collider;
            if (c is null) continue;
            if (c.isTrigger && c.GetComponent<CameraBlocker>() is null) continue;
            if (self is not null && c.transform.IsChildOf(self)) continue;
            if (hits[i].distance < distance) distance = hits[i].distance;
            blocked = true;
        }
        Array.Clear(hits, 0, n);
        return blocked;
    }
}
