using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// Places its active child rectangles (those not ignoring layout) inside its own rectangle less
/// <see cref="padding"/>, aligned by <see cref="childAlignment"/>. Layout runs every frame before drawing and
/// hit testing; <see cref="Canvas.ForceUpdateCanvases"/> runs it at once.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutController
{
    [SerializeField] RectOffset m_Padding = new();
    [SerializeField] TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> children = new();
    Vector2 totalMin, totalPreferred, totalFlexible;

    public RectOffset padding { get => m_Padding; set => m_Padding = value ?? new RectOffset(); }

    public TextAnchor childAlignment { get => m_ChildAlignment; set => m_ChildAlignment = value; }

    /// <summary>The children laid out, in sibling order (valid during and after a layout pass).</summary>
    protected List<RectTransform> rectChildren => children;

    public virtual float minWidth => totalMin.X;

    public virtual float preferredWidth => totalPreferred.X;

    public virtual float flexibleWidth => totalFlexible.X;

    public virtual float minHeight => totalMin.Y;

    public virtual float preferredHeight => totalPreferred.Y;

    public virtual float flexibleHeight => totalFlexible.Y;

    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        foreach (var t in transform)
        {
            if (t is not RectTransform rt || !t.sceneObject.activeInHierarchy) continue;
            var ig = t.sceneObject.GetComponent<ILayoutIgnorer>();
            if (ig is Behaviour b && b.isActiveAndEnabled && ig.ignoreLayout) continue;
            children.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMinValue, float totalPreferredValue, float totalFlexibleValue, int axis)
    {
        if (axis == 0) { totalMin.X = totalMinValue; totalPreferred.X = totalPreferredValue; totalFlexible.X = totalFlexibleValue; }
        else { totalMin.Y = totalMinValue; totalPreferred.Y = totalPreferredValue; totalFlexible.Y = totalFlexibleValue; }
    }

    /// <summary>0 left or top, 0.5 centre, 1 right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)m_ChildAlignment % 3) * 0.5f : ((int)m_ChildAlignment / 3) * 0.5f;

    /// <summary>Distance from the left (or top) edge where content of the given size starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? m_Padding.horizontal : m_Padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        return (axis == 0 ? m_Padding.left : m_Padding.top) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along one axis at <paramref name="pos"/> from the top-left corner (x right, y down), optionally sizing it.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        if (rect is null) return;
        rect.anchorMin = new Vector2(axis == 0 ? 0f : rect.anchorMin.X, axis == 1 ? 1f : rect.anchorMin.Y);
        rect.anchorMax = new Vector2(axis == 0 ? 0f : rect.anchorMax.X, axis == 1 ? 1f : rect.anchorMax.Y);
        var sd = rect.sizeDelta;
        float s = size ?? (axis == 0 ? sd.X : sd.Y);
        if (size.HasValue)
        {
            if (axis == 0) sd.X = s; else sd.Y = s;
            rect.sizeDelta = sd;
        }
        var ap = rect.anchoredPosition;
        if (axis == 0) ap.X = pos + s * rect.pivot.X;
        else ap.Y = -pos - s * (1f - rect.pivot.Y);
        rect.anchoredPosition = ap;
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        CanvasUpdate.Register(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        CanvasUpdate.Unregister(this);
    }
}
