/*
 * Answers size queries for layout on axis 0 (width) or any other axis value (height). The public
 * getters pass Get a selector from 0 to 5, and Get collects the element's components, reads the
 * chosen property through Value and keeps one result. Queries share one static list, so they must
 * not nest or run on several threads at once.
 */
namespace Tarvel.Engine.UI;

/// <summary>Reads the layout sizes of an element from its layout components (highest priority wins, then the largest value).</summary>
public static class LayoutUtility
{
    static readonly List<ILayoutElement> elements = new();

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, 0, 0f);

    /// <summary>
    /// Preferred is raised to the minimum: minimum 40 with preferred 25 gives 40.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, 0, 0f), Get(rect, 1, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 2, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, 3, 0f);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, 3, 0f), Get(rect, 4, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 5, 0f);

    static float Value(ILayoutElement e, int which) => which switch
    {
        0 => e.minWidth,
        1 => e.preferredWidth,
        2 => e.flexibleWidth,
        3 => e.minHeight,
        4 => e.preferredHeight,
        _ => e.flexibleHeight,
    };

    static float Get(RectTransform rect, int which, float fallback)
    {
        if (rect is null || !rect.IsAttached) return fallback;
        elements.Clear();
        rect.sceneObject.GetComponents(elements);
        float result = fallback;
        int priority = int.MinValue;
        foreach (var e in elements)
        {
            if (e is Behaviour b && !b.isActiveAndEnabled) continue;
            float v = Value(e, which);
            // A negative value drops out before priorities are compared, so priority 5 with -1
            // still lets priority 1 with 30 supply the result.
            if (v < 0f) continue;
            int p = e.layoutPriority;
            if (p > priority)
            {
                result = v;
                priority = p;
            }
            else if (p == priority && v > result) result = v;
        }
        // Emptied again so the static list does not keep components alive between queries.
        elements.Clear();
        return result;
    }
}
