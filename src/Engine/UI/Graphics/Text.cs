using System.Globalization;
using System.Numerics;

namespace Tarvel.Engine.UI;

/// <summary>
/// A text drawn in its rectangle: font, size, style, nine alignments, line spacing, horizontal wrapping or
/// overflow, vertical truncation or overflow, best fit, and colour. Rich-text tags (&lt;b&gt;, &lt;i&gt;,
/// &lt;color=…&gt;, &lt;size=…&gt;) are read only when <see cref="supportRichText"/> is on (off by default, so
/// names from other players never restyle a screen). Preferred sizes are valid at once after a change. A text
/// whose content and settings do not change is not laid out again.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    [SerializeField] Font? m_Font;
    [SerializeField] string m_Text = "";
    [SerializeField] int m_FontSize = 14;
    [SerializeField] FontStyle m_FontStyle = FontStyle.Normal;
    [SerializeField] float m_LineSpacing = 1f;
    [SerializeField] bool m_RichText;
    [SerializeField] TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SerializeField] bool m_AlignByGeometry;
    [SerializeField] HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] bool m_ResizeTextForBestFit;
    [SerializeField] int m_ResizeTextMinSize = 10;
    [SerializeField] int m_ResizeTextMaxSize = 40;

    char[] chars = [];
    int charCount = -1;
    readonly TextLayout layout = new();
    float preferredW = -1f, preferredH = -1f, preferredHFor = float.NaN;
    int bestFitSize;

    /// <summary>The font (the platform default when none was set).</summary>
    public Font font
    {
        get => m_Font.IsAlive() ? m_Font! : Font.GetDefault();
        set { if (m_Font == value) return; m_Font = value; Changed(); }
    }

    /// <summary>The characters shown; "\n" breaks a line. Null is taken as empty.</summary>
    public virtual string text
    {
        get
        {
            if (charCount >= 0)
            {
                m_Text = new string(chars, 0, charCount);
                charCount = -1;
            }
            return m_Text;
        }
        set
        {
            value ??= "";
            if (charCount < 0 ? string.Equals(m_Text, value, StringComparison.Ordinal) : value.AsSpan().SequenceEqual(chars.AsSpan(0, charCount))) return;
            m_Text = value;
            charCount = -1;
            Changed();
        }
    }

    /// <summary>Sets the characters from a span without making a string; nothing happens when they are unchanged.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Current.SequenceEqual(value)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(chars);
        charCount = value.Length;
        Changed();
    }

    /// <summary>Shows an integer (invariant culture) without allocating once warm.</summary>
    public void SetText(int value)
    {
        Span<char> buf = stackalloc char[12];
        value.TryFormat(buf, out int n, default, CultureInfo.InvariantCulture);
        SetText(buf[..n]);
    }

    /// <summary>Shows a number with a format (invariant culture), for example "0.0".</summary>
    public void SetText(float value, ReadOnlySpan<char> format)
    {
        Span<char> buf = stackalloc char[48];
        if (!value.TryFormat(buf, out int n, format, CultureInfo.InvariantCulture)) n = 0;
        SetText(buf[..n]);
    }

    internal ReadOnlySpan<char> Current => charCount >= 0 ? chars.AsSpan(0, charCount) : m_Text.AsSpan();

    public int fontSize { get => m_FontSize; set { if (m_FontSize == value) return; m_FontSize = value; Changed(); } }

    public FontStyle fontStyle { get => m_FontStyle; set { if (m_FontStyle == value) return; m_FontStyle = value; Changed(); } }

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing { get => m_LineSpacing; set { if (m_LineSpacing == value) return; m_LineSpacing = value; Changed(); } }

    /// <summary>Reads rich-text tags; off by default.</summary>
    public bool supportRichText { get => m_RichText; set { if (m_RichText == value) return; m_RichText = value; Changed(); } }

    public TextAnchor alignment { get => m_Alignment; set { if (m_Alignment == value) return; m_Alignment = value; Changed(); } }

    /// <summary>Stored; alignment uses the glyph advances.</summary>
    public bool alignByGeometry { get => m_AlignByGeometry; set { if (m_AlignByGeometry == value) return; m_AlignByGeometry = value; Changed(); } }

    public HorizontalWrapMode horizontalOverflow { get => m_HorizontalOverflow; set { if (m_HorizontalOverflow == value) return; m_HorizontalOverflow = value; Changed(); } }

    public VerticalWrapMode verticalOverflow { get => m_VerticalOverflow; set { if (m_VerticalOverflow == value) return; m_VerticalOverflow = value; Changed(); } }

    /// <summary>Picks the largest size from the minimum to the maximum that fits the rectangle.</summary>
    public bool resizeTextForBestFit { get => m_ResizeTextForBestFit; set { if (m_ResizeTextForBestFit == value) return; m_ResizeTextForBestFit = value; Changed(); } }

    public int resizeTextMinSize { get => m_ResizeTextMinSize; set { if (m_ResizeTextMinSize == value) return; m_ResizeTextMinSize = value; Changed(); } }

    public int resizeTextMaxSize { get => m_ResizeTextMaxSize; set { if (m_ResizeTextMaxSize == value) return; m_ResizeTextMaxSize = value; Changed(); } }

    /// <summary>The size the last drawing used (the best-fit size under best fit).</summary>
    public int cachedFontSize => bestFitSize > 0 ? bestFitSize : m_FontSize;

    public override Texture2D? mainTexture => GlyphAtlas.texture;

    internal override bool InvisibleByColor => color.a <= 0f;

    /// <summary>Width the text needs on one line per line break, in its current font, size and style.</summary>
    public virtual float preferredWidth
    {
        get
        {
            if (preferredW < 0f) preferredW = layout.Width(Current, Settings(1f));
            return preferredW;
        }
    }

    /// <summary>Height the text needs at its rectangle's width (wrapping when it wraps).</summary>
    public virtual float preferredHeight
    {
        get
        {
            float w = rectTransform.rect.width;
            if (preferredH < 0f || preferredHFor != w)
            {
                preferredH = layout.Height(Current, Settings(1f), w);
                preferredHFor = w;
            }
            return preferredH;
        }
    }

    public virtual float minWidth => 0f;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    void Changed()
    {
        preferredW = -1f;
        preferredH = -1f;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    internal TextSettings Settings(float pixelsPerUnit)
    {
        var s = TextSettings.Default(font, m_FontSize);
        s.fontStyle = m_FontStyle;
        s.lineSpacing = m_LineSpacing;
        s.richText = m_RichText;
        s.alignment = m_Alignment;
        s.horizontalOverflow = m_HorizontalOverflow;
        s.verticalOverflow = m_VerticalOverflow;
        s.bestFit = m_ResizeTextForBestFit;
        s.minSize = m_ResizeTextMinSize;
        s.maxSize = m_ResizeTextMaxSize;
        s.alignByGeometry = m_AlignByGeometry;
        s.color = color;
        s.pixelsPerUnit = pixelsPerUnit;
        return s;
    }

    internal override bool NeedsRebuild(float pixelsPerUnit) =>
        builtAtlasGeneration != GlyphAtlas.generation || MathF.Abs(pixelsPerUnit - builtPixelsPerUnit) > 0.001f * MathF.Max(1f, pixelsPerUnit);

    protected internal override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var span = Current;
        if (span.IsEmpty || font is null) return;
        var r = GetPixelAdjustedRect();
        var s = Settings(currentPixelsPerUnit);
        layout.Layout(span, s, r, emit: true);
        bestFitSize = layout.usedFontSize;
        foreach (ref readonly var q in layout.Quads)
        {
            int start = vh.currentVertCount;
            vh.AddVert(new Vector3(q.bl, 0f), q.color, q.uvMin);
            vh.AddVert(new Vector3(q.tl, 0f), q.color, new Vector2(q.uvMin.X, q.uvMax.Y));
            vh.AddVert(new Vector3(q.tr, 0f), q.color, q.uvMax);
            vh.AddVert(new Vector3(q.br, 0f), q.color, new Vector2(q.uvMax.X, q.uvMin.Y));
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }

    internal override void CloneFrom(Component source, Dictionary<EngineObject, EngineObject> map)
    {
        base.CloneFrom(source, map);
        m_Text = ((Text)source).text;
        charCount = -1;
        Changed();
    }
}
