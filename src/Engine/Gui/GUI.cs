using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// The immediate-mode GUI: controls drawn and handled by calls in <c>OnGUI</c>, which the engine runs once per
/// GUI event of the frame (layout, each input event, repaint). Rectangles are GUI pixels, origin at the top
/// left, y down. <see cref="color"/>, <see cref="contentColor"/>, <see cref="backgroundColor"/> and
/// <see cref="matrix"/> are reset before each component's call.
/// </summary>
public static partial class GUI
{
    /// <summary>A window's contents, called with its id.</summary>
    public delegate void WindowFunction(int id);

    /// <summary>Tints everything drawn (backgrounds and contents).</summary>
    public static Color color { get => GuiState.color; set => GuiState.color = value; }

    /// <summary>Tints control backgrounds.</summary>
    public static Color backgroundColor { get => GuiState.backgroundColor; set => GuiState.backgroundColor = value; }

    /// <summary>Tints texts and images.</summary>
    public static Color contentColor { get => GuiState.contentColor; set => GuiState.contentColor = value; }

    /// <summary>Transforms GUI space to the screen (translation, scale, rotation); the caller restores it.</summary>
    public static Matrix4x4 matrix { get => GuiState.matrix; set => GuiState.SetMatrix(value); }

    /// <summary>Controls react to input only while on; drawn faded while off.</summary>
    public static bool enabled { get => GuiState.enabled; set => GuiState.enabled = value; }

    /// <summary>Set when a control changed its value in this event.</summary>
    public static bool changed { get => GuiState.changed; set => GuiState.changed = value; }

    /// <summary>Stored; components draw in call order.</summary>
    public static int depth { get => GuiState.depth; set => GuiState.depth = value; }

    /// <summary>The styles controls use by default.</summary>
    public static GUISkin skin
    {
        get => GuiState.skin ??= DefaultSkin.Create();
        set => GuiState.skin = value ?? DefaultSkin.Create();
    }

    /// <summary>The tooltip of the control under the mouse (empty when none).</summary>
    public static string tooltip { get => GuiState.tooltip; set => GuiState.tooltip = value ?? ""; }

    static Event E => Event.current ?? idle;

    static readonly Event idle = new() { type = EventType.Ignore };

    static bool Repainting => E.type == EventType.Repaint;

    static bool Hit(Rect r)
    {
        var m = E.mousePosition;
        return r.Contains(m) && GuiState.InsideClip(m);
    }

    // Labels, boxes, textures --------------------------------------------------------------------------------

    public static void Label(Rect position, string text) => Label(position, GUIContent.Temp(text), skin.label);

    public static void Label(Rect position, string text, GUIStyle style) => Label(position, GUIContent.Temp(text), style);

    public static void Label(Rect position, Texture2D image) => Label(position, GUIContent.Temp(image), skin.label);

    public static void Label(Rect position, GUIContent content) => Label(position, content, skin.label);

    public static void Label(Rect position, GUIContent content, GUIStyle style)
    {
        if (!Repainting) return;
        (style ?? skin.label).Draw(position, content, false, false, false, false);
    }

    public static void Box(Rect position, string text) => Box(position, GUIContent.Temp(text), skin.box);

    public static void Box(Rect position, string text, GUIStyle style) => Box(position, GUIContent.Temp(text), style);

    public static void Box(Rect position, GUIContent content) => Box(position, content, skin.box);

    public static void Box(Rect position, GUIContent content, GUIStyle style)
    {
        if (!Repainting) return;
        (style ?? skin.box).Draw(position, content, false, false, false, false);
    }

    /// <summary>A texture in a rectangle, tinted by <see cref="color"/>.</summary>
    public static void DrawTexture(Rect position, Texture2D image) => DrawTexture(position, image, ScaleMode.StretchToFill, true, 0f);

    public static void DrawTexture(Rect position, Texture2D image, ScaleMode scaleMode) => DrawTexture(position, image, scaleMode, true, 0f);

    public static void DrawTexture(Rect position, Texture2D image, ScaleMode scaleMode, bool alphaBlend) => DrawTexture(position, image, scaleMode, alphaBlend, 0f);

