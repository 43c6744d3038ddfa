using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// Conversions between screen pixels (bottom-left origin, y up) and UI rectangles. Screen-space canvases need
/// no camera; world-space canvases use the given camera, else the canvas's camera, else the main camera.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point of <paramref name="rect"/>'s plane under a screen point, in its local space; false when the plane is not hit.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect is null || !rect.IsAttached || rect.IsDestroyed) return false;
        rect.Sync();
        var canvas = RootCanvas(rect);
        if (canvas is not null && canvas.renderMode == RenderMode.WorldSpace)
        {
            var camera = cam ?? canvas.worldCamera ?? Camera.main;
            if (camera is null || !ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
            var l = rect.InverseTransformPoint(world);
            localPoint = new Vector2(l.X, l.Y);
            return true;
        }
        var m = rect.localToWorldMatrix;
        if (canvas is not null) m *= canvas.WorldToScreen();
        var affine = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        if (!Matrix3x2.Invert(affine, out var inv)) return false;
        localPoint = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>True when a screen point lies inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        var r = rect.rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    /// <summary>The world point of the rectangle's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (rect is null) return false;
        var canvas = RootCanvas(rect);
        if (canvas is null || canvas.renderMode != RenderMode.WorldSpace || cam is null)
        {
            if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, null, out var lp)) return false;
            worldPoint = rect.TransformPoint(new Vector3(lp, 0f));
            return true;
        }
        var (origin, dir) = CameraRay(cam, screenPoint);
        var normal = rect.TransformDirection(Vector3.UnitZ);
        float denom = Vector3.Dot(normal, dir);
        if (MathF.Abs(denom) < 1e-8f) return false;
        float t = Vector3.Dot(rect.position - origin, normal) / denom;
        if (t < 0f) return false;
        worldPoint = origin + dir * t;
        return true;
    }

    /// <summary>
    /// Screen pixels of a world point: for no camera, the point's own x and y (screen canvases keep their world
    /// space in pixels); else the camera's perspective projection.
    /// </summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var t = cam.transform;
        var local = Vector3.Transform(worldPoint - t.position, Quaternion.Inverse(t.rotation));
        if (local.Z <= 1e-6f) return new Vector2(float.NaN, float.NaN);
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        float ndcY = local.Y / (local.Z * tan), ndcX = local.X / (local.Z * tan * cam.aspect);
        return new Vector2((ndcX + 1f) * 0.5f * Screen.width, (ndcY + 1f) * 0.5f * Screen.height);
    }

    /// <summary>Screen pixels of a rectangle's pivot, whatever the canvas and its placement.</summary>
    public static Vector2 PivotToScreenPoint(RectTransform rect, Camera? cam = null)
    {
        if (rect is null || !rect.IsAttached) return default;
        rect.Sync();
        var canvas = RootCanvas(rect);
        if (canvas is not null && canvas.renderMode == RenderMode.WorldSpace)
            return WorldToScreenPoint(cam ?? canvas.worldCamera ?? Camera.main, rect.position);
        var p = rect.position;
        if (canvas is not null) p = Vector3.Transform(p, canvas.WorldToScreen());
        return new Vector2(p.X, p.Y);
    }

    internal static Canvas? RootCanvas(RectTransform rect)
    {
        Canvas? root = null;
        for (Transform? t = rect; t is not null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<Canvas>();
            if (c is not null && !c.IsDestroyed) root = c;
        }
        return root;
    }

    internal static (Vector3 origin, Vector3 direction) CameraRay(Camera cam, Vector2 screenPoint)
    {
        var t = cam.transform;
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        float nx = screenPoint.X / Math.Max(1, Screen.width) * 2f - 1f, ny = screenPoint.Y / Math.Max(1, Screen.height) * 2f - 1f;
        var local = new Vector3(nx * tan * cam.aspect, ny * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, t.rotation));
        return (t.position, dir);
    }
}
