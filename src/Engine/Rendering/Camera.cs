using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// A view into the scene: perspective or orthographic projection, clip planes, culling mask by layer, clear, depth
/// order, viewport and an optional target render texture. Screen points are pixels from the bottom-left corner.
/// </summary>
public sealed class Camera : ToggleComponent, ISceneFields
{
    static readonly List<Camera> all = new();
    float? aspectOverride;
    Rect viewport = new(0, 0, 1, 1);

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public bool orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int cullingMask { get; set; } = -1;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Cameras draw from low depth to high.</summary>
    public float depth { get; set; }

    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Post-processing wished for this camera (stored; effects optional).</summary>
    public bool postProcessing { get; set; }

    /// <summary>Recorded wishes with no effect on the software renderer.</summary>
    public bool allowHDR { get; set; }

    public bool allowMSAA { get; set; }

    public bool useOcclusionCulling { get; set; } = true;

    /// <summary>Width over height of the target; follows it unless set.</summary>
    public float aspect
    {
        get
        {
            if (aspectOverride is { } a) return a;
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>Viewport in normalised target coordinates (bottom-left origin), clamped to the target.</summary>
    public Rect rect
    {
        get => viewport;
        set
        {
            float x0 = Math.Clamp(value.x, 0f, 1f), y0 = Math.Clamp(value.y, 0f, 1f);
            float x1 = Math.Clamp(value.x + value.width, 0f, 1f), y1 = Math.Clamp(value.y + value.height, 0f, 1f);
            viewport = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    /// <summary>Viewport in target pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = TargetWidth, h = TargetHeight;
            return new Rect(viewport.x * w, viewport.y * h, viewport.width * w, viewport.height * h);
        }
        set
        {
            float w = TargetWidth, h = TargetHeight;
            rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    float TargetWidth => targetTexture.IsAlive() ? targetTexture!.width : Screen.width;

    float TargetHeight => targetTexture.IsAlive() ? targetTexture!.height : Screen.height;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera") && (best is null || c.InstanceId < best.InstanceId)) best = c;
            return best;
        }
    }

    /// <summary>The camera being drawn right now (null outside a camera's draw).</summary>
    public static Camera? current { get; internal set; }

    public static int allCamerasCount => all.Count;

    /// <summary>Enabled cameras into a caller's array; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] into)
    {
        int n = Math.Min(into.Length, all.Count);
        for (int i = 0; i < n; i++) into[i] = all[i];
        return n;
    }

    public static Camera[] allCameras => all.ToArray();

    /// <summary>Enabled cameras (unsorted).</summary>
    internal static List<Camera> All => all;

    /// <summary>The list this camera drew in its last render (headless too).</summary>
    public RenderList renderList { get; } = new();

    // Matrices ---------------------------------------------------------------------------

    /// <summary>World to camera (left-handed, +z forward; scale of the transform ignored).</summary>
    public Matrix4x4 worldToCameraMatrix => CameraMath.View(transform.position, transform.rotation);

    public Matrix4x4 cameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Camera to clip space; clip depth -1 at the near plane, 1 at the far plane.</summary>
    public Matrix4x4 projectionMatrix =>
        orthographic
            ? CameraMath.Orthographic(orthographicSize, aspect, nearClipPlane, farClipPlane)
            : CameraMath.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>The six frustum planes (left, right, bottom, top, near, far), normals facing inward.</summary>
    public void CalculateFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("six planes are needed", nameof(planes));
        CameraMath.FrustumPlanes(worldToCameraMatrix * projectionMatrix, planes);
    }

    public Plane[] CalculateFrustumPlanes()
    {
        var p = new Plane[6];
        CalculateFrustumPlanes(p);
        return p;
    }

    // Conversions ------------------------------------------------------------------------

    /// <summary>Viewport point (0..1, bottom-left origin) with z = distance along the view axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-20f ? 1e-20f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, cam.Z);
    }