    public static void DrawTexture(Rect position, Texture2D image, ScaleMode scaleMode, bool alphaBlend, float imageAspect) =>
        DrawTexture(position, image, scaleMode, alphaBlend, imageAspect, GuiState.color, 0f, 0f);

    public static void DrawTexture(Rect position, Texture2D image, ScaleMode scaleMode, bool alphaBlend, float imageAspect, Color color, float borderWidth, float borderRadius)
    {
        if (!Repainting || !image.IsAlive()) return;
        float aspect = imageAspect > 0f ? imageAspect : image.width / (float)Math.Max(1, image.height);
        var uv = new Rect(0, 0, 1, 1);
        var r = position;
        float ra = position.width / MathF.Max(0.0001f, position.height);
        if (scaleMode == ScaleMode.ScaleToFit)
        {
            if (ra > aspect) { float w = position.height * aspect; r = new Rect(position.x + (position.width - w) / 2f, position.y, w, position.height); }
            else { float h = position.width / aspect; r = new Rect(position.x, position.y + (position.height - h) / 2f, position.width, h); }
        }
        else if (scaleMode == ScaleMode.ScaleAndCrop)
        {
            if (ra > aspect) { float vh = aspect / ra; uv = new Rect(0, (1f - vh) / 2f, 1, vh); }
            else { float uw = ra / aspect; uv = new Rect((1f - uw) / 2f, 0, uw, 1); }
        }
        var tint = color;
        if (!GuiState.enabled) tint.a *= 0.5f;
        GuiDraw.Quad(r, image, uv, tint);
    }

    /// <summary>A window of a texture (normalised, y up) in a rectangle.</summary>
    public static void DrawTextureWithTexCoords(Rect position, Texture2D image, Rect texCoords, bool alphaBlend = true)
    {
        if (!Repainting || !image.IsAlive()) return;
        GuiDraw.Quad(position, image, texCoords, GuiState.color);
    }

    // Buttons and toggles ------------------------------------------------------------------------------------

    public static bool Button(Rect position, string text) => Button(position, GUIContent.Temp(text), skin.button);

    public static bool Button(Rect position, string text, GUIStyle style) => Button(position, GUIContent.Temp(text), style);

    public static bool Button(Rect position, Texture2D image) => Button(position, GUIContent.Temp(image), skin.button);

    public static bool Button(Rect position, GUIContent content) => Button(position, content, skin.button);

    /// <summary>True in the event where the left button is released over the button it was pressed on.</summary>
    public static bool Button(Rect position, GUIContent content, GUIStyle style)
    {
        int id = GUIUtility.GetControlID(FocusType.Passive);
        return ButtonLogic(position, content, style ?? skin.button, id, repeat: false);
    }

    public static bool RepeatButton(Rect position, string text) => RepeatButton(position, GUIContent.Temp(text), skin.button);

    public static bool RepeatButton(Rect position, GUIContent content) => RepeatButton(position, content, skin.button);

    /// <summary>True once a frame (in the repaint) while the button is held down with the mouse over it.</summary>
    public static bool RepeatButton(Rect position, GUIContent content, GUIStyle style)
    {
        int id = GUIUtility.GetControlID(FocusType.Passive);
        return ButtonLogic(position, content, style ?? skin.button, id, repeat: true);
    }

    static bool ButtonLogic(Rect position, GUIContent content, GUIStyle style, int id, bool repeat)
    {
        var e = E;
        switch (e.type)
        {
            case EventType.MouseDown:
                if (GuiState.enabled && e.button == 0 && Hit(position))
                {
                    GuiState.hotControl = id;
                    e.Use();
                }
                return false;
            case EventType.MouseUp:
                if (GuiState.hotControl != id) return false;
                GuiState.hotControl = 0;
                e.Use();
                if (!repeat && Hit(position))
                {
                    GuiState.changed = true;
                    return true;
                }
                return false;
            case EventType.MouseDrag:
                if (GuiState.hotControl == id) e.Use();
                return false;
            case EventType.Repaint:
                style.Draw(position, content, id);
                return repeat && GuiState.hotControl == id && Hit(position);
        }
        return false;
    }

    public static bool Toggle(Rect position, bool value, string text) => Toggle(position, value, GUIContent.Temp(text), skin.toggle);

