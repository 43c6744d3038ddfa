using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// Something a canvas draws: it fills its mesh in its rectangle's local space (<see cref="OnPopulateMesh"/>),
/// which is rebuilt only when marked dirty. Colour, material and main texture decide how it draws; a graphic
/// with <see cref="raycastTarget"/> can be hit by the pointer.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    static readonly VertexHelper sharedHelper = new();
    static readonly List<BaseMeshEffect> effects = new();

    [SerializeField] Color m_Color = Color.white;
    [SerializeField] Material? m_Material;
    [SerializeField] bool m_RaycastTarget = true;
    [SerializeField] Vector4 m_RaycastPadding;

    CanvasRenderer? renderer;
    internal UIVertex[] meshVerts = [];
    internal int[] meshIndices = [];
    internal int meshVertCount, meshIndexCount;
    internal bool verticesDirty = true, materialDirty = true;
    internal float builtPixelsPerUnit = -1f;
    internal int builtAtlasGeneration = -1;
    internal Rect builtRect;
    internal ColorTween tween;

    /// <summary>Base colour; texts and images tint their vertices with it.</summary>
    public virtual Color color
    {
        get => m_Color;
        set
        {
            if (m_Color == value) return;
            m_Color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material drawn with; <see cref="defaultMaterial"/> unless set. Setting none resets it to the default.</summary>
    public virtual Material material
    {
        get => m_Material.IsAlive() ? m_Material! : defaultMaterial;
        set
        {
            var v = value == defaultMaterial ? null : value;
            if (m_Material == v) return;
            m_Material = v;
            SetMaterialDirty();
        }
    }

    /// <summary>The default UI material.</summary>
    public virtual Material defaultMaterial => UIMaterials.Default;

    /// <summary>The material actually used when drawing.</summary>
    public virtual Material materialForRendering => material;

    /// <summary>The texture drawn (white when none).</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget { get => m_RaycastTarget; set => m_RaycastTarget = value; }

    /// <summary>Shrinks (positive) or grows (negative) the hit area: left, bottom, right, top.</summary>
    public Vector4 raycastPadding { get => m_RaycastPadding; set => m_RaycastPadding = value; }

    /// <summary>Per-graphic tint and alpha kept apart from <see cref="color"/>.</summary>
    public CanvasRenderer canvasRenderer => renderer ??= new CanvasRenderer();

    /// <summary>The nearest canvas above (or on) this graphic.</summary>
    public Canvas? canvas => IsAttached ? sceneObject.GetComponentInParent<Canvas>(true) : null;

    /// <summary>Order of this graphic in its canvas's last drawing (-1 when it was not drawn).</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>The mesh must be filled again before the next draw.</summary>
    public virtual void SetVerticesDirty() => verticesDirty = true;

    public virtual void SetMaterialDirty() => materialDirty = true;

    /// <summary>Layout groups above must lay out again.</summary>
    public virtual void SetLayoutDirty() => CanvasUpdate.MarkLayoutDirty();

    public virtual void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
        SetLayoutDirty();
    }

    /// <summary>Sizes the rectangle to the graphic's natural size (sprite or texture pixels); nothing by default.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Fills the mesh: by default a quad over the rectangle in <see cref="color"/>.</summary>
    protected internal virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        vh.AddQuad(r.min, r.max, color, Vector2.Zero, Vector2.One);
    }

    /// <summary>The rectangle in local space.</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>True when the screen point hits this graphic, honouring every raycast filter above it.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            bool ignoreParents = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ICanvasRaycastFilter f || comps[i].IsDestroyed) continue;
                if (comps[i] is ToggleComponent tc && !tc.enabled) continue;
                if (!f.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
                if (comps[i] is CanvasGroup g && g.ignoreParentGroups) ignoreParents = true;
            }
            if (ignoreParents)
            {
                // Groups above no longer count; other filters (masks) still do.
                for (var u = t.parent; u is not null; u = u.parent)
                {
                    var cs = u.sceneObject.components;
                    for (int i = 0; i < cs.Count; i++)
                    {
                        if (cs[i] is CanvasGroup || cs[i] is not ICanvasRaycastFilter f2 || cs[i].IsDestroyed) continue;
                        if (cs[i] is ToggleComponent tc2 && !tc2.enabled) continue;
                        if (!f2.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
                    }
                }
                return true;
            }
        }
        return true;
    }

    /// <summary>Fades the renderer tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        if (!useAlpha && !useRGB) return;
        var from = canvasRenderer.GetColor();
        var to = targetColor;
        if (!useRGB) to = new Color(from.r, from.g, from.b, to.a);
        if (!useAlpha) to.a = from.a;
        if (duration <= 0f || !isActiveAndEnabled)
        {
            canvasRenderer.SetColor(to);
            tween = default;
            return;
        }
        tween = new ColorTween(from, to, duration, ignoreTimeScale);
        CanvasUpdate.AddTween(this);
    }

    /// <summary>Fades the renderer alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = canvasRenderer.GetColor();
        CrossFadeColor(new Color(c.r, c.g, c.b, alpha), duration, ignoreTimeScale, true, false);
    }

    internal void StepTween()
    {
        if (!tween.active) return;
        tween.elapsed += tween.unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = tween.duration <= 0f ? 1f : Math.Clamp(tween.elapsed / tween.duration, 0f, 1f);
        canvasRenderer.SetColor(Color.Lerp(tween.from, tween.to, t));
        if (t >= 1f) tween.active = false;
    }

    /// <summary>Builds the mesh when dirty; <paramref name="pixelsPerUnit"/> is the screen density it will be drawn at.</summary>
    internal void EnsureMesh(float pixelsPerUnit)
    {
        var r = rectTransform.rect;
        if (r != builtRect) verticesDirty = true;
        if (NeedsRebuild(pixelsPerUnit)) verticesDirty = true;
        if (!verticesDirty) return;
        verticesDirty = false;
        builtRect = r;
        builtPixelsPerUnit = pixelsPerUnit;
        builtAtlasGeneration = GlyphAtlas.generation;
        var vh = sharedHelper;
        vh.Clear();
        currentPixelsPerUnit = pixelsPerUnit;
        try { OnPopulateMesh(vh); }
        catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnPopulateMesh on '{name}'"); vh.Clear(); }
        sceneObject.GetComponents(effects);
        foreach (var fx in effects)
        {
            if (!fx.isActiveAndEnabled) continue;
            try { fx.ModifyMesh(vh); }
            catch (Exception e) { Log.Exception(e, $"{fx.GetType().Name}.ModifyMesh on '{name}'"); }
        }
        effects.Clear();
        meshVertCount = vh.currentVertCount;
        meshIndexCount = vh.currentIndexCount;
        if (meshVerts.Length < meshVertCount) meshVerts = new UIVertex[Math.Max(meshVertCount, meshVerts.Length * 2)];
        if (meshIndices.Length < meshIndexCount) meshIndices = new int[Math.Max(meshIndexCount, meshIndices.Length * 2)];
        vh.Vertices.CopyTo(meshVerts);
        vh.Indices.CopyTo(meshIndices);
    }

    /// <summary>Screen pixels per local unit during <see cref="OnPopulateMesh"/> (texts rasterise at it).</summary>
    internal float currentPixelsPerUnit = 1f;

    /// <summary>Whether the mesh depends on something other than the dirty flags (texts: density and atlas).</summary>
    internal virtual bool NeedsRebuild(float pixelsPerUnit) => false;

    /// <summary>Draws nothing when true (fully transparent simple graphics).</summary>
    internal virtual bool InvisibleByColor => false;

    internal override void EngineEnable()
    {
        base.EngineEnable();
        SetAllDirty();
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        SetLayoutDirty();
        depth = -1;
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        var s = (Graphic)source;
        canvasRenderer.SetColor(s.canvasRenderer.GetColor());
        canvasRenderer.cull = s.canvasRenderer.cull;
        verticesDirty = materialDirty = true;
    }
}

/// <summary>A running colour fade of a graphic's renderer tint.</summary>
internal struct ColorTween(Color from, Color to, float duration, bool unscaled)
{
    public Color from = from, to = to;
    public float duration = duration, elapsed;
    public bool unscaled = unscaled, active = true;
}
