/*
 * Shares one layout algorithm between rows and columns: callers pass the axis and whether the
 * group is vertical. CalcAlongAxis stores the group's minimum, preferred and flexible totals for
 * an axis, and SetChildrenAlongAxis reads them back, so it must run after the calculation for the
 * same axis. Along the stacking direction sizes add up and spare space is divided; across it the
 * largest child counts and each child is fitted on its own. Both use GetChildSizes, so measuring
 * and placing follow the same rules.
 */
namespace Tarvel.Engine.UI;

/// <summary>Lays children out in a row or a column with <see cref="spacing"/>, optionally controlling and expanding their sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] float m_Spacing;
    [SerializeField] bool m_ChildForceExpandWidth = true;
    [SerializeField] bool m_ChildForceExpandHeight = true;
    [SerializeField] bool m_ChildControlWidth = true;
    [SerializeField] bool m_ChildControlHeight = true;
    [SerializeField] bool m_ChildScaleWidth;
    [SerializeField] bool m_ChildScaleHeight;
    [SerializeField] bool m_ReverseArrangement;

    public float spacing { get => m_Spacing; set => m_Spacing = value; }

    /// <summary>Children share extra width (as if flexible).</summary>
    public bool childForceExpandWidth { get => m_ChildForceExpandWidth; set => m_ChildForceExpandWidth = value; }

    public bool childForceExpandHeight { get => m_ChildForceExpandHeight; set => m_ChildForceExpandHeight = value; }

    /// <summary>The group sets children's widths from their layout sizes; otherwise it only moves them.</summary>
    public bool childControlWidth { get => m_ChildControlWidth; set => m_ChildControlWidth = value; }

    public bool childControlHeight { get => m_ChildControlHeight; set => m_ChildControlHeight = value; }

    /// <summary>Children's scale counts in their size.</summary>
    public bool childScaleWidth { get => m_ChildScaleWidth; set => m_ChildScaleWidth = value; }

    public bool childScaleHeight { get => m_ChildScaleHeight; set => m_ChildScaleHeight = value; }

    /// <summary>Lay out from the last child to the first.</summary>
    public bool reverseArrangement { get => m_ReverseArrangement; set => m_ReverseArrangement = value; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool useScale = axis == 0 ? m_ChildScaleWidth : m_ChildScaleHeight;
        bool expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the stacking direction: the width of a column or the
        // height of a row.
        bool alongOther = isVertical ^ (axis == 1);
        var kids = rectChildren;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float s = axis == 0 ? child.localScale.X : child.localScale.Y;
                min *= s; preferred *= s; flexible *= s;
            }
            if (alongOther)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Each child brings one spacing and the surplus one is removed after the loop:
                // minimums 50 and 80 with spacing 10 and padding 20 give 20 + 60 + 90 - 10 = 160.
                totalMin += min + m_Spacing;
                totalPreferred += preferred + m_Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOther && kids.Count > 0)
        {
            totalMin -= m_Spacing;
            totalPreferred -= m_Spacing;
        }
        // Keeps preferred from falling below minimum, so the interpolation range in
        // SetChildrenAlongAxis is never negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        bool control = axis == 0 ? m_ChildControlWidth : m_ChildControlHeight;
        bool useScale = axis == 0 ? m_ChildScaleWidth : m_ChildScaleHeight;
        bool expand = axis == 0 ? m_ChildForceExpandWidth : m_ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        var kids = rectChildren;
        // Reversing changes only the order in which children are visited; positions still advance
        // from the left or top.
        int start = m_ReverseArrangement ? kids.Count - 1 : 0, end = m_ReverseArrangement ? -1 : kids.Count, step = m_ReverseArrangement ? -1 : 1;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = start; i != end; i += step)
            {
                var child = kids[i];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                float scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
                // Fills the inner space within the child's limits: with inner 200, minimum 50 and
                // preferred 120 the child gets 120, or 200 if it is flexible.
                float required = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                float startOffset = GetStartOffset(axis, required * scale);
                if (control) SetChildAlongAxis(child, axis, startOffset, required);
                else
                {
                    // The child keeps its own size and is aligned inside the slot it would have
                    // filled.
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    SetChildAlongAxis(child, axis, startOffset + (required - own) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With no flexible child the whole block is aligned. Padding is subtracted because
            // GetStartOffset adds it again. Otherwise the surplus is split by weight: 90 spare
            // over a total of 3 gives 30 per unit, so a child with weight 2 grows by 60.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (GetTotalFlexibleSize(axis) > 0f) itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0f;
        // Finds how far the group is between minimum and preferred: totals 100 and 200 at size 150
        // give 0.5, so a child of 40 to 80 gets 60. Below the minimum the factor stays 0 and
        // children overflow rather than shrink. Equal totals skip the division by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (int i = start; i != end; i += step)
        {
            var child = kids[i];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
            float childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // The size written to the child is unscaled, but the next child starts after the space
            // it takes up once scaled.
            pos += childSize * scale + m_Spacing;
        }
    }

    static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // An uncontrolled child has a fixed size: minimum and preferred are both its current
            // sizeDelta.
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too; they get a share of the spare space as a larger
        // slot, while their own size stays.
        if (expand) flexible = MathF.Max(flexible, 1f);
    }
}
