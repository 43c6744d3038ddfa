namespace Tarvel.Engine;

/// <summary>A texture built in code or loaded. Pixels run row by row from the bottom row up; the backend uploads them.</summary>
public sealed class Texture2D : Texture
{
    static Texture2D? white, black;
    Color32[]? pixels;
    int w, h;
    bool mips;

    /// <summary>An RGBA32 texture with a mip chain.</summary>
    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, true) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        this.format = format;
        mips = mipChain;
        pixels = new Color32[w * h];
        if (!HasAlpha(format)) Array.Fill(pixels, new Color32(0, 0, 0, 255));
    }

    public override int width => w;

    public override int height => h;

    public TextureFormat format { get; private set; }

    /// <summary>Whether the device copy has a full mip chain.</summary>
    public bool hasMipChain => mips;

    public override int mipmapCount => mips ? MipCount(w, h) : 1;

    /// <summary>Raised when pixels are applied, so the device copy refreshes.</summary>
    public int Version { get; private set; }

    /// <summary>False once the CPU copy was released after upload.</summary>
    public bool isReadable => pixels is not null;

    /// <summary>Mip level asked for by the texture streamer; -1 when none is asked.</summary>
    public int requestedMipmapLevel { get; set; } = -1;

    /// <summary>Clears <see cref="requestedMipmapLevel"/>.</summary>
    public void ClearRequestedMipmapLevel() => requestedMipmapLevel = -1;

    /// <summary>The engine's plain white 4×4 texture.</summary>
    public static Texture2D whiteTexture => white.IsAlive() ? white! : white = Solid("White", new Color32(255, 255, 255, 255));

    /// <summary>A plain opaque black 4×4 texture.</summary>
    public static Texture2D blackTexture => black.IsAlive() ? black! : black = Solid("Black", new Color32(0, 0, 0, 255));

    static Texture2D Solid(string name, Color32 c)
    {
        var t = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = name };
        Array.Fill(t.pixels!, c);
        t.Apply(false, false);
        return t;
    }

    internal static void ResetShared()
    {
        white = null;
        black = null;
    }

    /// <summary>Bytes of the device copy, mip chain included.</summary>
    public long memorySize => ChainBytes(w, h, format, mipmapCount);

    /// <summary>Bytes of a mip chain of <paramref name="mipCount"/> levels of that size and format.</summary>
    public static long ChainBytes(int width, int height, TextureFormat format, int mipCount)
    {
        long sum = 0;
        int x = Math.Max(1, width), y = Math.Max(1, height);
        for (int i = 0; i < Math.Max(1, mipCount); i++)
        {
            sum += (long)x * y * BytesPerPixel(format);
            x = Math.Max(1, x / 2);
            y = Math.Max(1, y / 2);
        }
        return sum;
    }

    static int BytesPerPixel(TextureFormat f) => f switch
    {
        TextureFormat.Alpha8 or TextureFormat.R8 => 1,
        TextureFormat.RGB24 => 3,
        _ => 4,
    };

    static bool HasAlpha(TextureFormat f) => f is not (TextureFormat.RGB24 or TextureFormat.R8);

    internal static int MipCount(int width, int height)
    {
        int n = 1, s = Math.Max(width, height);
        while (s > 1) { s >>= 1; n++; }
        return n;
    }

    /// <summary>The pixels, bottom row first (the texture's own array: callers must not keep it across changes).</summary>
    public Color32[] GetPixels32() => pixels ?? throw NotReadable();

    /// <summary>The pixels as float colours, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var p = pixels ?? throw NotReadable();
        var result = new Color[p.Length];
        for (int i = 0; i < p.Length; i++) result[i] = p[i];
        return result;
    }

    public void SetPixels32(Color32[] data)
    {
        var p = pixels ?? throw NotReadable();
        if (data is null || data.Length != p.Length) throw new ArgumentException("pixel count does not match the texture size");
        Array.Copy(data, p, p.Length);
        FixAlpha(0, p.Length);
    }

    public void SetPixels(Color[] data)
    {
        var p = pixels ?? throw NotReadable();
        if (data is null || data.Length != p.Length) throw new ArgumentException("pixel count does not match the texture size");
        for (int i = 0; i < p.Length; i++) p[i] = data[i];
        FixAlpha(0, p.Length);
    }

    /// <summary>Sets one pixel; outside the texture nothing happens.</summary>
    public void SetPixel(int x, int y, Color32 c)
    {
        if (pixels is null) throw NotReadable();
        if ((uint)x >= w || (uint)y >= h) return;
        if (!HasAlpha(format)) c.a = 255;
        pixels[y * w + x] = c;
    }

    /// <summary>One pixel; coordinates outside clamp to the edge.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var p = pixels ?? throw NotReadable();
        return p[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)];
    }

    /// <summary>Bilinear sample at normalised coordinates (0,0 bottom-left), wrapping as the texture's wrap mode says.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var p = pixels ?? throw NotReadable();
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = p[Wrap(y0, h, wrapModeV) * w + Wrap(x0, w, wrapModeU)];
        Color c10 = p[Wrap(y0, h, wrapModeV) * w + Wrap(x0 + 1, w, wrapModeU)];
        Color c01 = p[Wrap(y0 + 1, h, wrapModeV) * w + Wrap(x0, w, wrapModeU)];
        Color c11 = p[Wrap(y0 + 1, h, wrapModeV) * w + Wrap(x0 + 1, w, wrapModeU)];
        return Color.LerpUnclamped(Color.LerpUnclamped(c00, c10, tx), Color.LerpUnclamped(c01, c11, tx), ty);
    }

    static int Wrap(int i, int n, TextureWrapMode mode)
    {
        switch (mode)
        {
            case TextureWrapMode.Repeat:
                i %= n;
                return i < 0 ? i + n : i;
            case TextureWrapMode.Mirror:
                {
                    int period = 2 * n;
                    i %= period;
                    if (i < 0) i += period;
                    return i < n ? i : period - 1 - i;
                }
            default:
                return Math.Clamp(i, 0, n - 1);
        }
    }

    /// <summary>Raw bytes in the texture's format (RGBA32: 4 per pixel; RGB24: 3; Alpha8 and R8: 1), bottom row first.</summary>
    public void LoadRawTextureData(byte[] data)
    {
        var p = pixels ?? throw NotReadable();
        int bpp = BytesPerPixel(format);
        if (data is null || data.Length < p.Length * bpp) throw new ArgumentException("not enough data for the texture size");
        for (int i = 0; i < p.Length; i++)
        {
            int o = i * bpp;
            p[i] = format switch
            {
                TextureFormat.RGB24 => new Color32(data[o], data[o + 1], data[o + 2], 255),
                TextureFormat.Alpha8 => new Color32(255, 255, 255, data[o]),
                TextureFormat.R8 => new Color32(data[o], 0, 0, 255),
                TextureFormat.ARGB32 => new Color32(data[o + 1], data[o + 2], data[o + 3], data[o]),
                _ => new Color32(data[o], data[o + 1], data[o + 2], data[o + 3]),
            };
        }
    }

    /// <summary>Replaces size and pixels with a decoded PNG or JPEG image; false (texture unchanged) when the bytes are not one.</summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        if (!TextureFiles.DecodeInto(this, data)) return false;
        Apply(true, markNonReadable);
        return true;
    }

    /// <summary>Gives the texture a new size and format; the pixels start cleared.</summary>
    public bool Reinitialize(int width, int height, TextureFormat newFormat, bool mipChain)
    {
        if (pixels is null) return false;
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        format = newFormat;
        mips = mipChain;
        pixels = new Color32[w * h];
        if (!HasAlpha(format)) Array.Fill(pixels, new Color32(0, 0, 0, 255));
        return true;
    }

    public bool Reinitialize(int width, int height) => Reinitialize(width, height, format, mips);

    /// <summary>
    /// Sends the pixels to the device (at once when a window is open). With <paramref name="makeNoLongerReadable"/>
    /// the CPU copy is released after the upload.
    /// </summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        if (pixels is null) throw NotReadable();
        Version++;
        regenerateMips = updateMipmaps;
        if (Graphics.device is { } d) d.Upload(this);
        if (makeNoLongerReadable) pixels = null;
    }

    internal bool regenerateMips = true;

    /// <summary>
    /// Copies pixels from the active render texture (or the screen when none is active) into this texture at
    /// (<paramref name="destX"/>, <paramref name="destY"/>). Headless, the source is the render texture's own block.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        if (pixels is null) throw NotReadable();
        var rt = RenderTexture.active;
        int sx = (int)source.x, sy = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        if (Graphics.device is { } d)
        {
            d.ReadPixels(rt, sx, sy, sw, sh, this, destX, destY);
            return;
        }
        var block = rt?.HeadlessPixels;
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
            {
                int tx = destX + x, ty = destY + y;
                if ((uint)tx >= w || (uint)ty >= h) continue;
                Color32 c = new(0, 0, 0, 255);
                if (block is not null && rt is not null)
                {
                    int rx = sx + x, ry = sy + y;
                    if ((uint)rx < rt.width && (uint)ry < rt.height) c = block[ry * rt.width + rx];
                }
                pixels[ty * w + tx] = c;
            }
    }

    /// <summary>The backend writes read-back pixels here.</summary>
    internal Color32[]? Pixels => pixels;

    /// <summary>The backend drops the CPU copy once uploaded, when asked to.</summary>
    internal void ReleaseCpuCopy() => pixels = null;

    void FixAlpha(int from, int count)
    {
        if (HasAlpha(format) || pixels is null) return;
        for (int i = from; i < from + count; i++) pixels[i].a = 255;
    }

    InvalidOperationException NotReadable() => new($"Texture '{name}' is not readable");
}
