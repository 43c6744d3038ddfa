namespace Tarvel.Engine;

/// <summary>Everything that decides how a text is laid out.</summary>
internal struct TextSettings
{
    public Font font;
    public int fontSize;
    public FontStyle fontStyle;
    public float lineSpacing;
    public bool richText;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public bool bestFit;
    public int minSize, maxSize;
    public bool alignByGeometry;
    public Color color;

    /// <summary>Pixels per text unit on screen; glyphs are rasterised at font size times this.</summary>
    public float pixelsPerUnit;

    public static TextSettings Default(Font font, int size) => new()
    {
        font = font,
        fontSize = size,
        lineSpacing = 1f,
        alignment = TextAnchor.UpperLeft,
        horizontalOverflow = HorizontalWrapMode.Overflow,
        verticalOverflow = VerticalWrapMode.Overflow,
        minSize = 1,
        maxSize = 300,
        color = Color.white,
        pixelsPerUnit = 1f,
    };
}
