/*
 * Asks the layout engine for a control's rectangle, then hands it with the same content and style
 * to the matching GUI call, which draws and handles input. Text and image overloads of labels,
 * boxes, buttons and toggles wrap their argument in the shared GUIContent.Temp and fall through to
 * a fuller overload, which replaces a null style and calls R. Begin and End calls must be paired,
 * as they open and close a level in GuiLayoutEngine and, for areas and scroll views, a second one
 * in GUI. R and the methods closing a row, column or scroll view record their rectangle for
 * GUILayoutUtility.GetLastRect.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// Immediate-mode GUI controls placed by automatic layout: inside areas, windows, horizontal and vertical groups
/// and scroll views, each control gets a rectangle from its content and style (and the size options given).
/// The layout event measures; the later events of the frame draw and handle input in the measured places.
/// </summary>
public static class GUILayout
{
    /// <summary>
    /// Records the rectangle as it is obtained, so GetLastRect returns this control's place right
    /// after the call. Call it once per control, since a second call would ask the engine for
    /// another place.
    /// </summary>
    static Rect R(GUIContent content, GUIStyle style, GUILayoutOption[] options)
    {
        var r = GuiLayoutEngine.GetRect(content, style, options);
        GUILayoutUtility.Remember(r);
        return r;
    }

    /// <summary>
    /// The text sits in the one shared Temp object until the control returns. Anything that called
    /// Temp again between the wrapping and the drawing would replace the text being shown.
    /// GUIContent.none is a different shared object, so reading it leaves this text alone.
    /// </summary>
    public static void Label(string text, params GUILayoutOption[] options) => Label(GUIContent.Temp(text), GUI.skin.label, options);

    public static void Label(string text, GUIStyle style, params GUILayoutOption[] options) => Label(GUIContent.Temp(text), style, options);

    public static void Label(Texture2D image, params GUILayoutOption[] options) => Label(GUIContent.Temp(image), GUI.skin.label, options);

    public static void Label(GUIContent content, params GUILayoutOption[] options) => Label(content, GUI.skin.label, options);

    public static void Label(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        // The fallback comes before R so that measuring and drawing use the same style; a
        // rectangle sized for one style need not fit content drawn in another.
        style ??= GUI.skin.label;
        GUI.Label(R(content, style, options), content, style);
    }

    public static void Box(string text, params GUILayoutOption[] options) => Box(GUIContent.Temp(text), GUI.skin.box, options);

    public static void Box(string text, GUIStyle style, params GUILayoutOption[] options) => Box(GUIContent.Temp(text), style, options);

    public static void Box(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.box;
        GUI.Box(R(content, style, options), content, style);
    }

    public static bool Button(string text, params GUILayoutOption[] options) => Button(GUIContent.Temp(text), GUI.skin.button, options);

    public static bool Button(string text, GUIStyle style, params GUILayoutOption[] options) => Button(GUIContent.Temp(text), style, options);

    public static bool Button(Texture2D image, params GUILayoutOption[] options) => Button(GUIContent.Temp(image), GUI.skin.button, options);

    public static bool Button(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.button;
        // The place is requested before GUI.Button runs, whatever the current event is, and the
        // result is GUI.Button's answer for that event alone.
        var r = R(content, style, options);
        return GUI.Button(r, content, style);
    }

    public static bool RepeatButton(string text, params GUILayoutOption[] options) => RepeatButton(GUIContent.Temp(text), GUI.skin.button, options);

    /// <summary>
    /// Measures exactly as Button does, with the same fallback style; only the GUI call that
    /// receives the rectangle differs.
    /// </summary>
    public static bool RepeatButton(GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.button;
        var r = R(content, style, options);
        return GUI.RepeatButton(r, content, style);
    }

    public static bool Toggle(bool value, string text, params GUILayoutOption[] options) => Toggle(value, GUIContent.Temp(text), GUI.skin.toggle, options);

    public static bool Toggle(bool value, string text, GUIStyle style, params GUILayoutOption[] options) => Toggle(value, GUIContent.Temp(text), style, options);

    /// <summary>
    /// The value takes no part in measuring, so switching the toggle does not change the size asked
    /// for. Nothing is stored here: the caller keeps the returned state and passes it in next time.
    /// </summary>
    public static bool Toggle(bool value, GUIContent content, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.toggle;
        var r = R(content, style, options);
        return GUI.Toggle(r, value, content, style);
    }

    /// <summary>
    /// Overloads without a maxLength pass -1, which goes on to GUI.DoText unchanged.
    /// </summary>
    public static string TextField(string text, params GUILayoutOption[] options) => TextField(text, -1, GUI.skin.textField, options);

    public static string TextField(string text, int maxLength, params GUILayoutOption[] options) => TextField(text, maxLength, GUI.skin.textField, options);

    public static string TextField(string text, GUIStyle style, params GUILayoutOption[] options) => TextField(text, -1, style, options);

    public static string TextField(string text, int maxLength, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.textField;
        // Null or empty text is measured as one blank, because GUIStyle.CalcSize sets the content
        // width of an empty string to 0. Other text is measured as it stands, so the size asked
        // for follows what has been typed.
        var r = R(GUIContent.Temp(string.IsNullOrEmpty(text) ? " " : text), style, options);
        // DoText gets the caller's text and not the measuring blank, so the blank cannot slip into
        // the edited value. Null becomes an empty string.
        return GUI.DoText(r, text ?? "", maxLength, style, multiline: false, mask: '\0');
    }

    public static string PasswordField(string password, char maskChar, params GUILayoutOption[] options) => PasswordField(password, maskChar, -1, GUI.skin.textField, options);

    public static string PasswordField(string password, char maskChar, int maxLength, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.textField;
        // Measures a run of mask characters instead of the password: four letters with '*' are
        // measured as "****". The length is held at 1 or more, so a null or empty password is
        // measured as "*" and not as an empty string.
        var r = R(GUIContent.Temp(new string(maskChar, Math.Max(1, password?.Length ?? 0))), style, options);
        return GUI.DoText(r, password ?? "", maxLength, style, multiline: false, mask: maskChar);
    }

    public static string TextArea(string text, params GUILayoutOption[] options) => TextArea(text, -1, GUI.skin.textArea, options);

    public static string TextArea(string text, GUIStyle style, params GUILayoutOption[] options) => TextArea(text, -1, style, options);

    /// <summary>
    /// Shares GUI.DoText with TextField and measures empty text as a blank for the same reason; the
    /// fallback style and the multiline flag are what differ.
    /// </summary>
    public static string TextArea(string text, int maxLength, GUIStyle style, params GUILayoutOption[] options)
    {
        style ??= GUI.skin.textArea;
        var r = R(GUIContent.Temp(string.IsNullOrEmpty(text) ? " " : text), style, options);
        return GUI.DoText(r, text ?? "", maxLength, style, multiline: true, mask: '\0');
    }

    public static float HorizontalSlider(float value, float leftValue, float rightValue, params GUILayoutOption[] options) =>
        HorizontalSlider(value, leftValue, rightValue, GUI.skin.horizontalSlider, GUI.skin.horizontalSliderThumb, options);

    public static float HorizontalSlider(float value, float leftValue, float rightValue, GUIStyle slider, GUIStyle thumb, params GUILayoutOption[] options)
    {
        // The content is empty, so the size has to come from the style and the options. The same
        // null fallback is applied here and in the GUI call, which keeps the measured and drawn
        // styles equal.
        var r = R(GUIContent.none, slider ?? GUI.skin.horizontalSlider, options);
        return GUI.HorizontalSlider(r, value, leftValue, rightValue, slider ?? GUI.skin.horizontalSlider, thumb ?? GUI.skin.horizontalSliderThumb);
    }

    public static float VerticalSlider(float value, float topValue, float bottomValue, params GUILayoutOption[] options)
    {
        // This style serves only to measure; GUI.VerticalSlider receives just the rectangle and
        // the values.
        var r = R(GUIContent.none, GUI.skin.verticalSlider, options);
        return GUI.VerticalSlider(r, value, topValue, bottomValue);
    }

    /// <summary>A gap of <paramref name="pixels"/> along the current group.</summary>
    public static void Space(float pixels) => GuiLayoutEngine.Space(pixels);

    /// <summary>A gap that takes all the room the group has left.</summary>
    public static void FlexibleSpace() => GuiLayoutEngine.FlexibleSpace();

    public static void BeginHorizontal(params GUILayoutOption[] options) => BeginHorizontal(GUIStyle.none, options);

    /// <summary>Lays the controls until <see cref="EndHorizontal"/> out in a row.</summary>
    public static void BeginHorizontal(GUIStyle style, params GUILayoutOption[] options)
    {
        var r = GuiLayoutEngine.BeginGroup(false, style ?? GUIStyle.none, options);
        // The background is drawn now, before the controls of the row, so that they appear on top
        // of it. The null test is needed because only the argument to BeginGroup was replaced,
        // while style itself may still be null.
        if (Event.current?.type == EventType.Repaint && style is not null && !style.isNone) style.Draw(r, false, false, false, false);
    }

    /// <summary>
    /// EndGroup returns the rectangle of the whole group, so from here on GetLastRect gives the row
    /// and no longer the last control inside it.
    /// </summary>
    public static void EndHorizontal() => GUILayoutUtility.Remember(GuiLayoutEngine.EndGroup());

    public static void BeginVertical(params GUILayoutOption[] options) => BeginVertical(GUIStyle.none, options);

    /// <summary>Lays the controls until <see cref="EndVertical"/> out in a column.</summary>
    public static void BeginVertical(GUIStyle style, params GUILayoutOption[] options)
    {
        // True asks for a column, where BeginHorizontal passes false; that flag is the only
        // difference between the two.
        var r = GuiLayoutEngine.BeginGroup(true, style ?? GUIStyle.none, options);
        if (Event.current?.type == EventType.Repaint && style is not null && !style.isNone) style.Draw(r, false, false, false, false);
    }

    /// <summary>
    /// Makes the same calls as EndHorizontal: the direction is given only when a group begins.
    /// </summary>
    public static void EndVertical() => GUILayoutUtility.Remember(GuiLayoutEngine.EndGroup());

    public static void BeginArea(Rect screenRect) => BeginArea(screenRect, GUIContent.none, GUIStyle.none);

    public static void BeginArea(Rect screenRect, GUIStyle style) => BeginArea(screenRect, GUIContent.none, style);

    /// <summary>An area of its own at a fixed rectangle: controls until <see cref="EndArea"/> are laid out inside it.</summary>
    public static void BeginArea(Rect screenRect, GUIContent content, GUIStyle style)
    {
        GUI.BeginGroup(screenRect, content ?? GUIContent.none, style ?? GUIStyle.none);
        // The layout area starts at (0, 0) because GUI.BeginGroup has already moved the origin to
        // the area's corner. For a screenRect at (100, 50) sized 200 by 80, controls are laid out
        // in (0, 0, 200, 80).
        GuiLayoutEngine.BeginArea(new Rect(0, 0, screenRect.width, screenRect.height), style ?? GUIStyle.none);
    }

    public static void EndArea()
    {
        // Closes in the reverse order of BeginArea, the layout area first and then the GUI group
        // around it. No rectangle is recorded here.
        GuiLayoutEngine.EndArea();
        GUI.EndGroup();
    }

    /// <summary>
    /// The caller must keep the returned position and pass it in again next time, as it is not
    /// stored here.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GUILayoutOption[] options) =>
        BeginScrollView(scrollPosition, false, false, GUI.skin.horizontalScrollbar, GUI.skin.verticalScrollbar, GUI.skin.scrollView, options);

    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical, params GUILayoutOption[] options) =>
        BeginScrollView(scrollPosition, alwaysShowHorizontal, alwaysShowVertical, GUI.skin.horizontalScrollbar, GUI.skin.verticalScrollbar, GUI.skin.scrollView, options);

    public static Vector2 BeginScrollView(Vector2 scrollPosition, GUIStyle horizontalScrollbar, GUIStyle verticalScrollbar, params GUILayoutOption[] options) =>
        BeginScrollView(scrollPosition, false, false, horizontalScrollbar, verticalScrollbar, GUI.skin.scrollView, options);

    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical, GUIStyle horizontalScrollbar, GUIStyle verticalScrollbar, params GUILayoutOption[] options) =>
        BeginScrollView(scrollPosition, alwaysShowHorizontal, alwaysShowVertical, horizontalScrollbar, verticalScrollbar, GUI.skin.scrollView, options);

    /// <summary>
    /// A scroll view that fills the room it gets; its contents (until <see cref="EndScrollView"/>) are laid out at least as
    /// tall as the view, so a flexible space first pushes few controls to the bottom. Scroll bars with the
    /// <see cref="GUIStyle.none"/> style stay hidden.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool alwaysShowHorizontal, bool alwaysShowVertical, GUIStyle horizontalScrollbar,
        GUIStyle verticalScrollbar, GUIStyle background, params GUILayoutOption[] options)
    {
        horizontalScrollbar ??= GUIStyle.none;
        verticalScrollbar ??= GUIStyle.none;
        // Room to reserve for each bar: 0 when hidden, else the style's fixed size but at least
        // 12. A fixedWidth of 0 gives 12 and one of 16 gives 16. Hidden means the shared
        // GUIStyle.none object itself, which a null style has just become; a copy of it still
        // counts as visible.
        float vbar = verticalScrollbar.isNone ? 0f : MathF.Max(verticalScrollbar.fixedWidth, 12f);
        float hbar = horizontalScrollbar.isNone ? 0f : MathF.Max(horizontalScrollbar.fixedHeight, 12f);
        var entry = GuiLayoutEngine.BeginScroll(background ?? GUIStyle.none, options, vbar, hbar);
        // While the layout event is still measuring there is no final rectangle to use, so a
        // separate GUI call opens the view from the scroll position alone.
        if (GuiLayoutEngine.InLayout) return GUI.BeginMeasuredScrollView(scrollPosition);
        // Without an entry, the view falls back to an empty rectangle and zero content size
        // instead of failing.
        var rect = entry?.rect ?? default;
        var content = entry?.contentSize ?? Vector2.Zero;
        // The content rectangle starts at (0, 0) and has the measured size, so positions inside
        // the view count from the top left of the content.
        return GUI.BeginScrollView(rect, scrollPosition, new Rect(0, 0, content.X, content.Y), alwaysShowHorizontal, alwaysShowVertical, horizontalScrollbar, verticalScrollbar, background);
    }

    public static void EndScrollView()
    {
        // Mirrors BeginScrollView, which opens the layout group first and the GUI view second.
        // This also runs in the layout event, where it pairs with BeginMeasuredScrollView. The
        // recorded rectangle is then that of the whole view.
        GUI.EndScrollView();
        GUILayoutUtility.Remember(GuiLayoutEngine.EndGroup());
    }

    /// <summary>A window laid out automatically inside its rectangle (see <see cref="GUI.Window(int, Rect, GUI.WindowFunction, GUIContent, GUIStyle)"/>).</summary>
    public static Rect Window(int id, Rect screenRect, GUI.WindowFunction func, string text, params GUILayoutOption[] options) =>
        GUI.Window(id, screenRect, func, GUIContent.Temp(text), GUI.skin.window);

    public static Rect Window(int id, Rect screenRect, GUI.WindowFunction func, string text, GUIStyle style, params GUILayoutOption[] options) =>
        GUI.Window(id, screenRect, func, GUIContent.Temp(text), style);

    /// <summary>
    /// The result is the rectangle GUI.Window returns; unlike the controls above, a window does not
    /// go through R and so records no last rectangle here.
    /// </summary>
    public static Rect Window(int id, Rect screenRect, GUI.WindowFunction func, GUIContent content, GUIStyle style, params GUILayoutOption[] options) =>
        GUI.Window(id, screenRect, func, content, style);

    /// <summary>
    /// An option is only a kind and a number, Width(120f) being FixedWidth with 120; it has no
    /// effect until passed to a control or group.
    /// </summary>
    public static GUILayoutOption Width(float width) => new(GUILayoutOption.Kind.FixedWidth, width);

    public static GUILayoutOption Height(float height) => new(GUILayoutOption.Kind.FixedHeight, height);

    public static GUILayoutOption MinWidth(float minWidth) => new(GUILayoutOption.Kind.MinWidth, minWidth);

    public static GUILayoutOption MaxWidth(float maxWidth) => new(GUILayoutOption.Kind.MaxWidth, maxWidth);

    public static GUILayoutOption MinHeight(float minHeight) => new(GUILayoutOption.Kind.MinHeight, minHeight);

    public static GUILayoutOption MaxHeight(float maxHeight) => new(GUILayoutOption.Kind.MaxHeight, maxHeight);

    /// <summary>
    /// The flag is stored as 1 or 0 because an option carries a float. False still creates an
    /// option with value 0, which is distinct from giving no option at all.
    /// </summary>
    public static GUILayoutOption ExpandWidth(bool expand) => new(GUILayoutOption.Kind.StretchWidth, expand ? 1f : 0f);

    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOption.Kind.StretchHeight, expand ? 1f : 0f);
}
