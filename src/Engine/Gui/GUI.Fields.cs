/*
 * Handles text entry and value dragging for the immediate-mode GUI, where each call processes the
 * current event and returns the possibly changed value, which the caller passes back next time.
 * The text entry points funnel into DoText, which sends key events through Edit to EditCore and
 * draws the caret on repaint. Sliders and scroll bars share Slider, which turns a value into a
 * thumb position and a mouse position back into a value. Between events, focus and drag ownership
 * live in GuiState, the caret and selection in GuiTextEditor, and the grab offsets in a dictionary
 * keyed by control id.
 */
using System.Numerics;

namespace Tarvel.Engine;

public static partial class GUI
{
    /// <summary>
    /// Passing -1 turns the length limit off, because EditCore tests the limit only when it is zero
    /// or more.
    /// </summary>
    public static string TextField(Rect position, string text) => TextField(position, text, -1, skin.textField);

    public static string TextField(Rect position, string text, int maxLength) => TextField(position, text, maxLength, skin.textField);

    public static string TextField(Rect position, string text, GUIStyle style) => TextField(position, text, -1, style);

    /// <summary>A one-line text field: click to focus, type to edit; returns the new text.</summary>
    public static string TextField(Rect position, string text, int maxLength, GUIStyle style) => DoText(position, text ?? "", maxLength, style ?? skin.textField, multiline: false, mask: '\0');

    public static string PasswordField(Rect position, string password, char maskChar) => PasswordField(position, password, maskChar, -1, skin.textField);

    /// <summary>A text field that shows <paramref name="maskChar"/> for every character.</summary>
    public static string PasswordField(Rect position, string password, char maskChar, int maxLength, GUIStyle style) =>
        DoText(position, password ?? "", maxLength, style ?? skin.textField, multiline: false, mask: maskChar);

    public static string TextArea(Rect position, string text) => TextArea(position, text, -1, skin.textArea);

    public static string TextArea(Rect position, string text, GUIStyle style) => TextArea(position, text, -1, style);

    /// <summary>A multi-line text field (Enter adds a line).</summary>
    public static string TextArea(Rect position, string text, int maxLength, GUIStyle style) => DoText(position, text ?? "", maxLength, style ?? skin.textArea, multiline: true, mask: '\0');

    /// <summary>
    /// Runs one event for a text field and returns the text, which differs from the argument only
    /// after an edit in a KeyDown event. The control id is requested before the switch, whatever
    /// the event type, and ties this call to the focus and drag state left by earlier events.
    /// </summary>
    internal static string DoText(Rect position, string text, int maxLength, GUIStyle style, bool multiline, char mask)
    {
        int id = GUIUtility.GetControlID(FocusType.Keyboard);
        var e = E;
        bool focused = GuiState.keyboardControl == id;
        // Focus can also arrive without a click, for example through FocusControl. The editor
        // state then still belongs to another id, so it is claimed here with the caret at the end
        // of the text.
        if (focused && GuiTextEditor.id != id) GuiTextEditor.Focus(id, text.Length);
        // The masked string has the same length as the text, so an index found in what is shown is
        // also valid in the real text.
        var content = GUIContent.Temp(mask != '\0' ? new string(mask, text.Length) : text);
        switch (e.type)
        {
            case EventType.MouseDown:
                if (!GuiState.enabled || e.button != 0 || !Hit(position)) break;
                GuiState.keyboardControl = id;
                GuiState.hotControl = id;
                GuiTextEditor.Focus(id, IndexAt(position, content.text, style, e.mousePosition));
                e.Use();
                break;
            case EventType.MouseDrag:
                if (GuiState.hotControl != id) break;
                // Moves the cursor end and leaves the select end alone, so dragging stretches the
                // selection.
                GuiTextEditor.cursor = IndexAt(position, content.text, style, e.mousePosition);
                e.Use();
                break;
            case EventType.MouseUp:
                if (GuiState.hotControl != id) break;
                // Releasing the mouse ends the drag but leaves keyboardControl set, so typing goes
                // on working.
                GuiState.hotControl = 0;
                e.Use();
                break;
            case EventType.KeyDown:
                if (!focused || !GuiState.enabled) break;
                string edited = Edit(e, text, maxLength, multiline);
                // Caret moves return the same string instance, and replacing a character with
                // itself gives an equal one; neither counts as a change.
                if (!ReferenceEquals(edited, text) && edited != text)
                {
                    text = edited;
                    GuiState.changed = true;
                }
                break;
            case EventType.Repaint:
                style.Draw(position, content, id);
                // Drawn after the style so that the caret or highlight lies over the background
                // and text.
                if (focused) DrawCaret(position, content.text, style);
                break;
        }
        return text;
    }

