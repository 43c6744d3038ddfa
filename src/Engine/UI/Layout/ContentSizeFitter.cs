/*
 * Resizes its own rectangle one axis at a time to the minimum or preferred size that LayoutUtility
 * reports for it. It keeps no measurement, and a changed fit mode is only read at the next
 * SetLayout call.
 */
namespace Tarvel.Engine.UI;

/// <summary>Sizes its own rectangle to its layout size (a text's preferred size, a layout group's total).</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    [SerializeField] FitMode m_HorizontalFit = FitMode.Unconstrained;
    [SerializeField] FitMode m_VerticalFit = FitMode.Unconstrained;

    public FitMode horizontalFit { get => m_HorizontalFit; set => m_HorizontalFit = value; }

    public FitMode verticalFit { get => m_VerticalFit; set => m_VerticalFit = value; }

    public virtual void SetLayoutHorizontal() => Fit(0, m_HorizontalFit);

    public virtual void SetLayoutVertical() => Fit(1, m_VerticalFit);

    void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis is left untouched, so its size stays whatever the anchors or other
        // code made it.
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        // Registration lasts only while the component is enabled; EngineDisable takes it back.
        CanvasUpdate.Register(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        CanvasUpdate.Unregister(this);
    }
}
