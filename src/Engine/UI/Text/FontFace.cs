namespace Tarvel.Engine;

/// <summary>
/// One loaded typeface: metrics in em units (independent of any raster size) and glyph rasterisation.
/// Faces are immutable and shared by every font that uses them.
/// </summary>
internal abstract class FontFace
{
    static int nextId;

    /// <summary>Identity used in the glyph atlas keys.</summary>
    public readonly int id = Interlocked.Increment(ref nextId);

    protected FontFace(string name) => this.name = name;

    public string name { get; }

    /// <summary>Height above the baseline, em units.</summary>
    public float ascent { get; protected set; } = 0.8f;

    /// <summary>Depth below the baseline, em units (negative).</summary>
    public float descent { get; protected set; } = -0.2f;

    /// <summary>Extra space between lines, em units.</summary>
    public float lineGap { get; protected set; }

    /// <summary>Distance between baselines, em units.</summary>
    public float lineHeight => ascent - descent + lineGap;

    /// <summary>The glyph of a code point; 0 (the face's missing-glyph box) when it has none.</summary>
    public abstract int GlyphIndex(int codepoint);

    /// <summary>Horizontal advance of a glyph, em units.</summary>
    public abstract float Advance(int glyph);

    /// <summary>
    /// Renders a glyph at <paramref name="pixelSize"/> pixels per em into <paramref name="into"/>.
    /// The bitmap is top row first; <c>xoff</c>, <c>yoff</c> place its top-left corner from the pen on the baseline, y down.
    /// </summary>
    public abstract void Rasterize(int glyph, int pixelSize, GlyphBitmap into);
}

/// <summary>A reusable glyph bitmap (coverage 0-255, top row first).</summary>
internal sealed class GlyphBitmap
{
    public byte[] pixels = new byte[64 * 64];
    public int width, height, xoff, yoff;

    public void Resize(int w, int h)
    {
        width = Math.Max(0, w);
        height = Math.Max(0, h);
        int n = width * height;
        if (pixels.Length < n) pixels = new byte[Math.Max(n, pixels.Length * 2)];
        Array.Clear(pixels, 0, n);
    }
}