    /// <summary>
    /// Maps a mouse position to a character index through the same padded rectangle and layout that
    /// DrawCaret uses. The y axis is flipped: in an inner height of 20, a mouse 5 below the top
    /// becomes 15.
    /// </summary>
    static int IndexAt(Rect position, string shown, GUIStyle style, Vector2 mouse)
    {
        var inner = style.padding.Remove(position);
        var layout = GuiDraw.LayoutFor(inner, shown, style);
        // Layout space is y up inside the rectangle.
        return layout.IndexAt(new Vector2(mouse.X - inner.x, inner.height - (mouse.Y - inner.y)));
    }

    static string Edit(Event e, string text, int maxLength, bool multiline)
    {
        // The caller may pass a shorter text than at the last event. A stored cursor of 8 with
        // "abc" becomes 3; unclamped, it would make Remove or Insert throw.
        int cur = Math.Clamp(GuiTextEditor.cursor, 0, text.Length);
        int sel = Math.Clamp(GuiTextEditor.select, 0, text.Length);
        string result = EditCore(e, text, maxLength, multiline, ref cur, ref sel);
        GuiTextEditor.cursor = cur;
        GuiTextEditor.select = sel;
        return result;
    }

    /// <summary>
    /// Removes the selection, whichever end the cursor is at, and collapses both ends to its start.
    /// With "hello", cur 4 and sel 1, "ell" goes, "ho" is returned and both become 1. An empty
    /// selection returns the same string.
    /// </summary>
    static string Cut(string t, ref int cur, ref int sel)
    {
        if (cur == sel) return t;
        int a = Math.Min(cur, sel), b = Math.Max(cur, sel);
        cur = sel = a;
        return t.Remove(a, b - a);
    }

    /// <summary>
    /// Editing keys are matched first and return at once; other keys fall through to the typed
    /// character. The selection lies between cur and sel, which must both be within the text on
    /// entry and stay so on return.
    /// </summary>
    static string EditCore(Event e, string text, int maxLength, bool multiline, ref int cur, ref int sel)
    {
        bool shift = e.shift;
        switch (e.keyCode)
        {
            case KeyCode.Backspace:
                e.Use();
                if (cur != sel) return Cut(text, ref cur, ref sel);
                if (cur == 0) return text;
                cur--;
                sel = cur;
                return text.Remove(cur, 1);
            case KeyCode.Delete:
                e.Use();
                if (cur != sel) return Cut(text, ref cur, ref sel);
                return cur < text.Length ? text.Remove(cur, 1) : text;
            case KeyCode.LeftArrow:
                e.Use();
                // With shift, sel stays behind as the anchor: in "abc" with both at 2, shift and
                // left gives cur 1, sel 2, which selects "b".
                cur = Math.Max(0, cur - 1);
                if (!shift) sel = cur;
                return text;
            case KeyCode.RightArrow:
                e.Use();
                cur = Math.Min(text.Length, cur + 1);
                if (!shift) sel = cur;
                return text;
            case KeyCode.Home:
                e.Use();
                cur = 0;
                if (!shift) sel = cur;
                return text;
            case KeyCode.End:
                e.Use();
                cur = text.Length;
                if (!shift) sel = cur;
                return text;
            // Without control, this case does not match and A is typed as an ordinary character.
            case KeyCode.A when e.control:
                e.Use();
                sel = 0;
                cur = text.Length;
                return text;
        }
        char c = e.character;
        if (c == '\0') return text;
        if (c == '\n' || c == '\r')
        {
            // Returns before Use, so Enter in a one-line field remains available to code that runs
            // later in the same event.
            if (!multiline) return text;
            c = '\n';
        }
        else if (char.IsControl(c)) return text;
        e.Use();
        // Restarting the blink shows the caret straight after typing.
        GuiTextEditor.blinkStart = Time.unscaledTime;
        // The selection is cut before the length test, so a full field still accepts a
        // replacement: with a limit of 5, typing x over "ell" in "hello" gives "hxo". With nothing
        // selected, the character is dropped though the event is used.
        text = Cut(text, ref cur, ref sel);
        if (maxLength >= 0 && text.Length >= maxLength) return text;
        text = text.Insert(cur, c.ToString());
        cur++;
        sel = cur;
        return text;
    }

