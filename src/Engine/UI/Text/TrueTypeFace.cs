/*
 * Serves glyph indices, advances and bitmaps for one font from a private unmanaged copy of its
 * bytes. FromBytes makes the copy and hands it to the constructor, which opens the font and stores
 * its vertical metrics per em; later calls look glyphs up through the same info. Indices and
 * advances are cached by codepoint and glyph, while Rasterize draws afresh each time.
 */
using System.Runtime.InteropServices;
using StbTrueTypeSharp;

namespace Tarvel.Engine;

/// <summary>A TrueType or OpenType face read by the managed stb reader.</summary>
internal sealed unsafe class TrueTypeFace : FontFace
{
    readonly StbTrueType.stbtt_fontinfo info = new();
    readonly Dictionary<int, int> glyphs = new();
    readonly Dictionary<int, float> advances = new();
    readonly float emScale;
    byte* data;

    TrueTypeFace(string name, byte* data, int offset) : base(name)
    {
        this.data = data;
        if (StbTrueType.stbtt_InitFont(info, data, offset) == 0) throw new InvalidDataException($"'{name}' is not a font");
        // Converts font units to fractions of an em: with 2048 units per em, an advance of 1024
        // becomes 0.5.
        emScale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g);
        ascent = a * emScale;
        descent = d * emScale;
        lineGap = g * emScale;
        // Metrics without a positive height are replaced by values that span one em.
        if (ascent - descent <= 0f)
        {
            ascent = 0.8f;
            descent = -0.2f;
        }
    }

    /// <summary>Reads a face from font file bytes; null (logged) when they are not a usable font.</summary>
    public static TrueTypeFace? FromBytes(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12) return null;
        // The reader keeps pointers into the data for the face's whole life.
        byte* copy = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(copy, bytes.Length));
        try
        {
            int offset = StbTrueType.stbtt_GetFontOffsetForIndex(copy, 0);
            if (offset < 0) throw new InvalidDataException($"'{name}' has no font");
            return new TrueTypeFace(name, copy, offset);
        }
        catch (Exception e)
        {
            // The constructor throws on a bad font, and no face then holds the copy, so it is
            // freed here.
            NativeMemory.Free(copy);
            Log.Warning($"Font '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    public override int GlyphIndex(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out int g)) return g;
        // Glyph 0, the missing glyph, is cached as well, so an absent character is searched for
        // once.
        g = data is null ? 0 : StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
        glyphs[codepoint] = g;
        return g;
    }

    public override float Advance(int glyph)
    {
        if (advances.TryGetValue(glyph, out float a)) return a;
        int adv, lsb;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &adv, &lsb);
        a = adv * emScale;
        advances[glyph] = a;
        return a;
    }

    public override void Rasterize(int glyph, int pixelSize, GlyphBitmap into)
    {
        float scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        into.Resize(x1 - x0, y1 - y0);
        into.xoff = x0;
        into.yoff = y0;
        // Blank glyphs such as a space stop here with offsets set and no pixels to draw.
        if (into.width == 0 || into.height == 0) return;
        fixed (byte* p = into.pixels)
            StbTrueType.stbtt_MakeGlyphBitmap(info, p, into.width, into.height, into.width, scale, scale, glyph);
    }
}
