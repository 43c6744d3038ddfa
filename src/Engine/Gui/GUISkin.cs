/*
 * Holds one replaceable style per kind of GUI control, which the layout and drawing code reads
 * when a caller gives no style. Lookup by name walks the styles through All and compares each
 * style's own name, not the property that holds it. FindStyle answers null for an unknown name,
 * while GetStyle builds on it and falls back to the label style.
 */
namespace Tarvel.Engine;

/// <summary>The styles immediate-mode GUI controls use by default, and the skin's font.</summary>
public sealed class GUISkin
{
    /// <summary>Pixel size of texts whose style has no size of its own.</summary>
    public const int DefaultFontSize = 13;

    /// <summary>
    /// Used by GUIStyle.lineHeight when a style has no font of its own; if this is null too,
    /// Font.GetDefault is used.
    /// </summary>
    public Font? font { get; set; }

    public GUIStyle box { get; set; } = new() { name = "box" };
    public GUIStyle label { get; set; } = new() { name = "label" };
    public GUIStyle button { get; set; } = new() { name = "button" };
    public GUIStyle toggle { get; set; } = new() { name = "toggle" };
    public GUIStyle textField { get; set; } = new() { name = "textfield" };
    public GUIStyle textArea { get; set; } = new() { name = "textarea" };
    public GUIStyle window { get; set; } = new() { name = "window" };
    public GUIStyle horizontalSlider { get; set; } = new() { name = "horizontalslider" };
    public GUIStyle horizontalSliderThumb { get; set; } = new() { name = "horizontalsliderthumb" };
    public GUIStyle verticalSlider { get; set; } = new() { name = "verticalslider" };
    public GUIStyle verticalSliderThumb { get; set; } = new() { name = "verticalsliderthumb" };
    public GUIStyle horizontalScrollbar { get; set; } = new() { name = "horizontalscrollbar" };
    public GUIStyle horizontalScrollbarThumb { get; set; } = new() { name = "horizontalscrollbarthumb" };
    public GUIStyle verticalScrollbar { get; set; } = new() { name = "verticalscrollbar" };
    public GUIStyle verticalScrollbarThumb { get; set; } = new() { name = "verticalscrollbarthumb" };
    public GUIStyle scrollView { get; set; } = new() { name = "scrollview" };

    /// <summary>A style of this skin by name (case-insensitive); none when unknown.</summary>
    public GUIStyle? FindStyle(string styleName)
    {
        // The first match in the order of All wins when names repeat. Styles must not be null,
        // since the name is read without a check. A null styleName matches no named style.
        foreach (var s in All())
            if (string.Equals(s.name, styleName, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>The style of that name, else the label style (logged).</summary>
    public GUIStyle GetStyle(string styleName)
    {
        var s = FindStyle(styleName);
        if (s is not null) return s;
        Log.Warning($"Unable to find style '{styleName}' in skin");
        // This is the skin's own label object, not a copy, so changing the result changes every
        // label that uses it.
        return label;
    }

    /// <summary>
    /// A style property added to the skin must be listed here too, or FindStyle cannot find it.
    /// </summary>
    IEnumerable<GUIStyle> All()
    {
        yield return box; yield return label; yield return button; yield return toggle; yield return textField; yield return textArea;
        yield return window; yield return horizontalSlider; yield return horizontalSliderThumb; yield return verticalSlider;
        yield return verticalSliderThumb; yield return horizontalScrollbar; yield return horizontalScrollbarThumb;
        yield return verticalScrollbar; yield return verticalScrollbarThumb; yield return scrollView;
    }
}
