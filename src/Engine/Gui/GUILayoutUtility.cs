namespace Tarvel.Engine;

/// <summary>Rectangles from the immediate-mode GUI's automatic layout for controls drawn by hand.</summary>
public static class GUILayoutUtility
{
    static Rect last;

    /// <summary>A rectangle for content in a style (empty in the layout event).</summary>
    public static Rect GetRect(GUIContent content, GUIStyle style, params GUILayoutOption[] options) =>
        last = GuiLayoutEngine.GetRect(content ?? GUIContent.none, style ?? GUIStyle.none, options);

    /// <summary>A rectangle of a fixed size.</summary>
    public static Rect GetRect(float width, float height, params GUILayoutOption[] options) =>
        last = GuiLayoutEngine.GetRect(width, height, GUIStyle.none, options);

    public static Rect GetRect(float width, float height, GUIStyle style, params GUILayoutOption[] options) =>
        last = GuiLayoutEngine.GetRect(width, height, style ?? GUIStyle.none, options);

    /// <summary>The rectangle of the last automatically laid-out control.</summary>
    public static Rect GetLastRect() => last;

    internal static void Remember(Rect r) => last = r;
}
