/*
 * Turns text into positioned glyph quads and caret positions: Parse makes one element per
 * character outside the tags, Break groups elements into lines, and Place aligns the lines, fills
 * the caret tables and has Emit write the quads. Layout runs the whole chain, after BestFit has
 * tried sizes through the first two steps; Width and Height stop after Break. They share the same
 * element and line buffers, so an instance holds one result at a time. Caret, LineSpan and IndexAt
 * read what Layout left behind, and should be asked before Width or Height measures something
 * else.
 */
using System.Numerics;

namespace Tarvel.Engine;

/// <summary>One laid-out glyph: four corners (bottom-left, top-left, top-right, bottom-right), atlas UVs and colour.</summary>
internal struct GlyphQuad
{
    public Vector2 bl, tl, tr, br;
    public Vector2 uvMin, uvMax;
    public Color32 color;
}

/// <summary>
/// Lays out a text in a rectangle: rich-text runs, line breaks, wrapping, truncation, best fit and alignment;
/// then emits glyph quads from the shared atlas. Metrics come from the fonts, independent of the raster size.
/// Buffers are reused, so laying out the same kind of text again allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// One character or surrogate pair outside the tags. src and srcLen tie it back to the UTF-16
    /// source, which is what lets carets be found although tags take up source characters and make
    /// no element.
    /// </summary>
    struct Element
    {
        public int cp, src, srcLen, size;
        public FontStyle style;
        public Color32 color;
        public bool hasColor;
        public float advance;
        public GlyphRef glyph;
    }

    /// <summary>
    /// Elements from first up to, not including, end. The space or newline that caused a break lies
    /// between end and the next line's first, so it adds no width; a break inside a word drops
    /// nothing.
    /// </summary>
    struct Line
    {
        public int first, end;
        public float width, height, ascent;
    }

    Element[] elements = new Element[64];
    int elementCount;
    Line[] lines = new Line[8];
    int lineCount;
    GlyphQuad[] quads = new GlyphQuad[64];
    float[] caretX = new float[65];
    int[] caretLine = new int[65];
    float[] lineTop = new float[8], lineBottom = new float[8];
    int sourceLength;
    readonly Stack<Color32> colorStack = new();
    readonly Stack<int> sizeStack = new();

    public int quadCount { get; private set; }

    public ReadOnlySpan<GlyphQuad> Quads => quads.AsSpan(0, quadCount);

    /// <summary>Font size used by the last layout (differs from the setting under best fit).</summary>
    public int usedFontSize { get; private set; }

    /// <summary>Lines shown by the last layout.</summary>
    public int visibleLines { get; private set; }

    /// <summary>Width and height of the shown block.</summary>
    public Vector2 extent { get; private set; }

    /// <summary>Widest line of the text without wrapping.</summary>
    public float Width(ReadOnlySpan<char> text, in TextSettings s)
    {
        Parse(text, s, s.fontSize);
        Break(float.PositiveInfinity);
        float w = 0f;
        for (int i = 0; i < lineCount; i++) w = MathF.Max(w, lines[i].width);
        return w;
    }

    /// <summary>Height of the text with the settings' wrapping at <paramref name="width"/>.</summary>
    public float Height(ReadOnlySpan<char> text, in TextSettings s, float width)
    {
        Parse(text, s, s.fontSize);
        Break(s.horizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity);
        float h = 0f;
        for (int i = 0; i < lineCount; i++) h += lines[i].height;
        return h;
    }

    /// <summary>
    /// Lays out <paramref name="text"/> in <paramref name="rect"/> (text units, y up); with <paramref name="emit"/>
    /// the glyph quads are produced (rasterising new glyphs).
    /// </summary>
    public void Layout(ReadOnlySpan<char> text, in TextSettings s, Rect rect, bool emit)
    {
        sourceLength = text.Length;
        float wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap ? MathF.Max(0f, rect.width) : float.PositiveInfinity;
        int size = Math.Max(0, s.fontSize);
        if (s.bestFit) size = BestFit(text, s, rect, wrap);
        usedFontSize = size;
        // BestFit leaves the elements and lines of its last trial, which need not be the chosen
        // size, so both steps run again.
        Parse(text, s, size);
        Break(wrap);
        int shown = lineCount;
        if (s.verticalOverflow == VerticalWrapMode.Truncate)
        {
            float h = 0f;
            shown = 0;
            for (int i = 0; i < lineCount; i++)
            {
                h += lines[i].height;
                // Half a unit of slack is allowed. With height 50 and lines of 20, the sums 20 and
                // 40 fit and 60 does not, so two lines show.
                if (h > rect.height + 0.5f) break;
                shown++;
            }
        }
        visibleLines = shown;
        Place(s, rect, shown, emit);
    }

    /// <summary>
    /// Binary search for the largest size that fits, relying on a text that fits at one size also
    /// fitting at smaller ones. The minimum is returned even when it does not fit, and a maxSize
    /// below minSize is raised to it.
    /// </summary>
    int BestFit(ReadOnlySpan<char> text, in TextSettings s, Rect rect, float wrap)
    {
        int lo = Math.Max(1, s.minSize), hi = Math.Max(lo, s.maxSize);
        if (!Fits(text, s, lo, rect, wrap)) return lo;
        while (lo < hi)
        {
            // Rounding up keeps the search moving: with lo 12 and hi 13 it tries 13, whereas
            // rounding down would try 12 again without end. From 10 to 13 it tries 12, then 13 if
            // 12 fits.
            int mid = (lo + hi + 1) / 2;
            if (Fits(text, s, mid, rect, wrap)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    bool Fits(ReadOnlySpan<char> text, in TextSettings s, int size, Rect rect, float wrap)
    {
        Parse(text, s, size);
        Break(wrap);
        float h = 0f, w = 0f;
        for (int i = 0; i < lineCount; i++)
        {
            h += lines[i].height;
            w = MathF.Max(w, lines[i].width);
        }
        return h <= rect.height + 0.5f && (s.horizontalOverflow == HorizontalWrapMode.Wrap || w <= rect.width + 0.5f);
    }

    /// <summary>
    /// Fills elements from the text and stores the font, spacing and base size that AddLine reads
    /// later, so it must run before Break. Bold and italic are depth counters and colour and size
    /// are stacks, so closing an inner tag restores the outer state.
    /// </summary>
    void Parse(ReadOnlySpan<char> text, in TextSettings s, int size)
    {
        elementCount = 0;
        lineFont = s.font;
        curSpacing = s.lineSpacing;
        curBase = size;
        colorStack.Clear();
        sizeStack.Clear();
        int bold = 0, italic = 0;
        var baseStyle = s.fontStyle;
        var font = s.font;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (s.richText && c == '<')
            {
                int len = RichTag(text[i..], ref bold, ref italic, size);
                if (len > 0) { i += len - 1; continue; }
            }
            int cp = c, units = 1;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                units = 2;
            }
            var style = baseStyle;
            if (bold > 0) style |= FontStyle.Bold;
            if (italic > 0) style |= FontStyle.Italic;
            // A size tag is absolute: it replaces the trial size, so best fit does not shrink such
            // runs.
            int sz = sizeStack.Count > 0 ? sizeStack.Peek() : size;
            ref var e = ref Next();
            e.cp = cp;
            e.src = i;
            e.srcLen = units;
            e.size = sz;
            e.style = style;
            e.hasColor = colorStack.Count > 0;
            e.color = e.hasColor ? colorStack.Peek() : default;
            if (cp == '\n' || cp == '\r')
            {
                e.advance = 0f;
                e.glyph = default;
            }
            else
            {
                // Control characters such as tab and zero-width ones get no glyph, so nothing is
                // drawn, but the font is still asked for their advance.
                e.glyph = cp >= 32 && !Font.IsZeroWidth(cp) ? font.Resolve(cp, style) : default;
                e.advance = font.Advance(cp, sz, style);
            }
            i += units - 1;
        }
    }

    /// <summary>
    /// Slots keep values from earlier layouts, so the caller must write every field. The reference
    /// is good only until the next call, which may move the array.
    /// </summary>
    ref Element Next()
    {
        if (elementCount == elements.Length) Array.Resize(ref elements, elements.Length * 2);
        return ref elements[elementCount++];
    }

    /// <summary>Consumes a known rich-text tag at the start of <paramref name="t"/>; returns its length, 0 when it is not one.</summary>
    int RichTag(ReadOnlySpan<char> t, ref int bold, ref int italic, int size)
    {
        int close = t.IndexOf('>');
        if (close < 2) return 0;
        var tag = t[1..close];
        if (tag.SequenceEqual("b")) { bold++; return close + 1; }
        // An unmatched closing tag is still consumed, but the count stays at zero.
        if (tag.SequenceEqual("/b")) { if (bold > 0) bold--; return close + 1; }
        if (tag.SequenceEqual("i")) { italic++; return close + 1; }
        if (tag.SequenceEqual("/i")) { if (italic > 0) italic--; return close + 1; }
        if (tag.SequenceEqual("/color")) { if (colorStack.Count > 0) colorStack.Pop(); return close + 1; }
        if (tag.SequenceEqual("/size")) { if (sizeStack.Count > 0) sizeStack.Pop(); return close + 1; }
        if (tag.StartsWith("color="))
        {
            if (!RichColor.TryParse(tag[6..], out var c)) return 0;
            colorStack.Push(c);
            return close + 1;
        }
        if (tag.StartsWith("size="))
        {
            var v = tag[5..].Trim('"');
            if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int sz) || sz < 0) return 0;
            sizeStack.Push(sz);
            return close + 1;
        }
        return 0;
    }

    /// <summary>
    /// Greedy line breaking that prefers the last space and falls back to splitting a word. With
    /// unit advances and wrap 3, "a bcde" overflows at c, ends the first line before the space, and
    /// resumes with "b" measured again; "bcd" fills the second line and "e" starts a third.
    /// </summary>
    void Break(float wrap)
    {
        lineCount = 0;
        int start = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < elementCount; i++)
        {
            ref var e = ref elements[i];
            if (e.cp == '\n')
            {
                AddLine(start, i, x);
                start = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            if (e.cp == '\r') continue;
            bool space = e.cp == ' ' || e.cp == '\t';
            // The i > start test keeps a line's first element on it even when that alone is too
            // wide, so a very narrow rectangle gives one character per line rather than empty
            // lines.
            if (x + e.advance > wrap + 0.001f && i > start)
            {
                if (space)
                {
                    AddLine(start, i, x);
                    start = i + 1;
                    x = 0f;
                    lastSpace = -1;
                    continue;
                }
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace, Sum(start, lastSpace));
                    start = lastSpace + 1;
                    x = Sum(start, i);
                    lastSpace = -1;
                }
                else
                {
                    AddLine(start, i, x);
                    start = i;
                    x = 0f;
                }
            }
            if (space) lastSpace = i;
            x += e.advance;
        }
        // Runs for empty text too, so there is one line at least and an empty text still has a
        // height.
        AddLine(start, elementCount, x);
    }

    float Sum(int from, int to)
    {
        float w = 0f;
        for (int i = from; i < to; i++) w += elements[i].advance;
        return w;
    }

    void AddLine(int first, int end, float width)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        ref var l = ref lines[lineCount++];
        l.first = first;
        l.end = end;
        l.width = width;
        l.height = 0f;
        l.ascent = 0f;
        int maxSize = 0;
        for (int i = first; i < end; i++) maxSize = Math.Max(maxSize, elements[i].size);
        // An empty line takes the size of its own newline, or of the last element after a trailing
        // newline, or the base size when the text has no elements.
        if (maxSize == 0) maxSize = first < elementCount ? elements[first].size : (elementCount > 0 ? elements[elementCount - 1].size : curBase);
        var face = lineFont ?? Font.builtin;
        l.height = face.GetLineHeight(maxSize) * curSpacing;
        l.ascent = face.GetAscent(maxSize);
    }

    Font? lineFont;
    float curSpacing = 1f;
    int curBase;

    /// <summary>
    /// Works downwards from the top edge, as y points up. Lines past shown are not drawn or counted
    /// in extent, yet still get carets and spans.
    /// </summary>
    void Place(in TextSettings s, Rect rect, int shown, bool emit)
    {
        quadCount = 0;
        float total = 0f, widest = 0f;
        for (int i = 0; i < shown; i++)
        {
            total += lines[i].height;
            widest = MathF.Max(widest, lines[i].width);
        }
        extent = new Vector2(widest, total);
        // The remainder picks left, centre or right and the quotient top, middle or bottom: 5
        // gives right and middle.
        int h = (int)s.alignment % 3, v = (int)s.alignment / 3;
        float top = v switch
        {
            0 => rect.yMax,
            1 => rect.y + rect.height * 0.5f + total * 0.5f,
            _ => rect.yMin + total,
        };
        EnsureCarets(sourceLength + 1);
        if (lineTop.Length < Math.Max(1, lineCount))
        {
            lineTop = new float[Math.Max(lineCount, lineTop.Length * 2)];
            lineBottom = new float[lineTop.Length];
        }
        float ppu = MathF.Max(0.01f, s.pixelsPerUnit);
        float y = top;
        int srcCursor = 0;
        for (int li = 0; li < lineCount; li++)
        {
            ref var line = ref lines[li];
            bool visible = li < shown;
            float lineTopY = y, baseline = y - line.ascent;
            lineTop[li] = lineTopY;
            lineBottom[li] = y - line.height;
            float x = h switch
            {
                0 => rect.xMin,
                1 => rect.x + rect.width * 0.5f - line.width * 0.5f,
                _ => rect.xMax - line.width,
            };
            for (int i = line.first; i < line.end; i++)
            {
                ref var e = ref elements[i];
                // Tag characters skipped before this element share its left edge.
                for (; srcCursor <= e.src && srcCursor < caretX.Length; srcCursor++) { caretX[srcCursor] = x; caretLine[srcCursor] = li; }
                if (emit && visible && e.glyph.face is not null && e.cp > 32) Emit(ref e, x, baseline, ppu, s.color);
                x += e.advance;
                for (int k = 1; k < e.srcLen && e.src + k < caretX.Length; k++) { caretX[e.src + k] = x; caretLine[e.src + k] = li; }
                srcCursor = Math.Max(srcCursor, e.src + e.srcLen);
            }
            // The break element (space or newline) ending this line maps to its end.
            int nextFirst = li + 1 < lineCount ? lines[li + 1].first : elementCount;
            // For "ab cd" broken at the space, the next line starts at source 3, so index 2 gets
            // this line's end.
            int endSrc = nextFirst < elementCount ? elements[nextFirst].src : sourceLength + 1;
            for (; srcCursor < endSrc && srcCursor < caretX.Length; srcCursor++) { caretX[srcCursor] = x; caretLine[srcCursor] = li; }
            // The last line also fills the slots beyond the text, which may hold an earlier
            // layout's values.
            if (li == lineCount - 1)
                for (; srcCursor < caretX.Length; srcCursor++) { caretX[srcCursor] = x; caretLine[srcCursor] = li; }
            y -= line.height;
        }
        if (lineCount == 0)
            for (int i = 0; i < caretX.Length; i++) { caretX[i] = rect.xMin; caretLine[i] = 0; }
    }

    /// <summary>
    /// Rasters at a whole pixel size, then scales back by k so that rounding does not change the
    /// laid-out size: size 14 at 1.5 pixels per unit uses 21 pixels, and a glyph 12 pixels wide
    /// becomes 8 units. Glyphs without a bitmap add no quad.
    /// </summary>
    void Emit(ref Element e, float penX, float baseline, float ppu, Color baseColor)
    {
        int px = Math.Max(1, (int)MathF.Round(e.size * ppu));
        var g = GlyphAtlas.Get(e.glyph.face, e.glyph.glyph, px, e.glyph.syntheticBold);
        if (g.width == 0) return;
        float k = e.size / (float)px;
        float left = penX + g.left * k, topY = baseline + g.top * k;
        float right = left + g.width * k, bottom = topY - g.height * k;
        if (quadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        ref var q = ref quads[quadCount++];
        float shearTop = 0f, shearBottom = 0f;
        if (e.glyph.syntheticItalic)
        {
            // The slant is a fifth of the height over the baseline: a top 10 above moves right by
            // 2, a bottom 3 below moves left by 0.6.
            shearTop = (topY - baseline) * 0.2f;
            shearBottom = (bottom - baseline) * 0.2f;
        }
        q.bl = new Vector2(left + shearBottom, bottom);
        q.tl = new Vector2(left + shearTop, topY);
        q.tr = new Vector2(right + shearTop, topY);
        q.br = new Vector2(right + shearBottom, bottom);
        q.uvMin = new Vector2(g.u0, g.v0);
        q.uvMax = new Vector2(g.u1, g.v1);
        // A tag replaces the colour but not the fade: its alpha of 200 under a base alpha of 0.5
        // becomes 100.
        q.color = e.hasColor ? WithAlpha(e.color, baseColor.a) : (Color32)baseColor;
    }

    static Color32 WithAlpha(Color32 c, float alpha) => new(c.r, c.g, c.b, (byte)Math.Clamp((int)MathF.Round(c.a * alpha), 0, 255));

    void EnsureCarets(int n)
    {
        if (caretX.Length < n)
        {
            caretX = new float[Math.Max(n, caretX.Length * 2)];
            caretLine = new int[caretX.Length];
        }
    }

    /// <summary>Position of the caret before source character <paramref name="index"/> after <see cref="Layout"/>: x and its line.</summary>
    public (float x, int line) Caret(int index)
    {
        if (sourceLength == 0 || index <= 0) return (caretX.Length > 0 ? caretX[0] : 0f, 0);
        index = Math.Min(index, sourceLength);
        return (caretX[index], caretLine[index]);
    }

    public int lineCountTotal => lineCount;

    /// <summary>Top and bottom of a laid-out line.</summary>
    public (float top, float bottom) LineSpan(int line)
    {
        if (lineCount == 0) return (0f, 0f);
        line = Math.Clamp(line, 0, lineCount - 1);
        return (lineTop[line], lineBottom[line]);
    }

    /// <summary>The source index whose caret position is nearest to a point, after <see cref="Layout"/>.</summary>
    public int IndexAt(Vector2 p)
    {
        if (sourceLength == 0 || lineCount == 0) return 0;
        int line = 0;
        for (int i = 0; i < lineCount; i++)
        {
            line = i;
            // Points above the block choose the first line, points below it the last.
            if (p.Y >= lineBottom[i]) break;
        }
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i <= sourceLength; i++)
        {
            if (caretLine[i] != line) continue;
            float d = MathF.Abs(caretX[i] - p.X);
            // Strict comparison gives ties to the lowest index. With carets at 0, 8 and 16, x 11
            // is nearest to 8.
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
