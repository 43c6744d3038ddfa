namespace Tarvel.Engine;

/// <summary>A texture that cameras draw into (RGBA8 colour with a depth buffer); read back with <see cref="Texture2D.ReadPixels"/>.</summary>
public sealed class RenderTexture : Texture
{
    static readonly List<RenderTexture> pool = new();
    static RenderTexture? current;
    readonly int w, h;
    bool created;

    public RenderTexture(int width, int height, int depth = 24)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        this.depth = depth;
        wrapMode = TextureWrapMode.Clamp;
    }

    public override int width => w;

    public override int height => h;

    /// <summary>Depth buffer bits (0 for none).</summary>
    public int depth { get; }

    /// <summary>The target of reads and of drawing outside a camera; null is the screen.</summary>
    public static RenderTexture? active
    {
        get => current.IsAlive() ? current : null;
        set => current = value;
    }

    /// <summary>Whether the device copy exists (made on first use).</summary>
    public bool IsCreated() => created && !IsDestroyed;

    public bool Create()
    {
        if (IsDestroyed) return false;
        created = true;
        return true;
    }

    /// <summary>Frees the device copy; the next use makes it again.</summary>
    public void Release()
    {
        created = false;
        Graphics.device?.Release(this);
        deviceData = null;
    }

    /// <summary>A render texture of that size from the pool (made when none is free).</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 24)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var rt = pool[i];
            if (rt.IsAlive() && rt.w == Math.Max(1, width) && rt.h == Math.Max(1, height) && rt.depth == depthBuffer)
            {
                pool.RemoveAt(i);
                return rt;
            }
        }
        return new RenderTexture(width, height, depthBuffer) { name = "TempBuffer" };
    }

    /// <summary>Hands a temporary render texture back to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (!rt.IsAlive() || pool.Contains(rt!)) return;
        if (current == rt) current = null;
        pool.Add(rt!);
        if (pool.Count > 16)
        {
            Destroy(pool[0]);
            pool.RemoveAt(0);
        }
    }

    /// <summary>Headless stand-in for the device pixels: a fixed block that camera renders fill with their clear colour.</summary>
    internal Color32[]? HeadlessPixels { get; set; }

    internal static void ResetAll()
    {
        pool.Clear();
        current = null;
    }
}
