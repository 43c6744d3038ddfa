namespace Tarvel.Engine;

/// <summary>An RGBA32 texture built in code or loaded; the backend uploads it.</summary>
public sealed class Texture2D : EngineObject
{
    Color32[]? pixels;

    public Texture2D(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new Color32[this.width * this.height];
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Raised when pixels change, so the uploaded copy refreshes.</summary>
    public int Version { get; private set; }

    /// <summary>False once the CPU copy was released after upload.</summary>
    public bool isReadable => pixels is not null;

    /// <summary>Pixels row by row from the bottom row up.</summary>
    public Color32[] GetPixels32() => pixels ?? throw new InvalidOperationException($"Texture '{name}' is not readable");

    public void SetPixels32(Color32[] data)
    {
        if (pixels is null) throw new InvalidOperationException($"Texture '{name}' is not readable");
        if (data.Length != pixels.Length) throw new ArgumentException("pixel count does not match the texture size");
        Array.Copy(data, pixels, pixels.Length);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if (pixels is null || (uint)x >= width || (uint)y >= height) return;
        pixels[y * width + x] = c;
    }

    public Color32 GetPixel(int x, int y) =>
        pixels is null || (uint)x >= width || (uint)y >= height ? default : pixels[y * width + x];

    /// <summary>Marks the pixels for upload; with <paramref name="makeNoLongerReadable"/> the CPU copy goes after upload.</summary>
    public void Apply(bool makeNoLongerReadable = false)
    {
        Version++;
        releaseAfterUpload = makeNoLongerReadable;
    }

    internal bool releaseAfterUpload;

    /// <summary>The backend drops the CPU copy once uploaded, when asked to.</summary>
    internal void ReleaseCpuCopy() => pixels = null;
}
