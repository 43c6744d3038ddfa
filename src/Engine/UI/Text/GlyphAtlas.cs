namespace Tarvel.Engine;

/// <summary>A glyph's place in the atlas and its box in pixels from the pen on the baseline (y up).</summary>
internal readonly struct GlyphEntry(float u0, float v0, float u1, float v1, int width, int height, int left, int top)
{
    public readonly float u0 = u0, v0 = v0, u1 = u1, v1 = v1;

    public readonly int width = width, height = height;

    /// <summary>Left edge from the pen and top edge above the baseline, pixels.</summary>
    public readonly int left = left, top = top;
}

/// <summary>
/// The one glyph texture shared by every font: glyphs are rasterised on first use at the pixel size they are
/// drawn at and packed in shelves. When it is full it grows (up to 4096²), else it starts over; either way
/// <see cref="generation"/> changes and texts lay themselves out again.
/// </summary>
internal static class GlyphAtlas
{
    readonly record struct Key(int face, int glyph, int pixels, bool bold);

    const int Start = 1024, Largest = 4096, Pad = 1;
    static readonly Dictionary<Key, GlyphEntry> entries = new();
    static readonly GlyphBitmap scratch = new();
    static Texture2D? atlas;
    static Color32[] pixels = [];
    static int size, penX, penY, rowHeight;

    /// <summary>Changes whenever earlier entries became invalid.</summary>
    public static int generation { get; private set; }

    /// <summary>Pixels written since the backend last uploaded (inclusive minimum, exclusive maximum); empty when clean.</summary>
    public static RectInt dirty;

    public static Texture2D texture
    {
        get
        {
            if (!atlas.IsAlive()) Create(Math.Max(size, Start));
            return atlas!;
        }
    }

    public static void Reset()
    {
        entries.Clear();
        atlas = null;
        pixels = [];
        size = 0;
        generation++;
        dirty = default;
    }

    /// <summary>The atlas entry of a glyph, rasterising it now when new. Never fails: a full atlas starts over.</summary>
    public static GlyphEntry Get(FontFace face, int glyph, int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 1, 512);
        var key = new Key(face.id, glyph, pixelSize, bold);
        if (entries.TryGetValue(key, out var e)) return e;
        _ = texture;
        face.Rasterize(glyph, pixelSize, scratch);
        int extra = bold ? BoldPixels(pixelSize) : 0;
        int w = scratch.width == 0 ? 0 : scratch.width + extra, h = scratch.height;
        if (w == 0 || h == 0)
        {
            e = new GlyphEntry(0, 0, 0, 0, 0, 0, scratch.xoff, -scratch.yoff);
            entries[key] = e;
            return e;
        }
        if (!Place(w, h, out int x, out int y))
        {
            Grow();
            if (!Place(w, h, out x, out y)) return new GlyphEntry(0, 0, 0, 0, 0, 0, 0, 0);
        }
        Blit(x, y, w, h, extra);
        float s = 1f / size;
        e = new GlyphEntry(x * s, y * s, (x + w) * s, (y + h) * s, w, h, scratch.xoff, -scratch.yoff);
        entries[key] = e;
        return e;
    }

    /// <summary>Extra width (and advance) of a synthesised bold, pixels.</summary>
    public static int BoldPixels(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 24f));

    static void Create(int s)
    {
        size = s;
        atlas = new Texture2D(s, s) { name = "Glyph atlas" };
        pixels = atlas.GetPixels32();
        penX = penY = Pad;
        rowHeight = 0;
        entries.Clear();
        generation++;
        dirty = new RectInt(0, 0, s, s);
        atlas.Apply();
    }

    static void Grow()
    {
        var old = atlas;
        Create(Math.Min(Largest, size * 2));
        if (old.IsAlive() && old != atlas) EngineObject.Destroy(old);
    }

    static bool Place(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w + 2 * Pad > size || h + 2 * Pad > size) return false;
        if (penX + w + Pad > size)
        {
            penX = Pad;
            penY += rowHeight + Pad;
            rowHeight = 0;
        }
        if (penY + h + Pad > size) return false;
        x = penX;
        y = penY;
        penX += w + Pad;
        rowHeight = Math.Max(rowHeight, h);
        return true;
    }

    static void Blit(int x, int y, int w, int h, int extra)
    {
        var src = scratch.pixels;
        int sw = scratch.width;
        for (int row = 0; row < h; row++)
        {
            // The atlas is bottom row first; the bitmap top row first.
            int dst = (y + h - 1 - row) * size + x;
            int srow = row * sw;
            for (int col = 0; col < w; col++)
            {
                int a = 0;
                for (int k = 0; k <= extra; k++)
                {
                    int sx = col - k;
                    if (sx >= 0 && sx < sw) a = Math.Max(a, src[srow + sx]);
                }
                pixels[dst + col] = new Color32(255, 255, 255, (byte)a);
            }
        }
        dirty = dirty.width == 0 ? new RectInt(x, y, w, h) : dirty.Union(new RectInt(x, y, w, h));
        atlas!.Apply();
    }
}

/// <summary>An integer rectangle (minimum corner and size).</summary>
internal readonly record struct RectInt(int x, int y, int width, int height)
{
    public RectInt Union(RectInt o)
    {
        int x0 = Math.Min(x, o.x), y0 = Math.Min(y, o.y);
        int x1 = Math.Max(x + width, o.x + o.width), y1 = Math.Max(y + height, o.y + o.height);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }
}