    static void DrawCaret(Rect position, string shown, GUIStyle style)
    {
        var inner = style.padding.Remove(position);
        var layout = GuiDraw.LayoutFor(inner, shown, style);
        int cur = Math.Clamp(GuiTextEditor.cursor, 0, shown.Length), sel = Math.Clamp(GuiTextEditor.select, 0, shown.Length);
        var textColor = style.focused.textColor.a > 0f ? style.focused.textColor : style.normal.textColor;
        // A selection is highlighted in place of the caret. Layout heights run upward from the
        // bottom of the inner rectangle, hence inner.height minus top.
        if (cur != sel)
        {
            var (x0, l0) = layout.Caret(Math.Min(cur, sel));
            var (x1, _) = layout.Caret(Math.Max(cur, sel));
            var (top, bottom) = layout.LineSpan(l0);
            GuiDraw.Quad(Rect.MinMaxRect(inner.x + x0, inner.y + inner.height - top, inner.x + x1, inner.y + inner.height - bottom),
                null, new Rect(0, 0, 1, 1), new Color(0.4f, 0.6f, 1f, 0.45f) * GuiState.color);
            return;
        }
        // The caret is shown for half a second, then hidden for half: 0.7 s gives 1.4, hidden; 1.2
        // s gives 2.4, which wraps to 0.4, shown.
        if (((Time.unscaledTime - GuiTextEditor.blinkStart) * 2f) % 2f >= 1f) return;
        var (x, line) = layout.Caret(cur);
        var (t, b) = layout.LineSpan(line);
        // Empty text has no line to measure, so the caret takes one line height from the top.
        if (layout.lineCountTotal == 0) { t = inner.height; b = inner.height - style.lineHeight; }
        GuiDraw.Quad(Rect.MinMaxRect(inner.x + x, inner.y + inner.height - t, inner.x + x + 1f, inner.y + inner.height - b), null, new Rect(0, 0, 1, 1), textColor * GuiState.color);
    }

