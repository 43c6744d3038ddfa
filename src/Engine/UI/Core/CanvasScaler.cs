using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>Sets the scale of a screen-space canvas from the screen size, and the pixel density of a world-space one.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    /// <summary>How the scale is chosen.</summary>
    public enum ScaleMode
    {
        /// <summary>A fixed <see cref="scaleFactor"/>.</summary>
        ConstantPixelSize = 0,

        /// <summary>From the screen size against <see cref="referenceResolution"/>.</summary>
        ScaleWithScreenSize = 1,

        /// <summary>Stored; acts as a constant pixel size on this platform.</summary>
        ConstantPhysicalSize = 2,
    }

    /// <summary>How width and height ratios combine under <see cref="ScaleMode.ScaleWithScreenSize"/>.</summary>
    public enum ScreenMatchMode
    {
        /// <summary>Geometric blend of the two ratios by <see cref="matchWidthOrHeight"/> (0 width, 1 height).</summary>
        MatchWidthOrHeight = 0,

        /// <summary>The smaller ratio: the whole reference area stays on screen.</summary>
        Expand = 1,

        /// <summary>The larger ratio: the reference area fills the screen.</summary>
        Shrink = 2,
    }

    [SerializeField] ScaleMode m_UiScaleMode = ScaleMode.ConstantPixelSize;
    [SerializeField] Vector2 m_ReferenceResolution = new(800f, 600f);
    [SerializeField] ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] float m_MatchWidthOrHeight;
    [SerializeField] float m_ScaleFactor = 1f;
    [SerializeField] float m_ReferencePixelsPerUnit = 100f;
    [SerializeField] float m_DynamicPixelsPerUnit = 1f;
    [SerializeField] float m_FallbackScreenDPI = 96f;
    [SerializeField] float m_DefaultSpriteDPI = 96f;

    public ScaleMode uiScaleMode { get => m_UiScaleMode; set { m_UiScaleMode = value; Touch(); } }

    public Vector2 referenceResolution { get => m_ReferenceResolution; set { m_ReferenceResolution = value; Touch(); } }

    public ScreenMatchMode screenMatchMode { get => m_ScreenMatchMode; set { m_ScreenMatchMode = value; Touch(); } }

    /// <summary>0 matches the width, 1 the height; 0.5 gives the geometric mean of the two ratios.</summary>
    public float matchWidthOrHeight { get => m_MatchWidthOrHeight; set { m_MatchWidthOrHeight = Math.Clamp(value, 0f, 1f); Touch(); } }

    /// <summary>The scale under <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => m_ScaleFactor; set { m_ScaleFactor = MathF.Max(0.01f, value); Touch(); } }

    /// <summary>Sprite pixels per canvas unit at scale 1 (100 by default).</summary>
    public float referencePixelsPerUnit { get => m_ReferencePixelsPerUnit; set { m_ReferencePixelsPerUnit = value; Touch(); } }

    /// <summary>Raster density of texts on a world-space canvas, pixels per canvas unit.</summary>
    public float dynamicPixelsPerUnit { get => m_DynamicPixelsPerUnit; set { m_DynamicPixelsPerUnit = MathF.Max(0.01f, value); Touch(); } }

    public float fallbackScreenDPI { get => m_FallbackScreenDPI; set => m_FallbackScreenDPI = value; }

    public float defaultSpriteDPI { get => m_DefaultSpriteDPI; set => m_DefaultSpriteDPI = value; }

    /// <summary>The scale this scaler gives a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ScaleFor(int width, int height)
    {
        if (m_UiScaleMode != ScaleMode.ScaleWithScreenSize) return m_ScaleFactor;
        float rw = MathF.Max(1f, m_ReferenceResolution.X), rh = MathF.Max(1f, m_ReferenceResolution.Y);
        float sw = Math.Max(1, width) / rw, sh = Math.Max(1, height) / rh;
        return m_ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sw, sh),
            ScreenMatchMode.Shrink => MathF.Max(sw, sh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sw), MathF.Log2(sh), m_MatchWidthOrHeight)),
        };
    }

    internal int version;

    void Touch()
    {
        version++;
        if (IsAttached && !IsDestroyed) GetComponent<Canvas>()?.rectTransformOrNull?.Sync();
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Touch();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        Touch();
    }
}
