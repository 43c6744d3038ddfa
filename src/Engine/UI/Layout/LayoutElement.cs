/*
 * Holds sizes set by hand and reports them unchanged through ILayoutElement, so the two Calculate
 * methods have nothing to do. LayoutGroup skips the object when ignoreLayout is true, but only
 * while this component is active and enabled.
 */
namespace Tarvel.Engine.UI;

/// <summary>Overrides the sizes an element reports to layout groups (negative values leave them to others).</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] bool m_IgnoreLayout;
    /// <summary>
    /// Starting at -1 means no opinion; 0 would be a real size.
    /// </summary>
    [SerializeField] float m_MinWidth = -1f, m_MinHeight = -1f, m_PreferredWidth = -1f, m_PreferredHeight = -1f, m_FlexibleWidth = -1f, m_FlexibleHeight = -1f;
    /// <summary>
    /// One above the 0 that Text and LayoutGroup report, so values set here take precedence over
    /// theirs on the same object.
    /// </summary>
    [SerializeField] int m_LayoutPriority = 1;

    public virtual bool ignoreLayout { get => m_IgnoreLayout; set => m_IgnoreLayout = value; }

    public virtual float minWidth { get => m_MinWidth; set => m_MinWidth = value; }

    public virtual float minHeight { get => m_MinHeight; set => m_MinHeight = value; }

    public virtual float preferredWidth { get => m_PreferredWidth; set => m_PreferredWidth = value; }

    public virtual float preferredHeight { get => m_PreferredHeight; set => m_PreferredHeight = value; }

    public virtual float flexibleWidth { get => m_FlexibleWidth; set => m_FlexibleWidth = value; }

    public virtual float flexibleHeight { get => m_FlexibleHeight; set => m_FlexibleHeight = value; }

    public virtual int layoutPriority { get => m_LayoutPriority; set => m_LayoutPriority = value; }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }
}