    // Sliders and scroll bars --------------------------------------------------------------------------------

    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue) =>
        HorizontalSlider(position, value, leftValue, rightValue, skin.horizontalSlider, skin.horizontalSliderThumb);

    /// <summary>A horizontal slider from <paramref name="leftValue"/> to <paramref name="rightValue"/>; returns the new value.</summary>
    public static float HorizontalSlider(Rect position, float value, float leftValue, float rightValue, GUIStyle slider, GUIStyle thumb) =>
        Slider(position, value, 0f, leftValue, rightValue, slider, thumb, horizontal: true);

    public static float VerticalSlider(Rect position, float value, float topValue, float bottomValue) =>
        VerticalSlider(position, value, topValue, bottomValue, skin.verticalSlider, skin.verticalSliderThumb);

    /// <summary>
    /// A size of 0 makes Slider use a fixed thumb length rather than a proportional one.
    /// </summary>
    public static float VerticalSlider(Rect position, float value, float topValue, float bottomValue, GUIStyle slider, GUIStyle thumb) =>
        Slider(position, value, 0f, topValue, bottomValue, slider, thumb, horizontal: false);

    /// <summary>A horizontal scroll bar: a thumb of <paramref name="size"/> between the ends; returns the new value.</summary>
    public static float HorizontalScrollbar(Rect position, float value, float size, float leftValue, float rightValue, GUIStyle style) =>
        Slider(position, value, size, leftValue, rightValue, style, skin.horizontalScrollbarThumb, horizontal: true);

    public static float VerticalScrollbar(Rect position, float value, float size, float topValue, float bottomValue, GUIStyle style) =>
        Slider(position, value, size, topValue, bottomValue, style, skin.verticalScrollbarThumb, horizontal: false);

    /// <summary>
    /// Distance from the thumb's leading edge to the mouse at the press, by control id; added on
    /// mouse down and removed on release.
    /// </summary>
    static readonly Dictionary<int, float> grab = new();

    /// <summary>
    /// Works along one axis, and start may be greater than end. The value changes only on a press
    /// or drag; a value outside the range is drawn at the nearer end but returned as it came.
    /// </summary>
    static float Slider(Rect position, float value, float size, float start, float end, GUIStyle slider, GUIStyle thumb, bool horizontal)
    {
        slider ??= skin.horizontalSlider;
        thumb ??= skin.horizontalSliderThumb;
        int id = GUIUtility.GetControlID(FocusType.Passive);
        float range = end - start;
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);
        float track = horizontal ? position.width : position.height;
        // A scroll bar's thumb covers the visible share of the content: track 100, range 300 and
        // size 100 give 100 * 100 / 400 = 25, with a minimum of 6 or the style's fixed size. A
        // slider uses the fixed size, or 10.
        float thumbLen = size != 0f && range != 0f
            ? MathF.Max(horizontal ? MathF.Max(thumb.fixedWidth, 6f) : MathF.Max(thumb.fixedHeight, 6f), track * MathF.Abs(size / (range + size)))
            : (horizontal ? (thumb.fixedWidth > 0f ? thumb.fixedWidth : 10f) : (thumb.fixedHeight > 0f ? thumb.fixedHeight : 10f));
        float travel = MathF.Max(0f, track - thumbLen);
        // A zero range would divide by zero, so the thumb rests at the start. Otherwise, with a
        // travel of 75, value 150 in 0 to 300 gives t 0.5 and an offset of 37.5.
        float t = range == 0f ? 0f : Math.Clamp((value - start) / range, 0f, 1f);
        Rect thumbRect = horizontal
            ? new Rect(position.x + travel * t, position.y + (thumb.fixedHeight > 0f ? (position.height - thumb.fixedHeight) / 2f : 0f), thumbLen, thumb.fixedHeight > 0f ? thumb.fixedHeight : position.height)
            : new Rect(position.x + (thumb.fixedWidth > 0f ? (position.width - thumb.fixedWidth) / 2f : 0f), position.y + travel * t, thumb.fixedWidth > 0f ? thumb.fixedWidth : position.width, thumbLen);
        var e = E;
        // Inverse of the thumb placement: 37.5 along a travel of 75 gives 150 in 0 to 300. The
        // final clamp uses lo and hi because Math.Clamp throws when its minimum exceeds its
        // maximum, as a reversed range would cause.
        float ValueAt(Vector2 mouse, float offset)
        {
            float along = (horizontal ? mouse.X - position.x : mouse.Y - position.y) - offset;
            float k = travel <= 0f ? 0f : Math.Clamp(along / travel, 0f, 1f);
            return Math.Clamp(start + range * k, lo, hi);
        }
        switch (e.type)
        {
            case EventType.MouseDown:
                if (!GuiState.enabled || e.button != 0 || !Hit(position)) break;
                GuiState.hotControl = id;
                var m = e.mousePosition;
                float off;
                // Pressing the thumb keeps the grabbed point under the mouse, so the value does
                // not jump; pressing the bare track centres the thumb on the mouse.
                if (thumbRect.Contains(m)) off = horizontal ? m.X - thumbRect.x : m.Y - thumbRect.y;
                else off = thumbLen / 2f;
                grab[id] = off;
                float nv = ValueAt(m, off);
                if (nv != value) { value = nv; GuiState.changed = true; }
                e.Use();
                break;
            case EventType.MouseDrag:
                if (GuiState.hotControl != id) break;
                // The value comes from the absolute mouse position, not from summed movement, so
                // dragging past an end and back does not shift the grip. Half the thumb stands in
                // when no offset is stored.
                float dv = ValueAt(e.mousePosition, grab.TryGetValue(id, out var g) ? g : thumbLen / 2f);
                if (dv != value) { value = dv; GuiState.changed = true; }
                e.Use();
                break;
            case EventType.MouseUp:
                if (GuiState.hotControl != id) break;
                GuiState.hotControl = 0;
                grab.Remove(id);
                e.Use();
                break;
            case EventType.Repaint:
                slider.Draw(position, GUIContent.none, id);
                thumb.Draw(thumbRect, GUIContent.none, id);
                break;
        }
        return value;
    }
}
