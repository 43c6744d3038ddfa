using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the screen (its rectangle is the screen divided by the
/// scale factor, which a <see cref="CanvasScaler"/> may set); a world-space canvas is a flat object in the scene.
/// Screen canvases draw in order of <see cref="sortingOrder"/>; within a canvas, children draw in sibling order.
/// A canvas below another canvas draws as part of it.
/// </summary>
public sealed class Canvas : ToggleComponent
{
    static readonly List<Canvas> all = new();

    [SerializeField] RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] int m_SortingOrder;
    [SerializeField] bool m_OverrideSorting;
    [SerializeField] bool m_PixelPerfect;
    [SerializeField] Camera? m_WorldCamera;
    [SerializeField] float m_PlaneDistance = 100f;
    [SerializeField] int m_TargetDisplay;
    [SerializeField] int m_AdditionalShaderChannels;
    [SerializeField] float m_ReferencePixelsPerUnit = 100f;
    [SerializeField] float m_ScaleFactor = 1f;

    Transform? rootCheckedFor;
    bool rootCached;

    public RenderMode renderMode
    {
        get => m_RenderMode;
        set { m_RenderMode = value; rectTransformOrNull?.Sync(); }
    }

    /// <summary>Draw order among screen canvases: higher draws later, on top, and is hit first.</summary>
    public int sortingOrder { get => m_SortingOrder; set => m_SortingOrder = value; }

    /// <summary>A nested canvas with its own sorting order (stored; nested canvases draw with their parent).</summary>
    public bool overrideSorting { get => m_OverrideSorting; set => m_OverrideSorting = value; }

    /// <summary>Stored; drawing is not snapped to pixels.</summary>
    public bool pixelPerfect { get => m_PixelPerfect; set => m_PixelPerfect = value; }

    /// <summary>The camera of a camera or world-space canvas (hit tests of world canvases use it).</summary>
    public Camera? worldCamera { get => m_WorldCamera; set => m_WorldCamera = value; }

    public float planeDistance { get => m_PlaneDistance; set => m_PlaneDistance = value; }

    /// <summary>Stored; there is one display.</summary>
    public int targetDisplay { get => m_TargetDisplay; set => m_TargetDisplay = value; }

    /// <summary>Stored without effect.</summary>
    public int additionalShaderChannels { get => m_AdditionalShaderChannels; set => m_AdditionalShaderChannels = value; }

    /// <summary>Sprite pixels per canvas unit at scale 1; a scaler on the canvas overrides it.</summary>
    public float referencePixelsPerUnit
    {
        get => Scaler()?.referencePixelsPerUnit ?? m_ReferencePixelsPerUnit;
        set => m_ReferencePixelsPerUnit = value;
    }

    /// <summary>Screen pixels per canvas unit (from the scaler when there is one). Settable for canvases without one.</summary>
    public float scaleFactor
    {
        get
        {
            if (m_RenderMode == RenderMode.WorldSpace) return 1f;
            var s = Scaler();
            return s is not null ? s.ScaleFor(Screen.width, Screen.height) : m_ScaleFactor;
        }
        set
        {
            m_ScaleFactor = MathF.Max(0.0001f, value);
            rectTransformOrNull?.Sync();
        }
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            if (!IsAttached) return true;
            var p = transform.parent;
            if (rootCheckedFor == p && p is not null) return rootCached;
            rootCheckedFor = p;
            rootCached = p is null || p.sceneObject.GetComponentInParent<Canvas>(true) is null;
            return rootCached;
        }
    }

    /// <summary>The top-most canvas this one belongs to (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c is not null && !c.IsDestroyed) root = c;
            }
            return root;
        }
    }

    /// <summary>Position of this canvas in last frame's drawing order (-1 when it was not drawn).</summary>
    public int renderOrder { get; internal set; } = -1;

    /// <summary>The area the canvas covers on screen, pixels (bottom-left origin).</summary>
    public Rect pixelRect => m_RenderMode == RenderMode.WorldSpace ? default : new Rect(0, 0, Screen.width, Screen.height);

    internal RectTransform? rectTransformOrNull => IsAttached && !IsDestroyed ? transform as RectTransform : null;

    /// <summary>Brings every canvas's layout up to date now (rectangles, layout groups and size fitters).</summary>
    public static void ForceUpdateCanvases() => CanvasUpdate.UpdateLayout();

    /// <summary>Enabled canvases on active objects.</summary>
    internal static List<Canvas> All => all;

    internal CanvasScaler? Scaler()
    {
        if (!IsAttached) return null;
        var s = sceneObject.GetComponent<CanvasScaler>();
        return s is not null && s.isActiveAndEnabled ? s : null;
    }

    /// <summary>Size, centre and scale of the rectangle of a root screen-space canvas; false when the rectangle is free.</summary>
    internal bool DrivesRoot(RectTransform rt, out Vector2 size, out Vector3 worldPosition, out float scale)
    {
        size = default;
        worldPosition = default;
        scale = 1f;
        if (IsDestroyed || m_RenderMode == RenderMode.WorldSpace || !isRootCanvas) return false;
        scale = scaleFactor;
        if (!(scale > 0f)) scale = 1f;
        int w = Screen.width, h = Screen.height;
        size = new Vector2(w / scale, h / scale);
        worldPosition = new Vector3(w * 0.5f, h * 0.5f, 0f);
        return true;
    }

    /// <summary>Maps canvas world space onto screen pixels for a screen-space root canvas.</summary>
    internal Matrix4x4 WorldToScreen()
    {
        var rt = transform;
        float s = scaleFactor;
        if (!(s > 0f)) s = 1f;
        var screen = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
        return rt.worldToLocalMatrix * screen;
    }

    internal override void EngineAwake()
    {
        var rt = transform as RectTransform ?? (RectTransform)sceneObject.AddComponentInstance(new RectTransform());
        rt.drivingCanvas = this;
        rt.Sync();
    }

    internal override void EngineEnable() => all.Add(this);

    internal override void EngineDisable() => all.Remove(this);

    internal override void EngineDestroy()
    {
        if (transform is RectTransform rt && rt.drivingCanvas == this) rt.drivingCanvas = null;
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        if (transform is RectTransform rt) rt.drivingCanvas = this;
    }

    internal static void ResetAll() => all.Clear();
}
