/*
 * Takes shape and orientation from the camera but places the corners around the given position, so
 * a viewpoint can be tested without moving the camera; CullingRayCast accepts the result as its
 * ray targets.
 */
using System.Numerics;
using Tarvel.Engine;

namespace NimbrelFPSRuntime.CoreModules.Mathematics;

public static partial class Math
{
    /// <summary>The corners of the camera's near clip plane, widened by <paramref name="margin"/>, seen from <paramref name="position"/>.</summary>
    public static ClipPlanePoints NearClipPlanePoints(Camera camera, Vector3 position, float margin)
    {
        var t = camera.transform;
        float a = MathF.Tan(camera.fieldOfView * 0.5f * Quat.Deg2Rad);
        float near = camera.nearClipPlane;
        // The margin scales the half height and, through it, the half width, but not the forward
        // distance: 60 degrees, near 0.3 and margin 0.1 give 1.1 × 0.3 × 0.577 ≈ 0.19.
        float y = (1f + margin) * near * a;
        float x = y * camera.aspect;
        Vector3 right = t.right, up = t.up, forward = t.forward * near;
        return new ClipPlanePoints
        {
            UpperRight = position + right * x + up * y + forward,
            LowerLeft = position - right * x - up * y + forward,
            UpperLeft = position - right * x + up * y + forward,
            LowerRight = position + right * x - up * y + forward,
        };
    }
}
