using System.Numerics;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Mathematics;

public static partial class Math
{
    /// <summary>
    /// Casts rays from <paramref name="from"/> toward the lower-left, lower-right, upper-left and upper-right corners,
    /// each up to <paramref name="distance"/> on the mask's layers, ignoring triggers; true at the first hit.
    /// The colour is for debug drawing only.
    /// </summary>
    public static bool CullingRayCast(Vector3 from, ClipPlanePoints to, out RaycastHit hitInfo, float distance, LayerMask cullingLayer, Color color)
    {
        int mask = cullingLayer;
        return Physics.Raycast(from, to.LowerLeft - from, out hitInfo, distance, mask, QueryTriggerInteraction.Ignore)
            || Physics.Raycast(from, to.LowerRight - from, out hitInfo, distance, mask, QueryTriggerInteraction.Ignore)
            || Physics.Raycast(from, to.UpperLeft - from, out hitInfo, distance, mask, QueryTriggerInteraction.Ignore)
            || Physics.Raycast(from, to.UpperRight - from, out hitInfo, distance, mask, QueryTriggerInteraction.Ignore);
    }
}