    public static bool Toggle(Rect position, bool value, string text, GUIStyle style) => Toggle(position, value, GUIContent.Temp(text), style);

    public static bool Toggle(Rect position, bool value, GUIContent content) => Toggle(position, value, content, skin.toggle);

    /// <summary>A switch that flips when clicked; returns the new value.</summary>
    public static bool Toggle(Rect position, bool value, GUIContent content, GUIStyle style)
    {
        style ??= skin.toggle;
        int id = GUIUtility.GetControlID(FocusType.Passive);
        var e = E;
        switch (e.type)
        {
            case EventType.MouseDown:
                if (GuiState.enabled && e.button == 0 && Hit(position)) { GuiState.hotControl = id; e.Use(); }
                break;
            case EventType.MouseUp:
                if (GuiState.hotControl != id) break;
                GuiState.hotControl = 0;
                e.Use();
                if (Hit(position)) { value = !value; GuiState.changed = true; }
                break;
            case EventType.Repaint:
                DrawToggle(position, content, style, id, value);
                break;
        }
        return value;
    }

    static void DrawToggle(Rect position, GUIContent content, GUIStyle style, int id, bool on)
    {
        if (style.padding.left < 14 || style.fixedWidth > 0f)
        {
            style.Draw(position, content, id, on);
            return;
        }
        // Check-box styles: the background is the box at the left edge, the content beside it.
        var state = on ? style.onNormal : style.normal;
        var bg = state.background ?? style.normal.background;
        float size = MathF.Min(14f, position.height);
        if (bg.IsAlive())
        {
            var tint = GuiState.color * GuiState.backgroundColor;
            if (!GuiState.enabled) tint.a *= 0.5f;
            GuiDraw.Quad(new Rect(position.x, position.y + (position.height - size) / 2f, size, size), bg, new Rect(0, 0, 1, 1), tint);
        }
        var plain = TextOnly(style);
        plain.Draw(position, content, id, on);
    }

    static readonly Dictionary<GUIStyle, GUIStyle> textOnly = new(ReferenceEqualityComparer.Instance);

    static GUIStyle TextOnly(GUIStyle s)
    {
        if (!textOnly.TryGetValue(s, out var t))
        {
            t = new GUIStyle(s);
            foreach (var st in new[] { t.normal, t.hover, t.active, t.focused, t.onNormal, t.onHover, t.onActive, t.onFocused }) st.background = null;
            textOnly[s] = t;
        }
        return t;
    }

    // Groups ------------------------------------------------------------------------------------------------

    /// <summary>Starts a group: later rectangles are relative to its corner and clipped to it.</summary>
    public static void BeginGroup(Rect position) => BeginGroup(position, GUIContent.none, GUIStyle.none);

    public static void BeginGroup(Rect position, GUIStyle style) => BeginGroup(position, GUIContent.none, style);

    public static void BeginGroup(Rect position, GUIContent content, GUIStyle style)
    {
        if (Repainting && style is not null && !style.isNone) style.Draw(position, content, false, false, false, false);
        GuiState.PushGroup(position, Vector2.Zero, true);
    }

    public static void EndGroup() => GuiState.PopGroup();

    // Naming and focus ---------------------------------------------------------------------------------------

    /// <summary>Names the next control, so it can be focused by name.</summary>
    public static void SetNextControlName(string name) => GuiState.nextControlName = name;

    /// <summary>Gives the keyboard focus to the named control (now when it was made in this event, else when it is next made).</summary>
    public static void FocusControl(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            GuiState.keyboardControl = 0;
            GuiState.pendingFocus = null;
            return;
        }
        if (GuiState.namedIds.TryGetValue(name, out int id)) GuiState.keyboardControl = id;
        else GuiState.pendingFocus = name;
    }

    /// <summary>The name of the control with keyboard focus; empty when it has none.</summary>
    public static string GetNameOfFocusedControl()
    {
        int k = GuiState.keyboardControl;
        if (k == 0) return "";
        foreach (var (n, id) in GuiState.namedIds) if (id == k) return n;
        foreach (var (n, id) in GuiState.lastNamedIds) if (id == k) return n;
        return "";
    }
}
