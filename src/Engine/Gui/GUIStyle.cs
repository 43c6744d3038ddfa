using System.Numerics;

namespace Tarvel.Engine;

/// <summary>
/// The look of an immediate-mode GUI control: a background per state (normal, hover, active, focused and the
/// "on" variants of toggles) drawn nine-sliced by <see cref="border"/>, text colour per state, padding,
/// margin, font, size, style, alignment, word wrap, rich text, clipping and fixed sizes.
/// </summary>
public sealed class GUIStyle
{
    public GUIStyle() { }

    /// <summary>A copy of another style (states copied, textures shared).</summary>
    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        normal = other.normal.Copy(); hover = other.hover.Copy(); active = other.active.Copy(); focused = other.focused.Copy();
        onNormal = other.onNormal.Copy(); onHover = other.onHover.Copy(); onActive = other.onActive.Copy(); onFocused = other.onFocused.Copy();
        border = other.border.Copy(); margin = other.margin.Copy(); padding = other.padding.Copy(); overflow = other.overflow.Copy();
        font = other.font;
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        richText = other.richText;
        clipping = other.clipping;
        imagePosition = other.imagePosition;
        contentOffset = other.contentOffset;
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
    }

    /// <summary>A style that draws nothing and takes no room (hidden scroll bars).</summary>
    public static GUIStyle none => noneStyle ??= new GUIStyle { name = "none" };

    static GUIStyle? noneStyle;

    public string name { get; set; } = "";

    public GUIStyleState normal { get; set; } = new();
    public GUIStyleState hover { get; set; } = new();
    public GUIStyleState active { get; set; } = new();
    public GUIStyleState focused { get; set; } = new();
    public GUIStyleState onNormal { get; set; } = new();
    public GUIStyleState onHover { get; set; } = new();
    public GUIStyleState onActive { get; set; } = new();
    public GUIStyleState onFocused { get; set; } = new();

    /// <summary>Unscaled edges of the background textures.</summary>
    public RectOffset border { get; set; } = new();

    /// <summary>Space around the control in automatic layout.</summary>
    public RectOffset margin { get; set; } = new();

    /// <summary>Space between the control's edge and its content.</summary>
    public RectOffset padding { get; set; } = new();

    /// <summary>How far the background reaches beyond the rectangle.</summary>
    public RectOffset overflow { get; set; } = new();

    /// <summary>The font; the skin's when none.</summary>
    public Font? font { get; set; }

    /// <summary>Pixels; 0 for the skin's default size.</summary>
    public int fontSize { get; set; }

    public FontStyle fontStyle { get; set; }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool wordWrap { get; set; }

    /// <summary>Read rich-text tags; off unless set.</summary>
    public bool richText { get; set; }

    public TextClipping clipping { get; set; } = TextClipping.Overflow;

    public ImagePosition imagePosition { get; set; } = ImagePosition.ImageLeft;

    public Vector2 contentOffset { get; set; }

    /// <summary>Width the control always has; 0 for none.</summary>
    public float fixedWidth { get; set; }

    /// <summary>Height the control always has; 0 for none.</summary>
    public float fixedHeight { get; set; }

    /// <summary>Automatic layout widens the control to fill its group.</summary>
    public bool stretchWidth { get; set; } = true;

    public bool stretchHeight { get; set; }

    /// <summary>Height of one line of text in this style.</summary>
    public float lineHeight
    {
        get
        {
            var f = font ?? GUI.skin.font ?? Font.GetDefault();
            return f.GetLineHeight(fontSize > 0 ? fontSize : GUISkin.DefaultFontSize);
        }
    }

    /// <summary>Word-wrapped styles get taller when narrower.</summary>
    public bool isHeightDependantOnWidth => wordWrap && fixedHeight == 0f;

    internal bool isNone => ReferenceEquals(this, noneStyle);

    /// <summary>The size the content needs in this style, padding included (text on one line).</summary>
    public Vector2 CalcSize(GUIContent content)
    {
        content ??= GUIContent.none;
        var text = GuiDraw.Measure(content.text, this);
        Vector2 img = ImageSize(content.image, text.Y);
        Vector2 size = imagePosition switch
        {
            ImagePosition.ImageOnly => img,
            ImagePosition.TextOnly => text,
            ImagePosition.ImageAbove => new Vector2(MathF.Max(text.X, img.X), text.Y + img.Y),
            _ => new Vector2(text.X + img.X, MathF.Max(text.Y, img.Y)),
        };
        if (content.image is null && string.IsNullOrEmpty(content.text) && imagePosition != ImagePosition.ImageOnly) size.X = 0f;
        size += new Vector2(padding.horizontal, padding.vertical);
        if (fixedWidth > 0f) size.X = fixedWidth;
        if (fixedHeight > 0f) size.Y = fixedHeight;
        return size;
    }

    static Vector2 ImageSize(Texture2D? image, float lineHeight) => image is null ? Vector2.Zero : new Vector2(image.width, image.height);

    /// <summary>The height the content needs at a width, padding included (wrapping when the style wraps).</summary>
    public float CalcHeight(GUIContent content, float width)
    {
        if (fixedHeight > 0f) return fixedHeight;
        content ??= GUIContent.none;
        float inner = MathF.Max(1f, width - padding.horizontal);
        var t = GuiDraw.Measure(content.text, this, wordWrap ? inner : float.PositiveInfinity);
        float img = content.image?.height ?? 0f;
        float h = imagePosition == ImagePosition.ImageAbove ? t.Y + img : MathF.Max(t.Y, img);
        if (imagePosition == ImagePosition.ImageOnly) h = img;
        return h + padding.vertical;
    }

    /// <summary>The narrowest and widest the content can sensibly be (wrapped text can shrink to its longest word).</summary>
    public void CalcMinMaxWidth(GUIContent content, out float minWidth, out float maxWidth)
    {
        var size = CalcSize(content);
        maxWidth = size.X;
        minWidth = size.X;
        if (wordWrap && fixedWidth == 0f)
        {
            float longest = 0f;
            var text = content?.text ?? "";
            int start = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != ' ' && text[i] != '\n') continue;
                if (i > start) longest = MathF.Max(longest, GuiDraw.Measure(text.AsSpan(start, i - start), this).X);
                start = i + 1;
            }
            minWidth = MathF.Min(maxWidth, longest + padding.horizontal);
        }
    }

    /// <summary>Draws the background and content in a state (only while repainting).</summary>
    public void Draw(Rect position, GUIContent content, bool isHover, bool isActive, bool on, bool hasKeyboardFocus)
    {
        if (Event.current?.type != EventType.Repaint || isNone) return;
        content ??= GUIContent.none;
        var state = PickState(isHover, isActive, on, hasKeyboardFocus);
        float fade = GuiState.enabled ? 1f : 0.5f;
        var bg = state.background ?? (on ? onNormal.background : null) ?? normal.background;
        if (bg.IsAlive())
        {
            var tint = GuiState.color * GuiState.backgroundColor;
            tint.a *= fade;
            GuiDraw.Sliced(overflow.Add(position), bg!, border, tint);
        }
        var inner = padding.Remove(position);
        inner.position += contentOffset;
        var contentTint = GuiState.color * GuiState.contentColor;
        contentTint.a *= fade;
        var textRect = inner;
        if (content.image.IsAlive() && imagePosition != ImagePosition.TextOnly)
        {
            var img = content.image!;
            float h = MathF.Min(inner.height, img.height), w = img.width * (h / MathF.Max(1f, img.height));
            Rect ir;
            if (imagePosition == ImagePosition.ImageAbove)
            {
                ir = new Rect(inner.x + (inner.width - w) / 2f, inner.y, w, h);
                textRect = new Rect(inner.x, inner.y + h, inner.width, inner.height - h);
            }
            else if (imagePosition == ImagePosition.ImageOnly || string.IsNullOrEmpty(content.text))
            {
                ir = Align(inner, new Vector2(w, h));
            }
            else
            {
                ir = new Rect(inner.x, inner.y + (inner.height - h) / 2f, w, h);
                textRect = new Rect(inner.x + w, inner.y, inner.width - w, inner.height);
            }
            GuiDraw.Quad(ir, img, new Rect(0, 0, 1, 1), contentTint);
        }
        if (!string.IsNullOrEmpty(content.text) && imagePosition != ImagePosition.ImageOnly)
        {
            var tc = state.textColor * contentTint;
            GuiDraw.Text(textRect, content.text, this, tc, clipping == TextClipping.Clip);
        }
    }

    /// <summary>Draws for a control id: hover and active follow the mouse and the hot control.</summary>
    public void Draw(Rect position, GUIContent content, int controlID, bool on = false)
    {
        var e = Event.current;
        bool inside = e is not null && position.Contains(e.mousePosition) && GuiState.InsideClip(e.mousePosition);
        bool hot = GuiState.hotControl == controlID;
        Draw(position, content, inside && (GuiState.hotControl == 0 || hot) && GuiState.enabled, hot, on, GuiState.keyboardControl == controlID);
    }

    public void Draw(Rect position, bool isHover, bool isActive, bool on, bool hasKeyboardFocus) =>
        Draw(position, GUIContent.none, isHover, isActive, on, hasKeyboardFocus);

    Rect Align(Rect r, Vector2 size)
    {
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float x = h == 0 ? r.x : h == 1 ? r.x + (r.width - size.X) / 2f : r.xMax - size.X;
        float y = v == 0 ? r.y : v == 1 ? r.y + (r.height - size.Y) / 2f : r.yMax - size.Y;
        return new Rect(x, y, size.X, size.Y);
    }

    GUIStyleState PickState(bool hoverOn, bool activeOn, bool on, bool focus)
    {
        if (on)
        {
            if (activeOn && onActive.background is not null) return onActive;
            if (focus && onFocused.background is not null) return onFocused;
            if (hoverOn && onHover.background is not null) return onHover;
            return onNormal.background is not null ? onNormal : normal;
        }
        if (activeOn && active.background is not null) return active;
        if (focus && focused.background is not null) return focused;
        if (hoverOn && hover.background is not null) return hover;
        return normal;
    }

    public override string ToString() => $"GUIStyle '{name}'";
}