    /// <summary>Screen pixel point (bottom-left origin) with z = distance along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3((screen.X - r.x) / MathF.Max(r.width, 1e-6f), (screen.Y - r.y) / MathF.Max(r.height, 1e-6f), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewportPoint.X * r.width, r.y + viewportPoint.Y * r.height, viewportPoint.Z);
    }

    /// <summary>The world point at viewport (x, y) and z metres along the view axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var ray = ViewportPointToRay(viewportPoint);
        float along = Vector3.Dot(ray.direction, transform.forward);
        if (along < 1e-6f) along = 1e-6f;
        return ray.origin + ray.direction * (viewportPoint.Z / along);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the camera through a viewport point (from the near plane when orthographic).</summary>
    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        float nx = viewportPoint.X * 2f - 1f, ny = viewportPoint.Y * 2f - 1f;
        var rot = transform.rotation;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            var local = new Vector3(nx * w, ny * h, 0f);
            return new Ray(transform.position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = new Vector3(nx * t * aspect, ny * t, 1f);
        return new Ray(transform.position, Vector3.Transform(dir, rot));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    // Drawing ----------------------------------------------------------------------------

    /// <summary>Draws this camera now into its target texture (or the screen), whether or not it is enabled.</summary>
    public void Render() => RenderPipeline.RenderCamera(this);

    internal override void EngineEnable() => all.Add(this);

    internal override void EngineDisable() => all.Remove(this);

    internal static void ResetAll()
    {
        all.Clear();
        current = null;
    }

    // Scene files keep what was set; the aspect and pixel rectangle follow the target unless the aspect was fixed.
    void ISceneFields.WriteSceneFields(SceneFieldWriter w)
    {
        var d = Defaults;
        W(w, nameof(fieldOfView), fieldOfView, d.fieldOfView);
        W(w, nameof(nearClipPlane), nearClipPlane, d.nearClipPlane);
        W(w, nameof(farClipPlane), farClipPlane, d.farClipPlane);
        W(w, nameof(orthographic), orthographic, d.orthographic);
        W(w, nameof(orthographicSize), orthographicSize, d.orthographicSize);
        W(w, nameof(cullingMask), cullingMask, d.cullingMask);
        W(w, nameof(clearFlags), clearFlags, d.clearFlags);
        W(w, nameof(backgroundColor), backgroundColor, d.backgroundColor);
        W(w, nameof(depth), depth, d.depth);
        W(w, nameof(rect), rect, d.rect);
        if (targetTexture is not null) w.Write(nameof(targetTexture), targetTexture);
        if (aspectOverride is { } a) w.Write(nameof(aspect), a);
        W(w, nameof(postProcessing), postProcessing, d.postProcessing);
        W(w, nameof(allowHDR), allowHDR, d.allowHDR);
        W(w, nameof(allowMSAA), allowMSAA, d.allowMSAA);
        W(w, nameof(useOcclusionCulling), useOcclusionCulling, d.useOcclusionCulling);
    }

    static Camera? defaults;

    static Camera Defaults => defaults ??= new Camera();

    static void W<T>(SceneFieldWriter w, string name, T value, T fallback)
    {
        if (!EqualityComparer<T>.Default.Equals(value, fallback)) w.Write(name, value);
    }

    void ISceneFields.ReadSceneFields(SceneFieldReader r)
    {
        fieldOfView = r.Read(nameof(fieldOfView), fieldOfView);
        nearClipPlane = r.Read(nameof(nearClipPlane), nearClipPlane);
        farClipPlane = r.Read(nameof(farClipPlane), farClipPlane);
        orthographic = r.Read(nameof(orthographic), orthographic);
        orthographicSize = r.Read(nameof(orthographicSize), orthographicSize);
        cullingMask = r.Read(nameof(cullingMask), cullingMask);
        clearFlags = r.Read(nameof(clearFlags), clearFlags);
        backgroundColor = r.Read(nameof(backgroundColor), backgroundColor);
        depth = r.Read(nameof(depth), depth);
        rect = r.Read(nameof(rect), rect);
        if (r.TryRead(nameof(targetTexture), out RenderTexture? rt)) targetTexture = rt;
        if (r.TryRead(nameof(aspect), out float a)) aspect = a;
        postProcessing = r.Read(nameof(postProcessing), postProcessing);
        allowHDR = r.Read(nameof(allowHDR), allowHDR);
        allowMSAA = r.Read(nameof(allowMSAA), allowMSAA);
        useOcclusionCulling = r.Read(nameof(useOcclusionCulling), useOcclusionCulling);
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        var s = (Camera)source;
        fieldOfView = s.fieldOfView; nearClipPlane = s.nearClipPlane; farClipPlane = s.farClipPlane;
        orthographic = s.orthographic; orthographicSize = s.orthographicSize;
        cullingMask = s.cullingMask; clearFlags = s.clearFlags; backgroundColor = s.backgroundColor;
        depth = s.depth; aspectOverride = s.aspectOverride; viewport = s.viewport; targetTexture = s.targetTexture;
        postProcessing = s.postProcessing; allowHDR = s.allowHDR; allowMSAA = s.allowMSAA; useOcclusionCulling = s.useOcclusionCulling;
    }
}
